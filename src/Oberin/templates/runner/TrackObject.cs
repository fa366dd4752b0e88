using Engine;

namespace Oberin.Runner;

/// <summary>
/// What a track object does when the runner touches it: the base of the components beside an
/// <see cref="InteractableObject"/>, which keep it (found when created) and hear its player hits while switched on.
/// </summary>
public abstract class TrackObject : Behaviour
{
    private InteractableObject? interactableObject;
    private readonly Action<RunnerController> playerHit;

    protected TrackObject() => playerHit = PlayerHit;

    public InteractableObject? InteractableObject => interactableObject;

    protected override void Awake() => interactableObject = GetComponent<InteractableObject>();

    protected override void OnEnable() => interactableObject?.OnPlayerHit.AddListener(playerHit);

    protected override void OnDisable() => interactableObject?.OnPlayerHit.RemoveListener(playerHit);

    protected abstract void PlayerHit(RunnerController controller);
}
