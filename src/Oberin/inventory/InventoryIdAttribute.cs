namespace Oberin.Inventory;

/// <summary>Marks a field that holds an item's id (documentation only).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InventoryIdAttribute : Attribute
{
}
