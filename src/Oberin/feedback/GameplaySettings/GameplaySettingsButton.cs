/*
 * Connects a UI button to one named setting held by GameplaySettingsManager. Awake finds the
 * components and subscribes to the click. The manager's Start calls Refresh to show the restored
 * value, and each click then toggles the setting there and shows the value that comes back.
 */
using Engine;
using Engine.UI;
using Oberin.UI;

namespace Oberin.GameplaySettings;

/// <summary>A settings button: toggles one named setting and shows its value on its toggle image.</summary>
public sealed class GameplaySettingsButton : Behaviour
{
    [SerializeField]
    private Button? button;

    [SerializeField]
    private ToggleButton? toggleButton;

    [SerializeField]
    private string gameplaySettings = "";

    public string SettingName
    {
        get => gameplaySettings;
        set => gameplaySettings = value;
    }

    protected override void Awake()
    {
        // Overwrites a serialized reference with whatever this object carries, so both components
        // belong on the same object.
        button = GetComponent<Button>();
        toggleButton = GetComponent<ToggleButton>();
        button?.OnClick.AddListener(OnClicked);
    }

    /// <summary>Shows the setting's current value. An unknown name throws <see cref="KeyNotFoundException"/>.</summary>
    public void Refresh()
    {
        var manager = Manager();
        if (manager is not null)
            toggleButton?.SetState(manager.IsEnabled(gameplaySettings));
    }

    private void OnClicked()
    {
        var manager = Manager();
        if (manager is null)
            return;
        // An unknown name is handled here for clicks, whereas Refresh leaves the exception to
        // GameplaySettingsManager.Start.
        try
        {
            toggleButton?.SetState(manager.Toggle(gameplaySettings));
        }
        catch (KeyNotFoundException e)
        {
            Log.Error(e.Message, this);
        }
    }

    private GameplaySettingsManager? Manager()
    {
        var manager = GameplaySettingsManager.Instance;
        if (manager is null)
            Log.Error($"No GameplaySettingsManager: the '{gameplaySettings}' button can't show or switch its setting.", this);
        return manager;
    }
}
