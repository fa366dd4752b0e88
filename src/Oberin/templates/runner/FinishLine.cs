namespace Oberin.Runner;

/// <summary>The end of the track: armed from its start, it finishes the run of the runner that crosses it.</summary>
public sealed class FinishLine : TrackObject
{
    protected override void Start() => InteractableObject?.Enable();

    protected override void PlayerHit(RunnerController controller) => controller.FinishRun();
}
