using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tarvel.Flow;

/// <summary>A rounded box to paint, in overlay units from the picture's bottom-left corner.</summary>
public readonly record struct PaintedBox(Vector2 Min, Vector2 Max, float Radius, Color Color);

/// <summary>
/// Paints the still parts of the HUD (edges, discs, the staircase) into one texture each at build time, so that the
/// overlay walks one picture a frame where it would walk a dozen boxes.
/// </summary>
public static class HudPainter
{
    /// <summary>Texture pixels per overlay unit: twice the reference screen's, sharp in a large window too.</summary>
    public const float PixelsPerUnit = 2f;

    /// <summary>A texture of <paramref name="size"/> overlay units with the boxes painted over each other in order.</summary>
    public static Texture2D Paint(string name, Vector2 size, ReadOnlySpan<PaintedBox> boxes)
    {
        var width = Math.Max(1, (int)MathF.Ceiling(size.X * PixelsPerUnit));
        var height = Math.Max(1, (int)MathF.Ceiling(size.Y * PixelsPerUnit));
        var pixels = new Color[width * height];
        // Uncovered pixels keep the first box's colour, transparent, so that filtering leaves no fringe of black.
        var clear = boxes.Length > 0 ? boxes[0].Color.WithAlpha(0f) : Color.Clear;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) / PixelsPerUnit;
                var c = clear;
                foreach (var box in boxes)
                {
                    var cover = Math.Clamp(0.5f - Distance(p, box) * PixelsPerUnit, 0f, 1f) * box.Color.A;
                    if (cover <= 0f)
                        continue;
                    var a = cover + c.A * (1f - cover);
                    var keep = c.A * (1f - cover) / a;
                    c = new Color(box.Color.R * cover / a + c.R * keep, box.Color.G * cover / a + c.G * keep, box.Color.B * cover / a + c.B * keep, a);
                }
                pixels[y * width + x] = c;
            }
        }
        var texture = new Texture2D(width, height) { Name = name, WrapMode = WrapMode.Clamp };
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>A disc of <paramref name="diameter"/> units: <paramref name="face"/> inside an edge <paramref name="edge"/> units wide.</summary>
    public static Texture2D Disc(string name, float diameter, float edge, Color edgeColor, Color face)
    {
        var r = diameter * 0.5f;
        ReadOnlySpan<PaintedBox> boxes =
        [
            new(Vector2.Zero, new Vector2(diameter), r, edgeColor),
            new(new Vector2(edge), new Vector2(diameter - edge), r - edge, face),
        ];
        return Paint(name, new Vector2(diameter), boxes);
    }

    // Signed distance to a rounded box, negative inside.
    private static float Distance(Vector2 p, in PaintedBox box)
    {
        var half = (box.Max - box.Min) * 0.5f;
        var radius = MathF.Min(box.Radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - (box.Min + box.Max) * 0.5f) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
