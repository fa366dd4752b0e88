/*
 * Checks the rules behind the run's feedback without playing a level. RisingPitchTests covers the
 * pure arithmetic of the pitch climb and the scale pop and needs no host; RunFeedbackContentTests
 * feeds broken JSON to the template reader and expects the error to name file and field;
 * FlowSoundsTests hands enter sounds to a small phase hierarchy by type name. The latter two start
 * a headless host first, because content and game objects need a runtime.
 */
using Engine;
using Engine.Content;
using Oberin.SFX;
using Tarvel.Feedback;
using Tarvel.Flow;

namespace Tarvel.Tests.Feedback;

public class RisingPitchTests
{
    /// <summary>
    /// The columns are step, highest factor, place in the row and expected factor. The rows fit
    /// 2^((n - 1) * step / 12), capped at the highest: step 2 at place 4 is 6 semitones, about
    /// 1.414, while step 3 at place 4 is 9 semitones, about 1.68, held to 1.5.
    /// </summary>
    public static TheoryData<float, float, int, float> Rows => new()
    {
        // The first of a row, and anything before it, plays at the sound's own pitch.
        { 1f, 2f, 0, 1f },
        { 1f, 2f, 1, 1f },
        { 1f, 2f, 2, MathF.Pow(2f, 1f / 12f) },
        { 2f, 2f, 4, MathF.Pow(2f, 6f / 12f) },
        // An octave up twelve semitones on, and no higher however long the row.
        { 1f, 2f, 13, 2f },
        { 1f, 2f, 40, 2f },
        { 3f, 1.5f, 4, 1.5f },
        { 0f, 2f, 9, 1f },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void FactorFor_ClimbsByTheStepUpToTheHighest(float step, float max, int n, float expected)
    {
        var pitch = new RisingPitch { StepSemitones = step, MaxFactor = max };
        Assert.Equal(expected, pitch.FactorFor(n), 5);
    }

    /// <summary>
    /// NaN and infinity have rows of their own because a plain less-than check lets both through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f, "StepSemitones")]
    [InlineData(float.NaN, 2f, "StepSemitones")]
    [InlineData(1f, 0.9f, "MaxFactor")]
    [InlineData(1f, float.PositiveInfinity, "MaxFactor")]
    public void Validate_NamesTheFieldOutOfRange(float step, float max, string field)
    {
        var problem = new RisingPitch { StepSemitones = step, MaxFactor = max }.Validate(out var named);
        Assert.NotNull(problem);
        Assert.Equal(field, named);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(0.25f)]
    public void PopFactor_StartsAndEndsAtRest_PeakingAtTheScaleEarly(float scale)
    {
        // 1001 points over 0 to 1 include both ends exactly, so the first and last samples test
        // the rest state itself.
        var samples = Enumerable.Range(0, 1001).Select(i => RunFeedback.PopFactor(i / 1000f, scale)).ToArray();
        var peak = Array.IndexOf(samples, samples.Max());

        Assert.Equal(1f, samples[0], 5);
        Assert.Equal(1f, samples[^1], 5);
        // Two decimals only, since the true peak may fall between two samples.
        Assert.Equal(1f + scale, samples[peak], 2);
        // Index 100 to 200 is a tenth to a fifth of the pop's duration.
        Assert.InRange(peak, 100, 200);
        // Time past the end has to give the resting factor, so that a late frame does not leave
        // the label scaled.
        Assert.Equal(1f, RunFeedback.PopFactor(2f, scale), 5);
    }
}

public sealed class RunFeedbackContentTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Wraps the given fields in a template with a single RunFeedback component, which is why the
    /// expected field paths start with components[0].
    /// </summary>
    private static string Feedback(string fields) =>
        """{ "name": "Run Feedback", "components": [ { "$type": "RunFeedback", """ + fields + " } ] }";

    public static TheoryData<string, string, string> Mistakes => new()
    {
        // One mistake in the feedback's file → the field the message names, and a word of what is wrong.
        { Feedback("""  "LogLaidPitch": { "StepSemitones": -2 }"""), "components[0].LogLaidPitch.StepSemitones", "-2" },
        { Feedback("""  "TilePitch": { "MaxFactor": 0.5 }"""), "components[0].TilePitch.MaxFactor", "0.5" },
        { Feedback("""  "CutChipCount": -1"""), "components[0].CutChipCount", "-1" },
        { Feedback("""  "TilePopDuration": 0"""), "components[0].TilePopDuration", "more than 0" },
        { Feedback("""  "CutHaptic": { "hapticType": "Rumble" }"""), "components[0].CutHaptic.hapticType", "Rumble" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void MalformedFeedback_FailsItsLoad_NamingTheFileAndTheField(string json, string field, string what)
    {
        // The file name is only passed in as a label for messages; the text comes from the json
        // argument.
        var error = Assert.Throws<ContentException>(() => ContentJson.ReadTemplate(json, "World/RunFeedback.json"));

        Assert.Contains("World/RunFeedback.json", error.Message);
        Assert.Contains(field, error.Message);
        Assert.Contains(what, error.Message);
    }
}

public sealed class FlowSoundsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Two phases under one root, enough to tell a phase that is named from one that is not. A
    /// scene is not loaded for it.
    /// </summary>
    private static GameObject Phases()
    {
        var root = new GameObject("Level Controller");
        new GameObject("Play Phase", root.Transform).AddComponent<PlayPhase>();
        new GameObject("Reach Finish Phase", root.Transform).AddComponent<ReachFinishPhase>();
        return root;
    }

    [Fact]
    public void EnterSounds_GoToThePhasesTheyName_AndTheOthersStaySilent()
    {
        var root = Phases();
        var chime = new SFXPlay(new SFXClip());
        GameFeedback.SetEnterSounds(root, new FlowSounds { PhaseEnterSounds = { ["ReachFinishPhase"] = chime } });

        Assert.Same(chime, root.GetComponentInChildren<ReachFinishPhase>()!.EnterSfx);
        Assert.Null(root.GetComponentInChildren<PlayPhase>()!.EnterSfx.SfxToPlay);
    }

    [Fact]
    public void EnterSoundOfAPhaseThatIsNotThere_FailsNamingTheFileAndTheEntry()
    {
        // The valid PlayPhase entry stands beside the wrong one to show that the error picks out
        // ShopPhase. The message must also list the phases that do exist.
        var sounds = new FlowSounds { PhaseEnterSounds = { ["PlayPhase"] = new SFXPlay(), ["ShopPhase"] = new SFXPlay() } };

        var e = Assert.Throws<ContentException>(() => GameFeedback.SetEnterSounds(Phases(), sounds));

        Assert.Contains("FlowSounds.json", e.Message);
        Assert.Contains("PhaseEnterSounds.ShopPhase", e.Message);
        Assert.Contains("PlayPhase, ReachFinishPhase", e.Message);
    }
}
