using Engine;
using Oberin.Core;

namespace Oberin.Levels;

/// <summary>A step of a level below the level controller; reaches shared objects only through the blackboard.</summary>
public abstract class BasePhase : Behaviour
{
    /// <summary>Passed over when it stands at the head of a restarted level.</summary>
    public bool SkipWhenRestart;

    /// <summary>The level's blackboard, given by the controller when it wakes.</summary>
    public Blackboard BB { get; internal set; } = null!;

    /// <summary>The controller, given when it wakes.</summary>
    public ILevelController LvlC { get; internal set; } = null!;

    public virtual void OnLevelReset()
    {
    }

    /// <summary>Called when the sequencer passes over the phase.</summary>
    public virtual void OnSkip()
    {
    }

    public virtual bool ShouldSkip(bool isRestart) => isRestart && SkipWhenRestart;

    /// <summary>
    /// True while the phase waits for the player (a popup's button, a touch): the level controller's watch for a
    /// stuck level does not count that time.
    /// </summary>
    public virtual bool IsWaitingOnPlayer => false;

    /// <summary>Fetches the phase's collaborators from <see cref="BB"/>.</summary>
    public virtual void InjectFromBB()
    {
    }

    public void CompletePhase() => LvlC.CompletePhase();

    /// <inheritdoc cref="ILevelController.RecordLevelCompleted"/>
    public void RecordLevelCompleted() => LvlC.RecordLevelCompleted();

    public void ReportLevelStartedForAnalytics(int? startedLevelIndex = null) => LvlC.ReportLevelStartedForAnalytics(startedLevelIndex);

    public void ReportLevelCompletedForAnalytics(int? completedLevelIndex = null) => LvlC.ReportLevelCompletedForAnalytics(completedLevelIndex);
}
