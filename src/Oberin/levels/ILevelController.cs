using Engine;

namespace Oberin.Levels;

/// <summary>What phases may ask of the level controller.</summary>
public interface ILevelController
{
    void ReportLevelStartedForAnalytics(int? startedLevelIndex = null);
    void ReportLevelCompletedForAnalytics(int? completedLevelIndex = null);
    T InstantiateSubject<T>(T template) where T : Component;
    int GetCurrentGlobalLevelIndex();
    int GetDisplayableCurrentDay();
    int GetDisplayableCurrentLevel();
    int GetCurrentLevelInDayIndex();
    BasePhase GetCurrentPhase();
    string GetCurrentLevelId();
    void LoadLevel(Level level, bool isSpecial);
    void RestartLevel();
    /// <summary>
    /// Unlike RestartLevel, this counts as a fresh start, so phases marked SkipWhenRestart are not
    /// passed over.
    /// </summary>
    void ClearAndRestartLevel();
    void CompletePhase();

    /// <summary>
    /// Stores the current level as completed now, before its last phase ends; the end of the phases then only moves
    /// on. Once per level set-up: a second call, and the end of the phases after it, store nothing more.
    /// </summary>
    void RecordLevelCompleted();
}
