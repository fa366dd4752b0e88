/*
 * Registers itself before the scene loads if no analytics is there, then passes each level report
 * to whichever platform analytics is current at that moment.
 */
using System.Globalization;
using Engine;
using Engine.Facilities;
using Oberin.Marketing;

namespace Tarvel.Flow;

/// <summary>Forwards level starts and completions to the publisher SDK with the 1-based level number.</summary>
public sealed class TarvelAnalytics : Analytics
{
    [RunBeforeSceneLoad]
    public static void OnBeforeSceneLoad() => AddAnalyticsOnSceneIfMissing<TarvelAnalytics>();

    public override void ReportLevelStarted(int startedLevelIndex) =>
        PlatformFacilities.Current.Analytics.GameStarted(LevelText(startedLevelIndex));

    public override void ReportLevelCompleted(int completedLevelIndex) =>
        PlatformFacilities.Current.Analytics.GameFinished(true, 100f, LevelText(completedLevelIndex), null);

    /// <summary>
    /// Index 0 gives "1"; the invariant culture keeps the text the same under any system language.
    /// </summary>
    private static string LevelText(int index) => string.Format(CultureInfo.InvariantCulture, "{0}", index + 1);
}
