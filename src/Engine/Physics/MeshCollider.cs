using System.Numerics;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A collider made from a <see cref="Rendering.Mesh"/>. A convex one is the hull of the mesh's vertices and works on
/// every body; a non-convex one is the mesh's triangles and works on static and kinematic bodies (a dynamic body
/// uses the hull instead and says so in the log). Ray casts that hit it report the mesh's texture coordinate.
/// </summary>
public sealed class MeshCollider : Collider
{
    // Above this many distinct vertices the hull is resampled: the support function walks every point.
    private const int MaxHullPoints = 256;

    [SerializeField]
    private Mesh? mesh;

    [SerializeField]
    private bool convex;

    private int builtMeshVersion = -1;
    private int[]? triangleSource;
    private bool warnedHull;
    private bool warnedFlat;

    /// <summary>The mesh the collider is made of; none gives no shape. Takes effect before the next step or query.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value))
                return;
            mesh = value;
            ShapeChanged();
        }
    }

    /// <summary>Use the hull of the mesh rather than its triangles. Takes effect before the next step or query.</summary>
    public bool Convex
    {
        get => convex;
        set
        {
            if (convex == value)
                return;
            convex = value;
            ShapeChanged();
        }
    }

    internal override bool SourceChanged => mesh is not null && mesh.Version != builtMeshVersion;

    internal override void BuildShapes(in Matrix4x4 toBody, bool allowTriangles, List<RigidBodyShape> into)
    {
        triangleSource = null;
        builtMeshVersion = mesh?.Version ?? -1;
        if (mesh is null || mesh.VertexCount == 0)
            return;
        var useHull = convex || !allowTriangles;
        if (!convex && !allowTriangles && !warnedHull)
        {
            warnedHull = true;
            Log.Warning($"MeshCollider on '{Name}' is not convex but its body is dynamic; it collides as the convex hull of mesh '{mesh.Name}'.", this);
        }
        if (useHull)
            BuildHull(toBody, into);
        else
            BuildTriangles(toBody, into);
    }

    private void BuildHull(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        var source = mesh!.Vertices;
        var unique = new HashSet<Vector3>();
        var points = new List<JVector>(source.Length);
        foreach (var v in source)
            if (unique.Add(v))
                points.Add(Vector3.Transform(v, toBody).ToJ());
        try
        {
            if (points.Count > MaxHullPoints)
                points = ShapeHelper.SampleHull(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points));
            var cloud = new PointCloudShape(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points));
            into.Add(new ColliderConvexShape(this, cloud, JVector.Zero, JMatrix.Identity));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A flat or degenerate mesh has no volume: collide as its (slightly thickened) bounding box instead.
            if (!warnedFlat)
                Log.Warning($"Mesh '{mesh.Name}' of the MeshCollider on '{Name}' encloses no volume; it collides as its bounding box.", this);
            warnedFlat = true;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in points)
            {
                min = Vector3.Min(min, p.ToV());
                max = Vector3.Max(max, p.ToV());
            }
            var size = Vector3.Max(max - min, new Vector3(1e-3f));
            into.Add(new ColliderConvexShape(this, new BoxShape(size.X, size.Y, size.Z), ((min + max) * 0.5f).ToJ(), JMatrix.Identity));
        }
    }

    private void BuildTriangles(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        var source = mesh!.Vertices;
        var indices = mesh.Triangles;
        var vertices = new Vector3[source.Length];
        for (var i = 0; i < source.Length; i++)
            vertices[i] = Vector3.Transform(source[i], toBody);
        var kept = new List<int>(indices.Length);
        var map = new List<int>(indices.Length / 3);
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = vertices[indices[t]];
            var b = vertices[indices[t + 1]];
            var c = vertices[indices[t + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f)
                continue;
            kept.Add(indices[t]);
            kept.Add(indices[t + 1]);
            kept.Add(indices[t + 2]);
            map.Add(t / 3);
        }
        if (kept.Count == 0)
        {
            Log.Warning($"Mesh '{mesh.Name}' of the MeshCollider on '{Name}' has no usable triangle.", this);
            return;
        }
        TriangleMesh triangles;
        try
        {
            triangles = TriangleMesh.Create<Vector3>(vertices, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(kept));
            triangleSource = map.ToArray();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            triangles = TriangleMesh.Create<Vector3>(vertices, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(kept), ignoreDegenerated: true);
            triangleSource = null;
        }
        for (var i = 0; i < triangles.Indices.Length; i++)
            into.Add(new ColliderTriangleShape(this, triangles, i));
    }

    /// <summary>
    /// The texture coordinate (first UV set) and source triangle where a ray hit this collider's mesh. A triangle hit
    /// is read directly; a hull hit is traced against the mesh's triangles in local space.
    /// </summary>
    internal bool TryGetSurface(RigidBodyShape hitShape, Vector3 origin, Vector3 direction, Vector3 point, out Vector2 uv, out int triangle)
    {
        uv = default;
        triangle = -1;
        if (mesh is null || mesh.VertexCount == 0)
            return false;
        var indices = mesh.Triangles;
        var vertices = mesh.Vertices;
        Vector3 bary;
        if (hitShape is ColliderTriangleShape tri && triangleSource is not null && tri.Index < triangleSource.Length)
        {
            triangle = triangleSource[tri.Index];
            var local = Transform.InverseTransformPoint(point);
            bary = Barycentric(local, vertices[indices[triangle * 3]], vertices[indices[triangle * 3 + 1]], vertices[indices[triangle * 3 + 2]]);
        }
        else
        {
            var o = Transform.InverseTransformPoint(origin);
            var d = Transform.InverseTransformVector(direction);
            var best = float.PositiveInfinity;
            bary = default;
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                if (!IntersectTriangle(o, d, vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]], out var dist, out var u, out var v) || dist >= best)
                    continue;
                best = dist;
                triangle = t / 3;
                bary = new Vector3(1f - u - v, u, v);
            }
            if (triangle < 0)
                return false;
        }
        var uvs = mesh.UV;
        if (uvs.Length == vertices.Length)
            uv = uvs[indices[triangle * 3]] * bary.X + uvs[indices[triangle * 3 + 1]] * bary.Y + uvs[indices[triangle * 3 + 2]] * bary.Z;
        return true;
    }

    private static Vector3 Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var v0 = b - a;
        var v1 = c - a;
        var v2 = p - a;
        var d00 = Vector3.Dot(v0, v0);
        var d01 = Vector3.Dot(v0, v1);
        var d11 = Vector3.Dot(v1, v1);
        var d20 = Vector3.Dot(v2, v0);
        var d21 = Vector3.Dot(v2, v1);
        var denominator = d00 * d11 - d01 * d01;
        if (MathF.Abs(denominator) < 1e-20f)
            return new Vector3(1f, 0f, 0f);
        var v = (d11 * d20 - d01 * d21) / denominator;
        var w = (d00 * d21 - d01 * d20) / denominator;
        return new Vector3(1f - v - w, v, w);
    }

    // Both faces count: a hull hit may meet the mesh from either side.
    private static bool IntersectTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float distance, out float u, out float v)
    {
        distance = u = v = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
            return false;
        var inv = 1f / det;
        var s = origin - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < -1e-5f || u > 1f + 1e-5f)
            return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(direction, q) * inv;
        if (v < -1e-5f || u + v > 1f + 1e-5f)
            return false;
        distance = Vector3.Dot(e2, q) * inv;
        return distance >= 0f;
    }
}
