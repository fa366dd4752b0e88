using Engine;
using Oberin.Core;

namespace Oberin.Runner;

/// <summary>
/// The run's hub: its moments (reset, start, finish) and what the character ran into. It sits on the character, so a
/// track object finds it above the collider that touched it, and puts itself on the level's blackboard for the phases.
/// What a hit means (losing, scoring) is for the scene's listeners to decide.
/// </summary>
public sealed class RunnerController : StoredBehaviour
{
    public SceneEvent OnReset = new();
    public SceneEvent OnStartRun = new();
    public SceneEvent OnFinishRun = new();
    public HazardEvent OnHazardHit = new();
    public PowerUpEvent OnPowerUpHit = new();

    public void Reset() => OnReset.Invoke();

    public void StartRun() => OnStartRun.Invoke();

    public void FinishRun() => OnFinishRun.Invoke();

    public void HazardHit(Hazard hazard) => OnHazardHit.Invoke(hazard);

    public void PowerUpHit(PowerUp powerUp) => OnPowerUpHit.Invoke(powerUp);
}
