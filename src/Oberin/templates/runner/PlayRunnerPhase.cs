using System.Collections;
using Oberin.Levels;

namespace Oberin.Runner;

/// <summary>
/// The run: switches the track objects on, starts the runner and completes when the runner finishes. The level is
/// reported started as the phase enters and completed as it exits.
/// </summary>
public sealed class PlayRunnerPhase : LevelPhase
{
    private RunnerController? runnerController;
    private InteractableObjectsController? interactableObjectsController;
    private RunnerController? listenedController;
    private readonly Action onFinish;

    public PlayRunnerPhase() => onFinish = OnFinish;

    public override void InjectFromBB()
    {
        runnerController = BB.Get<RunnerController>();
        interactableObjectsController = BB.Get<InteractableObjectsController>();
    }

    public override IEnumerator OnEnter()
    {
        ReportLevelStartedForAnalytics();
        interactableObjectsController?.EnableInteractableObjectsOnStart();
        if (runnerController is not null)
        {
            StopListening();
            runnerController.OnFinishRun.AddListener(onFinish);
            listenedController = runnerController;
            runnerController.StartRun();
        }
        yield break;
    }

    public override IEnumerator OnExit()
    {
        ReportLevelCompletedForAnalytics();
        yield break;
    }

    public override void OnPhaseReset() => StopListening();

    /// <summary>Completes the phase, once: a second finish of the same run must not complete the phase after it.</summary>
    public void OnFinish()
    {
        StopListening();
        CompletePhase();
    }

    private void StopListening()
    {
        listenedController?.OnFinishRun.RemoveListener(onFinish);
        listenedController = null;
    }
}
