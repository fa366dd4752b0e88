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
/// <para>Weights are kept by child index (the order of the direct children that carry a camera source, active or
/// not); <see cref="SetWeight(CameraSource, float)"/> finds a child's index. A child whose weight was never set
/// weighs <see cref="DefaultWeight"/>. A weight written during a frame is used at that frame's
/// <see cref="FramePhase.PostLateUpdate"/> placement, so it shows in the frame drawn next.</para>
/// <para>The output camera is <see cref="OutputCamera"/>, else a <see cref="Camera"/> on the mixer's own object, else
/// none (a <see cref="CameraBrain"/> can then show the mixer like any source). The mixer moves its own object only
/// when the camera is on it, and then puts its child virtual cameras back at their poses, so they don't move with it.</para>
/// </remarks>
public sealed class MixingCamera : CameraSource
{
    /// <summary>The camera to place; none uses a camera on this object.</summary>
    public Camera? OutputCamera;

    /// <summary>The weight of a child whose weight was never set.</summary>
    public float DefaultWeight = 0.5f;

    // By child index: the order of the direct children that carry a camera source.
    [SerializeField]
    private List<float> weights = new();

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

    public float GetWeight(CameraSource child) => GetWeight(IndexOf(child));

    /// <summary>Sets a child's weight; used from this frame's placement on.</summary>
    public void SetWeight(CameraSource child, float weight) => SetWeight(IndexOf(child), weight);

    public float GetWeight(int childIndex)
    {
        CheckIndex(childIndex);
        return childIndex < weights.Count ? weights[childIndex] : DefaultWeight;
    }

    /// <summary>Sets the weight of the <paramref name="childIndex"/>-th child camera; used from this frame's placement on.</summary>
    public void SetWeight(int childIndex, float weight)
    {
        CheckIndex(childIndex);
        if (!float.IsFinite(weight))
            throw new ArgumentOutOfRangeException(nameof(weight), $"Weight {weight} for child camera {childIndex} of mixing camera '{Name}' is not a number.");
        while (weights.Count <= childIndex)
            weights.Add(DefaultWeight);
        weights[childIndex] = weight;
    }

    /// <summary>The index of a child camera (see <see cref="GetChildCamera"/>); throws for a camera that is not a direct child.</summary>
    public int IndexOf(CameraSource child)
    {
        ArgumentNullException.ThrowIfNull(child);
        var t = Transform;
        var index = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var source = t.GetChild(i).GameObject.GetComponent<CameraSource>();
            if (source is null)
                continue;
            if (ReferenceEquals(source, child))
                return index;
            index++;
        }
        throw new ArgumentException($"'{child.Name}' is not a child camera of mixing camera '{Name}'.", nameof(child));
    }

    protected override void ComputePose(float deltaTime)
    {
        var frame = GameRuntime.CurrentOrNull?.Clock.FrameCount ?? 0;
        var t = Transform;
        var total = 0f;
        var index = -1;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<CameraSource>();
            if (child is null)
                continue;
            index++;
            if (!child.IsActiveAndEnabled)
                continue;
            child.UpdatePoseOnce(deltaTime, frame);
            if (child.HasPose)
                total += WeightAt(index);
        }
        if (total <= 1e-6f)
            return;

        var position = Vector3.Zero;
        var fov = 0f;
        var rotation = Quaternion.Identity;
        var accumulated = 0f;
        index = -1;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<CameraSource>();
            if (child is null)
                continue;
            index++;
            if (!child.IsActiveAndEnabled || !child.HasPose)
                continue;
            var w = WeightAt(index);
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
        if (output is null)
            return;
        Pose.ApplyTo(output);
        if (ReferenceEquals(output.Transform, t))
            KeepChildrenInPlace(t);
    }

    // Moving the camera on this object moved the children with it: put them back where their poses are, so a
    // child's placement (which a child without a follow target stands by) never drifts with the camera.
    private static void KeepChildrenInPlace(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.GetComponent<VirtualCamera>() is { IsActiveAndEnabled: true, HasPose: true } vc)
                vc.Transform.SetPositionAndRotation(vc.Pose.Position, vc.Pose.Rotation);
        }
    }

    private float WeightAt(int index) => MathF.Max(0f, index < weights.Count ? weights[index] : DefaultWeight);

    private void CheckIndex(int childIndex)
    {
        var count = ChildCameraCount;
        if ((uint)childIndex >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(childIndex), $"Mixing camera '{Name}' has {count} child cameras, not child {childIndex}.");
    }
}
