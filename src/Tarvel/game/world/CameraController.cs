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
    private bool reportedMissing;

    // Made once: a stack change happens on every log laid, and each would otherwise make two tweens and their delegates.
    private readonly WeightBlend farBlend;
    private readonly WeightBlend closeBlend;

    public CameraController()
    {
        farBlend = new WeightBlend(this, far: true);
        closeBlend = new WeightBlend(this, far: false);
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
        farBlend.To(far, BlendTime);
        closeBlend.To(1f - far, BlendTime);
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

    /// <summary>
    /// One camera's weight blended to a new value: a blend under way stops where it stands and the new one starts
    /// from the weight reached so far, on one tween played again for every change.
    /// </summary>
    private sealed class WeightBlend
    {
        private readonly CameraController owner;
        private readonly bool far;
        private readonly Func<float> capture;
        private readonly Action<float> write;
        private Tweener<float>? tween;
        private float from;
        private float to;

        public WeightBlend(CameraController owner, bool far)
        {
            this.owner = owner;
            this.far = far;
            capture = Capture;
            write = Write;
        }

        private VirtualCamera? Camera => far ? owner.FarCamera : owner.CloseCamera;

        public void To(float weight, float duration)
        {
            to = weight;
            Tween.PlayShare(ref tween, capture, write, duration).SetEase(Tweens.DefaultEase);
        }

        private float Capture()
        {
            from = owner.GetWeight(Camera);
            return 0f;
        }

        private void Write(float eased) => owner.SetWeight(Camera, from + (to - from) * eased);
    }
}
