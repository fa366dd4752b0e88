using Engine;

namespace Oberin.Inventory;

/// <summary>What a player with nothing stored starts with.</summary>
public sealed class InitialInventory : Asset
{
    public int InitialMoney;

    public List<IInventoryItem> InitialUnlockedInventoryItems = new();
}
