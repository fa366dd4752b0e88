namespace Oberin.Inventory;

/// <summary>Anything the inventory records; its unique id is all that is persisted of it.</summary>
public interface IInventoryItem
{
    string GetUniqueId();
}
