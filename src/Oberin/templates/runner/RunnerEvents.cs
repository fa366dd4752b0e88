using Engine;

namespace Oberin.Runner;

/// <summary>A scene event carrying the runner that touched a track object.</summary>
public sealed class RunnerControllerEvent : SceneEvent<RunnerController>;

/// <summary>A scene event carrying the fader that touched a track object.</summary>
public sealed class FaderEvent : SceneEvent<Fader>;

/// <summary>A scene event carrying the hazard the runner ran into.</summary>
public sealed class HazardEvent : SceneEvent<Hazard>;

/// <summary>A scene event carrying the power-up the runner picked up.</summary>
public sealed class PowerUpEvent : SceneEvent<PowerUp>;
