using System.Text.Json;
using Engine;
using Oberin.Core;
using Oberin.Events;

namespace Oberin.Inventory;

/// <summary>
/// The player's lasting state: unlocked and viewed items, money and level progress, each written to the prefs as
/// soon as it changes.
/// </summary>
[GameSpecificTemplate("Inventory", "Inventory", false)]
public abstract class Inventory<TInventory> : SingletonBehaviour<TInventory> where TInventory : Inventory<TInventory>
{
    /// <summary>Orders the debugging fields last in the scene editor.</summary>
    public const int PropertyOrderDebug = 100;

    public IntEvent OnMoneyChanged = new();
    public StringEvent OnItemUnlocked = new();
    public StringEvent OnItemViewed = new();
    public IntEvent OnLevelCompleted = new();

    private InventorySettings? settings;
    private List<string> unlockedInventoryIds = new();
    private List<string> viewedInventoryIds = new();
    private int currentMoney;

    public static void AddInventoryOnSceneIfMissing() => CreateIfDoesntExist();

    public ItemCollectionRepository? ItemCollectionRepository => settings?.ItemCollectionRepository;

    /// <summary>Ids of unlocked items, newest first.</summary>
    public IReadOnlyList<string> UnlockedIds => unlockedInventoryIds;

    /// <summary>Ids of viewed items, oldest first.</summary>
    public IReadOnlyList<string> ViewedIds => viewedInventoryIds;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyPending)
            return;
        settings = InventorySettings.GlobalInstance;
        if (settings is null)
            Log.Error("No InventorySettings among the resources: the inventory starts without initial money or items.", this);
        LoadUnlocked();
        LoadViewed();
        LoadMoney();
    }

    protected override void Start()
    {
        var strategy = GetUpgradeStrategy();
        if (strategy is null)
        {
            Log.Error("Missing inventory upgrade strategy", this);
            return;
        }
        Unlock(strategy.GetItemsToUnlockOnUpdate(ReadLastCompletedLevelLevelIndex()).ToArray());
    }

    public abstract IInventoryUpgradeStrategy? GetUpgradeStrategy();

    public void Unlock<T>(T[] itemsToUnlock) where T : IInventoryItem
    {
        foreach (var item in itemsToUnlock)
        {
            if (item is MoneyInventoryItem money)
            {
                UpdateMoney(money.Amount);
                continue;
            }
            InsertUnlocked(item);
            OnItemUnlocked.Invoke(item.GetUniqueId());
        }
        Prefs.SetString(InventorySettings.KeyInventory, JsonSerializer.Serialize(unlockedInventoryIds));
    }

    public void MarkViewed<T>(T[] itemsToMarkViewed) where T : IInventoryItem
    {
        foreach (var item in itemsToMarkViewed)
        {
            InsertViewed(item);
            OnItemViewed.Invoke(item.GetUniqueId());
        }
        Prefs.SetString(InventorySettings.KeyViewedInventory, JsonSerializer.Serialize(viewedInventoryIds));
    }

    /// <summary>The unlocked ones among <paramref name="items"/>, in their order or newest first.</summary>
    public List<T> FilterUnlocked<T>(IEnumerable<T> items, bool sortNewestFirst) where T : IInventoryItem
    {
        var kept = new List<T>();
        foreach (var item in items)
            if (IsUnlocked(item))
                kept.Add(item);
        if (sortNewestFirst)
            kept.Sort((a, b) => unlockedInventoryIds.IndexOf(a.GetUniqueId()).CompareTo(unlockedInventoryIds.IndexOf(b.GetUniqueId())));
        return kept;
    }

    public bool IsUnlocked(IInventoryItem? item) => item is not null && unlockedInventoryIds.Contains(item.GetUniqueId());

    public bool IsViewed(IInventoryItem? item) => item is not null && viewedInventoryIds.Contains(item.GetUniqueId());

    public int GetCurrentMoney() => currentMoney;

    public void UpdateMoney(int moneyChange)
    {
        currentMoney += moneyChange;
        Prefs.SetInt(InventorySettings.KeyMoney, currentMoney);
        OnMoneyChanged.Invoke(currentMoney);
    }

    public int ReadLastCompletedLevelLevelIndex() => Prefs.GetInt(InventorySettings.KeyLastCompletedLevelIndex, -1);

    public int ReadLastCompletedUserViewableLevelNumber() => Prefs.GetInt(InventorySettings.KeyLastCompletedUserViewableLevelNumber, 1);

    public void SaveLastCompletedLevelIndex(int lastCompletedLevelIndex)
    {
        Prefs.SetInt(InventorySettings.KeyLastCompletedLevelIndex, lastCompletedLevelIndex);
        Prefs.SetInt(InventorySettings.KeyLastCompletedUserViewableLevelNumber, ReadLastCompletedUserViewableLevelNumber() + 1);
        OnLevelCompleted.Invoke(lastCompletedLevelIndex);
    }

    private void LoadUnlocked()
    {
        unlockedInventoryIds = ReadIds(InventorySettings.KeyInventory);
        foreach (var item in InitialItems())
            InsertUnlocked(item);
    }

    private void LoadViewed()
    {
        viewedInventoryIds = ReadIds(InventorySettings.KeyViewedInventory);
        foreach (var item in InitialItems())
            InsertViewed(item);
    }

    private void LoadMoney()
    {
        currentMoney = Prefs.HasKey(InventorySettings.KeyMoney)
            ? Prefs.GetInt(InventorySettings.KeyMoney, 0)
            : settings?.InitialInventory?.InitialMoney ?? 0;
        OnMoneyChanged.Invoke(currentMoney);
    }

    private IEnumerable<IInventoryItem> InitialItems() =>
        settings?.InitialInventory?.InitialUnlockedInventoryItems ?? Enumerable.Empty<IInventoryItem>();

    private void InsertUnlocked(IInventoryItem item)
    {
        var id = item.GetUniqueId();
        if (!unlockedInventoryIds.Contains(id))
            unlockedInventoryIds.Insert(0, id);
    }

    private void InsertViewed(IInventoryItem item)
    {
        var id = item.GetUniqueId();
        if (!viewedInventoryIds.Contains(id))
            viewedInventoryIds.Add(id);
    }

    /// <summary>
    /// Reads a stored id list. An unreadable value is kept under the key with ".corrupt" appended before the list
    /// is written again, so the player's data can still be recovered by hand.
    /// </summary>
    private List<string> ReadIds(string key)
    {
        if (!Prefs.HasKey(key))
            return new List<string>();
        var text = Prefs.GetString(key, "");
        try
        {
            var ids = JsonSerializer.Deserialize<List<string>>(text);
            if (ids is not null && !ids.Contains(null!))
                return ids;
        }
        catch (JsonException)
        {
        }
        var backupKey = key + ".corrupt";
        Prefs.SetString(backupKey, text);
        Log.Warning($"The stored value of '{key}' is not a list of item ids; it was kept under '{backupKey}' and the list starts empty.", this);
        return new List<string>();
    }
}
