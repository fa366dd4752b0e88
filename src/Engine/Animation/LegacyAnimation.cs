using Engine.Collections;

namespace Engine.Animation;

/// <summary>
/// A simple animation player without a state machine: named states, one per clip, each enabled or not with its own
/// weight, time, speed, layer, blend mode and wrap mode. Plays procedural clips the same way as <see cref="Animator"/>.
/// </summary>
/// <remarks>
/// States are made from <see cref="Clip"/> and <see cref="Clips"/> when the player wakes (named after the clips;
/// <see cref="AddClip"/> adds more). The player advances with the animators, after the frame's updates and routines,
/// by the scaled frame time. A copied object gets fresh states from the same clips and the original's rest placements
/// of the bones; its states can take over the original's values with <see cref="AnimationState.CopyFrom"/>. When no state is enabled the bones keep the last pose.
/// </remarks>
public sealed class LegacyAnimation : Behaviour, IAnimationPlayer, IAfterInstantiate
{
    /// <summary>The default clip, played by <see cref="Play(AnimationPlayMode)"/> and on waking when <see cref="PlayAutomatically"/>.</summary>
    public ProceduralClip? Clip;

    public List<ProceduralClip> Clips = new();

    public bool PlayAutomatically = true;

    /// <summary>The wrap mode of states whose own wrap mode is <see cref="WrapMode.Default"/>.</summary>
    public WrapMode WrapMode = WrapMode.Default;

    private readonly List<AnimationState> states = new();
    private AnimationPose? pose;
    private bool built;

    int ISwapBackItem.SwapBackIndex { get; set; } = -1;

    /// <summary>The states in the order they were made.</summary>
    public IReadOnlyList<AnimationState> States
    {
        get
        {
            EnsureStates();
            return states;
        }
    }

    public int GetStateCount() => States.Count;

    /// <summary>The state named <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            EnsureStates();
            for (var i = 0; i < states.Count; i++)
                if (states[i].Name == name)
                    return states[i];
            return null;
        }
    }

    /// <summary>True while any state is enabled.</summary>
    public bool IsPlaying
    {
        get
        {
            EnsureStates();
            for (var i = 0; i < states.Count; i++)
                if (states[i].Enabled)
                    return true;
            return false;
        }
    }

    public bool IsStatePlaying(string name) => this[name]?.Enabled ?? false;

    /// <summary>Adds a state named <paramref name="name"/> (the clip's name when none) playing <paramref name="clip"/>; an existing state of that name is answered as it is.</summary>
    public AnimationState AddClip(ProceduralClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EnsureStates();
        return AddState(clip, name ?? clip.Name);
    }

    public void RemoveClip(string name)
    {
        var state = this[name];
        if (state is not null)
            states.Remove(state);
    }

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play(AnimationPlayMode mode = AnimationPlayMode.StopSameLayer) =>
        Clip is not null && Play(Clip.Name, mode);

    /// <summary>
    /// Enables <paramref name="name"/> at full weight and stops the others (of its layer, or all). A state already
    /// playing goes on from where it is. False, with a warning, when there is no such state.
    /// </summary>
    public bool Play(string name, AnimationPlayMode mode = AnimationPlayMode.StopSameLayer)
    {
        var state = Require(name);
        if (state is null)
            return false;
        for (var i = 0; i < states.Count; i++)
        {
            var other = states[i];
            if (other != state && (mode == AnimationPlayMode.StopAll || other.Layer == state.Layer))
                other.Stop();
        }
        state.Enabled = true;
        state.FadeTo(1f, 0f, false);
        return true;
    }

    /// <summary>Fades <paramref name="name"/> in and the other states of its layer out over <paramref name="fadeLength"/> seconds.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = Require(name);
        if (state is null)
            return false;
        for (var i = 0; i < states.Count; i++)
        {
            var other = states[i];
            if (other != state && other.Layer == state.Layer && other.Enabled)
                other.FadeTo(0f, fadeLength, stopAtZero: true);
        }
        if (!state.Enabled)
        {
            state.Enabled = true;
            state.Weight = 0f;
        }
        state.FadeTo(1f, fadeLength, false);
        return true;
    }

    /// <summary>Fades the weight of <paramref name="name"/> towards <paramref name="targetWeight"/> without touching other states.</summary>
    public bool Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var state = Require(name);
        if (state is null)
            return false;
        if (!state.Enabled)
        {
            state.Enabled = true;
            state.Weight = 0f;
        }
        state.FadeTo(targetWeight, fadeLength, false);
        return true;
    }

    /// <summary>Stops and rewinds every state.</summary>
    public void Stop()
    {
        EnsureStates();
        for (var i = 0; i < states.Count; i++)
            states[i].Stop();
    }

    public void Stop(string name) => this[name]?.Stop();

    public void Rewind(string name)
    {
        var state = this[name];
        if (state is not null)
            state.Time = 0f;
    }

    /// <summary>Poses the bones for the states' current values now, without advancing time.</summary>
    public void Sample() => ApplyPose();

    protected internal override void Awake() => EnsureStates();

    protected internal override void OnEnable()
    {
        AnimationSystem.Of(GameRuntime.Current).Add(this);
        if (PlayAutomatically && Clip is not null && !IsPlaying)
            Play();
    }

    void IAfterInstantiate.OnCopied(Component copy)
    {
        if (pose is not null)
            ((LegacyAnimation)copy).pose = pose.CopyFor(copy.Transform);
    }

    protected internal override void OnDisable() => GameRuntime.CurrentOrNull?.TryGetModule<AnimationSystem>()?.Remove(this);

    void IAnimationPlayer.Advance(float deltaTime)
    {
        var any = false;
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled)
                continue;
            s.Fade(deltaTime);
            if (!s.Enabled)
                continue;
            s.Time += deltaTime * s.Speed;
            any = true;
        }
        if (any)
            ApplyPose();
        // A state played once is sampled at its end above and only then stopped, so the last pose shows.
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.Enabled && WrapOf(s) == WrapMode.Once && (s.Speed >= 0f ? s.Time >= s.Length : s.Time <= 0f))
                s.Stop();
        }
    }

    private void ApplyPose()
    {
        var p = pose ??= new AnimationPose(Transform);
        p.Begin();
        var remaining = 1f;
        var layer = int.MaxValue;
        while (TryNextLayerBelow(layer, out layer))
        {
            var sum = 0f;
            for (var i = 0; i < states.Count; i++)
            {
                var s = states[i];
                if (s.Enabled && s.Layer == layer && s.BlendMode == AnimationBlendMode.Blend)
                    sum += MathF.Max(0f, s.Weight);
            }
            var scale = sum > remaining && sum > 0f ? remaining / sum : 1f;
            for (var i = 0; i < states.Count; i++)
            {
                var s = states[i];
                if (!s.Enabled || s.Layer != layer)
                    continue;
                var w = s.BlendMode == AnimationBlendMode.Additive ? s.Weight : MathF.Max(0f, s.Weight) * scale;
                if (w == 0f)
                    continue;
                p.Weight = w;
                s.Clip.Sample(p, Phase(s));
            }
            remaining = MathF.Max(0f, remaining - sum);
        }
        p.Apply();
    }

    private bool TryNextLayerBelow(int above, out int layer)
    {
        var found = false;
        layer = int.MinValue;
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.Enabled && s.Layer < above && s.Layer >= layer)
            {
                layer = s.Layer;
                found = true;
            }
        }
        return found;
    }

    private float Phase(AnimationState s)
    {
        var t = s.Time / s.Length;
        switch (WrapOf(s))
        {
            case WrapMode.Loop:
            {
                var phase = t - MathF.Floor(t);
                s.Time = phase * s.Length;
                return phase;
            }
            case WrapMode.PingPong:
            {
                var cycle = t - 2f * MathF.Floor(t / 2f);
                return cycle <= 1f ? cycle : 2f - cycle;
            }
            default:
                return Math.Clamp(t, 0f, 1f);
        }
    }

    private WrapMode WrapOf(AnimationState s)
    {
        if (s.WrapMode != WrapMode.Default)
            return s.WrapMode;
        if (WrapMode != WrapMode.Default)
            return WrapMode;
        return s.Clip.Loop ? WrapMode.Loop : WrapMode.Once;
    }

    private AnimationState? Require(string name)
    {
        var state = this[name];
        if (state is null)
            Log.Warning($"Animation '{Name}' has no state '{name}'.", this);
        return state;
    }

    private AnimationState AddState(ProceduralClip clip, string name)
    {
        for (var i = 0; i < states.Count; i++)
            if (states[i].Name == name)
                return states[i];
        var state = new AnimationState(name, clip);
        states.Add(state);
        return state;
    }

    private void EnsureStates()
    {
        if (built)
            return;
        built = true;
        if (Clip is not null)
            AddState(Clip, Clip.Name);
        for (var i = 0; i < Clips.Count; i++)
            if (Clips[i] is { } clip)
                AddState(clip, clip.Name);
    }
}
