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
        button = GetComponent<Button>();
        toggleButton = GetComponent<ToggleButton>();
        button?.OnClick.AddListener(OnClicked);
    }

    public void Refresh() => toggleButton?.SetState(GameplaySettingsManager.Instance!.IsEnabled(gameplaySettings));

    private void OnClicked()
    {
        try
        {
            toggleButton?.SetState(GameplaySettingsManager.Instance!.Toggle(gameplaySettings));
        }
        catch (KeyNotFoundException e)
        {
            Log.Error(e.Message, this);
        }
    }
}
