using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Fixtures;

/// <summary>
/// An upright cone standing on the origin (a low-poly tree top): the one shape of the test scene the engine's mesh
/// builders do not make. Every face keeps its own vertices, so the edges stay crisp under the sun.
/// </summary>
internal static class ConeMesh
{
    public static Mesh Create(float radius, float height, int sides, string name = "Cone")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var positions = new List<Vector3>(sides * 6);
        var normals = new List<Vector3>(sides * 6);
        var top = new Vector3(0, height, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            Triangle(positions, normals, p0, top, p1);
            Triangle(positions, normals, p0, p1, Vector3.Zero);
        }
        var triangles = new int[positions.Count];
        for (var i = 0; i < triangles.Length; i++)
            triangles[i] = i;
        var mesh = new Mesh(name) { Vertices = positions.ToArray() };
        mesh.Normals = normals.ToArray();
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void Triangle(List<Vector3> positions, List<Vector3> normals, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
    }
}
