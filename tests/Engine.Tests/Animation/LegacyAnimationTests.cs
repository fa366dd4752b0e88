/*
 * Tests LegacyAnimation, a player that holds one state per clip and blends the enabled ones by
 * layer, weight and blend mode. Each test builds a player through NewPlayer, with clips that lift
 * a single child, Part, in a straight line, so the height of Part shows directly which states
 * contributed and at what time. Most then run frames on a windowless host, while the blending test
 * samples by hand and the allocation test calls Advance itself.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class LegacyAnimationTests : IDisposable
{
    /// <summary>
    /// Each frame is 0.02 s, the step behind the times and weights expected below.
    /// </summary>
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 }, frameRate: 50);
    private readonly GameObject log;
    private readonly Transform part;

    public LegacyAnimationTests()
    {
        host.Runtime.Scenes.CreateScene("Test");
        log = new GameObject("Log");
        part = new GameObject("Part", log.Transform).Transform;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The offset grows evenly with the normalized time t, whatever the length: height 1 halfway
    /// through gives 0.5. Part rests at 0, so its height is the blended offset itself.
    /// </summary>
    private static ProceduralClip Rise(string name, float height, float length = 1f, bool loop = true) =>
        ProceduralClip.FromFunction(name, length, loop, (pose, t) => pose.Move("Part", new Vector3(0f, height * t, 0f)));

    /// <summary>
    /// The object is switched off while the component is added and filled in, so that it becomes
    /// active with its clips and flags already in place. The first clip becomes the default; with
    /// no clips the default is null.
    /// </summary>
    private LegacyAnimation NewPlayer(GameObject on, bool playAutomatically = false, params ProceduralClip[] clips)
    {
        on.SetActive(false);
        var player = on.AddComponent<LegacyAnimation>();
        player.PlayAutomatically = playAutomatically;
        player.Clip = clips.Length > 0 ? clips[0] : null;
        player.Clips.AddRange(clips);
        on.SetActive(true);
        return player;
    }

    [Fact]
    public void States_AreNamedAfterTheirClips_AndPlayAutomaticallyStartsTheDefault()
    {
        // States keep the order of the clips passed in. Only the default, the first, starts by
        // itself, and it does so at full weight.
        var player = NewPlayer(log, playAutomatically: true, Rise("Roll", 1f), Rise("Sink", -1f));

        Assert.Equal(new[] { "Roll", "Sink" }, player.States.Select(s => s.Name));
        Assert.True(player.IsStatePlaying("Roll"));
        Assert.False(player.IsStatePlaying("Sink"));
        Assert.Equal(1f, player["Roll"]!.Weight);
        Assert.Null(player["Fly"]);
    }

    [Fact]
    public void Play_StopsTheSameLayerOnly_UnlessAskedToStopAll()
    {
        var player = NewPlayer(log, false, Rise("A", 1f), Rise("B", 1f), Rise("C", 1f));
        // A and B stay on layer 0, so playing B stops A but leaves C alone. StopAll then ignores
        // layers and leaves only A enabled.
        player["C"]!.Layer = 1;
        player.Play("A");
        player.Play("C");
        player.Play("B");

        Assert.False(player.IsStatePlaying("A"));
        Assert.True(player.IsStatePlaying("B"));
        Assert.True(player.IsStatePlaying("C"));

        player.Play("A", AnimationPlayMode.StopAll);
        Assert.Equal(new[] { true, false, false }, player.States.Select(s => s.Enabled));
    }

    [Fact]
    public void Play_OfAPlayingState_GoesOnFromWhereItIs()
    {
        var player = NewPlayer(log, false, Rise("A", 1f));
        player.Play("A");
        host.RunFrames(10);
        player.Play("A");
        // 10 frames of 0.02 s give 0.2; a restart on the second Play would have put the time back
        // to 0.
        Assert.Equal(0.2f, player["A"]!.Time, 4);
    }

    [Fact]
    public void Play_OfAMissingState_ReturnsFalseWithAWarning()
    {
        var player = NewPlayer(log, false, Rise("A", 1f));
        Assert.False(player.Play("Nope"));
        Assert.Contains("'Nope'", Assert.Single(host.Runtime.LogMemory.Messages(LogLevel.Warning)));
    }

    /// <summary>
    /// 30 frames are 0.6 s, one and a half lengths of the 0.4 s clip. Loop is halfway up its second
    /// pass and PingPong halfway back down, both at 0.5. Once and ClampForever both leave Part at
    /// the top, but only ClampForever still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, false, 1f)]
    [InlineData(WrapMode.ClampForever, true, 1f)]
    [InlineData(WrapMode.Loop, true, 0.5f)]
    [InlineData(WrapMode.PingPong, true, 0.5f)]
    public void WrapMode_DecidesWhatHappensAtTheEnd(WrapMode wrap, bool stillPlaying, float height)
    {
        var player = NewPlayer(log, false, Rise("A", 1f, length: 0.4f));
        player["A"]!.WrapMode = wrap;
        player.Play("A");
        host.RunFrames(30);

        Assert.Equal(stillPlaying, player.IsPlaying);
        Assert.Equal(height, part.LocalPosition.Y, 3);
    }

    [Fact]
    public void DefaultWrap_FollowsThePlayerThenTheClip()
    {
        var player = NewPlayer(log, false, Rise("Once", 1f, 0.2f, loop: false), Rise("Looping", 1f, 0.2f, loop: true));
        player.Play("Once");
        // On its own layer, Looping does not stop Once when it is played, so Once can end only by
        // its own wrap.
        player["Looping"]!.Layer = 1;
        player.Play("Looping");
        host.RunFrames(20);
        Assert.False(player.IsStatePlaying("Once"));
        Assert.True(player.IsStatePlaying("Looping"));

        // The player's wrap mode takes precedence over the clip's: the same clip that ended before
        // is still playing after 0.4 s, two of its lengths.
        player.WrapMode = WrapMode.Loop;
        player.Play("Once");
        host.RunFrames(20);
        Assert.True(player.IsStatePlaying("Once"));
    }

    [Fact]
    public void BlendStates_ShareTheirLayer_AdditiveStatesAddOnTop_HigherLayersComeFirst()
    {
        var player = NewPlayer(log, false, Rise("Up", 2f), Rise("Down", -2f), Rise("Extra", 1f), Rise("Top", 4f));
        foreach (var name in new[] { "Up", "Down", "Extra" })
        {
            player[name]!.Enabled = true;
            player[name]!.Weight = 1f;
            player[name]!.Time = 0.5f;
        }
        player["Extra"]!.BlendMode = AnimationBlendMode.Additive;
        // Speed 0 holds each state at the time set by hand.
        player["Up"]!.Speed = player["Down"]!.Speed = player["Extra"]!.Speed = 0f;
        player.Sample();
        // Up gives 1 and Down gives -1 at equal weight on one layer, so they cancel to 0. Extra is
        // additive and contributes its 0.5 in full, outside that share.
        Assert.Equal(0.5f, part.LocalPosition.Y, 4);

        var top = player["Top"]!;
        top.Layer = 1;
        top.Enabled = true;
        top.Weight = 0.75f;
        top.Time = 0.5f;
        top.Speed = 0f;
        player.Sample();
        // Top reaches 4 × 0.5 = 2 and takes 0.75 of the blend, or 1.5. The remaining quarter goes
        // to the layer below, which averages 0, and the additive 0.5 is not reduced, making 2.
        Assert.Equal(0.75f * 2f + 0.5f, part.LocalPosition.Y, 4);
    }

    [Fact]
    public void CrossFade_FadesTheOthersOut_AndStopsThem()
    {
        var player = NewPlayer(log, false, Rise("A", 1f), Rise("B", 1f));
        player.Play("A");
        host.Step();
        player.CrossFade("B", 0.2f);
        // 5 frames are 0.1 s, half of the 0.2 s fade, so the two weights meet at 0.5.
        host.RunFrames(5);
        Assert.Equal(0.5f, player["B"]!.Weight, 3);
        Assert.Equal(0.5f, player["A"]!.Weight, 3);

        // 11 frames in total make 0.22 s, just past the end of the fade, by which point A must be
        // stopped and not merely at weight 0.
        host.RunFrames(6);
        Assert.False(player.IsStatePlaying("A"));
        Assert.Equal(1f, player["B"]!.Weight);
    }

    [Fact]
    public void Stop_RewindsEveryState_AndLeavesTheLastPose()
    {
        var player = NewPlayer(log, false, Rise("A", 1f));
        player.Play("A");
        host.RunFrames(10);
        // Kept from before Stop, because the time goes back to 0 while Part must stay where it
        // was.
        var y = part.LocalPosition.Y;
        player.Stop();
        host.RunFrames(3);

        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player["A"]!.Time);
        Assert.Equal(y, part.LocalPosition.Y);
    }

    [Fact]
    public void CopiedStates_LetACopyGoOnWhereTheOriginalIs()
    {
        var player = NewPlayer(log, false, Rise("Roll", 1f, length: 2f), Rise("Spin", 1f, length: 2f));
        player.Play("Roll");
        // Spin gets values unlike the defaults in layer, blend mode, speed and weight, so that a
        // field missed by CopyFrom would show up in the comparison.
        player["Spin"]!.Layer = 2;
        player["Spin"]!.BlendMode = AnimationBlendMode.Additive;
        player["Spin"]!.Speed = 0.5f;
        player.Play("Spin");
        player["Spin"]!.Weight = 0.3f;
        host.RunFrames(20);

        var copyObject = EngineObject.Instantiate(log);
        var copy = copyObject.GetComponent<LegacyAnimation>()!;
        foreach (var state in player.States)
            copy[state.Name]!.CopyFrom(state);

        foreach (var (a, b) in player.States.Zip(copy.States))
            Assert.Equal((a.Enabled, a.Weight, a.Time, a.Speed, a.Layer, a.BlendMode), (b.Enabled, b.Weight, b.Time, b.Speed, b.Layer, b.BlendMode));

        // Both players run under the same host, so equal states must also lead to equal poses
        // after further frames.
        host.RunFrames(7);
        Assert.Equal(part.LocalPosition, copyObject.Transform.Find("Part")!.LocalPosition);
    }

    [Fact]
    public void AddClip_AndRemoveClip_ChangeTheStates()
    {
        var player = NewPlayer(log, false);
        // The state takes the name given here and not the clip's own. Adding another clip under
        // that name returns the same state, which is why a single removal leaves none.
        var state = player.AddClip(Rise("Bounce", 1f), "Hop");
        Assert.Same(state, player["Hop"]);
        Assert.Same(state, player.AddClip(Rise("Other", 1f), "Hop"));

        player.RemoveClip("Hop");
        Assert.Equal(0, player.GetStateCount());
    }

    [Fact]
    public void SteadyFrames_AllocateNothing()
    {
        var player = NewPlayer(log, false, new BobClip { Bone = "Part" }, new SpinClip { Bone = "Part" });
        // Clips without a name of their own are found under their type's name.
        player.Play("BobClip");
        player["SpinClip"]!.Layer = 1;
        // The 10 s fade outlasts the 203 frames, about 4 s, so the measured loop covers a running
        // fade as well as plain playback.
        player.CrossFade("SpinClip", 10f);
        host.RunFrames(3);
        IAnimationPlayer p = player;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
            p.Advance(0.02f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
