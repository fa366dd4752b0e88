/*
 * Places an object in a tree of transforms: local position, rotation and scale are stored, and
 * world values are worked out from them on demand. Setters change the local fields, converting
 * world values through the parent, and then call MarkDirty, which flags the transform and its
 * whole subtree. The next world read goes through EnsureWorld, which rebuilds the cached matrix
 * and rotation from the parent's. SetParent moves a subtree, keeping the parent link, the child
 * lists, the scene's roots and the two static version counters in step before wake and enable
 * moments run.
 */
using System.Numerics;

namespace Engine;

/// <summary>Which frame a rotation or translation is expressed in.</summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of an object, relative to its parent.
/// </summary>
/// <remarks>
/// Axes: +X right, +Y up, +Z forward. Matrices follow System.Numerics (row vectors:
/// <c>world = Vector3.Transform(local, LocalToWorldMatrix)</c>). Euler angles are degrees, applied Z, then X, then Y.
/// World values are cached and recomputed after a change of this transform or of a parent.
/// </remarks>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is sibling order. A transform with a parent is in that parent's list; a root is
    /// listed by its scene instead, so code that changes the parent link has to update these lists
    /// too.
    /// </summary>
    internal readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>
    /// While this is false, the ancestors' caches are valid too: EnsureWorld refreshes parents
    /// first, and MarkDirty flags descendants along with the changed transform.
    /// </summary>
    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;

    /// <summary>Incremented on every change of this transform's world placement; lets watchers notice moves cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Incremented on every change of any transform's parent in the process; lets systems that cache hierarchy
    /// lookups (which body a collider belongs to) notice re-parenting without walking the tree each frame.
    /// </summary>
    internal static int HierarchyVersion;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
                t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalized because repeated products, as in Rotate, drift from unit length, and the
        // matrix built from the quaternion expects a unit one.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return localToWorld.Translation; }
        set
        {
            // Under a parent whose matrix can't be inverted (a zero scale, say),
            // WorldToLocalMatrix is the identity, so the world value is stored unchanged as the
            // local one.
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            // Solves parent * local = q for local, the reverse of the product in EnsureWorld.
            localRotation = parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The product of the local scales up the hierarchy (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Walks to the root on each read and multiplies per axis: a local scale of 2 under
            // parents scaled 3 and 0.5 gives 3.
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent)
                s *= p.localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        // The result depends on the given direction alone: the turn starts from the world axis,
        // not from the current rotation, so any previous twist about the axis is lost.
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { EnsureWorld(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            // The inverse is computed on each read, not cached; keep it in a local when converting
            // many points.
            return Matrix4x4.Invert(localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotate, then move. The
    /// parent plays no part.
    /// </summary>
    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space (position ignored).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Marks the subtree once, so Version rises by one; SetPositionAndRotation goes through two
    /// setters and raises it twice.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // In Self space the step is turned but not scaled: (0, 0, 1) moves one world unit even
        // when the object's scale is 5.
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Rotates by Euler angles in degrees, about local axes (<see cref="Space.Self"/>) or world axes.</summary>
    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        var delta = Rotations.Euler(eulerAngles);
        // The right-hand quaternion acts first, so local * delta turns about the object's own axes
        // and delta * world turns about the world's.
        if (relativeTo == Space.Self)
            LocalRotation = localRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        var delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * Mathx.Deg2Rad);
        if (relativeTo == Space.Self)
            LocalRotation = localRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f)
            return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    /// <summary>
    /// Changes the parent. With <paramref name="worldPositionStays"/> the world placement is kept (local values are
    /// recomputed); otherwise the local values are kept. Moving a subtree into another scene, out of a template or
    /// under an inactive parent runs the wake, enable and disable moments this causes inside the call.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
            return;
        // Starts at the new parent itself, so parenting to oneself is refused as well. A cycle
        // would make the walks up the parents endless. Both checks come before the first change,
        // so a refused call leaves the tree as it was.
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this)
                throw new InvalidOperationException($"Can't parent '{Name}' under its own descendant '{newParent!.Name}'.");
        if (newParent is not null && newParent.IsDestroyed)
            throw new InvalidOperationException($"Can't parent '{Name}' under a destroyed object.");

        // Read while the old parent is still linked, since these values are derived through it.
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var owner = GameObject;
        var oldScene = owner.Scene;
        if (parent is null)
            oldScene?.RemoveRoot(owner);
        else
            parent.children.Remove(this);

        parent = newParent;
        HierarchyVersion++;
        GameObject.StructureVersion++;
        Scene? newScene;
        if (newParent is null)
        {
            // A detached child becomes the last root of the scene it was in. One that had no scene
            // joins the active scene, or stays without one when there is no runtime or no active
            // scene.
            newScene = oldScene ?? GameRuntime.CurrentOrNull?.Scenes.ActiveSceneOrNull;
            newScene?.AddRoot(owner);
        }
        else
        {
            newParent.children.Add(this);
            newScene = newParent.GameObject.Scene;
        }

        if (worldPositionStays)
        {
            // Uses only the new parent's world values and the saved ones; this transform's own
            // cache is still stale until MarkDirty and the next read.
            localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            // A world scale of 2 under a parent whose lossy scale is 4 becomes a local scale of
            // 0.5.
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();

        if (newScene != oldScene)
            SetSceneRecursive(this, newScene);
        // Activity is recomputed after the scene is set, and the sync comes last, so that the
        // moments it runs see the finished move. A hierarchy that was and remains outside any
        // scene isn't synced.
        GameObject.RecomputeHierarchyActivity(owner);
        if (newScene is not null || oldScene is not null)
            GameRuntime.SyncHierarchy(owner);
    }

    /// <summary>
    /// A parent scale of nearly zero can't be divided out, so the world scale is kept as the local
    /// one instead of becoming infinite or NaN.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static void SetSceneRecursive(Transform t, Scene? scene)
    {
        t.GameObject.Scene = scene;
        for (var i = 0; i < t.children.Count; i++)
            SetSceneRecursive(t.children[i], scene);
    }

    /// <summary>
    /// Position among the parent's children or, for a root, among the scene's roots; 0 for a root
    /// without a scene.
    /// </summary>
    public int GetSiblingIndex()
    {
        if (parent is not null)
            return parent.children.IndexOf(this);
        return GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            // The clamp uses the count after removal, so the index is the final position. With
            // three children, int.MaxValue becomes 2, which appends; a negative index becomes 0.
            parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
            GameObject.StructureVersion++;
        }
        else
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Each step takes the first child with the exact name, inactive ones included, and never
        // goes back to try a later namesake. An empty part, as in "a//b", matches only a child
        // with an empty name.
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (var i = 0; i < current.children.Count; i++)
                if (current.children[i].Name == part)
                {
                    next = current.children[i];
                    break;
                }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// True for the transform itself as well as for any ancestor.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other)
                return true;
        return false;
    }

    /// <summary>
    /// Leaves the scene's root list alone; SceneManager removes a destroyed root from it
    /// separately.
    /// </summary>
    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
        HierarchyVersion++;
        GameObject.StructureVersion++;
    }

    /// <summary>
    /// Only links: no cycle check, no scene change and no wake moments. The transform must not be
    /// in another parent's child list beforehand, because nothing is removed from it here.
    /// </summary>
    internal void SetParentRaw(Transform? newParent)
    {
        parent = newParent;
        HierarchyVersion++;
        GameObject.StructureVersion++;
        newParent?.children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// Stores the rotation without normalizing, so the caller must pass a unit quaternion.
    /// </summary>
    internal void SetLocalRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        Version++;
        // Only a leaf may stop here. A stale transform with children goes on, because each
        // descendant's Version has to count this change too.
        if (worldDirty && children.Count == 0)
            return;
        worldDirty = true;
        for (var i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!worldDirty)
            return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation);
        local.Translation = localPosition;
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, so the recursion climbs to the
            // nearest valid ancestor. A child at local (1, 0, 0) under an unrotated parent at (10,
            // 0, 0) with scale 2 lands at (12, 0, 0).
            localToWorld = local * parent.LocalToWorldMatrix;
            // Kept apart from the matrix, whose axes also carry scale, so that directions can be
            // turned without it.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
