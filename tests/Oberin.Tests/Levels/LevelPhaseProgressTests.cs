/*
 * Checks the row of phase markers that a LevelPhaseProgress keeps for the controller. The Fixture
 * helper builds the row and a marker template while the scene loads, because the markers are made
 * from them when the level is set up. Tests then enter and complete phases, and look markers up in
 * Indicators by their phase.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Oberin.Levels;

namespace Oberin.Tests.Levels;

public class LevelPhaseProgressTests
{
    /// <summary>
    /// Shared by every template, so the tests can recognise a completed marker by comparing the
    /// sprite reference.
    /// </summary>
    private static readonly Sprite Done = Sprite.CreateFlat(Color.Green, name: "done");

    /// <summary>
    /// Builds the marker the row copies: the background image on the root takes the completed
    /// sprite, and a child object carries the highlight that is switched on only for the current
    /// phase.
    /// </summary>
    private static LevelPhaseIndicator IndicatorTemplate(string name)
    {
        var root = GameObject.CreateTemplate(name);
        var indicator = root.AddComponent<LevelPhaseIndicator>();
        indicator.IndicatorBackgroundImage = root.AddComponent<Image>();
        var highlight = new GameObject("Highlight", (Transform?)null);
        highlight.Transform.SetParent(root.Transform, false);
        indicator.CurrentPhaseIndicatorImage = highlight.AddComponent<Image>();
        indicator.CompletedPhaseSprite = Done;
        return indicator;
    }

    /// <summary>
    /// Gives every level phase a marker first and calls configure last, so a test can switch single
    /// markers off again. Phases are looked up by name, so names in the script must be unique.
    /// </summary>
    private static LevelFixture Fixture(string[] phases, Action<Dictionary<string, Stage>>? configure = null)
    {
        LevelPhaseProgress? progress = null;
        return new LevelFixture(new[] { 2 }, phases, scene =>
        {
            var row = new GameObject("Progress");
            progress = row.AddComponent<LevelPhaseProgress>();
            progress.IndicatorsHolder = new GameObject("Holder", row.Transform);
            progress.LevelPhaseIndicatorPrefab = IndicatorTemplate("Marker");
            var controller = scene.FindComponents<TestController>(includeInactive: true)[0];
            controller.LevelPhaseProgress = progress;
            var stages = scene.FindComponents<Stage>(includeInactive: true).ToDictionary(s => s.Name);
            foreach (var s in stages.Values)
                s.ShowIndicator = true;
            configure?.Invoke(stages);
        });
    }

    private static LevelPhaseProgress Progress(LevelFixture f) => f.Controller.LevelPhaseProgress!;

    [Fact]
    public void Row_ShowsTheCurrentMarker_AndTurnsEarlierOnesCompleted()
    {
        using var f = Fixture(new[] { "i:A", "l:C", "l:D" });
        f.Host.Step();
        var progress = Progress(f);
        // Three phases but two markers, since the instant phase A gets none.
        Assert.Equal(2, progress.Indicators.Count);
        f.UntilEntered("C");
        Assert.True(progress.IndicatorsHolder!.ActiveSelf);
        var c = progress.Indicators[f.Stage("C")];
        Assert.True(c.CurrentPhaseIndicatorImage!.GameObject.ActiveSelf);

        f.Stage("C").CompletePhase();
        f.UntilEntered("D");
        Assert.Same(Done, c.IndicatorBackgroundImage!.Sprite);
        Assert.False(c.CurrentPhaseIndicatorImage.GameObject.ActiveSelf);
        Assert.True(progress.Indicators[f.Stage("D")].CurrentPhaseIndicatorImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void EnteringAPhaseWithoutMarker_CompletesThePreviousAndHidesTheRow()
    {
        // D has no marker to highlight, so the row is hidden while D is in focus, but C must still
        // turn completed.
        using var f = Fixture(new[] { "l:C", "l:D" }, s => s["D"].ShowIndicator = false);
        f.Host.Step();
        f.UntilEntered("C");
        var progress = Progress(f);
        f.Stage("C").CompletePhase();
        f.UntilEntered("D");
        Assert.False(progress.IndicatorsHolder!.ActiveSelf);
        Assert.Same(Done, progress.Indicators[f.Stage("C")].IndicatorBackgroundImage!.Sprite);
    }

    [Fact]
    public void Restart_LeavesOutMarkersOfPhasesSkippedOnRestart_AndDestroysTheOldOnes()
    {
        // The "!" makes a restart skip C. It has a marker in the first run and must have none
        // after the restart.
        using var f = Fixture(new[] { "l:C!", "l:D" });
        f.Host.Step();
        var progress = Progress(f);
        var holder = progress.IndicatorsHolder!;
        // A child the row did not create itself, to show that the rebuild empties the whole holder
        // and not just its known markers.
        var stray = new GameObject("Stray", holder.Transform);
        f.UntilEntered("C");

        f.Controller.RestartLevel();
        f.Host.Step();

        Assert.Equal(new[] { f.Stage("D") }, progress.Indicators.Keys);
        Assert.True(stray.IsDestroyed);
        // Only the new marker of D is left, so the old markers are gone as well as the stray.
        Assert.Equal(1, holder.Transform.ChildCount);
    }

    [Fact]
    public void NoPhaseWithAMarker_KeepsTheRowHidden()
    {
        // Without a single marker the row must stay hidden even though a phase has entered.
        using var f = Fixture(new[] { "l:C", "l:D" }, s => { s["C"].ShowIndicator = false; s["D"].ShowIndicator = false; });
        f.Host.Step();
        f.UntilEntered("C");
        Assert.False(Progress(f).IndicatorsHolder!.ActiveSelf);
        Assert.Empty(Progress(f).Indicators);
    }
}
