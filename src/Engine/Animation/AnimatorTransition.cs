namespace Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to <see cref="Destination"/>: taken on the first animator update on which
/// all <see cref="Conditions"/> hold and, with <see cref="HasExitTime"/>, the source state's normalised time has
/// reached <see cref="ExitTime"/>. A transition needs at least one condition or an exit time.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The name of the state to go to.</summary>
    public string Destination = "";

    public List<AnimatorCondition> Conditions = new();

    public bool HasExitTime;

    /// <summary>Normalised time of the source state from which the transition may fire (1 = the end of the first pass).</summary>
    public float ExitTime = 1f;

    /// <summary>Seconds of crossfade into the destination; 0 switches at once.</summary>
    public float Duration;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset;

    /// <summary>For an any-state transition: also fire while the destination is already the current state (restarting it).</summary>
    public bool CanTransitionToSelf;

    /// <summary>Adds a condition; answers this transition, for chaining.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Fires while the bool is true, or when the trigger is set (consuming it).</summary>
    public AnimatorTransition WhenTrue(string parameter) => When(parameter, AnimatorConditionMode.If);

    public AnimatorTransition WhenFalse(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorTransition AfterExitTime(float exitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = seconds;
        return this;
    }
}
