using System.Globalization;
using Engine;
using Tarvel.World;
using UIText = Engine.UI.Text;

namespace Tarvel.Flow;

/// <summary>
/// The level number the player sees ("Level 3", with the day where the series counts days) and the carried logs,
/// whose count punches on each change.
/// Texts are rewritten only when what they show changes, so a steady frame makes no strings.
/// </summary>
public sealed class GameHud : Behaviour
{
    public TarvelLevelController? Controller;

    public TarvelController? Player;

    public UIText? LevelText;

    public UIText? LogsText;

    /// <summary>Swells the log count on each change: green for a log gained, red for one laid or cut away.</summary>
    public ScalePunch? LogsPunch;

    private static readonly string?[] LogsLabels = new string?[64];

    private int shownLevel = int.MinValue;
    private int shownDay = int.MinValue;
    private int shownLogs = int.MinValue;

    /// <summary>"Level 3", or "Day 2 · Level 3" where the current day is counted.</summary>
    public static string LevelLabel(int level, int? day) => day is { } d
        ? string.Format(CultureInfo.InvariantCulture, "Day {0} · Level {1}", d, level)
        : string.Format(CultureInfo.InvariantCulture, "Level {0}", level);

    public static string LogsLabel(int logs)
    {
        // The count changes with every log laid, cut or picked up: each label is made once.
        if ((uint)logs < (uint)LogsLabels.Length)
            return LogsLabels[logs] ??= FormatLogs(logs);
        return FormatLogs(logs);
    }

    private static string FormatLogs(int logs) => string.Format(CultureInfo.InvariantCulture, logs == 1 ? "{0} log" : "{0} logs", logs);

    protected override void LateUpdate()
    {
        if (Controller is { CurrentLevel: not null } controller && LevelText is not null)
        {
            var level = controller.GetDisplayableCurrentLevel();
            var day = controller.CurrentDay is { DontShowDayUI: false } ? controller.GetDisplayableCurrentDay() : 0;
            if (level != shownLevel || day != shownDay)
            {
                shownLevel = level;
                shownDay = day;
                LevelText.Value = LevelLabel(level, day > 0 ? day : null);
            }
        }
        if (Player is not null && LogsText is not null && Player.LogStack.StackCount != shownLogs)
        {
            var before = shownLogs;
            shownLogs = Player.LogStack.StackCount;
            LogsText.Value = LogsLabel(shownLogs);
            if (before != int.MinValue)
                LogsPunch?.Punch(shownLogs > before ? ScalePunch.GainColor : ScalePunch.LossColor);
        }
    }
}
