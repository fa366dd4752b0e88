using System.Globalization;
using Engine;
using Engine.Rendering;
using Oberin.Shop;
using Tarvel.Flow;

namespace Tarvel.Shop;

/// <summary>
/// The small tag on an item's plinth: its name, and under it the price while it is not owned, or a mark on the one
/// the character wears. It changes as the item is bought and as another is chosen to be worn.
/// </summary>
public sealed class ShopItemTag : Behaviour
{
    public const string WornText = "Worn";

    public static readonly Color NameColor = new(0.16f, 0.11f, 0.07f);
    public static readonly Color PriceColor = new(0.62f, 0.34f, 0.02f);
    public static readonly Color WornColor = new(0.13f, 0.50f, 0.18f);

    public ShopItem? Item;
    public ShopCategory? Category;
    public TextLabel? NameLabel;

    /// <summary>The price, the worn mark or nothing.</summary>
    public TextLabel? NoteLabel;

    [NonSerialized] private string price = "";
    [NonSerialized] private TarvelInventory? listenedTo;
    private readonly Action<string> unlocked;
    private readonly Action<ShopCategory> chosen;

    public ShopItemTag()
    {
        unlocked = _ => Refresh();
        chosen = _ => Refresh();
    }

    protected override void OnEnable()
    {
        if (Item is not null)
        {
            price = Item.Cost.ToString(CultureInfo.InvariantCulture) + " coins";
            if (NameLabel is not null)
                NameLabel.Text = TarvelShopItemButton.DisplayName(Item);
        }
        listenedTo = TarvelInventory.Instance;
        listenedTo?.OnItemUnlocked.AddListener(unlocked);
        ShopItemSelection.Changed += chosen;
        Refresh();
    }

    protected override void OnDisable()
    {
        listenedTo?.OnItemUnlocked.RemoveListener(unlocked);
        listenedTo = null;
        ShopItemSelection.Changed -= chosen;
    }

    /// <summary>Whether the item is owned, and whether it is the one worn, as the tag shows now.</summary>
    public (bool Owned, bool Worn) State
    {
        get
        {
            if (Item is null || TarvelInventory.Instance is not { } inventory || !inventory.IsUnlocked(Item))
                return (false, false);
            return (true, Category is not null && ReferenceEquals(ShopItemSelection.Read<TarvelInventory>(Category), Item));
        }
    }

    public void Refresh()
    {
        if (NoteLabel is null)
            return;
        var (owned, worn) = State;
        NoteLabel.Text = !owned ? price : worn ? WornText : "";
        NoteLabel.Color = owned ? WornColor : PriceColor;
    }
}
