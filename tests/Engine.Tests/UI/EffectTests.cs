/*
 * Covers the colour maths of GrayscaleEffect and the timing of ShineEffect. The colour test calls
 * Apply directly and needs no frame, while the shine tests step a host running at 4 frames per
 * second, so one step is 0.25 s and the expected locations are exact fractions.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class EffectTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 }, frameRate: 4);

    public EffectTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Pure red has a grey value of 0.299. At factor 0.5 red becomes (1 + 0.299) / 2 = 0.6495 and
    /// the other channels 0.299 / 2 = 0.1495.
    /// </summary>
    [Theory]
    [InlineData(ColorEffectMode.Grayscale, 1f, 0.299f, 0.299f, 0.299f)]
    [InlineData(ColorEffectMode.Grayscale, 0.5f, 0.6495f, 0.1495f, 0.1495f)]
    [InlineData(ColorEffectMode.Negative, 1f, 0f, 1f, 1f)]
    [InlineData(ColorEffectMode.None, 1f, 1f, 0f, 0f)]
    public void Grayscale_BlendsTowardsModeColour_ByFactor_KeepingAlpha(ColorEffectMode mode, float factor, float r, float g, float b)
    {
        var effect = new GameObject("E").AddComponent<GrayscaleEffect>();
        effect.Mode = mode;
        effect.EffectFactor = factor;

        var shown = effect.Apply(new Color(1, 0, 0, 0.4f));

        Assert.Equal(r, shown.R, 3);
        Assert.Equal(g, shown.G, 3);
        Assert.Equal(b, shown.B, 3);
        Assert.Equal(0.4f, shown.A, 5);
    }

    [Fact]
    public void ShineDefaults_AreTheHouseDefaults()
    {
        var shine = new GameObject("S").AddComponent<ShineEffect>();

        Assert.Equal((0.5f, 0.25f, 135f, 1f, 1f, 1f, ShineArea.Rect), (shine.EffectFactor, shine.Width, shine.Rotation, shine.Softness, shine.Brightness, shine.Gloss, shine.EffectArea));
        Assert.False(shine.Player.Play);
        Assert.False(shine.IsPlaying);
    }

    // Frames of 0.25 s; delay 0.5 s, sweep 1 s, loop delay 0.25 s.
    [Theory]
    [InlineData(false, new[] { 0f, 0f, 0.25f, 0.5f, 0.75f, 1f, 1f })]
    [InlineData(true, new[] { 0f, 0f, 0.25f, 0.5f, 0.75f, 0f, 0f, 0.25f })]
    public void Shine_WaitsThenSweeps_AndLoopsAfterItsDelay(bool loop, float[] locations)
    {
        var go = new GameObject("S");
        // Kept inactive until the player is configured, so the effect becomes active with its
        // delay and loop settings already in place.
        go.SetActive(false);
        var shine = go.AddComponent<ShineEffect>();
        shine.Player.CopyFrom(new EffectPlayer { Play = true, InitialPlayDelay = 0.5f, Duration = 1f, Loop = loop, LoopDelay = 0.25f });
        go.SetActive(true);

        var seen = new List<float>();
        for (var i = 0; i < locations.Length; i++)
        {
            host.Step();
            seen.Add(MathF.Round(shine.Location, 3));
        }

        Assert.Equal(locations, seen);
        // A single sweep rests at 1 and reports that it has stopped, while a looping one is still
        // playing.
        Assert.Equal(loop, shine.IsPlaying);
    }

    [Fact]
    public void Shine_FollowsGameTime_UnlessUnscaled()
    {
        var scaled = new GameObject("A").AddComponent<ShineEffect>();
        var unscaled = new GameObject("B").AddComponent<ShineEffect>();
        unscaled.Player.UpdateMode = EffectUpdateMode.Unscaled;
        scaled.Play();
        unscaled.Play();
        host.Runtime.Clock.TimeScale = 0.5f;

        host.Step();

        // At half time scale the 0.25 s frame counts as 0.125 s of game time, while the unscaled
        // effect advances by the full 0.25.
        Assert.Equal(0.125f, scaled.Location, 4);
        Assert.Equal(0.25f, unscaled.Location, 4);
        scaled.Stop();
        Assert.Equal(0f, scaled.Location);
    }
}
