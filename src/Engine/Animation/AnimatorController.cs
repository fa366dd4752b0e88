namespace Engine.Animation;

/// <summary>
/// The data of an animation state machine: parameters, states with their clips and transitions, the entry state and
/// the transitions that may fire from any state. Built in code (the Add methods chain) or loaded as content; shared by
/// every <see cref="Animator"/> that uses it. An animator reads the controller when it first runs or when it is
/// given another one; later edits of a controller in use reach it through <see cref="Animator.Rebind"/>.
/// </summary>
public sealed class AnimatorController : Asset
{
    public List<AnimatorParameter> Parameters = new();

    public List<AnimatorState> States = new();

    /// <summary>The state an animator starts in; none means the first state.</summary>
    public string? EntryState;

    /// <summary>Checked before the current state's own transitions, every update that is not in a crossfade.</summary>
    public List<AnimatorTransition> AnyStateTransitions = new();

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        Parameters.Add(new AnimatorParameter { Name = name, Type = AnimatorParameterType.Bool, DefaultBool = defaultValue });
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        Parameters.Add(new AnimatorParameter { Name = name, Type = AnimatorParameterType.Trigger });
        return this;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        Parameters.Add(new AnimatorParameter { Name = name, Type = AnimatorParameterType.Float, DefaultFloat = defaultValue });
        return this;
    }

    public AnimatorController AddInt(string name, int defaultValue = 0)
    {
        Parameters.Add(new AnimatorParameter { Name = name, Type = AnimatorParameterType.Int, DefaultInt = defaultValue });
        return this;
    }

    /// <summary>Adds a state; answers it for its transitions.</summary>
    public AnimatorState AddState(string name, ProceduralClip? clip = null, float speed = 1f)
    {
        var state = new AnimatorState { Name = name, Clip = clip, Speed = speed };
        States.Add(state);
        return state;
    }

    /// <summary>Adds a transition that may fire from any state; answers it for conditions.</summary>
    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var transition = new AnimatorTransition { Destination = destination };
        AnyStateTransitions.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string name)
    {
        for (var i = 0; i < States.Count; i++)
            if (States[i].Name == name)
                return States[i];
        return null;
    }

    /// <summary>What is wrong with this controller, one message per problem, each naming the controller and the field; empty when sound.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Parameters.Count; i++)
        {
            var p = Parameters[i];
            if (string.IsNullOrEmpty(p.Name))
                problems.Add($"Animator controller '{Name}': parameter {i} has no name.");
            else if (!names.Add(p.Name))
                problems.Add($"Animator controller '{Name}': parameter '{p.Name}' is declared twice.");
        }
        var stateNames = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < States.Count; i++)
        {
            var s = States[i];
            if (string.IsNullOrEmpty(s.Name))
                problems.Add($"Animator controller '{Name}': state {i} has no name.");
            else if (!stateNames.Add(s.Name))
                problems.Add($"Animator controller '{Name}': state '{s.Name}' is declared twice.");
        }
        if (EntryState is not null && FindState(EntryState) is null)
            problems.Add($"Animator controller '{Name}': entry state '{EntryState}' does not exist.");
        for (var i = 0; i < AnyStateTransitions.Count; i++)
            CheckTransition(AnyStateTransitions[i], $"any-state transition {i}", problems);
        foreach (var s in States)
            for (var i = 0; i < s.Transitions.Count; i++)
                CheckTransition(s.Transitions[i], $"state '{s.Name}' transition {i}", problems);
        return problems;
    }

    private void CheckTransition(AnimatorTransition t, string where, List<string> problems)
    {
        if (FindState(t.Destination) is null)
            problems.Add($"Animator controller '{Name}': {where}: destination '{t.Destination}' does not exist.");
        if (t.Conditions.Count == 0 && !t.HasExitTime)
            problems.Add($"Animator controller '{Name}': {where} has neither a condition nor an exit time.");
        foreach (var c in t.Conditions)
        {
            AnimatorParameter? p = null;
            foreach (var candidate in Parameters)
                if (candidate.Name == c.Parameter)
                {
                    p = candidate;
                    break;
                }
            if (p is null)
            {
                problems.Add($"Animator controller '{Name}': {where}: condition parameter '{c.Parameter}' does not exist.");
                continue;
            }
            var fits = p.Type switch
            {
                AnimatorParameterType.Bool => c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                AnimatorParameterType.Trigger => c.Mode is AnimatorConditionMode.If,
                AnimatorParameterType.Float => c.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
                _ => c.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
            };
            if (!fits)
                problems.Add($"Animator controller '{Name}': {where}: condition {c.Mode} does not apply to {p.Type} parameter '{c.Parameter}'.");
        }
    }
}
