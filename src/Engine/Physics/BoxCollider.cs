using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>An oriented box collider: <see cref="Center"/> and <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    // Zero-thickness boxes have no volume for the solver; a sliver keeps them valid.
    private const float MinimumExtent = 1e-4f;

    [SerializeField]
    private Vector3 center;

    [SerializeField]
    private Vector3 size = Vector3.One;

    /// <summary>The box centre in local space. Takes effect before the next step or query.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value)
                return;
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The full box size in local space (before the object's scale). Takes effect before the next step or query.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value)
                return;
            size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, bool allowTriangles, List<RigidBodyShape> into)
    {
        var box = new BoxShape(
            MathF.Max(MathF.Abs(size.X), MinimumExtent),
            MathF.Max(MathF.Abs(size.Y), MinimumExtent),
            MathF.Max(MathF.Abs(size.Z), MinimumExtent));
        var linear = PhysicsMath.LinearToJ(toBody);
        if (MathF.Abs(linear.Determinant()) < 1e-12f)
            linear = PadDegenerate(toBody);
        var offset = Vector3.Transform(center, toBody);
        into.Add(new ColliderConvexShape(this, box, offset.ToJ(), linear));
    }

    // An object scaled to zero along an axis still needs an invertible shape transform.
    private static JMatrix PadDegenerate(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        if (x.LengthSquared() < 1e-12f) x = Vector3.UnitX * MinimumExtent;
        if (y.LengthSquared() < 1e-12f) y = Vector3.UnitY * MinimumExtent;
        if (z.LengthSquared() < 1e-12f) z = Vector3.UnitZ * MinimumExtent;
        var padded = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return PhysicsMath.LinearToJ(padded);
    }
}
