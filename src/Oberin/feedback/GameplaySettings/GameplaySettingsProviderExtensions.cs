using Engine;
using Oberin.Core.Utilities;

namespace Oberin.GameplaySettings;

public static class GameplaySettingsProviderExtensions
{
    /// <summary>Registers the component as the setting carried by its object's provider (added when missing).</summary>
    public static void RegisterToSettingsProvider<T>(this T settings) where T : Component, IGameplaySettings
    {
        var provider = settings.GameObject.AddComponent<GameplaySettingsProvider>(allowDuplicate: false);
        provider.Register(settings);
    }
}
