using Engine;
using Engine.Rendering;
using Oberin.Shop;

namespace Tarvel.World;

/// <summary>
/// A log skin of the shop: the colours the carried logs' wood is painted in (<see cref="WoodColors"/>) and the tint
/// their material lays over it.
/// </summary>
public sealed class LogSkinItem : ShopItem
{
    /// <summary>The bark's colour on its light strips.</summary>
    public Color Bark = LogTemplate.PlainWood.Bark;

    /// <summary>How much darker the bark's other strips are: 1 is no strips at all, smaller is a rougher bark.</summary>
    public float StripShade = LogTemplate.PlainWood.StripShade;

    /// <summary>The end grain between its rings.</summary>
    public Color Grain = LogTemplate.PlainWood.Grain;

    /// <summary>The thin bark ring round the end grain.</summary>
    public Color Rim = LogTemplate.PlainWood.Rim;

    /// <summary>Laid over the whole texture by the material; white leaves the painted colours as they are.</summary>
    public Color Tint = Color.White;

    public WoodColors Colors => new(Bark, StripShade, Grain, Rim);

    /// <summary>A new wood texture in the skin's colours.</summary>
    public Texture2D PaintWood() => LogTemplate.WoodTexture(Colors, "Log Wood " + UniqueId);

    /// <summary>The carried logs' material in this skin: <paramref name="wood"/> (see <see cref="PaintWood"/>) under the tint.</summary>
    public Material BarkMaterial(Texture wood) => LogTemplate.WoodMaterial("Log Bark " + UniqueId, wood, Tint);

    public override string? Validate(out string field)
    {
        if (base.Validate(out field) is { } problem)
            return problem;
        foreach (var (name, color) in new[] { (nameof(Bark), Bark), (nameof(Grain), Grain), (nameof(Rim), Rim), (nameof(Tint), Tint) })
        {
            field = name;
            if (!InUnitRange(color.R) || !InUnitRange(color.G) || !InUnitRange(color.B) || !InUnitRange(color.A))
                return $"is {color}; a colour's channels lie between 0 and 1.";
        }
        field = nameof(StripShade);
        if (!(StripShade > 0f) || StripShade > 1f)
            return $"is {StripShade}; the dark strips keep above 0 and at most 1 of the light ones' brightness.";
        field = "";
        return null;
    }

    private static bool InUnitRange(float v) => v >= 0f && v <= 1f;
}
