namespace Oberin.Core;

/// <summary>Marks a singleton asset as the settings of a module.</summary>
public abstract class SettingsAsset<T> : SingletonAsset<T> where T : SettingsAsset<T>
{
}
