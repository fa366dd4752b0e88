namespace Engine.Animation;

/// <summary>A state of an <see cref="AnimatorController"/>: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    public string Name = "";

    /// <summary>The clip played; none holds the bones at rest (a state that only waits).</summary>
    public ProceduralClip? Clip;

    /// <summary>Factor on the animator's speed for this state.</summary>
    public float Speed = 1f;

    /// <summary>Checked in order; the first that can fire does.</summary>
    public List<AnimatorTransition> Transitions = new();

    /// <summary>Adds a transition to <paramref name="destination"/>; answers it for conditions.</summary>
    public AnimatorTransition AddTransition(string destination)
    {
        var transition = new AnimatorTransition { Destination = destination };
        Transitions.Add(transition);
        return transition;
    }
}
