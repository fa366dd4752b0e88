using Engine;
using Engine.Rendering;

namespace Oberin.Inventory;

/// <summary>An item asset with an id and an icon.</summary>
public class DisplayableInventoryItem : Asset, IDisplayableInventoryItem
{
    public const string Location = "Data/Inventory/Items";

    [InventoryId]
    public string UniqueId = "";

    public Sprite? Icon;

    public string GetUniqueId() => UniqueId;

    public Sprite? GetIcon() => Icon;
}
