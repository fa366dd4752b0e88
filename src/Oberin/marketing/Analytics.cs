using System.Collections;
using Engine;
using Oberin.Core;

namespace Oberin.Marketing;

/// <summary>The framework's only way to reach analytics; a game derives its own facade.</summary>
[GameSpecificTemplate("Analytics", "Marketing", false)]
public abstract class Analytics : SingletonBehaviour<Analytics>
{
    public static void AddAnalyticsOnSceneIfMissing<T>() where T : Analytics, new() => CreateIfDoesntExist<T>();

    public virtual void ReportLevelStarted(int startedLevelIndex) =>
        throw new NotImplementedException("Analytics method 'ReportLevelStarted' not implemented.");

    public virtual void ReportLevelCompleted(int completedLevelIndex) =>
        throw new NotImplementedException("Analytics method 'ReportLevelCompleted' not implemented.");

    public virtual void ReportEvent(string eventName, Dictionary<string, object> eventParams) =>
        throw new NotImplementedException("Analytics method 'ReportEvent' not implemented.");

    public virtual bool IsAnalyticsReady() => throw new NotImplementedException("Analytics method 'IsAnalyticsReady' not implemented.");

    /// <summary>Runs the action as soon as the facade is ready: asks at once, then once per frame while the owner is active.</summary>
    public void RunWhenReady(Component owner, Action analyticsAction) => owner.StartRoutine(WaitUntilReady(analyticsAction));

    private IEnumerator WaitUntilReady(Action analyticsAction)
    {
        while (!IsAnalyticsReady())
            yield return null;
        analyticsAction();
    }
}
