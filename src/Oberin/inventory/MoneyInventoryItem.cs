namespace Oberin.Inventory;

/// <summary>An item that adds money when unlocked instead of being recorded.</summary>
public sealed class MoneyInventoryItem : DisplayableInventoryItem
{
    public int Amount;

    /// <summary>Authoring callback: forms the id from the asset name and the amount (the running game never calls it).</summary>
    public void OnAmountChanged() => UniqueId = string.Format("Money_{0}_{1}", Name, Amount);
}
