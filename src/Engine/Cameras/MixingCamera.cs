using System.Numerics;
using Engine.Rendering;

namespace Engine.Cameras;

/// <summary>
/// Blends the poses of its child camera sources (the <see cref="CameraSource"/>s on its direct children) by weight
/// and, when it has an output camera, puts that camera in the blended pose every frame.
/// </summary>
/// <remarks>
/// <para>Blend: weights below zero count as zero and the rest are normalised to sum 1; the position is the weighted
/// mean of the children's positions, the rotation the weighted blend of their rotations, the field of view the
/// weighted mean. Children that are inactive or disabled take no part. When every weight is zero the mixer keeps its
/// last pose (and the camera stays where it is).</para>
/// <para>Weights belong to the children: <see cref="SetWeight(CameraSource, float)"/> by child, or by child index
/// (the order of the direct children that carry a camera source, active or not). A child whose weight was never set
/// weighs <see cref="DefaultWeight"/>. A weight written during a frame is used at that frame's
/// <see cref="FramePhase.PostLateUpdate"/> placement, so it shows in the frame drawn next.</para>
/// <para>The output camera is <see cref="OutputCamera"/>, else a <see cref="Camera"/> on the mixer's own object, else
/// none (a <see cref="CameraBrain"/> can then show the mixer like any source). The mixer never moves its own object;
/// when the camera is on it, its children should have follow targets, since children without one stand where their
/// object stands, which then moves with the camera.</para>
/// </remarks>
public sealed class MixingCamera : CameraSource
{
    /// <summary>The camera to place; none uses a camera on this object.</summary>
    public Camera? OutputCamera;

    /// <summary>The weight of a child whose weight was never set.</summary>
    public float DefaultWeight = 0.5f;

    [SerializeField]
    private Dictionary<CameraSource, float> weights = new();

    /// <summary>The camera this mixer places, or null.</summary>
    public Camera? Output => OutputCamera.Exists() ? OutputCamera : GetComponent<Camera>();

    /// <summary>How many direct children carry a camera source (active or not).</summary>
    public int ChildCameraCount
    {
        get
        {
            var count = 0;
            var t = Transform;
            for (var i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).GameObject.GetComponent<CameraSource>() is not null)
                    count++;
            return count;
        }
    }

    /// <summary>The camera source of the <paramref name="index"/>-th direct child that has one.</summary>
    public CameraSource GetChildCamera(int index)
    {
        var t = Transform;
        var seen = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var source = t.GetChild(i).GameObject.GetComponent<CameraSource>();
            if (source is null)
                continue;
            if (seen == index)
                return source;
            seen++;
        }
        throw new ArgumentOutOfRangeException(nameof(index), $"Mixing camera '{Name}' has {seen} child cameras, not child {index}.");
    }

    public float GetWeight(CameraSource child)
    {
        CheckChild(child);
        return weights.TryGetValue(child, out var w) ? w : DefaultWeight;
    }

    /// <summary>Sets a child's weight; used from this frame's placement on.</summary>
    public void SetWeight(CameraSource child, float weight)
    {
        CheckChild(child);
        if (!float.IsFinite(weight))
            throw new ArgumentOutOfRangeException(nameof(weight), $"Weight {weight} for '{child.Name}' of mixing camera '{Name}' is not a number.");
        weights[child] = weight;
    }

    public float GetWeight(int childIndex) => GetWeight(GetChildCamera(childIndex));

    public void SetWeight(int childIndex, float weight) => SetWeight(GetChildCamera(childIndex), weight);

    protected override void ComputePose(float deltaTime)
    {
        var frame = GameRuntime.CurrentOrNull?.Clock.FrameCount ?? 0;
        var t = Transform;
        var total = 0f;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = LiveChild(t.GetChild(i));
            if (child is null)
                continue;
            child.UpdatePoseOnce(deltaTime, frame);
            if (child.HasPose)
                total += WeightOf(child);
        }
        if (total <= 1e-6f)
            return;

        var position = Vector3.Zero;
        var fov = 0f;
        var rotation = Quaternion.Identity;
        var accumulated = 0f;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = LiveChild(t.GetChild(i));
            if (child is null || !child.HasPose)
                continue;
            var w = WeightOf(child);
            if (w <= 0f)
                continue;
            var pose = child.Pose;
            position += pose.Position * (w / total);
            fov += pose.FieldOfView * (w / total);
            // Blending one rotation at a time by its share of the weight so far gives the normalised weighted blend.
            accumulated += w;
            rotation = accumulated == w ? pose.Rotation : Quaternion.Slerp(rotation, pose.Rotation, w / accumulated);
        }
        Pose = new CameraPose(position, Quaternion.Normalize(rotation), fov);
        HasPose = true;
        var output = Output;
        if (output is not null)
            Pose.ApplyTo(output);
    }

    private float WeightOf(CameraSource child) => MathF.Max(0f, weights.TryGetValue(child, out var w) ? w : DefaultWeight);

    private static CameraSource? LiveChild(Transform child)
    {
        var source = child.GameObject.GetComponent<CameraSource>();
        return source is not null && source.IsActiveAndEnabled ? source : null;
    }

    private void CheckChild(CameraSource child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Transform.Parent != Transform)
            throw new ArgumentException($"'{child.Name}' is not a child camera of mixing camera '{Name}'.", nameof(child));
    }
}
