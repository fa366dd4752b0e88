using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tarvel.Flow;

/// <summary>How the hand of a hint is held.</summary>
public enum HandPose
{
    /// <summary>A fist with the index finger raised, its tip on the glass: the press of a held finger.</summary>
    Press,

    /// <summary>The hand opened, its fingers spread: a finger let go.</summary>
    Lift,
}

/// <summary>
/// The hand of the teaching hints, painted into a small texture from rounded shapes: a white glove with a dark
/// outline, so that it reads on the sky, the meadow, the water and the logs alike.
/// </summary>
public static class HandPicture
{
    public const int Width = 96;

    public const int Height = 128;

    /// <summary>Where the pressing fingertip's round end is centred, in texture pixels from the bottom-left corner.</summary>
    public const float TipX = 42f;

    public const float TipY = 110f;

    /// <summary>Width of the outline in texture pixels.</summary>
    private const float Outline = 5f;

    public static readonly Color Ink = new(0.10f, 0.18f, 0.30f);

    public static readonly Color Glove = new(1f, 1f, 1f);

    public static readonly Color Cuff = new(0.27f, 0.55f, 0.93f);

    /// <summary>A new texture of the hand; pixel (0, 0) is its bottom-left corner, the fingertip at the top.</summary>
    public static Texture2D Create(HandPose pose)
    {
        var texture = new Texture2D(Width, Height) { Name = pose == HandPose.Press ? "Hand Pressing" : "Hand Lifting", WrapMode = WrapMode.Clamp };
        var pixels = new Color[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
                pixels[y * Width + x] = Shade(pose, new Vector2(x + 0.5f, y + 0.5f));
        }
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    private static Color Shade(HandPose pose, Vector2 p)
    {
        var hand = Hand(pose, p, out var knuckles);
        var cuff = RoundedBox(p, new Vector2(50f, 13f), new Vector2(25f, 11f), 5f);
        var shape = MathF.Min(hand, cuff);
        // Outside the outline the colour is the ink's, only transparent, so that filtering leaves no pale fringe.
        if (shape > Outline + 1f)
            return Ink.WithAlpha(0f);
        var fill = shape < 0f && cuff < hand ? Cuff : Glove;
        var inner = Smooth(-shape);
        var crease = 1f - Smooth(knuckles - 1.2f);
        var body = Color.Lerp(fill, Ink, MathF.Max(1f - inner, shape < 0f ? crease : 0f));
        var alpha = Smooth(Outline - shape);
        return body.WithAlpha(alpha);
    }

    // The signed distance to the hand's shape (negative inside), and to the creases between its curled fingers.
    private static float Hand(HandPose pose, Vector2 p, out float knuckles)
    {
        var palm = RoundedBox(p, new Vector2(52f, 48f), new Vector2(24f, 23f), 12f);
        float finger;
        float thumb;
        if (pose == HandPose.Press)
        {
            finger = Capsule(p, new Vector2(TipX, 66f), new Vector2(TipX, TipY), 10f);
            thumb = Capsule(p, new Vector2(30f, 46f), new Vector2(17f, 68f), 8.5f);
            knuckles = MathF.Min(Segment(p, new Vector2(58f, 60f), new Vector2(74f, 60f)), Segment(p, new Vector2(58f, 46f), new Vector2(74f, 46f)));
        }
        else
        {
            // Open: four fingers stretched and fanned out, the dark edges between them keeping them apart.
            finger = float.MaxValue;
            for (var i = 0; i < 4; i++)
                finger = MathF.Min(finger, Capsule(p, new Vector2(37f + 12f * i, 62f), new Vector2(28f + 19f * i, 110f - 6f * MathF.Abs(i - 1.3f)), 6.5f));
            thumb = Capsule(p, new Vector2(30f, 44f), new Vector2(12f, 68f), 7.5f);
            knuckles = float.MaxValue;
        }
        return MathF.Min(palm, MathF.Min(finger, thumb));
    }

    private static float Smooth(float d) => Math.Clamp(d + 0.5f, 0f, 1f);

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius) => Segment(p, a, b) - radius;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
