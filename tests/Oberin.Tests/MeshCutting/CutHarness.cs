/*
 * Runs one complete cut for the tests and gathers what came out of it. Place puts a mesh into the
 * scene, Cut prepares a container, picks the concave or convex splitter, splits, adds caps and
 * builds the output meshes, and CutResult carries them together with the counts. UpTo supplies the
 * rotation that both splitters take along with the plane.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Oberin.MeshCutting;

namespace Oberin.Tests.MeshCutting;

/// <summary>One cut as the splittable objects run it: container, splitter, caps, output meshes.</summary>
internal sealed class CutResult
{
    public required MeshContainer Container { get; init; }
    public required IMeshSplitter Splitter { get; init; }
    public required bool IsSplit { get; init; }
    public Mesh? Upper { get; init; }
    public Mesh? Lower { get; init; }
    /// <summary>
    /// Number of new vertices right after the split, before caps are made.
    /// </summary>
    public int CutVertexCount { get; init; }
    /// <summary>
    /// Stays 0 for the convex splitter.
    /// </summary>
    public int BorderCount { get; init; }
}

internal static class CutHarness
{
    /// <summary>The rotation that turns +Y onto <paramref name="normal"/>: a cutting node whose up axis is the plane normal.</summary>
    public static Quaternion UpTo(Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        var d = Vector3.Dot(Vector3.UnitY, n);
        // Near +Y or -Y the cross product below shrinks to almost nothing and gives no usable
        // axis, so both ends are answered directly. The normal must not have zero length.
        if (d > 0.999999f)
            return Quaternion.Identity;
        // A half turn about X; another axis at right angles to Y would also bring +Y to -Y.
        if (d < -0.999999f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // For the normal +X: d is 0, the axis is Y × X = -Z and the angle is 90 degrees, which
        // turns +Y onto +X.
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    /// <summary>
    /// Rotation and scale are nullable because their default values are all zeros, neither a
    /// rotation nor a usable size; null means identity and one.
    /// </summary>
    public static GameObject Place(Mesh mesh, Vector3 position = default, Quaternion? rotation = null, Vector3? scale = null, string name = "Cut")
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale ?? Vector3.One;
        return go;
    }

    public static CutResult Cut(MeshFilter filter, Vector3 point, Vector3 normal, bool concave, bool caps = true, Action<IMeshSplitter>? configure = null) =>
        Cut(new MeshContainer(filter), point, normal, concave, caps, configure);

    public static CutResult Cut(MeshContainer container, Vector3 point, Vector3 normal, bool concave, bool caps = true, Action<IMeshSplitter>? configure = null)
    {
        var plane = new PlaneMath(point, normal);
        container.MeshInitialize();
        container.CalculateWorldSpace();
        IMeshSplitter splitter = concave
            ? new MeshSplitterConcave(container, plane, UpTo(normal))
            : new MeshSplitterConvex(container, plane, UpTo(normal));
        // Runs after construction and before the split, so a test can set options that the split
        // reads.
        configure?.Invoke(splitter);
        splitter.MeshSplit();
        var cutVertices = container.verticesNew!.Count;
        var split = container.IsMeshSplit();
        // A plane that misses the mesh leaves no cut to close, so caps are made only after a real
        // split.
        if (split && caps)
            splitter.MeshCreateCaps();
        return new CutResult
        {
            Container = container,
            Splitter = splitter,
            IsSplit = split,
            Upper = container.HasMeshUpper() ? container.CreateMeshUpper() : null,
            Lower = container.HasMeshLower() ? container.CreateMeshLower() : null,
            CutVertexCount = cutVertices,
            BorderCount = splitter is MeshSplitterConcave c ? c.BorderCount : 0,
        };
    }
}
