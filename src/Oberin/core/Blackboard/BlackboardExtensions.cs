namespace Oberin.Core;

public static class BlackboardExtensions
{
    /// <summary>Runs the action with the blackboard's <typeparamref name="T"/> when both exist.</summary>
    public static void RunSafe<T>(this Blackboard blackboard, Action<T>? actionToRun) where T : class
    {
        if (actionToRun is null)
            return;
        var obj = blackboard.Get<T>();
        if (obj is null)
            return;
        actionToRun(obj);
    }
}
