/*
 * Checks how the set-up and play phases drive a runner through its levels: the first resets it,
 * the second enables the track objects and starts the run, and finishing the run completes the
 * play phase. The nested RunnerLevel builds the phases, runner and track objects in one scene and
 * writes the runner's events to a journal. Tests step the host, wait for a phase to be entered,
 * then compare the journal and the analytics reports, both of which are sensitive to order. The
 * level rests in the After phase until a test completes it by hand.
 */
using Engine;
using Oberin.Runner;
using Oberin.Tests.Levels;

namespace Oberin.Tests.Templates.Runner;

public class RunnerPhasesTests
{
    /// <summary>A level of the set-up phase, the play phase and a level phase after them, with a runner and two track objects.</summary>
    private sealed class RunnerLevel : IDisposable
    {
        /// <summary>
        /// Holds the events in the order they were raised, across levels, until a test clears it.
        /// </summary>
        public readonly List<string> Journal = new();

        /// <summary>
        /// The callback creates the objects and fills the properties, which is why they are
        /// declared with null!. It must have run by the time LevelFixture's constructor returns,
        /// since the listeners are attached to those objects straight afterwards.
        /// </summary>
        public RunnerLevel()
        {
            Fixture = new LevelFixture(new[] { 2 }, Array.Empty<string>(), scene =>
            {
                var root = scene.RootObjects.First(o => o.Name == "Level Controller");
                Setup = new GameObject("Setup", root.Transform).AddComponent<SetupRunnerPhase>();
                Play = new GameObject("Play", root.Transform).AddComponent<PlayRunnerPhase>();
                After = new GameObject("After", root.Transform).AddComponent<Stage>();
                Controller = new GameObject("Runner").AddComponent<RunnerController>();
                var track = new GameObject("Track");
                Objects = track.AddComponent<InteractableObjectsController>();
                OnStart = new GameObject("Gem", track.Transform).AddComponent<InteractableObject>();
                Later = new GameObject("Gate", track.Transform).AddComponent<InteractableObject>();
                // This object is the counterpart to the gem: it shows that the play phase enables
                // only the objects marked for the start.
                Later.EnableOnStart = false;
            });
            Controller.OnReset.AddListener(() => Journal.Add("reset"));
            Controller.OnStartRun.AddListener(() => Journal.Add("start"));
            OnStart.OnEnabled.AddListener(() => Journal.Add("gem enabled"));
            // Tests wait for this phase with UntilEntered("After"), so the key has to match that
            // name.
            Fixture.Phases["After"] = After;
        }

        public LevelFixture Fixture { get; }

        public SetupRunnerPhase Setup { get; private set; } = null!;

        public PlayRunnerPhase Play { get; private set; } = null!;

        public Stage After { get; private set; } = null!;

        public RunnerController Controller { get; private set; } = null!;

        public InteractableObjectsController Objects { get; private set; } = null!;

        public InteractableObject OnStart { get; private set; } = null!;

        public InteractableObject Later { get; private set; } = null!;

        public void UntilPlaying() => Fixture.Host.RunUntil("the play phase entered", () => Play.HasEnteredPhase, 5f);

        public void Dispose() => Fixture.Dispose();
    }

    [Fact]
    public void TheSetUpResetsTheRunner_ThenThePlayPhaseEnablesTheTrackAndStartsTheRun()
    {
        using var level = new RunnerLevel();
        level.Fixture.Host.Step();
        // One frame brings the reset alone; the start has to wait for the play phase.
        Assert.Equal(new[] { "reset" }, level.Journal);

        level.UntilPlaying();

        // The gem comes before the start because a runner passes unheard through an object that is
        // not yet enabled.
        Assert.Equal(new[] { "reset", "gem enabled", "start" }, level.Journal);
        Assert.True(level.OnStart.IsEnabled);
        Assert.False(level.Later.IsEnabled);
        Assert.Same(level.Play, level.Fixture.Controller.GetCurrentPhase());
        Assert.Equal(new[] { "started 0" }, level.Fixture.Analytics!.Reports);
    }

    [Fact]
    public void FinishingTheRun_CompletesThePlayPhaseOnce_ReportsTheLevelCompleted_AndTheNextPhaseTakesOver()
    {
        using var level = new RunnerLevel();
        level.Fixture.Host.Step();
        level.UntilPlaying();

        // Finishing twice in a row, before the host has run another frame, must still give a
        // single "completed 0" and move on by one phase only.
        level.Controller.FinishRun();
        level.Controller.FinishRun();
        level.Fixture.UntilEntered("After");

        Assert.Same(level.After, level.Fixture.Controller.GetCurrentPhase());
        Assert.Equal(new[] { "started 0", "completed 0" }, level.Fixture.Analytics!.Reports);

        // The play phase no longer hears the runner once it has been left.
        level.Controller.FinishRun();
        level.Fixture.Host.RunFrames(5);
        Assert.Same(level.After, level.Fixture.Controller.GetCurrentPhase());
    }

    [Fact]
    public void TheNextLevel_ResetsAndStartsTheRunAgain_AndItsFinishCompletesItsOwnPlayPhase()
    {
        using var level = new RunnerLevel();
        level.Fixture.Host.Step();
        level.UntilPlaying();
        level.Controller.FinishRun();
        level.Fixture.UntilEntered("After");
        // Clearing here leaves only the second level's events to compare.
        level.Journal.Clear();

        // Completing the last phase switches to the next level within the call: the current level
        // is checked before another frame runs.
        level.After.CompletePhase();
        Assert.Same(level.Fixture.Series.GetLevel(1), level.Fixture.Controller.CurrentLevel);
        level.UntilPlaying();
        // There is no second "gem enabled" because the gem stayed enabled from the first level,
        // and OnEnabled is raised only by the first Enable.
        Assert.Equal(new[] { "reset", "start" }, level.Journal);

        level.Controller.FinishRun();
        level.Fixture.UntilEntered("After");
        Assert.Equal(new[] { "started 0", "completed 0", "started 1", "completed 1" }, level.Fixture.Analytics!.Reports);
    }

    [Fact]
    public void WithoutTrackObjectsOnTheBlackboard_ThePlayPhaseStillStartsTheRun()
    {
        using var level = new RunnerLevel();
        // The track is removed before the first frame, so the phases never see it. The gem is its
        // child and goes too, which is why the journal has no "gem enabled".
        EngineObject.DestroyImmediate(level.Objects.GameObject);
        level.Fixture.Host.Step();
        level.UntilPlaying();

        Assert.Equal(new[] { "reset", "start" }, level.Journal);
    }
}
