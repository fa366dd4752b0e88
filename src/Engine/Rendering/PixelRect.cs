using System.Numerics;

namespace Engine.Rendering;

/// <summary>A rectangle in a texture's pixels: X and Y of its bottom-left corner, its width and height.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);
}
