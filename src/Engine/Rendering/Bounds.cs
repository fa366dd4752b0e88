using System.Numerics;

namespace Engine.Rendering;

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
/// <remarks>Public fields, so content files and the object copier store it like any plain record.</remarks>
public record struct Bounds
{
    public Vector3 Center;

    /// <summary>Half the size on each axis.</summary>
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 extents)
    {
        Center = center;
        Extents = extents;
    }

    public readonly void Deconstruct(out Vector3 center, out Vector3 extents)
    {
        center = Center;
        extents = Extents;
    }

    public readonly Vector3 Size => Extents * 2f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>The volume of the box: the product of its three sizes.</summary>
    public readonly float Volume => Size.X * Size.Y * Size.Z;
}
