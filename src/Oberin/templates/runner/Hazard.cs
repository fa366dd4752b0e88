using Engine;

namespace Oberin.Runner;

/// <summary>A track object the runner should avoid: tells the runner when touched, and fades out when a fader touches it.</summary>
public sealed class Hazard : TrackObject
{
    private readonly Action<Fader> faderHit;

    public Hazard() => faderHit = FaderHit;

    protected override void OnEnable()
    {
        base.OnEnable();
        InteractableObject?.OnFaderHit.AddListener(faderHit);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        InteractableObject?.OnFaderHit.RemoveListener(faderHit);
    }

    protected override void PlayerHit(RunnerController controller) => controller.HazardHit(this);

    private void FaderHit(Fader fader) => fader.Fade(GameObject);
}
