using Oberin.Levels;

namespace Oberin.Runner;

/// <summary>Puts the runner back at the start, standing, before the run.</summary>
public sealed class SetupRunnerPhase : InstantPhase
{
    private RunnerController? runnerController;

    public override void InjectFromBB() => runnerController = BB.Get<RunnerController>();

    public override void OnAction() => runnerController?.Reset();
}
