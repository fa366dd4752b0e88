using Engine;
using Oberin.SimpleAnimations;

namespace Oberin.Runner;

/// <summary>
/// Starts the animations of a track object (every <see cref="AnimationSequence"/> on its object and below it) when
/// the object is enabled, so a moving obstacle keeps still until the run begins.
/// </summary>
public sealed class AnimatedInteractableObject : Behaviour
{
    private InteractableObject? interactableObject;
    private List<AnimationSequence> animationSequences = new();
    private readonly Action startAnimations;

    public AnimatedInteractableObject() => startAnimations = StartAnimations;

    protected override void Awake()
    {
        interactableObject = GetComponent<InteractableObject>();
        animationSequences = GameObject.GetComponentsInChildren<AnimationSequence>(includeInactive: true);
    }

    protected override void OnEnable() => interactableObject?.OnEnabled.AddListener(startAnimations);

    protected override void OnDisable() => interactableObject?.OnEnabled.RemoveListener(startAnimations);

    private void StartAnimations()
    {
        foreach (var sequence in animationSequences)
            if (sequence.Exists())
                sequence.StartAnimation();
    }
}
