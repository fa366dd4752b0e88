using Engine;
using Engine.Content;
using Engine.Cameras;
using Engine.Tweening;
using Oberin.Core;
using Oberin.Core.Utilities;

namespace Tarvel.World;

/// <summary>
/// Frames the run: a mixing camera blends a close and a far follow camera by how many logs the character carries,
/// so a tall stack stays in view.
/// </summary>
/// <remarks>
/// The far camera's weight is the stack size's place in <see cref="LogCountRange"/> (0 at <c>Min</c> or below, 1 at
/// <c>Max</c> or above) and the close camera's its complement; a change tweens both over <see cref="BlendTime"/> from
/// wherever the mixer stands at the call, so changes in quick succession glide on without a jump.
/// </remarks>
public sealed class CameraController : StoredBehaviour, IValidatedContent
{
    public MixingCamera? MixingCamera;

    public VirtualCamera? CloseCamera;

    public VirtualCamera? FarCamera;

    /// <summary>Seconds a weight change takes.</summary>
    public float BlendTime = 0.5f;

    /// <summary>Stack sizes from fully close (<c>Min</c>) to fully far (<c>Max</c>).</summary>
    public IntRange LogCountRange = new(2, 10);

    [NonSerialized]
    private Tween? farCameraTween;

    [NonSerialized]
    private Tween? closeCameraTween;

    [NonSerialized]
    private bool reportedMissing;

    // Made once: a stack change happens on every log laid, and each would otherwise make four delegates.
    private readonly Func<float> getFarWeight;
    private readonly Action<float> setFarWeight;
    private readonly Func<float> getCloseWeight;
    private readonly Action<float> setCloseWeight;

    public CameraController()
    {
        getFarWeight = () => GetWeight(FarCamera);
        setFarWeight = w => SetWeight(FarCamera, w);
        getCloseWeight = () => GetWeight(CloseCamera);
        setCloseWeight = w => SetWeight(CloseCamera, w);
    }

    /// <summary>Both cameras follow and look at <paramref name="target"/>; none leaves them where they last framed.</summary>
    public void SetTarget(Transform? target)
    {
        if (CloseCamera.Exists())
        {
            CloseCamera.Follow = target;
            CloseCamera.LookAt = target;
        }
        if (FarCamera.Exists())
        {
            FarCamera.Follow = target;
            FarCamera.LookAt = target;
        }
    }

    /// <summary>Blends towards the framing of an empty stack.</summary>
    public void Reset() => AdjustCameraForStackCount(0);

    /// <summary>Tweens the weights to the framing of a stack of <paramref name="stackCount"/> logs.</summary>
    public void AdjustCameraForStackCount(int stackCount)
    {
        if (!IsRigComplete())
            return;
        var far = Mathx.InverseLerp(LogCountRange.Min, LogCountRange.Max, stackCount);
        // Killed where they stand, so the new tweens start from the weights reached so far.
        farCameraTween?.Kill();
        closeCameraTween?.Kill();
        farCameraTween = Tween.To(getFarWeight, setFarWeight, far, BlendTime);
        closeCameraTween = Tween.To(getCloseWeight, setCloseWeight, 1f - far, BlendTime);
    }

    private float GetWeight(VirtualCamera? camera) =>
        MixingCamera.Exists() && camera.Exists() ? MixingCamera.GetWeight(camera) : 0f;

    private void SetWeight(VirtualCamera? camera, float weight)
    {
        // The rig may be taken apart while a blend runs; the tween then has nothing left to move.
        if (MixingCamera.Exists() && camera.Exists())
            MixingCamera.SetWeight(camera, weight);
    }

    private bool IsRigComplete()
    {
        var missing = !MixingCamera.Exists() ? nameof(MixingCamera)
            : !CloseCamera.Exists() ? nameof(CloseCamera)
            : !FarCamera.Exists() ? nameof(FarCamera)
            : null;
        if (missing is null)
            return true;
        if (!reportedMissing)
        {
            reportedMissing = true;
            Log.Error($"CameraController '{Name}' has no {missing}; the framing doesn't follow the stack.", this);
        }
        return false;
    }

    public string? Validate(out string field)
    {
        field = nameof(MixingCamera);
        if (MixingCamera is null)
            return "is not set; it blends the close and the far camera.";
        foreach (var (name, camera) in new[] { (nameof(CloseCamera), CloseCamera), (nameof(FarCamera), FarCamera) })
        {
            field = name;
            if (camera is null)
                return "is not set.";
            if (camera.ParentMixer != MixingCamera)
                return $"'{camera.GameObject.Name}' is not a child camera of the mixing camera '{MixingCamera.GameObject.Name}'.";
        }
        field = nameof(FarCamera);
        if (ReferenceEquals(CloseCamera, FarCamera))
            return "is the close camera too; the blend needs two framings.";
        field = nameof(BlendTime);
        if (!(BlendTime >= 0f) || !float.IsFinite(BlendTime))
            return $"is {BlendTime}; a blend takes 0 seconds or more.";
        field = nameof(LogCountRange);
        if (LogCountRange.Min > LogCountRange.Max)
            return $"runs from {LogCountRange.Min} down to {LogCountRange.Max}; Min is the fully close stack size, Max the fully far one.";
        field = "";
        return null;
    }
}
