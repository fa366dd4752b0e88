/*
 * Computes placement, hit tests and overlaps for pixel rectangles with Y growing downwards; every
 * operation returns a new value.
 */
using System.Numerics;

namespace Engine.Desktop;

/// <summary>A rectangle on screen in pixels, from its top-left corner.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// The right and bottom edges are excluded: with X 0 and Width 10, 0 is inside and 10 is not.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>A rectangle of the given size centred on a point.</summary>
    public static ScreenRect Centered(Vector2 center, float width, float height) =>
        new(center.X - width * 0.5f, center.Y - height * 0.5f, width, height);

    public ScreenRect Offset(float dx, float dy) => this with { X = X + dx, Y = Y + dy };

    public ScreenRect Inflate(float by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);

    public ScreenRect Intersect(ScreenRect other)
    {
        var x0 = MathF.Max(X, other.X);
        var y0 = MathF.Max(Y, other.Y);
        var x1 = MathF.Min(X + Width, other.X + other.Width);
        var y1 = MathF.Min(Y + Height, other.Y + other.Height);
        // Rectangles that don't overlap give a negative difference, clamped to zero: spans 0..10
        // and 20..30 give a width of 0.
        return new ScreenRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
