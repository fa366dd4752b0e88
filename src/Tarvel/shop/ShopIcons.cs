using System.Numerics;
using Engine;
using Engine.Rendering;
using Oberin.Shop;
using Tarvel.Flow;
using Tarvel.World;

namespace Tarvel.Shop;

/// <summary>
/// The small pictures of the shop's items, painted from the items themselves: a log skin as the end of a log in its
/// bark, rim and grain; a hat as its pieces seen from the front, on a head. Each is painted once per item.
/// </summary>
public sealed class ShopIcons : ICopyOnInstantiate
{
    /// <summary>Side of an icon, in overlay units.</summary>
    public const float Size = 64f;

    private static readonly Color HeadSkin = CharacterFigure.Skin;

    private readonly Dictionary<ShopItem, Sprite> sprites = new();

    // The buttons copied from one template share the pictures painted so far.
    object ICopyOnInstantiate.CopyForInstantiate(Func<object?, object?> copyValue) => this;

    /// <summary>The item's icon: its own picture for a log skin or a hat, a plain disc for anything else.</summary>
    public Sprite For(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!sprites.TryGetValue(item, out var sprite))
            sprites[item] = sprite = Sprite.Create(item switch
            {
                LogSkinItem skin => LogEnd(skin),
                HatItem hat => HatFront(hat),
                _ => HudPainter.Disc("Item " + item.UniqueId, Size, 4f, new Color(0.4f, 0.4f, 0.42f), new Color(0.8f, 0.8f, 0.82f)),
            });
        return sprite;
    }

    private static Texture2D LogEnd(LogSkinItem skin)
    {
        var r = Size * 0.5f;
        var ring = new Color(skin.Grain.R * 0.86f, skin.Grain.G * 0.86f, skin.Grain.B * 0.86f);
        ReadOnlySpan<PaintedBox> boxes =
        [
            new(Vector2.Zero, new Vector2(Size), r, Tinted(skin.Bark, skin.Tint)),
            new(new Vector2(6f), new Vector2(Size - 6f), r - 6f, Tinted(skin.Rim, skin.Tint)),
            new(new Vector2(9f), new Vector2(Size - 9f), r - 9f, Tinted(skin.Grain, skin.Tint)),
            new(new Vector2(r - 14f), new Vector2(r + 14f), 14f, Tinted(ring, skin.Tint)),
            new(new Vector2(r - 9f), new Vector2(r + 9f), 9f, Tinted(skin.Grain, skin.Tint)),
            new(new Vector2(r - 3f), new Vector2(r + 3f), 3f, Tinted(ring, skin.Tint)),
        ];
        return HudPainter.Paint("Icon " + skin.UniqueId, new Vector2(Size), boxes);
    }

    /// <summary>
    /// The hat from the front: each piece as the box its size spans across and up (a sphere or a cylinder rounded
    /// off), over a head whose top is a third from the picture's top.
    /// </summary>
    private static Texture2D HatFront(HatItem hat)
    {
        var min = new Vector2(-0.3f, -0.3f);
        var max = new Vector2(0.3f, 0.15f);
        foreach (var part in hat.Parts)
        {
            var half = Extent(part) * 0.5f;
            var centre = new Vector2(part.Position.X, part.Position.Y);
            min = Vector2.Min(min, centre - half);
            max = Vector2.Max(max, centre + half);
        }
        var span = Math.Max(max.X - min.X, max.Y - min.Y);
        var scale = (Size - 6f) / span;
        var origin = new Vector2(Size * 0.5f, 3f + (-min.Y) * scale + (Size - 6f - (max.Y - min.Y) * scale) * 0.5f);
        var boxes = new List<PaintedBox>();
        // The head under the hat: its top at the hat's origin.
        var headRadius = 0.14f * scale;
        boxes.Add(new PaintedBox(origin + new Vector2(-headRadius, -2f * headRadius - 0.02f * scale), origin + new Vector2(headRadius, -0.02f * scale), headRadius, HeadSkin));
        foreach (var part in hat.Parts.OrderBy(p => p.Position.Z))
        {
            var half = Extent(part) * 0.5f * scale;
            var centre = origin + new Vector2(part.Position.X, part.Position.Y) * scale;
            var round = part.Shape is PrimitiveShape.Sphere ? Math.Min(half.X, half.Y) : part.Shape is PrimitiveShape.Capsule ? Math.Min(half.X, half.Y) : 1.5f;
            boxes.Add(new PaintedBox(centre - half, centre + half, round, part.Color));
        }
        return HudPainter.Paint("Icon " + hat.UniqueId, new Vector2(Size), [.. boxes]);
    }

    /// <summary>How wide and tall a piece looks from the front, its turn about the view axis taken into account.</summary>
    private static Vector2 Extent(HatPart part)
    {
        var size = part.Shape == PrimitiveShape.Cylinder ? new Vector2(part.Size.X, part.Size.Y * 2f) : new Vector2(part.Size.X, part.Size.Y);
        var angle = part.Rotation.Z * MathF.PI / 180f;
        var (sin, cos) = (MathF.Abs(MathF.Sin(angle)), MathF.Abs(MathF.Cos(angle)));
        return new Vector2(size.X * cos + size.Y * sin, size.X * sin + size.Y * cos);
    }

    private static Color Tinted(Color c, Color tint) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B);
}
