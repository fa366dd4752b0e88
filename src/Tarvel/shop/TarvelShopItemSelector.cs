using Engine;
using Oberin.Shop;
using Tarvel.Flow;

namespace Tarvel.Shop;

/// <summary>
/// The shop's strip of owned items of one category: a choice is what the character wears from the next level on
/// (<see cref="ShopItemSelection"/>). A newly bought item of the category is worn at once and joins the strip.
/// </summary>
public sealed class TarvelShopItemSelector : ShopItemSelector<TarvelInventory, TarvelShopItemButton>
{
    /// <summary>Shown while the strip holds no item: nothing of the category is owned yet.</summary>
    public GameObject? EmptyHint;

    private Action<string>? onItemUnlocked;
    private TarvelInventory? listenedTo;

    protected override void Start()
    {
        if (TarvelInventory.Instance is { } inventory)
        {
            onItemUnlocked = OnItemUnlocked;
            inventory.OnItemUnlocked.AddListener(onItemUnlocked);
            listenedTo = inventory;
        }
        StartRoutine(SetupDataCoroutine());
    }

    protected override void OnDestroy()
    {
        if (listenedTo is not null && onItemUnlocked is not null)
            listenedTo.OnItemUnlocked.RemoveListener(onItemUnlocked);
        listenedTo = null;
    }

    protected override void OnClear()
    {
    }

    protected override void LateUpdate()
    {
        if (EmptyHint is not null && EmptyHint.ActiveSelf != (Buttons.Count == 0))
            EmptyHint.SetActive(Buttons.Count == 0);
    }

    // What is worn is read at each level's set-up; the choice is stored already.
    protected override void OnItemWorn(ShopItem item)
    {
    }

    private void OnItemUnlocked(string itemId)
    {
        if (ShopCategory is null)
            return;
        foreach (var item in ShopCategory.Levels)
        {
            if (item.UniqueId != itemId)
                continue;
            ShopItemSelection.Store(ShopCategory, item);
            ChangeData(GetAvailableData());
            SelectData(item);
            return;
        }
    }
}
