using System.Numerics;

namespace Engine.Rendering;

/// <summary>A rectangle in a texture's pixels: X and Y of its bottom-left corner, its width and height.</summary>
/// <remarks>Public fields, so content files and the object copier store it like any plain record.</remarks>
public record struct PixelRect
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public PixelRect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public readonly Vector2 Min => new(X, Y);

    public readonly Vector2 Max => new(X + Width, Y + Height);

    public readonly Vector2 Size => new(Width, Height);
}
