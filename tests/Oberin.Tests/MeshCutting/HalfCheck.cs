using System.Numerics;
using Engine.Rendering;
using Oberin.MeshCutting;

namespace Oberin.Tests.MeshCutting;

/// <summary>
/// Checks one half of a cut closed solid on its own, in the mesh's frame: it is closed (every edge matched, with
/// T-junctions along straight cap runs allowed, and its face area vectors summing to nothing), its volume is that of the
/// source clipped to its side, and every cap triangle faces out of it. A half whose section has a border inside
/// another is capped over the hole as well, so for it only even edge counts and the facing are asked.
/// </summary>
internal static class HalfCheck
{
    /// <param name="source">the whole solid, in its own frame</param>
    /// <param name="half">the half, in the same frame</param>
    /// <param name="point">a point of the plane in that frame</param>
    /// <param name="normal">the plane normal in that frame</param>
    /// <param name="upper">the half on the normal's side</param>
    /// <param name="nested">the section has a border inside another</param>
    /// <param name="placedSize">the size the cut measured the solid at, in its frame: the largest extent of its box as
    /// placed (a turned solid's box is larger), which its tolerances follow; by default the extent of its own box</param>
    /// <param name="distinctCapPoints">the cap keeps every distinct cut point (the convex splitter's), so a point of
    /// the plane is taken as the nearest cap point only, not welded in chains with its neighbours</param>
    public static string? Find(Mesh source, Mesh half, Vector3 point, Vector3 normal, bool upper, bool nested, float placedSize = 0f, bool distinctCapPoints = false)
    {
        normal = Vector3.Normalize(normal);
        var which = upper ? "upper" : "lower";
        var plane = new PlaneMath(point, normal);
        var extent = source.Bounds.Size;
        var size = placedSize > 0f ? placedSize : MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        var open = new MeshTopology([half], size, plane, distinctCapPoints).FindOpenEdge(plane, oriented: !nested);
        if (open is not null)
            return $"the {which} half is open: {open}";

        var v = half.Vertices;
        var t = half.Triangles;
        var o = ToDouble(point);
        var n = ToDouble(normal);
        var outward = upper ? -n : n;
        double sumX = 0, sumY = 0, sumZ = 0, area = 0, volume = 0;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var a = ToDouble(v[t[i]]) - o;
            var b = ToDouble(v[t[i + 1]]) - o;
            var c = ToDouble(v[t[i + 2]]) - o;
            var face = Cross(b - a, c - a);
            sumX += face.X;
            sumY += face.Y;
            sumZ += face.Z;
            var length = face.Length();
            area += length;
            volume += Dot(a, Cross(b, c)) / 6.0;
            var onPlane = Math.Abs(Dot(a, n)) < 1e-4 && Math.Abs(Dot(b, n)) < 1e-4 && Math.Abs(Dot(c, n)) < 1e-4;
            var capNormal = half.Normals.Length > 0 && Vector3.Distance(half.Normals[t[i]], ToFloat(outward)) < 1e-3f;
            // A sliver folded back over the cap faces into the half. A triangle flatter than the cutting tolerance
            // (three points of one straight run of the border) has no facing to speak of.
            var longest = Math.Max((b - a).Length(), Math.Max((c - b).Length(), (a - c).Length()));
            var flat = length <= 1e-5 * size * longest;
            if (onPlane && capNormal && !flat && Dot(face, outward) < 0)
                return $"cap triangle {i / 3} of the {which} half, {v[t[i]]} {v[t[i + 1]]} {v[t[i + 2]]}, faces into it";
        }
        if (!nested)
        {
            var sum = Math.Sqrt(sumX * sumX + sumY * sumY + sumZ * sumZ);
            // A cap may pass over points of its border within the cutting tolerance of a straight run, leaving
            // slivers of that height along runs no longer than a few sizes; and float positions round a little.
            if (sum > 1e-5 * area + 4 * SplitterHelper.Threshold * size * size)
                return $"the face areas of the {which} half add up to {sum:G3} of {area / 2:G4}, not nothing: its cap does not close it";
        }
        var expected = ClippedVolume(source, o, upper ? n : -n);
        var whole = Math.Abs(ClippedVolume(source, o, n)) + Math.Abs(ClippedVolume(source, o, -n));
        if (Math.Abs(volume - expected) > 1e-4 * whole)
            return $"the {which} half holds {volume:G6}, the source on its side {expected:G6}";
        return null;
    }

    /// <summary>The signed volume of the solid on the side <paramref name="keep"/> points to, measured from a point of the plane (where the section adds nothing).</summary>
    private static double ClippedVolume(Mesh source, DVec o, DVec keep)
    {
        var v = source.Vertices;
        var t = source.Triangles;
        Span<DVec> polygon = stackalloc DVec[4];
        double volume = 0;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var corners = 0;
            for (var k = 0; k < 3; k++)
            {
                var p = ToDouble(v[t[i + k]]) - o;
                var q = ToDouble(v[t[i + (k + 1) % 3]]) - o;
                double sp = Dot(p, keep), sq = Dot(q, keep);
                if (sp >= 0)
                    polygon[corners++] = p;
                if ((sp >= 0) != (sq >= 0))
                    polygon[corners++] = p + (q - p) * (sp / (sp - sq));
            }
            for (var k = 1; k + 1 < corners; k++)
                volume += Dot(polygon[0], Cross(polygon[k], polygon[k + 1])) / 6.0;
        }
        return volume;
    }

    internal readonly record struct DVec(double X, double Y, double Z)
    {
        public static DVec operator -(DVec a, DVec b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        public static DVec operator +(DVec a, DVec b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
        public static DVec operator -(DVec a) => new(-a.X, -a.Y, -a.Z);
        public static DVec operator *(DVec a, double s) => new(a.X * s, a.Y * s, a.Z * s);
        public double Length() => Math.Sqrt(X * X + Y * Y + Z * Z);
    }

    private static DVec ToDouble(Vector3 p) => new(p.X, p.Y, p.Z);

    private static Vector3 ToFloat(DVec p) => new((float)p.X, (float)p.Y, (float)p.Z);

    private static double Dot(DVec a, DVec b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    private static DVec Cross(DVec a, DVec b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
}
