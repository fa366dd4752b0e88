using Engine;

namespace Oberin.Runner;

/// <summary>A track object the runner picks up: tells the runner when touched.</summary>
public sealed class PowerUp : Behaviour
{
    private InteractableObject? interactableObject;
    private readonly Action<RunnerController> playerHit;

    public PowerUp() => playerHit = PlayerHit;

    public InteractableObject? InteractableObject => interactableObject;

    protected override void Awake() => interactableObject = GetComponent<InteractableObject>();

    protected override void OnEnable() => interactableObject?.OnPlayerHit.AddListener(playerHit);

    protected override void OnDisable() => interactableObject?.OnPlayerHit.RemoveListener(playerHit);

    private void PlayerHit(RunnerController controller) => controller.PowerUpHit(this);
}
