using System.Globalization;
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
        // Read once here so that a damaged progress value is reported (and set aside) at launch, not whenever a
        // caller first happens to ask.
        ReadLastCompletedLevelLevelIndex();
        ReadLastCompletedUserViewableLevelNumber();
    }

    protected override void Start()
    {
        var strategy = GetUpgradeStrategy();
        if (strategy is null)
        {
            Log.Error("Missing inventory upgrade strategy", this);
            return;
        }
        var lastCompleted = ReadLastCompletedLevelLevelIndex();
        var lastPaid = ReadLastPaidLevelRewardIndex(lastCompleted);
        // One write for both: a kill between paying and noting it would pay the same rewards at the next start.
        using (Prefs.BeginBatch())
        {
            Unlock(strategy.GetItemsToUnlockOnUpdate(lastCompleted, lastPaid).ToArray());
            // Only ever up: after the series starts again at its first level, its rewards were paid the first time round.
            Prefs.SetInt(InventorySettings.KeyLastPaidLevelRewardIndex, Math.Max(lastPaid, lastCompleted - 1));
        }
    }

    /// <summary>
    /// The stored index of the last level whose money reward the start-up unlock has paid. A save from before the key
    /// existed had those rewards paid at every start, so there every level below the last completed one counts as paid
    /// (a fresh install: none); a value below -1 is set aside like a damaged one.
    /// </summary>
    public int ReadLastPaidLevelRewardIndex(int lastCompletedLevelIndex) =>
        ReadStoredInt(InventorySettings.KeyLastPaidLevelRewardIndex, Math.Max(-1, lastCompletedLevelIndex - 1),
            static index => index >= -1, "the rewards of the levels before the last completed one count as paid");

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

    /// <summary>Adds <paramref name="moneyChange"/> (negative to spend); the sum stops at the ends of the int range rather than wrap.</summary>
    public void UpdateMoney(int moneyChange)
    {
        currentMoney = (int)Math.Clamp((long)currentMoney + moneyChange, int.MinValue, int.MaxValue);
        Prefs.SetInt(InventorySettings.KeyMoney, currentMoney);
        OnMoneyChanged.Invoke(currentMoney);
    }

    /// <summary>
    /// The stored index of the last completed level, -1 when none is. An index the level flow cannot go on from
    /// (below -1, or the largest int, after which the next index would overflow) is set aside like a value of the
    /// wrong kind, and the game goes on as if no level was completed.
    /// </summary>
    public int ReadLastCompletedLevelLevelIndex() =>
        ReadStoredInt(InventorySettings.KeyLastCompletedLevelIndex, -1, static index => index is >= -1 and < int.MaxValue,
            "the game goes on as if no level was completed");

    /// <summary>
    /// The stored number of the level being played, 1 when none is stored. A number below 1 is set aside like a
    /// value of the wrong kind, and the numbers count from 1 again.
    /// </summary>
    public int ReadLastCompletedUserViewableLevelNumber() =>
        ReadStoredInt(InventorySettings.KeyLastCompletedUserViewableLevelNumber, 1, static number => number >= 1,
            "the level numbers count from 1 again");

    public void SaveLastCompletedLevelIndex(int lastCompletedLevelIndex)
    {
        // Both keys reach the file in one write: a kill between two writes would leave the shown number one behind for good.
        using (Prefs.BeginBatch())
        {
            Prefs.SetInt(InventorySettings.KeyLastCompletedLevelIndex, lastCompletedLevelIndex);
            // The number only ever counts up; at the end of the int range it stays there rather than turn negative.
            var shown = ReadLastCompletedUserViewableLevelNumber();
            Prefs.SetInt(InventorySettings.KeyLastCompletedUserViewableLevelNumber, shown == int.MaxValue ? shown : shown + 1);
        }
        OnLevelCompleted.Invoke(lastCompletedLevelIndex);
    }

    private void LoadUnlocked()
    {
        unlockedInventoryIds = ReadIds(InventorySettings.KeyInventory, out var damaged);
        foreach (var item in InitialItems())
            InsertUnlocked(item);
        if (damaged)
            Prefs.SetString(InventorySettings.KeyInventory, JsonSerializer.Serialize(unlockedInventoryIds));
    }

    private void LoadViewed()
    {
        viewedInventoryIds = ReadIds(InventorySettings.KeyViewedInventory, out var damaged);
        foreach (var item in InitialItems())
            InsertViewed(item);
        if (damaged)
            Prefs.SetString(InventorySettings.KeyViewedInventory, JsonSerializer.Serialize(viewedInventoryIds));
    }

    private void LoadMoney()
    {
        currentMoney = ReadStoredInt(InventorySettings.KeyMoney, settings?.InitialInventory?.InitialMoney ?? 0, null,
            "the money starts from the initial amount");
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
    /// Reads a stored id list. An unreadable value (not JSON, not a list of strings, or not a string at all) is kept
    /// as it was, of whatever kind, under the key with ".corrupt" appended, so the player's data can still be
    /// recovered by hand; <paramref name="damaged"/> tells the caller to write the repaired list at once, so the
    /// warning comes once and not at every launch.
    /// </summary>
    private List<string> ReadIds(string key, out bool damaged)
    {
        damaged = false;
        if (!Prefs.HasKey(key))
            return new List<string>();
        if (Prefs.TryGetString(key, out var text))
        {
            try
            {
                var ids = JsonSerializer.Deserialize<List<string>>(text);
                if (ids is not null && !ids.Contains(null!))
                    return ids;
            }
            catch (JsonException)
            {
            }
        }
        damaged = true;
        var backupKey = SetAside(key);
        Log.Warning($"The stored value of '{key}' is not a list of item ids; it was kept under '{backupKey}' and the list starts from the initial items.", this);
        return new List<string>();
    }

    /// <summary>
    /// Reads a stored whole number. A value of the other kind (a string), or one that <paramref name="isValid"/>
    /// rejects, is warned about naming the key and the value, kept under the key with ".corrupt" appended and
    /// removed, so <paramref name="defaultValue"/> is used from now on and the warning comes once.
    /// </summary>
    private int ReadStoredInt(string key, int defaultValue, Func<int, bool>? isValid, string fallback)
    {
        if (Prefs.TryGetInt(key, out var number))
        {
            if (isValid is null || isValid(number))
                return number;
            var kept = SetAside(key);
            Prefs.DeleteKey(key);
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "The stored value of '{0}' ({1}) is out of range; it was kept under '{2}' and {3}.", key, number, kept, fallback), this);
            return defaultValue;
        }
        if (Prefs.TryGetString(key, out var text))
        {
            var kept = SetAside(key);
            Prefs.DeleteKey(key);
            Log.Warning($"The stored value of '{key}' (\"{text}\") is not a whole number; it was kept under '{kept}' and {fallback}.", this);
        }
        return defaultValue;
    }

    // Copies the value under the key, keeping its kind, to the key with ".corrupt" appended, and answers that key.
    private static string SetAside(string key)
    {
        var backupKey = key + ".corrupt";
        if (Prefs.TryGetString(key, out var text))
            Prefs.SetString(backupKey, text);
        else if (Prefs.TryGetInt(key, out var number))
            Prefs.SetInt(backupKey, number);
        return backupKey;
    }
}
