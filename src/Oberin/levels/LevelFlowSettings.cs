/*
 * Keeps the level flow's tunable values in serialized private fields, whose initializers are the
 * defaults, and hands them out through properties. Code can replace the series, durations and
 * distances at run time, while the four use flags have no setter here. Setters store what they
 * get, with no range check.
 */
using Engine;
using Oberin.Core;

namespace Oberin.Levels;

/// <summary>The series the level controller plays and the timings of phase transitions.</summary>
public sealed class LevelFlowSettings : SettingsAsset<LevelFlowSettings>
{
    /// <summary>
    /// Null until a series is assigned, so readers must allow for that.
    /// </summary>
    [SerializeField] private LevelSeries? levelSeries;
    [SerializeField] private bool useScenes;
    [SerializeField] private bool useLevelRewards;
    [SerializeField] private bool useSpecialLevels;
    [SerializeField] private bool useDesigns;
    [SerializeField] private float phaseAppearDuration = 0.5f;
    [SerializeField] private float phaseDisappearDuration = 0.5f;
    /// <summary>
    /// LevelPhase takes such a distance as an offset on X: given 3, ResetPhase places the phase at
    /// 3 and MoveOutOfFocus slides it to -3.
    /// </summary>
    [SerializeField] private float phaseDistanceFromOutOfScreen = 3f;
    [SerializeField] private float phaseSubjectJumpY = 1f;
    /// <summary>
    /// By default the two parts of the jump last 0.4 + 0.1 = 0.5, equal to the appear duration;
    /// nothing here keeps them equal.
    /// </summary>
    [SerializeField] private float phaseSubjectJumpUpDuration = 0.4f;
    [SerializeField] private float phaseSubjectJumpDownDuration = 0.1f;

    public LevelSeries? LevelSeries { get => levelSeries; set => levelSeries = value; }
    public bool UseScenes => useScenes;
    public bool UseLevelRewards => useLevelRewards;
    public bool UseSpecialLevels => useSpecialLevels;
    public bool UseDesigns => useDesigns;
    public float PhaseAppearDuration { get => phaseAppearDuration; set => phaseAppearDuration = value; }
    public float PhaseDisappearDuration { get => phaseDisappearDuration; set => phaseDisappearDuration = value; }
    public float PhaseDistanceFromOutOfScreen { get => phaseDistanceFromOutOfScreen; set => phaseDistanceFromOutOfScreen = value; }
    public float PhaseSubjectJumpY { get => phaseSubjectJumpY; set => phaseSubjectJumpY = value; }
    public float PhaseSubjectJumpUpDuration { get => phaseSubjectJumpUpDuration; set => phaseSubjectJumpUpDuration = value; }
    public float PhaseSubjectJumpDownDuration { get => phaseSubjectJumpDownDuration; set => phaseSubjectJumpDownDuration = value; }
}
