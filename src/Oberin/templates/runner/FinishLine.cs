using Engine;

namespace Oberin.Runner;

/// <summary>The end of the track: armed from its start, it finishes the run of the runner that crosses it.</summary>
public sealed class FinishLine : Behaviour
{
    private InteractableObject? interactableObject;
    private readonly Action<RunnerController> playerHit;

    public FinishLine() => playerHit = PlayerHit;

    public InteractableObject? InteractableObject => interactableObject;

    protected override void Awake() => interactableObject = GetComponent<InteractableObject>();

    protected override void OnEnable() => interactableObject?.OnPlayerHit.AddListener(playerHit);

    protected override void OnDisable() => interactableObject?.OnPlayerHit.RemoveListener(playerHit);

    protected override void Start() => interactableObject?.Enable();

    private void PlayerHit(RunnerController controller) => controller.FinishRun();
}
