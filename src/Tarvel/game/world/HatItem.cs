using System.Numerics;
using Engine;
using Engine.Rendering;
using Oberin.Shop;

namespace Tarvel.World;

/// <summary>A hat of the shop: a small model of primitives that sits on the character's head.</summary>
public sealed class HatItem : ShopItem
{
    /// <summary>The hat's pieces, placed from the top of the head (+Y up, +Z the way the character faces).</summary>
    public List<HatPart> Parts = [];

    /// <summary>
    /// The hat's model as a child of <paramref name="parent"/>, placed at its origin: one primitive per piece, each in
    /// its own colour, or all in <paramref name="material"/> when one is given.
    /// </summary>
    public GameObject BuildModel(Transform parent, string name, Material? material = null)
    {
        var model = new GameObject(name, parent);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        for (var i = 0; i < Parts.Count; i++)
        {
            var part = Parts[i];
            var go = new GameObject($"{name} {i + 1}", model.Transform);
            go.Transform.LocalPosition = part.Position;
            go.Transform.LocalRotation = Rotations.Euler(part.Rotation.X, part.Rotation.Y, part.Rotation.Z);
            go.Transform.LocalScale = part.Size;
            go.AddComponent<MeshFilter>().Primitive = part.Shape;
            go.AddComponent<MeshRenderer>().SharedMaterial = material ?? new Material(Shader.LitName) { Name = $"{name} {UniqueId} {i + 1}", Color = part.Color };
        }
        return model;
    }

    public override string? Validate(out string field)
    {
        if (base.Validate(out field) is { } problem)
            return problem;
        field = nameof(Parts);
        if (Parts.Count == 0)
            return "is empty; a hat is made of at least one piece.";
        for (var i = 0; i < Parts.Count; i++)
        {
            var part = Parts[i];
            field = $"{nameof(Parts)}[{i}]";
            if (part is null)
                return "is null; give the piece its shape and size.";
            if (part.Validate(out var inner) is { } partProblem)
            {
                field += "." + inner;
                return partProblem;
            }
        }
        field = "";
        return null;
    }
}

/// <summary>One piece of a <see cref="HatItem"/>: a primitive of a size and colour, placed and turned on the head.</summary>
public sealed class HatPart
{
    public PrimitiveShape Shape = PrimitiveShape.Cube;

    /// <summary>Its centre, from the top of the head.</summary>
    public Vector3 Position;

    /// <summary>The primitive's scale (a cube of size 1, a sphere of diameter 1, a cylinder 1 across and 2 high).</summary>
    public Vector3 Size = Vector3.One * 0.1f;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation;

    public Color Color = Color.White;

    public string? Validate(out string field)
    {
        field = nameof(Shape);
        if (Shape is not (PrimitiveShape.Cube or PrimitiveShape.Sphere or PrimitiveShape.Cylinder or PrimitiveShape.Capsule))
            return $"is {Shape}; a hat's piece is a Cube, Sphere, Cylinder or Capsule.";
        field = nameof(Size);
        if (!(Size.X > 0f && Size.Y > 0f && Size.Z > 0f) || !float.IsFinite(Size.X + Size.Y + Size.Z))
            return $"is {Size}; every side of a piece is above 0.";
        field = nameof(Position);
        if (!float.IsFinite(Position.X + Position.Y + Position.Z) || Position.Length() > 1f)
            return $"is {Position}; a piece sits within 1 of the top of the head.";
        field = nameof(Rotation);
        if (!float.IsFinite(Rotation.X + Rotation.Y + Rotation.Z))
            return $"is {Rotation}; the angles are numbers of degrees.";
        field = nameof(Color);
        if (Color.R is < 0f or > 1f || Color.G is < 0f or > 1f || Color.B is < 0f or > 1f)
            return $"is {Color}; a colour's channels lie between 0 and 1.";
        field = "";
        return null;
    }
}
