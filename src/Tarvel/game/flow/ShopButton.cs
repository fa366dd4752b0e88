using Engine;
using Engine.UI;
using Oberin.UI;

namespace Tarvel.Flow;

/// <summary>
/// The HUD's shop button, shown between runs only: while the level waits for its first touch and while a level end
/// popup shows. During a run and on the way over the staircase it is hidden.
/// </summary>
public sealed class ShopButton : Behaviour
{
    /// <summary>Above the level end popups, below the pause menu.</summary>
    public const int SortingOrder = PauseMenu.SortingOrder - 1000;

    public Button? Button;

    /// <summary>The tap-to-start area: up while the level waits for its first touch.</summary>
    public GameObject? TapToStart;

    /// <summary>The level end popups.</summary>
    public List<Popup> Popups = new();

    /// <summary>Whether the button shows now.</summary>
    public bool IsShown => Button is not null && Button.GameObject.ActiveSelf;

    /// <summary>Whether the player is between runs: a run waits for its first touch or a level end popup shows.</summary>
    public bool BetweenRuns
    {
        get
        {
            if (TapToStart is { ActiveInHierarchy: true })
                return true;
            for (var i = 0; i < Popups.Count; i++)
                if (Popups[i].IsShown)
                    return true;
            return false;
        }
    }

    protected override void LateUpdate()
    {
        if (Button is null)
            return;
        var show = BetweenRuns;
        if (Button.GameObject.ActiveSelf != show)
            Button.GameObject.SetActive(show);
    }

    /// <summary>The button beside the HUD's pause and gear buttons, hidden until the level waits for its first touch.</summary>
    public static ShopButton Build(GameObject hud, CanvasElementsStorage storage)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(storage);
        var button = PauseMenuLook.HudButton(hud, "Shop Button", PauseMenuLook.ShopIcon(), 2);
        // Over a level end popup's dimmed screen, which would take its taps; under the pause menu.
        var canvas = button.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        button.GameObject.SetActive(false);
        var shower = new GameObject("Shop Button Shower", hud.Transform).AddComponent<ShopButton>();
        shower.Button = button;
        shower.TapToStart = storage.TapToStart?.GameObject;
        foreach (var popup in new[] { storage.LevelCompletedPopup, storage.LevelFailedPopup })
            if (popup is not null)
                shower.Popups.Add(popup);
        return shower;
    }
}
