/*
 * Lays out a UIRect through its anchors, size and edge offsets.
 */
using System.Numerics;
using Engine.UI;

namespace Oberin.Core.Utilities;

public static class OverlayRectExtensions
{
    /// <summary>Makes the rectangle fill its parent.</summary>
    public static void StretchFullScreen(this UIRect rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        rect.Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// OffsetMin holds left and bottom, OffsetMax right and top, so each setter changes one
    /// coordinate and writes the other back as it was.
    /// </summary>
    public static void SetLeft(this UIRect rect, float left) => rect.OffsetMin = new Vector2(left, rect.OffsetMin.Y);

    /// <summary>
    /// The sign is turned so that a positive argument means an inset: 10 is stored as -10.
    /// </summary>
    public static void SetRight(this UIRect rect, float right) => rect.OffsetMax = new Vector2(-right, rect.OffsetMax.Y);

    public static void SetTop(this UIRect rect, float top) => rect.OffsetMax = new Vector2(rect.OffsetMax.X, -top);

    public static void SetBottom(this UIRect rect, float bottom) => rect.OffsetMin = new Vector2(rect.OffsetMin.X, bottom);
}
