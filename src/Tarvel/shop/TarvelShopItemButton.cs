using Engine;
using Engine.UI;
using Oberin.Shop;
using UIText = Engine.UI.Text;

namespace Tarvel.Shop;

/// <summary>A choice of the shop's selector strip: the owned item's icon and name, framed while it is worn.</summary>
public sealed class TarvelShopItemButton : BaseSelectorButton<ShopItem>
{
    public Image? Icon;

    public UIText? Caption;

    public ShopIcons? Icons;

    /// <summary>The item this button stands for.</summary>
    public ShopItem? Item { get; private set; }

    protected override void Setup(ShopItem dataPoint)
    {
        Item = dataPoint;
        if (Icon is not null && Icons is not null)
            Icon.Sprite = Icons.For(dataPoint);
        if (Caption is not null)
            Caption.Value = DisplayName(dataPoint);
    }

    /// <summary>The name a player reads: the item's asset name without its category's prefix ("LogBirch" → "Birch").</summary>
    public static string DisplayName(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var name = item.Name;
        foreach (var prefix in new[] { "LogSkin", "Log", "Hat" })
            if (name.Length > prefix.Length && name.StartsWith(prefix, StringComparison.Ordinal))
                return name[prefix.Length..];
        return name;
    }
}
