using Engine;

namespace Oberin.Core;

/// <summary>A component that reads a settings asset: the global one, or its own when it overrides it.</summary>
public abstract class SettingsAwareBehaviour<TSettings> : Behaviour where TSettings : SettingsAsset<TSettings>
{
    /// <summary>Orders the two settings fields first in the scene editor.</summary>
    public const int PropertyOrderSettings = -100;

    public bool OverrideGlobalSettings;

    public TSettings? CustomSettings;

    public TSettings? Settings => OverrideGlobalSettings && CustomSettings.Exists() ? CustomSettings : SettingsAsset<TSettings>.GlobalInstance;

    /// <summary>The scene editor's check of <see cref="CustomSettings"/>.</summary>
    public bool ValidateSettings(TSettings? settings) => !OverrideGlobalSettings || settings is not null;
}
