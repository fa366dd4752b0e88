using Engine;

namespace Tarvel.World;

/// <summary>A scene event carrying the power-up the character has just taken.</summary>
public sealed class TarvelPowerUpEvent : SceneEvent<TarvelPowerUp>;
