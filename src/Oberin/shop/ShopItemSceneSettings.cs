using Engine;
using Engine.Content;

namespace Oberin.Shop;

/// <summary>The shop scene's map from each item to where it stands.</summary>
public sealed class ShopItemSceneSettings : Behaviour, IValidatedContent
{
    [SerializeField] private Dictionary<ShopItem, ShopItemSceneSetting> shopItemSettings = new();

    /// <summary>The items, in the map's order.</summary>
    public IEnumerable<ShopItem> Keys => shopItemSettings.Keys;

    /// <summary>The item's setting, or none when the item has no entry.</summary>
    public ShopItemSceneSetting? this[ShopItem item] => shopItemSettings.GetValueOrDefault(item);

    public bool ContainsKey(ShopItem item) => shopItemSettings.ContainsKey(item);

    /// <summary>Adds or replaces an item's setting (scenes built in code: tools, tests).</summary>
    public void Set(ShopItem item, ShopItemSceneSetting setting)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(setting);
        shopItemSettings[item] = setting;
    }

    public string? Validate(out string field)
    {
        var i = 0;
        foreach (var (item, setting) in shopItemSettings)
        {
            field = $"{nameof(shopItemSettings)}[{i}]";
            if (setting is null)
                return $"gives \"{item.UniqueId}\" no setting; every item listed stands somewhere.";
            // The unlock show scales and activates the model; an item without one would fail in the middle of it.
            if (setting.ShopItemModel is null)
                return $"gives \"{item.UniqueId}\" no {nameof(ShopItemSceneSetting.ShopItemModel)}; the unlock show pops that model up.";
            for (var m = 0; m < setting.ModelsToHide.Count; m++)
                if (setting.ModelsToHide[m] is null)
                {
                    field += $".{nameof(ShopItemSceneSetting.ModelsToHide)}[{m}]";
                    return "is missing; list only the models that the item replaces.";
                }
            i++;
        }
        field = "";
        return null;
    }
}
