using Engine;

namespace Oberin.Runner;

/// <summary>A track object the runner should avoid: tells the runner when touched, and fades out when a fader touches it.</summary>
public sealed class Hazard : Behaviour
{
    private InteractableObject? interactableObject;
    private readonly Action<RunnerController> playerHit;
    private readonly Action<Fader> faderHit;

    public Hazard()
    {
        playerHit = PlayerHit;
        faderHit = FaderHit;
    }

    public InteractableObject? InteractableObject => interactableObject;

    protected override void Awake() => interactableObject = GetComponent<InteractableObject>();

    protected override void OnEnable()
    {
        if (interactableObject is null)
            return;
        interactableObject.OnPlayerHit.AddListener(playerHit);
        interactableObject.OnFaderHit.AddListener(faderHit);
    }

    protected override void OnDisable()
    {
        if (interactableObject is null)
            return;
        interactableObject.OnPlayerHit.RemoveListener(playerHit);
        interactableObject.OnFaderHit.RemoveListener(faderHit);
    }

    private void PlayerHit(RunnerController controller) => controller.HazardHit(this);

    private void FaderHit(Fader fader) => fader.Fade(GameObject);
}
