using Engine;

namespace Oberin.GameplaySettings;

/// <summary>Marks an object as the carrier of a gameplay setting.</summary>
public sealed class GameplaySettingsProvider : Behaviour
{
    public IGameplaySettings? GameplaySettings { get; private set; }

    internal void Register(IGameplaySettings gameplaySettings) => GameplaySettings = gameplaySettings;
}
