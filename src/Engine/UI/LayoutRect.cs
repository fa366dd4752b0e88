using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A rectangle in overlay units (reference pixels of the canvas), Y growing upwards: the space in which anchored
/// positions, sizes and offsets are given.
/// </summary>
public readonly record struct LayoutRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
