namespace Engine.Rendering;

/// <summary>The basic meshes <see cref="PrimitiveMeshes"/> builds, by name (content files name one on a mesh filter).</summary>
public enum PrimitiveShape
{
    None,

    /// <summary>Size 1 on every axis.</summary>
    Cube,

    /// <summary>Along Y, radius 0.5, height 2, with caps.</summary>
    Cylinder,

    /// <summary>Radius 0.5.</summary>
    Sphere,

    /// <summary>Along Y, radius 0.5, height 2.</summary>
    Capsule,

    /// <summary>10 × 10 in the XZ plane, facing up.</summary>
    Plane,

    /// <summary>1 × 1 in the XY plane, facing −Z.</summary>
    Quad,
}
