namespace Engine.UI;

/// <summary>What a <see cref="ShineEffect"/> sweeps over.</summary>
public enum ShineArea
{
    /// <summary>The graphic's whole rectangle.</summary>
    Rect = 0,

    /// <summary>The drawn part of the graphic (a sprite's visible area, a text's extent).</summary>
    Fit = 1,

    /// <summary>Each character of a text separately.</summary>
    Character = 2,
}

/// <summary>
/// A bright band that sweeps across the graphics on its object. The component animates <see cref="Location"/>
/// (0 = band before the start edge, 1 = past the end edge) each frame in its Update; the backend draws the band at
/// that location with the other values.
/// </summary>
/// <remarks>
/// When <see cref="Player"/>.<see cref="EffectPlayer.Play"/> is set, enabling the effect starts it: it waits
/// <see cref="EffectPlayer.InitialPlayDelay"/>, sweeps over <see cref="EffectPlayer.Duration"/>, then with
/// <see cref="EffectPlayer.Loop"/> waits <see cref="EffectPlayer.LoopDelay"/> and sweeps again. <see cref="Play"/>
/// and <see cref="Stop"/> control it from code.
/// </remarks>
public sealed class ShineEffect : Behaviour
{
    [SerializeField] private float effectFactor = 0.5f;
    [SerializeField] private float width = 0.25f;
    [SerializeField] private float rotation = 135f;
    [SerializeField] private float softness = 1f;
    [SerializeField] private float brightness = 1f;
    [SerializeField] private float gloss = 1f;
    [SerializeField] private ShineArea effectArea = ShineArea.Rect;
    [SerializeField] private EffectPlayer player = new();

    [NonSerialized] private bool playing;
    [NonSerialized] private float clock;
    [NonSerialized] private float waitLeft;
    [NonSerialized] private float location;

    /// <summary>Strength of the band, 0..1.</summary>
    public float EffectFactor
    {
        get => effectFactor;
        set => effectFactor = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Width of the band as a fraction of the area, 0..1.</summary>
    public float Width
    {
        get => width;
        set => width = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Direction of the band in degrees.</summary>
    public float Rotation
    {
        get => rotation;
        set => rotation = value;
    }

    /// <summary>Softness of the band's edges, 0.01..1.</summary>
    public float Softness
    {
        get => softness;
        set => softness = Math.Clamp(value, 0.01f, 1f);
    }

    /// <summary>Brightness of the band, 0..1.</summary>
    public float Brightness
    {
        get => brightness;
        set => brightness = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How much the band keeps the graphic's own colour (0) or turns white (1), 0..1.</summary>
    public float Gloss
    {
        get => gloss;
        set => gloss = Math.Clamp(value, 0f, 1f);
    }

    public ShineArea EffectArea
    {
        get => effectArea;
        set => effectArea = value;
    }

    /// <summary>The playback settings; edit its fields or copy another player into it.</summary>
    public EffectPlayer Player => player;

    /// <summary>Where the band is now, 0..1; 0 while waiting.</summary>
    public float Location => location;

    /// <summary>Whether the effect is animating (including its delays).</summary>
    public bool IsPlaying => playing;

    /// <summary>Whether the band is crossing the area now (not waiting in a delay).</summary>
    public bool IsSweeping => playing && waitLeft <= 0f;

    /// <summary>Starts from the beginning: the initial delay, then the first sweep.</summary>
    public void Play()
    {
        playing = true;
        clock = 0f;
        location = 0f;
        waitLeft = player.InitialPlayDelay;
    }

    /// <summary>Stops and puts the band back at the start.</summary>
    public void Stop()
    {
        playing = false;
        clock = 0f;
        location = 0f;
    }

    protected internal override void OnEnable()
    {
        if (player.Play)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        if (!playing)
            return;
        var dt = player.UpdateMode == EffectUpdateMode.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (waitLeft > 0f)
        {
            waitLeft -= dt;
            if (waitLeft > 0f)
                return;
            dt = -waitLeft;
            waitLeft = 0f;
        }
        clock += dt;
        var duration = MathF.Max(player.Duration, 1e-4f);
        if (clock < duration)
        {
            location = clock / duration;
            return;
        }
        if (player.Loop)
        {
            var over = clock - duration;
            clock = 0f;
            location = 0f;
            waitLeft = player.LoopDelay - over;
            if (waitLeft <= 0f)
            {
                clock = -waitLeft;
                waitLeft = 0f;
                location = clock / duration;
            }
            return;
        }
        location = 1f;
        playing = false;
    }
}
