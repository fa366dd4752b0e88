using System.Numerics;

namespace Engine.Physics;

/// <summary>The first thing a ray or sphere cast met.</summary>
public readonly record struct RaycastHit
{
    /// <summary>Where the hit surface was met, in world space (for a sphere cast: the contact point on the surface).</summary>
    public Vector3 Point { get; init; }

    /// <summary>The hit surface's outward normal in world space.</summary>
    public Vector3 Normal { get; init; }

    /// <summary>How far along the (normalised) cast direction the hit lies.</summary>
    public float Distance { get; init; }

    public Collider? Collider { get; init; }

    /// <summary>The body of the hit collider, or none for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public Transform? Transform => Collider?.Transform;

    /// <summary>For a <see cref="MeshCollider"/> hit: the mesh's first UV set at the hit point; otherwise zero.</summary>
    public Vector2 TextureCoord { get; init; }

    /// <summary>For a <see cref="MeshCollider"/> hit: the index of the hit triangle in the mesh's triangle list; otherwise -1.</summary>
    public int TriangleIndex { get; init; }
}
