using Engine.Rendering;

namespace Oberin.Inventory;

/// <summary>An inventory item with an icon to show.</summary>
public interface IDisplayableInventoryItem : IInventoryItem
{
    Sprite? GetIcon();
}
