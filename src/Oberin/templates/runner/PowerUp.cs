namespace Oberin.Runner;

/// <summary>A track object the runner picks up: tells the runner when touched.</summary>
public sealed class PowerUp : TrackObject
{
    protected override void PlayerHit(RunnerController controller) => controller.PowerUpHit(this);
}
