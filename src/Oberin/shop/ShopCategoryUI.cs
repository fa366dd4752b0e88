using Engine;
using Engine.UI;
using Oberin.Inventory;
using Oberin.Levels;

namespace Oberin.Shop;

/// <summary>
/// A shop category's buy button. It offers the item after the highest one owned, for money or for a rewarded video
/// as <see cref="ShopCategoryRVTable"/> says, and goes back to money at the end of each level day. The game supplies
/// the drawing, the ad calls and the analytics.
/// </summary>
public abstract class ShopCategoryUI<T> : Behaviour where T : Inventory<T>
{
    /// <summary>What a click on the button does now.</summary>
    public enum State
    {
        /// <summary>Every item of the category is owned.</summary>
        Max = 0,

        /// <summary>Offered for a video, and a video is ready.</summary>
        RV = 1,

        /// <summary>Offered for a video, and none is ready.</summary>
        NoRV = 2,

        /// <summary>Offered for money, and the player has enough.</summary>
        Money = 3,

        /// <summary>Offered for money, and the player has too little.</summary>
        Poor = 4,
    }

    public Button? BuyButton;

    public ShopCategory? ShopCategory;

    private ShopItem? nextItem;
    private State currentState;

    // The inventory outlives the shop scene; the handlers it holds are the ones made once here, so they can be taken off again.
    private Action<int>? onMoneyChanged;
    private Action<string>? onItemUnlocked;
    private Action<int>? onLevelCompleted;
    private T? listenedTo;

    /// <summary>The item offered now, or none when the category is complete.</summary>
    public ShopItem? NextItem => nextItem;

    /// <summary>What a click does now; recomputed on every refresh.</summary>
    public State CurrentState => currentState;

    /// <summary>Whether the offered item can be had now: a video is ready in video mode, or the money suffices.</summary>
    public bool CanAffordItemWithMoneyOrRV()
    {
        var item = GetNextAvailableItem();
        if (item is null)
            return false;
        if (ShopCategoryRVTable.Instance.GetWatchRV(RequireCategory()))
            return IsRewardAdReady();
        var inventory = Inventory<T>.Instance;
        return inventory is not null && inventory.GetCurrentMoney() >= item.Cost;
    }

    /// <summary>The item's position in the category counted from 1, or 0 when it is not in it.</summary>
    public int GetDisplayableItemLevel(ShopItem item) => (ShopCategory?.Levels.IndexOf(item) ?? -1) + 1;

    /// <summary>Acts on the current state, as a click on the buy button does.</summary>
    public void OnClick()
    {
        if (ShopCategory is null)
            return;
        switch (currentState)
        {
            case State.Max:
                OnMaxLevel();
                break;
            case State.RV:
                if (nextItem is not null)
                    ObtainThroughVideo(nextItem);
                break;
            case State.NoRV:
                OnNoRV();
                break;
            case State.Money:
                if (nextItem is not null)
                    BuyWithMoney(nextItem);
                break;
            case State.Poor:
                OnCantBuyItem();
                break;
            default:
                Log.Error("Someone added a new State option without handling it's click.", this);
                break;
        }
    }

    protected abstract LevelDay? GetCurrentDay();

    protected abstract LevelSeries? GetLevelSeries();

    protected abstract bool IsRewardAdReady();

    protected abstract void RenderMaxLevel();

    protected abstract void RenderItemForRV(ShopItem item, bool isRvReady);

    protected abstract void RenderItemForMoney(ShopItem item1, bool canAfford);

    protected abstract void ReportItemObtainedForAnalytics(ShopItem item, string analyticsCategory);

    /// <summary>Shows a rewarded video and calls <paramref name="onCompleteAction"/> with whether the player earned the reward.</summary>
    protected abstract void OnShowRvForItem(Action<bool> onCompleteAction);

    protected abstract void OnCantBuyItem();

    protected abstract void OnNoRV();

    protected abstract void OnMaxLevel();

    protected override void Awake()
    {
        BuyButton?.OnClick.AddListener(OnClick);
    }

    protected override void Start()
    {
        if (ShopCategory is null)
        {
            Log.Error($"The buy button '{Name}' has no {nameof(ShopCategory)}; it offers nothing.", this);
            return;
        }
        var inventory = Inventory<T>.Instance;
        if (inventory is not null)
        {
            onMoneyChanged = _ => UpdateUI();
            onItemUnlocked = _ => UpdateUI();
            onLevelCompleted = OnLevelCompleted;
            inventory.OnMoneyChanged.AddListener(onMoneyChanged);
            inventory.OnItemUnlocked.AddListener(onItemUnlocked);
            inventory.OnLevelCompleted.AddListener(onLevelCompleted);
            listenedTo = inventory;
        }
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        BuyButton?.OnClick.RemoveListener(OnClick);
        if (listenedTo is null)
            return;
        listenedTo.OnMoneyChanged.RemoveListener(onMoneyChanged!);
        listenedTo.OnItemUnlocked.RemoveListener(onItemUnlocked!);
        listenedTo.OnLevelCompleted.RemoveListener(onLevelCompleted!);
        listenedTo = null;
    }

    /// <summary>Draws the offer again and recomputes what a click does.</summary>
    protected void UpdateUI()
    {
        nextItem = GetNextAvailableItem();
        if (nextItem is null)
        {
            RenderMaxLevel();
            currentState = State.Max;
            return;
        }
        if (ShopCategoryRVTable.Instance.GetWatchRV(RequireCategory()))
        {
            var ready = IsRewardAdReady();
            RenderItemForRV(nextItem, ready);
            currentState = ready ? State.RV : State.NoRV;
            return;
        }
        var inventory = Inventory<T>.Instance;
        var affordable = inventory is not null && inventory.GetCurrentMoney() >= nextItem.Cost;
        RenderItemForMoney(nextItem, affordable);
        currentState = affordable ? State.Money : State.Poor;
    }

    /// <summary>A completed level that closes the player's day sends the category back to money.</summary>
    private void OnLevelCompleted(int lastCompletedLevelIndex)
    {
        var series = GetLevelSeries();
        var day = GetCurrentDay();
        if (series is null || day is null || series.GetLevels().Count == 0)
            return;
        if (!ShopCategoryRVTable.EndsDay(series, day, lastCompletedLevelIndex))
            return;
        ShopCategoryRVTable.Instance.SetWatchRV(RequireCategory(), false);
        UpdateUI();
    }

    private void BuyWithMoney(ShopItem item)
    {
        var inventory = Inventory<T>.Instance;
        if (inventory is null)
            return;
        var category = RequireCategory();
        ShopCategoryRVTable.Instance.SetWatchRV(category, true);
        inventory.UpdateMoney(-item.Cost);
        inventory.Unlock(new[] { item });
        ReportItemObtainedForAnalytics(item, category.AnalyticsCategory);
    }

    private void ObtainThroughVideo(ShopItem item)
    {
        // The reward is the item offered at the click, even if the offer has moved on while the video played.
        OnShowRvForItem(rewarded =>
        {
            if (!rewarded)
                return;
            var category = RequireCategory();
            ShopCategoryRVTable.Instance.SetWatchRV(category, false);
            Inventory<T>.Instance?.Unlock(new[] { item });
            ReportItemObtainedForAnalytics(item, category.AnalyticsCategory);
        });
    }

    /// <summary>The item after the highest one owned; none when the last is owned. Without an inventory nothing counts as owned.</summary>
    private ShopItem? GetNextAvailableItem()
    {
        var levels = RequireCategory().Levels;
        var inventory = Inventory<T>.Instance;
        for (var i = levels.Count - 1; i >= 0; i--)
        {
            if (inventory is null || !inventory.IsUnlocked(levels[i]))
                continue;
            return i == levels.Count - 1 ? null : levels[i + 1];
        }
        if (levels.Count == 0)
            throw new InvalidOperationException($"The shop category '{RequireCategory().Name}' lists no items; every category lists at least one.");
        return levels[0];
    }

    private ShopCategory RequireCategory() =>
        ShopCategory ?? throw new InvalidOperationException($"The buy button '{Name}' has no {nameof(ShopCategory)} set.");
}
