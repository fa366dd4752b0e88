using System.Numerics;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>Small helpers on screen rectangles that the overlay code uses.</summary>
public static class ScreenRects
{
    /// <summary>A rectangle of the given size centred on a point.</summary>
    public static ScreenRect Centered(Vector2 center, float width, float height) =>
        new(center.X - width * 0.5f, center.Y - height * 0.5f, width, height);

    public static ScreenRect Offset(this ScreenRect r, float dx, float dy) => r with { X = r.X + dx, Y = r.Y + dy };

    public static ScreenRect Inflate(this ScreenRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
