using Engine;
using Engine.Physics;
using Oberin.Core.Utilities;

namespace Oberin.Runner;

/// <summary>
/// A track object's trigger volume: tells once that the runner touched it (only while enabled) and once that a fader
/// did (enabled or not). The objects beside it (<see cref="Hazard"/>, <see cref="PowerUp"/>, <see cref="FinishLine"/>)
/// say what a touch does.
/// </summary>
public sealed class InteractableObject : Behaviour
{
    public bool EnableOnStart = true;

    /// <summary>Layers of the runner's colliders.</summary>
    public LayerMask Player;

    /// <summary>Layers of the faders' colliders.</summary>
    public LayerMask Fader;

    public SceneEvent OnEnabled = new();
    public RunnerControllerEvent OnPlayerHit = new();
    public FaderEvent OnFaderHit = new();

    private bool alreadyHitPlayer;
    private bool alreadyHitFader;
    private bool isEnabled;

    public bool IsEnabled => isEnabled;

    public bool AlreadyHitPlayer => alreadyHitPlayer;

    public bool AlreadyHitFader => alreadyHitFader;

    public void Enable()
    {
        if (isEnabled)
            return;
        isEnabled = true;
        OnEnabled.Invoke();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var source = other.GameObject;
        if (isEnabled && !alreadyHitPlayer && Player.HasLayer(source.Layer)
            && source.GetComponentInParent<RunnerController>() is { } controller)
        {
            alreadyHitPlayer = true;
            OnPlayerHit.Invoke(controller);
        }
        if (!alreadyHitFader && Fader.HasLayer(source.Layer)
            && source.GetComponentInParent<Fader>() is { } fader)
        {
            alreadyHitFader = true;
            OnFaderHit.Invoke(fader);
        }
    }
}
