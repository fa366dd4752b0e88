using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// The pose that clips write into for one animated object: offsets from each bone's rest placement, weighted and
/// summed over every clip sampled in a frame, then applied to the bones at once. A bone is a transform below the
/// animated object, named by its name (the first match, depth first) or by a path of names separated by '/';
/// the empty name is the animated object itself.
/// </summary>
/// <remarks>
/// The rest placement of a bone is its local placement when a clip first touches it. Bones that no sampled clip
/// touches in a frame return to rest. Clips call <see cref="Move"/>, <see cref="Rotate"/> and <see cref="Scale"/>
/// from <see cref="ProceduralClip.Sample"/>; the player sets <see cref="Weight"/> before each clip.
/// </remarks>
public sealed class AnimationPose
{
    private struct Bone
    {
        public Transform? Transform;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;
        public Vector3 Offset;
        public Quaternion Rotation;
        public Vector3 ScaleOffset;
        public bool Scaled;
    }

    private readonly Dictionary<string, int> lookup = new(StringComparer.Ordinal);
    private Bone[] bones = new Bone[8];
    private int boneCount;

    public AnimationPose(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = root;
    }

    /// <summary>The animated object.</summary>
    public Transform Root { get; }

    /// <summary>How much the clip being sampled counts, in [0, 1] for blending (more for additive layers).</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>Bones bound so far (including names that matched nothing).</summary>
    public int BoneCount => boneCount;

    /// <summary>Moves <paramref name="bone"/> by <paramref name="offset"/> (in its parent's space) times <see cref="Weight"/>.</summary>
    public void Move(string bone, Vector3 offset)
    {
        ref var b = ref Resolve(bone);
        if (b.Transform is not null)
            b.Offset += offset * Weight;
    }

    /// <summary>Turns <paramref name="bone"/> by <paramref name="rotation"/> (after its rest rotation), scaled by <see cref="Weight"/>.</summary>
    public void Rotate(string bone, Quaternion rotation)
    {
        ref var b = ref Resolve(bone);
        if (b.Transform is null)
            return;
        var w = Weight;
        var part = w >= 1f ? rotation : Quaternion.Slerp(Quaternion.Identity, rotation, w);
        b.Rotation = Quaternion.Normalize(b.Rotation * part);
    }

    /// <summary>Scales <paramref name="bone"/> by <paramref name="factor"/> (per axis, 1 = unchanged), blended by <see cref="Weight"/>.</summary>
    public void Scale(string bone, Vector3 factor)
    {
        ref var b = ref Resolve(bone);
        if (b.Transform is null)
            return;
        b.ScaleOffset += (factor - Vector3.One) * Weight;
        b.Scaled = true;
    }

    /// <summary>Clears the offsets of the last frame; called by the player before sampling.</summary>
    public void Begin()
    {
        for (var i = 0; i < boneCount; i++)
        {
            ref var b = ref bones[i];
            b.Offset = Vector3.Zero;
            b.Rotation = Quaternion.Identity;
            b.ScaleOffset = Vector3.Zero;
        }
        Weight = 1f;
    }

    /// <summary>Places every bound bone at its rest placement plus the summed offsets; called by the player after sampling.</summary>
    public void Apply()
    {
        for (var i = 0; i < boneCount; i++)
        {
            ref var b = ref bones[i];
            var t = b.Transform;
            if (t is null || t.IsDestroyed)
                continue;
            t.SetLocalPositionAndRotation(b.RestPosition + b.Offset, b.RestRotation * b.Rotation);
            if (b.Scaled)
                t.LocalScale = b.RestScale * (Vector3.One + b.ScaleOffset);
        }
    }

    /// <summary>Puts every bound bone back at rest and forgets the bindings (a later clip binds again from the then placement).</summary>
    public void Reset()
    {
        Begin();
        Apply();
        lookup.Clear();
        Array.Clear(bones, 0, boneCount);
        boneCount = 0;
    }

    /// <summary>
    /// The same bindings and rest placements for the copy of the animated object rooted at <paramref name="copyRoot"/>:
    /// a copy is made from bones in their animated placement, which must not become the copy's rest.
    /// </summary>
    internal AnimationPose CopyFor(Transform copyRoot)
    {
        var copy = new AnimationPose(copyRoot) { bones = new Bone[bones.Length], boneCount = boneCount };
        foreach (var (name, index) in lookup)
            copy.lookup.Add(name, index);
        Span<int> path = stackalloc int[64];
        for (var i = 0; i < boneCount; i++)
        {
            var b = bones[i];
            b.Transform = b.Transform is null ? null : Counterpart(b.Transform, copyRoot, path);
            copy.bones[i] = b;
        }
        return copy;
    }

    private Transform? Counterpart(Transform bone, Transform copyRoot, Span<int> path)
    {
        var depth = 0;
        for (var t = bone; t != Root; t = t.Parent)
        {
            if (t is null || depth == path.Length)
                return null;
            path[depth++] = t.GetSiblingIndex();
        }
        var result = copyRoot;
        for (var d = depth - 1; d >= 0; d--)
        {
            if (path[d] >= result.ChildCount)
                return null;
            result = result.GetChild(path[d]);
        }
        return result;
    }

    private ref Bone Resolve(string bone)
    {
        bone ??= "";
        if (!lookup.TryGetValue(bone, out var index))
        {
            index = Bind(bone);
            lookup.Add(bone, index);
        }
        return ref bones[index];
    }

    private int Bind(string name)
    {
        var t = name.Length == 0 ? Root : name.Contains('/') ? Root.Find(name) : FindDescendant(Root, name);
        if (t is null)
            Log.Warning($"Animation on '{Root.Name}' poses '{name}', which is not below it; that part is left still.", Root.GameObject);
        if (boneCount == bones.Length)
            Array.Resize(ref bones, bones.Length * 2);
        var index = boneCount++;
        bones[index] = new Bone
        {
            Transform = t,
            RestPosition = t?.LocalPosition ?? Vector3.Zero,
            RestRotation = t?.LocalRotation ?? Quaternion.Identity,
            RestScale = t?.LocalScale ?? Vector3.One,
            Rotation = Quaternion.Identity,
        };
        return index;
    }

    private static Transform? FindDescendant(Transform parent, string name)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name)
                return children[i];
        }
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindDescendant(children[i], name);
            if (found is not null)
                return found;
        }
        return null;
    }
}
