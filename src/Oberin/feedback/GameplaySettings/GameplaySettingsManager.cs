using Engine;
using Oberin.Core;

namespace Oberin.GameplaySettings;

/// <summary>
/// Restores the sound, music and haptics switches from the prefs at start, applies them, and toggles and stores them.
/// A setting's name, and its prefs key, is its owner's class name; 1 means on, anything else off, missing means on.
/// </summary>
public sealed class GameplaySettingsManager : SingletonBehaviour<GameplaySettingsManager>
{
    private readonly Dictionary<string, IGameplaySettings> settingsCache = new();
    private readonly Dictionary<string, bool> settingsEnabledCache = new();

    [RunBeforeSceneLoad]
    public static void OnBeforeSceneLoad() => CreateIfDoesntExist();

    protected override void Start()
    {
        foreach (var provider in GameRuntime.Current.FindObjectsOfType<GameplaySettingsProvider>())
        {
            var owner = provider.GameplaySettings;
            if (owner is null)
                continue;
            var name = GetSettingsName(owner);
            var enabled = Prefs.GetInt(name, 1) == 1;
            owner.SetEnabled(enabled);
            settingsCache[name] = owner;
            settingsEnabledCache[name] = enabled;
        }
        try
        {
            foreach (var button in GameRuntime.Current.FindObjectsOfType<GameplaySettingsButton>())
                button.Refresh();
        }
        catch (KeyNotFoundException e)
        {
            // A button named after a setting nobody registered: the refresh of the remaining buttons is abandoned.
            Log.Error(e.Message, this);
        }
    }

    /// <summary>Flips the setting, stores it and answers its new value. An unknown name throws <see cref="KeyNotFoundException"/>.</summary>
    public bool Toggle(string settingsName)
    {
        var owner = Lookup(settingsCache, settingsName);
        var value = !IsEnabled(settingsName);
        owner.SetEnabled(value);
        Prefs.SetInt(settingsName, value ? 1 : 0);
        settingsEnabledCache[settingsName] = value;
        return value;
    }

    /// <summary>The current value; an unknown name throws <see cref="KeyNotFoundException"/>.</summary>
    public bool IsEnabled(string settingsName) => Lookup(settingsEnabledCache, settingsName);

    public bool IsEnabled(IGameplaySettings settings) => IsEnabled(GetSettingsName(settings));

    private static string GetSettingsName(IGameplaySettings settings) => settings.GetType().Name;

    private static TValue Lookup<TValue>(Dictionary<string, TValue> map, string name) =>
        map.TryGetValue(name, out var v) ? v : throw new KeyNotFoundException($"No gameplay setting named '{name}' is registered.");
}
