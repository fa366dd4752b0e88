namespace Engine.Animation;

/// <summary>
/// Where an animator is in one of its states. <see cref="NormalizedTime"/> counts passes of the state's clip: 0.5 is
/// halfway through the first pass, 2.25 a quarter into the third. It keeps growing for every state, looping or not;
/// a state whose clip does not loop holds its last pose from 1 on.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, float NormalizedTime, float Length, bool Loop, float Speed)
{
    /// <summary>What an animator without states answers: no name, time 0.</summary>
    public static AnimatorStateInfo None => new("", 0, 0f, 0f, false, 0f);

    /// <summary>Whether this is the state named <paramref name="name"/>.</summary>
    public bool IsName(string name) => Name == name;
}
