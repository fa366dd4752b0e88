using Engine;
using Engine.UI;
using Oberin.Core;
using Oberin.Levels;

namespace Oberin.UI;

/// <summary>
/// A developer's menu with one button per level of the series, and one more after each level that has a special level
/// after it; a button loads its level at once and closes the menu. The game says how a level is loaded.
/// </summary>
[GameSpecificTemplate("DebugLevelSelector", "UI", false)]
public abstract class DebugLevelSelector : Behaviour
{
    /// <summary>The menu's root object, switched off once a level is chosen.</summary>
    public GameObject? DevMenu;

    /// <summary>Template of a button with a text under it, copied for every level.</summary>
    public Button? ButtonPrefab;

    /// <summary>The object the buttons are placed under, in the order of the series.</summary>
    public Transform? Holder;

    /// <summary>Loads the level (its special variant when <paramref name="isSpecial"/>) at once, whatever the game is doing.</summary>
    public abstract void LoadLevel(Level level, bool isSpecial);

    protected override void Start()
    {
        var series = LevelFlowSettings.GlobalInstance?.LevelSeries;
        if (series is null)
            return;
        foreach (var level in series.GetLevels())
        {
            CreateButton(level, special: false);
            if (level.SpecialAfterLevel)
                CreateButton(level, special: true);
        }
    }

    private void CreateButton(Level level, bool special)
    {
        if (ButtonPrefab is null)
            return;
        var label = special ? level.Name + "_" + level.SpecialType : level.Name;
        // Placed by its local layout values, so each copy takes the template's size and anchors in the holder.
        var button = Instantiate(ButtonPrefab, Holder, worldPositionStays: false);
        button.GameObject.Name = label;
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } text)
            text.Value = label;
        button.OnClick.AddListener(() =>
        {
            LoadLevel(level, special);
            DevMenu?.SetActive(false);
        });
    }
}
