/*
 * Runs a state machine with one layer for one object and poses its bones. Compile turns the
 * controller's names into array indexes, and EnsureBound runs it when the Controller field no
 * longer matches the controller compiled last; calls that look up a name or state go through
 * EnsureBound first, so they work before the first frame. Parameter setters only store values.
 * AnimationSystem then calls Advance, which moves time, ends a crossfade or looks for a
 * transition, and has the clips write weighted offsets into the pose. The current and next fields
 * index the compiled states, so a recompile must reset both.
 */
using Engine.Collections;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object: keeps the parameter values, the current state and its
/// normalised time, fires transitions and poses the bones below the object with the states' clips.
/// </summary>
/// <remarks>
/// The animator advances once per frame while enabled, after the frame's updates and routines and before late
/// updates, by the scaled frame time times <see cref="Speed"/> times the state's speed. Parameters set during a
/// frame's updates or routines are therefore seen in that frame's advance. Each advance moves time on, then (outside a
/// crossfade) fires at most one transition, any-state transitions first, then the current state's in order; a
/// crossfade is not interrupted. A trigger stays set until a transition fires on it or <see cref="ResetTrigger"/>.
/// Setting or reading a parameter the controller lacks logs one warning per name and does nothing.
/// A copied object's animator starts afresh in the entry state with default parameters, keeping the original's rest
/// placements of the bones.
/// </remarks>
public sealed class Animator : Behaviour, IAnimationPlayer, IAfterInstantiate
{
    /// <summary>The state machine to play; shared, never copied with the object.</summary>
    public AnimatorController? Controller;

    /// <summary>Playback speed: 1 normal, 0 frozen (transitions still fire).</summary>
    public float Speed = 1f;

    /// <summary>
    /// A controller transition with its names resolved to indexes. Parameters, Modes and Thresholds
    /// run in parallel: entry c of each together makes condition c, and all conditions must hold.
    /// </summary>
    private sealed class CompiledTransition
    {
        public int Destination;
        public int[] Parameters = Array.Empty<int>();
        public AnimatorConditionMode[] Modes = Array.Empty<AnimatorConditionMode>();
        public float[] Thresholds = Array.Empty<float>();
        public bool HasExitTime;
        /// <summary>
        /// In normalised time that is not wrapped, so 2.5 on a looping clip means halfway through
        /// the third round.
        /// </summary>
        public float ExitTime;
        /// <summary>
        /// Crossfade length in seconds of the animator's scaled time; zero or less switches at
        /// once.
        /// </summary>
        public float Duration;
        /// <summary>
        /// Normalised time at which the destination state starts.
        /// </summary>
        public float Offset;
        public bool CanTransitionToSelf;
    }

    /// <summary>
    /// A struct held in the states array: change it through the array element or a ref, since a
    /// change to a local copy is lost.
    /// </summary>
    private struct CompiledState
    {
        public string Name;
        public int Hash;
        public ProceduralClip? Clip;
        public float Speed;
        public CompiledTransition[] Transitions;
    }

    /// <summary>
    /// The controller the arrays below were compiled from. Comparing it with the public Controller
    /// field is how a plain assignment to that field gets noticed.
    /// </summary>
    private AnimatorController? bound;
    private readonly Dictionary<string, int> parameterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> parameterByHash = new();
    /// <summary>
    /// Keys already warned about. Compile does not clear it, so a name reported under one
    /// controller stays quiet under the next.
    /// </summary>
    private readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);
    /// <summary>
    /// The four arrays from here share one index per parameter; the type tells which value array
    /// counts, with Bool and Trigger both kept in bools.
    /// </summary>
    private AnimatorParameterType[] types = Array.Empty<AnimatorParameterType>();
    private float[] floats = Array.Empty<float>();
    private int[] ints = Array.Empty<int>();
    private bool[] bools = Array.Empty<bool>();
    private CompiledState[] states = Array.Empty<CompiledState>();
    private CompiledTransition[] anyState = Array.Empty<CompiledTransition>();
    private int entry;
    /// <summary>
    /// Index into states, or -1 until EnsureStarted picks the entry state.
    /// </summary>
    private int current = -1;
    /// <summary>
    /// Normalised and never wrapped here: it grows past 1 as a clip loops, which exit times rely
    /// on. Phase wraps it for sampling only.
    /// </summary>
    private float currentTime;
    /// <summary>
    /// Index of the crossfade's destination, or -1 outside a crossfade; the three fields after it
    /// mean something only while it is set.
    /// </summary>
    private int next = -1;
    private float nextTime;
    /// <summary>
    /// Seconds, unlike the normalised state times.
    /// </summary>
    private float fadeElapsed;
    private float fadeDuration;
    private AnimationPose? pose;

    /// <summary>
    /// The slot for the SwapBackList that holds this animator; nothing in this class reads it.
    /// </summary>
    int ISwapBackItem.SwapBackIndex { get; set; } = -1;

    /// <summary>Number of layers; this animator has one (layer 0).</summary>
    public int LayerCount => 1;

    /// <summary>The pose the animator writes (bones bound so far).</summary>
    public AnimationPose Pose => pose ??= new AnimationPose(Transform);

    /// <summary>A stable hash of a state or parameter name, for the id overloads and <see cref="AnimatorStateInfo.NameHash"/>.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            // A 32-bit FNV-1a hash that takes in one UTF-16 char per step rather than one byte. It
            // relies on wrapping arithmetic, and the constant itself does not fit an int, hence
            // the unchecked block.
            var hash = (int)2166136261;
            foreach (var c in name)
                hash = (hash ^ c) * 16777619;
            return hash;
        }
    }

    /// <summary>The current state of <paramref name="layer"/> (0); before the first advance, the entry state at time 0.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        CheckLayer(layer);
        if (!EnsureStarted())
            return AnimatorStateInfo.None;
        return Info(current, currentTime);
    }

    /// <summary>The state a crossfade is going to, or <see cref="AnimatorStateInfo.None"/> outside a crossfade.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        CheckLayer(layer);
        // Reads next without binding first. The index belongs to the states compiled last, so it
        // stays in range even just after Controller was assigned.
        return next >= 0 ? Info(next, nextTime) : AnimatorStateInfo.None;
    }

    public bool IsInTransition(int layer)
    {
        CheckLayer(layer);
        return next >= 0;
    }

    public void SetBool(string name, bool value) => SetFlag(Find(name, AnimatorParameterType.Bool), value);

    public void SetBool(int id, bool value) => SetFlag(Find(id, AnimatorParameterType.Bool), value);

    public bool GetBool(string name) => GetFlag(Find(name, AnimatorParameterType.Bool));

    public bool GetBool(int id) => GetFlag(Find(id, AnimatorParameterType.Bool));

    /// <summary>Sets a trigger: the next transition that tests it fires and resets it.</summary>
    public void SetTrigger(string name) => SetFlag(Find(name, AnimatorParameterType.Trigger), true);

    public void SetTrigger(int id) => SetFlag(Find(id, AnimatorParameterType.Trigger), true);

    public void ResetTrigger(string name) => SetFlag(Find(name, AnimatorParameterType.Trigger), false);

    public void ResetTrigger(int id) => SetFlag(Find(id, AnimatorParameterType.Trigger), false);

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => GetFlag(Find(name, AnimatorParameterType.Trigger));

    public void SetFloat(string name, float value)
    {
        // Find binds the controller first, so a value set before the first advance is kept. A
        // controller assigned later recompiles and puts defaults in its place.
        var i = Find(name, AnimatorParameterType.Float);
        if (i >= 0)
            floats[i] = value;
    }

    public float GetFloat(string name)
    {
        var i = Find(name, AnimatorParameterType.Float);
        return i >= 0 ? floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var i = Find(name, AnimatorParameterType.Int);
        if (i >= 0)
            ints[i] = value;
    }

    public int GetInteger(string name)
    {
        var i = Find(name, AnimatorParameterType.Int);
        return i >= 0 ? ints[i] : 0;
    }

    /// <summary>Whether the controller has a parameter of that name.</summary>
    public bool HasParameter(string name)
    {
        // Matches a parameter of any type and logs no warning, unlike the getters.
        EnsureBound();
        return parameterByName.ContainsKey(name);
    }

    /// <summary>Switches to <paramref name="stateName"/> at once (ending any crossfade); the pose follows on the next advance.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        CheckLayer(layer);
        // The lookup must come before current is set: it may compile the controller, which resets
        // current to -1.
        var s = FindState(stateName);
        if (s < 0)
            return;
        current = s;
        currentTime = normalizedTime;
        next = -1;
    }

    /// <summary>Starts a crossfade of <paramref name="seconds"/> from the current state to <paramref name="stateName"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = 0)
    {
        CheckLayer(layer);
        var s = FindState(stateName);
        // EnsureStarted gives the fade a state to start from: before the first advance, that is
        // the entry state.
        if (s < 0 || !EnsureStarted())
            return;
        StartTransition(s, 0f, seconds);
    }

    /// <summary>Reads <see cref="Controller"/> afresh: parameters back to their defaults, the entry state at time 0, bones back at rest.</summary>
    public void Rebind()
    {
        // Bones go back to rest before the bindings are dropped; otherwise the next clip would
        // bind them in their animated placement and take that as rest.
        pose?.Reset();
        // Forces a compile even when Controller is the same object, which picks up changes made
        // inside it.
        bound = null;
        EnsureBound();
    }

    protected internal override void OnEnable() => AnimationSystem.Of(GameRuntime.Current).Add(this);

    void IAfterInstantiate.OnCopied(Component copy)
    {
        // Without this, a copy made in mid-animation would take the bones' animated placement as
        // its rest. With no pose yet, nothing has been bound and the copy creates its own on first
        // use.
        if (pose is not null)
            ((Animator)copy).pose = pose.CopyFor(copy.Transform);
    }

    /// <summary>
    /// Looks the system up without creating it, so disabling also works when the runtime or its
    /// animation module is absent. State, times and pose are kept, so enabling again resumes where
    /// it stopped.
    /// </summary>
    protected internal override void OnDisable() => GameRuntime.CurrentOrNull?.TryGetModule<AnimationSystem>()?.Remove(this);

    void IAnimationPlayer.Advance(float deltaTime)
    {
        if (!EnsureStarted())
            return;
        var step = deltaTime * Speed;
        // Seconds become normalised time: a 2 second clip at speed 1 with a step of 0.5 moves on
        // by 0.25. The outgoing state keeps moving during a crossfade too.
        currentTime += step * states[current].Speed / LengthOf(current);
        if (next >= 0)
        {
            nextTime += step * states[next].Speed / LengthOf(next);
            // The absolute value lets a crossfade finish when Speed is negative. The states' own
            // speeds do not alter the fade.
            fadeElapsed += MathF.Abs(step);
            if (fadeElapsed >= fadeDuration)
            {
                // The destination keeps the time it gathered while fading in, so its clip does not
                // jump. No transition is tested on this advance; the next one does that.
                current = next;
                currentTime = nextTime;
                next = -1;
            }
        }
        else
        {
            FireTransition();
        }
        // Posing comes last, so a transition without duration shows its new state in this same
        // advance, at its offset.
        ApplyPose();
    }

    private void FireTransition()
    {
        for (var i = 0; i < anyState.Length; i++)
        {
            var t = anyState[i];
            // While its condition stays true, an any-state transition into the current state would
            // otherwise restart that state again and again.
            if (t.Destination == current && !t.CanTransitionToSelf)
                continue;
            if (CanFire(t))
            {
                Take(t);
                return;
            }
        }
        var own = states[current].Transitions;
        for (var i = 0; i < own.Length; i++)
        {
            if (CanFire(own[i]))
            {
                Take(own[i]);
                return;
            }
        }
    }

    private bool CanFire(CompiledTransition t)
    {
        // Compares unwrapped time, so once passed, the exit time stays passed: with an exit time
        // of 0.9, a looping state at 2.3 may still leave when its conditions come true.
        if (t.HasExitTime && currentTime < t.ExitTime)
            return false;
        for (var c = 0; c < t.Parameters.Length; c++)
        {
            var p = t.Parameters[c];
            var threshold = t.Thresholds[c];
            // Applies has limited each parameter type to certain modes, so Equals and the last arm
            // only meet parameters read from ints. Their threshold loses its fraction: 2.9
            // compares as 2.
            var holds = t.Modes[c] switch
            {
                AnimatorConditionMode.If => bools[p],
                AnimatorConditionMode.IfNot => !bools[p],
                AnimatorConditionMode.Greater => types[p] == AnimatorParameterType.Int ? ints[p] > threshold : floats[p] > threshold,
                AnimatorConditionMode.Less => types[p] == AnimatorParameterType.Int ? ints[p] < threshold : floats[p] < threshold,
                AnimatorConditionMode.Equals => ints[p] == (int)threshold,
                _ => ints[p] != (int)threshold,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private void Take(CompiledTransition t)
    {
        // Resets only the triggers this transition tests; others stay set for a later transition.
        for (var c = 0; c < t.Parameters.Length; c++)
            if (types[t.Parameters[c]] == AnimatorParameterType.Trigger)
                bools[t.Parameters[c]] = false;
        StartTransition(t.Destination, t.Offset, t.Duration);
    }

    private void StartTransition(int destination, float offset, float duration)
    {
        // Besides switching at once, this keeps fadeDuration above zero, which ApplyPose divides
        // by.
        if (duration <= 0f)
        {
            current = destination;
            currentTime = offset;
            next = -1;
            return;
        }
        // Called during a crossfade, this replaces the destination and starts the fade again from
        // the current state.
        next = destination;
        nextTime = offset;
        fadeElapsed = 0f;
        fadeDuration = duration;
    }

    private void ApplyPose()
    {
        var p = Pose;
        p.Begin();
        // The two weights sum to 1: at 0.1 s into a 0.4 s fade, next gets 0.25 and current 0.75.
        // On the advance that starts a fade, next still has weight 0 and is not sampled.
        var fade = next >= 0 ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 0f;
        Sample(p, current, currentTime, 1f - fade);
        if (next >= 0)
            Sample(p, next, nextTime, fade);
        p.Apply();
    }

    private void Sample(AnimationPose p, int state, float time, float weight)
    {
        var clip = states[state].Clip;
        // A state without a clip adds no offsets, so fading to it eases the bones back to rest.
        if (clip is null || weight <= 0f)
            return;
        p.Weight = weight;
        clip.Sample(p, Phase(clip, time));
    }

    /// <summary>
    /// Maps unwrapped time to the clip's range. A looping clip keeps the fraction, so 2.25 gives
    /// 0.25 and, played backwards, -0.25 gives 0.75. Other clips hold their first or last pose, so
    /// 1.7 gives 1.
    /// </summary>
    private static float Phase(ProceduralClip clip, float time)
    {
        if (!clip.Loop)
            return Math.Clamp(time, 0f, 1f);
        var phase = time - MathF.Floor(time);
        return phase;
    }

    /// <summary>
    /// A state without a clip counts as one second long, so its time still runs and exit times
    /// work. The lower bound avoids dividing by zero.
    /// </summary>
    private float LengthOf(int state) => MathF.Max(states[state].Clip?.Length ?? 1f, 1e-4f);

    private AnimatorStateInfo Info(int state, float time)
    {
        ref var s = ref states[state];
        return new AnimatorStateInfo(s.Name, s.Hash, time, LengthOf(state), s.Clip?.Loop ?? false, s.Speed);
    }

    /// <summary>
    /// Returns false only when there are no states; after true, current is a valid index.
    /// </summary>
    private bool EnsureStarted()
    {
        EnsureBound();
        if (states.Length == 0)
            return false;
        if (current < 0)
        {
            current = entry;
            currentTime = 0f;
        }
        return true;
    }

    private static void CheckLayer(int layer)
    {
        if (layer != 0)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "This animator has one layer, layer 0.");
    }

    private int FindState(string name)
    {
        EnsureBound();
        for (var i = 0; i < states.Length; i++)
            if (states[i].Name == name)
                return i;
        // The prefix keeps a state and a parameter of the same name from silencing each other's
        // warning.
        WarnOnce("state:" + name, $"Animator '{Name}' has no state '{name}'.");
        return -1;
    }

    private int Find(string name, AnimatorParameterType type)
    {
        EnsureBound();
        if (parameterByName.TryGetValue(name, out var i) && types[i] == type)
            return i;
        // A failed lookup leaves i at 0, itself a valid index, so ContainsKey is what tells a
        // missing name from one of another type.
        WarnUnknown(name, i >= 0 && parameterByName.ContainsKey(name) ? types[i] : null, type);
        return -1;
    }

    private int Find(int id, AnimatorParameterType type)
    {
        EnsureBound();
        if (parameterByHash.TryGetValue(id, out var i) && types[i] == type)
            return i;
        WarnUnknown("#" + id, parameterByHash.ContainsKey(id) ? types[i] : null, type);
        return -1;
    }

    private void WarnUnknown(string name, AnimatorParameterType? actual, AnimatorParameterType wanted)
    {
        var controller = Controller is null ? "no controller" : $"controller '{Controller.Name}'";
        // A missing parameter and one of the wrong type share a key, so only the first of the two
        // is logged for a name.
        WarnOnce("param:" + name, actual is null
            ? $"Animator '{Name}' ({controller}) has no parameter '{name}'."
            : $"Animator '{Name}' ({controller}): parameter '{name}' is a {actual}, not a {wanted}.");
    }

    private void WarnOnce(string key, string message)
    {
        if (warnedNames.Add(key))
            Log.Warning(message, this);
    }

    private void SetFlag(int i, bool value)
    {
        if (i >= 0)
            bools[i] = value;
    }

    /// <summary>
    /// The -1 that Find returns for an unknown parameter reads as false.
    /// </summary>
    private bool GetFlag(int i) => i >= 0 && bools[i];

    private void EnsureBound()
    {
        // The states test matters when both references are null: after Rebind with no Controller,
        // leftover states still need one compile to clear them, while an animator that has none
        // returns at once.
        if (ReferenceEquals(bound, Controller) && (bound is not null || states.Length == 0))
            return;
        Compile(Controller);
    }

    private void Compile(AnimatorController? controller)
    {
        bound = controller;
        parameterByName.Clear();
        parameterByHash.Clear();
        // Old indexes mean nothing in the new arrays, so the machine starts over from the entry
        // state.
        current = -1;
        next = -1;
        currentTime = 0f;
        if (controller is null)
        {
            types = Array.Empty<AnimatorParameterType>();
            floats = Array.Empty<float>();
            ints = Array.Empty<int>();
            bools = Array.Empty<bool>();
            states = Array.Empty<CompiledState>();
            anyState = Array.Empty<CompiledTransition>();
            return;
        }
        // Problems are only logged and binding goes on; CompileTransitions leaves out what it
        // cannot resolve.
        foreach (var problem in controller.Validate())
            Log.Error(problem, this);

        var n = controller.Parameters.Count;
        types = new AnimatorParameterType[n];
        floats = new float[n];
        ints = new int[n];
        bools = new bool[n];
        for (var i = 0; i < n; i++)
        {
            var p = controller.Parameters[i];
            types[i] = p.Type;
            floats[i] = p.DefaultFloat;
            ints[i] = p.DefaultInt;
            // A trigger starts unset whatever its default says.
            bools[i] = p.Type == AnimatorParameterType.Bool && p.DefaultBool;
            // With duplicate names the first parameter wins. A later one keeps its slot, so
            // indexes still match the controller's list, but no lookup by name finds it.
            if (!string.IsNullOrEmpty(p.Name) && parameterByName.TryAdd(p.Name, i))
                parameterByHash.TryAdd(StringToHash(p.Name), i);
        }

        states = new CompiledState[controller.States.Count];
        for (var i = 0; i < states.Length; i++)
        {
            var s = controller.States[i];
            states[i] = new CompiledState { Name = s.Name, Hash = StringToHash(s.Name ?? ""), Clip = s.Clip, Speed = s.Speed };
        }
        // A second pass, because a transition may lead to a state later in the list; the parameter
        // tables must be filled by now as well.
        for (var i = 0; i < states.Length; i++)
            states[i].Transitions = CompileTransitions(controller, controller.States[i].Transitions);
        anyState = CompileTransitions(controller, controller.AnyStateTransitions);
        // The first state is the fallback when the entry name is unset or matches no state.
        entry = 0;
        if (controller.EntryState is not null)
        {
            for (var i = 0; i < states.Length; i++)
                if (states[i].Name == controller.EntryState)
                {
                    entry = i;
                    break;
                }
        }
    }

    /// <summary>
    /// Keeps the source order, which decides the transition that fires first when several could.
    /// </summary>
    private CompiledTransition[] CompileTransitions(AnimatorController controller, List<AnimatorTransition> source)
    {
        var result = new List<CompiledTransition>(source.Count);
        foreach (var t in source)
        {
            var destination = -1;
            for (var i = 0; i < states.Length; i++)
                if (states[i].Name == t.Destination)
                {
                    destination = i;
                    break;
                }
            // With neither a condition nor an exit time, CanFire would be true on every advance,
            // so such a transition is left out, like one whose destination is unknown.
            if (destination < 0 || (t.Conditions.Count == 0 && !t.HasExitTime))
                continue;
            var compiled = new CompiledTransition
            {
                Destination = destination,
                Parameters = new int[t.Conditions.Count],
                Modes = new AnimatorConditionMode[t.Conditions.Count],
                Thresholds = new float[t.Conditions.Count],
                HasExitTime = t.HasExitTime,
                ExitTime = t.ExitTime,
                Duration = t.Duration,
                Offset = t.Offset,
                CanTransitionToSelf = t.CanTransitionToSelf,
            };
            var usable = true;
            for (var c = 0; c < t.Conditions.Count; c++)
            {
                var condition = t.Conditions[c];
                if (condition.Parameter is null || !parameterByName.TryGetValue(condition.Parameter, out var p) || !Applies(types[p], condition.Mode))
                {
                    // One unusable condition drops the whole transition; leaving out just that
                    // condition would let it fire more readily than its remaining tests intend.
                    usable = false;
                    break;
                }
                compiled.Parameters[c] = p;
                compiled.Modes[c] = condition.Mode;
                compiled.Thresholds[c] = condition.Threshold;
            }
            if (usable)
                result.Add(compiled);
        }
        return result.ToArray();
    }

    private static bool Applies(AnimatorParameterType type, AnimatorConditionMode mode) => type switch
    {
        AnimatorParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
        AnimatorParameterType.Trigger => mode is AnimatorConditionMode.If,
        AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        _ => true,
    };
}
