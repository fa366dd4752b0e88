using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Content;
using Engine.Rendering;

namespace Tarvel.World;

/// <summary>
/// A short jolt of the rig's camera when a carried log is cut and a stronger one when the character falls. The
/// camera is moved across its view (right and up) by a fading wobble after the mixer has placed it, so the framing
/// itself (the blend of the close and far cameras) is never touched and the camera is back on it when the shake ends.
/// </summary>
/// <remarks>
/// The wobble is a fixed curve of time (two sines of unlike frequency under a falling square), so a run and its
/// replay shake alike. A new shake that is stronger than what is left of the running one replaces it.
/// </remarks>
public sealed class CameraShake : Behaviour, IValidatedContent
{
    /// <summary>The mixer whose placement the shake rides on; its output camera is the one moved.</summary>
    public MixingCamera? MixingCamera;

    /// <summary>Largest displacement of a cut's shake, in world units.</summary>
    public float CutStrength = 0.18f;

    /// <summary>Seconds a cut's shake lasts.</summary>
    public float CutDuration = 0.25f;

    /// <summary>Largest displacement of a fall's shake, in world units.</summary>
    public float FallStrength = 0.45f;

    /// <summary>Seconds a fall's shake lasts.</summary>
    public float FallDuration = 0.5f;

    /// <summary>Wobbles a second across the view; the up and down wobble runs a little faster.</summary>
    public float Frequency = 17f;

    [NonSerialized]
    private float strength;

    [NonSerialized]
    private float duration;

    [NonSerialized]
    private float elapsed;

    [NonSerialized]
    private Vector3 applied;

    [NonSerialized]
    private TarvelController? watched;

    [NonSerialized]
    private GameRuntime? runtime;

    private readonly Action place;
    private readonly Action<TarvelSplittable> onCut;
    private readonly Action onMissingLog;

    public CameraShake()
    {
        place = Place;
        onCut = _ => Shake(CutStrength, CutDuration);
        onMissingLog = OnMissingLog;
    }

    /// <summary>True while a shake runs.</summary>
    public bool IsShaking => elapsed < duration;

    /// <summary>The camera's displacement from the framing in the frame just placed.</summary>
    public Vector3 Offset => applied;

    /// <summary>Shakes on every cut of <paramref name="controller"/>'s carried logs and on its fall; none stops watching.</summary>
    public void Watch(TarvelController? controller)
    {
        if (watched is { } old)
        {
            old.LogStack.OnLogCut.RemoveListener(onCut);
            old.LogStack.OnMissingLog.RemoveListener(onMissingLog);
        }
        watched = controller;
        if (controller is null)
            return;
        controller.LogStack.OnLogCut.AddListener(onCut);
        controller.LogStack.OnMissingLog.AddListener(onMissingLog);
    }

    /// <summary>Starts a shake of <paramref name="size"/> world units fading out over <paramref name="seconds"/>.</summary>
    public void Shake(float size, float seconds)
    {
        if (!(seconds > 0f) || !(size > 0f))
            return;
        if (IsShaking && Remaining() >= size)
            return;
        strength = size;
        duration = seconds;
        elapsed = 0f;
    }

    // The stack also runs out at the end of the staircase: that is the finish, not a fall.
    private void OnMissingLog()
    {
        if (watched is { isOnFinishLine: false })
            Shake(FallStrength, FallDuration);
    }

    private float Remaining()
    {
        var left = 1f - elapsed / duration;
        return strength * left * left;
    }

    protected override void OnEnable()
    {
        runtime = GameRuntime.CurrentOrNull;
        // After the frame's camera placement, before the frame is drawn.
        runtime?.AddFrameCallback(FramePhase.EndOfFrame, place);
    }

    protected override void OnDisable()
    {
        runtime?.RemoveFrameCallback(FramePhase.EndOfFrame, place);
        runtime = null;
        Settle();
    }

    protected override void OnDestroy() => Watch(null);

    private void Place()
    {
        if (!IsShaking && applied == Vector3.Zero)
            return;
        var camera = MixingCamera.Exists() ? MixingCamera.Output : null;
        if (camera is null)
            return;
        var t = camera.Transform;
        // The mixer puts the camera back on the framing whenever it places it; a frame it skips still holds last frame's shake.
        var framing = MixingCamera!.PoseFrame == Time.FrameCount ? t.Position : t.Position - applied;
        applied = Vector3.Zero;
        if (IsShaking)
        {
            elapsed += Time.DeltaTime;
            if (IsShaking)
            {
                var phase = elapsed * Frequency * MathF.Tau;
                applied = (t.Right * MathF.Sin(phase) + t.Up * (0.7f * MathF.Sin(phase * 1.37f + 1f))) * Remaining();
            }
        }
        t.Position = framing + applied;
    }

    private void Settle()
    {
        if (applied != Vector3.Zero && MixingCamera.Exists() && MixingCamera.Output is { } camera)
            camera.Transform.Position -= applied;
        applied = Vector3.Zero;
        elapsed = duration;
    }

    public string? Validate(out string field)
    {
        field = nameof(MixingCamera);
        if (MixingCamera is null)
            return "is not set; the shake moves its camera.";
        foreach (var (name, value) in new[] { (nameof(CutStrength), CutStrength), (nameof(CutDuration), CutDuration), (nameof(FallStrength), FallStrength), (nameof(FallDuration), FallDuration), (nameof(Frequency), Frequency) })
        {
            field = name;
            if (!(value >= 0f) || !float.IsFinite(value))
                return $"is {value}; it is 0 or more.";
        }
        field = "";
        return null;
    }
}
