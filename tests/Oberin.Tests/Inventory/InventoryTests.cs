/*
 * Tests the player's inventory: unlocked and viewed items, money, level progress and the rewards
 * that levels give at start-up. The inventory reads its state from the preferences when its object
 * is activated, and the first frame after that runs its scene start, which unlocks level rewards
 * and stores the list. Tests therefore put keys in the preferences first, then create the
 * inventory, and step the world if the start-up unlock matters. Settings are global instances, so
 * the constructor and some tests replace them before an inventory exists. Restarts are played by
 * destroying the inventory and creating another on the same preferences.
 */
using Engine;
using Oberin.Inventory;
using Oberin.Levels;
using Oberin.Tests.Levels;
using Oberin.Tests.Support;

namespace Oberin.Tests.Inventory;

public class InventoryTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly DisplayableInventoryItem a = new() { UniqueId = "A" };
    private readonly DisplayableInventoryItem b = new() { UniqueId = "B" };
    private readonly List<string> moneyEvents = new();

    /// <summary>
    /// The settings must be in place before an inventory is created, because it takes its initial
    /// money of 50 and the items A and B from them.
    /// </summary>
    public InventoryTests()
    {
        world.Empty();
        InventorySettings.SetGlobalInstance(new InventorySettings
        {
            InitialInventory = new InitialInventory { InitialMoney = 50, InitialUnlockedInventoryItems = { a, b } },
        });
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The object is kept inactive while the component is added, so the listener is attached before
    /// the inventory initialises. Otherwise the first "money 50" event would be missed.
    /// </summary>
    private TestInventory Create()
    {
        var obj = new GameObject("Inventory");
        obj.SetActive(false);
        var inventory = obj.AddComponent<TestInventory>();
        inventory.OnMoneyChanged.AddListener(m => moneyEvents.Add($"money {m}"));
        obj.SetActive(true);
        return inventory;
    }

    [Fact]
    public void FirstLaunch_StartsWithInitialMoneyAndItems_AndStoresOnlyTheUnlockedListAtStart()
    {
        var inventory = Create();
        Assert.Equal(50, inventory.GetCurrentMoney());
        Assert.Equal(new[] { "money 50" }, moneyEvents);
        // Initial items are put at the front of the unlocked list one after the other, so A then B
        // gives B, A. The viewed list is appended to and keeps A, B.
        Assert.Equal(new[] { "B", "A" }, inventory.UnlockedIds);
        Assert.Equal(new[] { "A", "B" }, inventory.ViewedIds);
        Assert.False(Prefs.HasKey(InventorySettings.KeyInventory));

        // Runs the scene start, the first point at which anything is stored, and then only the
        // unlocked list. Initial money and viewed items stay in memory until they change.
        world.Host.Step();

        Assert.Equal("""["B","A"]""", Prefs.GetString(InventorySettings.KeyInventory));
        Assert.False(Prefs.HasKey(InventorySettings.KeyViewedInventory));
        Assert.False(Prefs.HasKey(InventorySettings.KeyMoney));
    }

    [Fact]
    public void StoredState_IsReadBack_WithInitialItemsInsertedAheadOfIt()
    {
        Prefs.SetString(InventorySettings.KeyInventory, """["C"]""");
        Prefs.SetString(InventorySettings.KeyViewedInventory, """["C"]""");
        // A stored amount is taken as it is, even below zero; the initial 50 applies only when the
        // key is missing.
        Prefs.SetInt(InventorySettings.KeyMoney, -5);
        var inventory = Create();
        // A goes in front of the stored C and then B in front of both, while the viewed list adds
        // A and B behind C.
        Assert.Equal(new[] { "B", "A", "C" }, inventory.UnlockedIds);
        Assert.Equal(new[] { "C", "A", "B" }, inventory.ViewedIds);
        Assert.Equal(-5, inventory.GetCurrentMoney());
    }

    [Fact]
    public void UnlockingAgain_KeepsTheList_ButStillFiresAndWrites()
    {
        var inventory = Create();
        world.Host.Step();
        var fired = new List<string>();
        inventory.OnItemUnlocked.AddListener(fired.Add);
        // With the key gone, finding it again below proves that unlocking an item already owned
        // still writes the list.
        Prefs.DeleteKey(InventorySettings.KeyInventory);

        inventory.Unlock(new IInventoryItem[] { a });

        Assert.Equal(new[] { "A" }, fired);
        Assert.Equal(new[] { "B", "A" }, inventory.UnlockedIds);
        Assert.Equal("""["B","A"]""", Prefs.GetString(InventorySettings.KeyInventory));
    }

    [Fact]
    public void MoneyItem_AddsItsAmount_AndIsNotRecorded()
    {
        var inventory = Create();
        var coins = new MoneyInventoryItem { Name = "Coins", Amount = 100 };
        // Builds the id from the name and the amount, here "Money_Coins_100".
        coins.OnAmountChanged();
        Assert.Equal("Money_Coins_100", coins.UniqueId);

        inventory.Unlock(new IInventoryItem[] { coins });

        Assert.Equal(150, inventory.GetCurrentMoney());
        Assert.Equal(150, Prefs.GetInt(InventorySettings.KeyMoney));
        Assert.DoesNotContain("Money_Coins_100", inventory.UnlockedIds);
    }

    [Fact]
    public void OnMoneyChanged_FiresWithTheNewTotal_OnEverySpendingEarningAndMoneyItem()
    {
        var inventory = Create();
        var coins = new MoneyInventoryItem { UniqueId = "Money_Coins_100", Amount = 100 };
        var stored = new List<int>();
        // Reads the stored amount from inside the event, which shows the new total is saved before
        // listeners are called. It is attached after creation and so doesn't see the initial 50,
        // hence five entries against six.
        inventory.OnMoneyChanged.AddListener(_ => stored.Add(Prefs.GetInt(InventorySettings.KeyMoney)));

        inventory.UpdateMoney(-30);
        inventory.UpdateMoney(45);
        // The same money item pays each time it is listed, 65 to 165 to 265, and the ordinary item
        // between them fires no money event.
        inventory.Unlock(new IInventoryItem[] { coins, a, coins });
        // Spending has no lower limit: 265 less 400 leaves -135.
        inventory.UpdateMoney(-400);

        Assert.Equal(new[] { "money 50", "money 20", "money 65", "money 165", "money 265", "money -135" }, moneyEvents);
        Assert.Equal(new[] { 20, 65, 165, 265, -135 }, stored);
        Assert.Equal(-135, inventory.GetCurrentMoney());
    }

    [Fact]
    public void MarkViewed_AppendsOnce_AndWrites()
    {
        var inventory = Create();
        var c = new DisplayableInventoryItem { UniqueId = "C" };
        // A is already viewed and C comes twice, so the list grows by a single entry.
        inventory.MarkViewed(new IInventoryItem[] { c, a, c });
        Assert.Equal(new[] { "A", "B", "C" }, inventory.ViewedIds);
        Assert.Equal("""["A","B","C"]""", Prefs.GetString(InventorySettings.KeyViewedInventory));
        Assert.True(inventory.IsViewed(c));
        Assert.False(inventory.IsViewed(null));
        Assert.False(inventory.IsUnlocked(null));
    }

    [Fact]
    public void FilterUnlocked_KeepsGivenOrder_OrSortsNewestFirst()
    {
        var inventory = Create();
        var c = new DisplayableInventoryItem { UniqueId = "C" };
        // The unlocked order is B, A with the newest first. Unsorted filtering keeps the given
        // order, A before B, and C drops out either way because it isn't unlocked.
        var items = new[] { a, c, b };
        Assert.Equal(new[] { a, b }, inventory.FilterUnlocked(items, sortNewestFirst: false));
        Assert.Equal(new[] { b, a }, inventory.FilterUnlocked(items, sortNewestFirst: true));
    }

    [Fact]
    public void CompletingLevels_CountsTheDisplayedNumberOnEveryCompletion()
    {
        var inventory = Create();
        var completed = new List<int>();
        inventory.OnLevelCompleted.AddListener(completed.Add);
        // With nothing stored the index is -1, so that level 0 can count as completed, and the
        // displayed number starts at 1.
        Assert.Equal(-1, inventory.ReadLastCompletedLevelLevelIndex());
        Assert.Equal(1, inventory.ReadLastCompletedUserViewableLevelNumber());
        for (var i = 0; i < 3; i++)
            inventory.SaveLastCompletedLevelIndex(i);
        Assert.Equal(2, Prefs.GetInt(InventorySettings.KeyLastCompletedLevelIndex));
        // The displayed number rises by one per completion, from 1 to 4 over three of them, while
        // the index is simply the last one saved.
        Assert.Equal(4, Prefs.GetInt(InventorySettings.KeyLastCompletedUserViewableLevelNumber));
        Assert.Equal(new[] { 0, 1, 2 }, completed);
    }

    [Fact]
    public void CompletingALevel_WritesBothProgressKeysInOneFileWrite()
    {
        var inventory = Create();
        var store = PrefsStore.Of(GameRuntime.Current);
        var writes = store.WriteCount;

        inventory.SaveLastCompletedLevelIndex(0);

        // Both keys go out together, so the file can't be left with a new index beside an old
        // displayed number.
        Assert.Equal(writes + 1, store.WriteCount);
        var reopened = new PrefsStore(store.FilePath);
        Assert.Equal(0, reopened.GetInt(InventorySettings.KeyLastCompletedLevelIndex, -1));
        Assert.Equal(2, reopened.GetInt(InventorySettings.KeyLastCompletedUserViewableLevelNumber));
    }

    /// <summary>
    /// The index is an exclusive limit: 3 covers levels 0 to 2, and level 1 has no reward, which
    /// leaves R0 and R2. An index past the end of the series, such as 99, yields the rewards there
    /// are instead of failing.
    /// </summary>
    [Theory]
    [InlineData(-1, new string[0])]
    [InlineData(0, new string[0])]
    [InlineData(3, new[] { "R0", "R2" })]
    [InlineData(99, new[] { "R0", "R2", "R3" })]
    public void LevelBasedStrategy_UnlocksRewardsOfLevelsBeforeTheStoredIndex(int lastCompleted, string[] expected)
    {
        var series = LevelSeriesTests.Series(2, 2);
        foreach (var i in new[] { 0, 2, 3 })
            series.GetLevel(i).LevelReward = new DisplayableInventoryItem { UniqueId = $"R{i}" };
        LevelFlowSettings.SetGlobalInstance(new LevelFlowSettings { LevelSeries = series });

        var items = new LevelBasedInventoryUpgradeStrategy().GetItemsToUnlockOnUpdate(lastCompleted);

        Assert.Equal(expected, items.Select(x => x.GetUniqueId()));
    }

    /// <summary>Levels 0 and 2 give money (100 and 7), level 1 an item; "zadnjo_nivo" set to <paramref name="lastCompleted"/>, if given.</summary>
    private void RewardSeries(int? lastCompleted)
    {
        var series = LevelSeriesTests.Series(2, 2);
        series.GetLevel(0).LevelReward = new MoneyInventoryItem { UniqueId = "Money_Coins_100", Amount = 100 };
        series.GetLevel(1).LevelReward = new DisplayableInventoryItem { UniqueId = "R1" };
        series.GetLevel(2).LevelReward = new MoneyInventoryItem { UniqueId = "Money_Coins_7", Amount = 7 };
        LevelFlowSettings.SetGlobalInstance(new LevelFlowSettings { LevelSeries = series });
        // Null leaves the key absent, while -1 is written as a real value.
        if (lastCompleted is { } index)
            Prefs.SetInt(InventorySettings.KeyLastCompletedLevelIndex, index);
    }

    /// <summary>Quits the running inventory, if any, and starts one again on the same prefs, through its scene start.</summary>
    private TestInventory Relaunch(TestInventory? running)
    {
        if (running is not null)
        {
            EngineObject.Destroy(running.GameObject);
            // The destroyed inventory goes away during this frame, so the old one and the new one
            // never run side by side.
            world.Host.Step();
        }
        var inventory = Create();
        // Carries the new inventory through its scene start, where the level rewards are unlocked.
        world.Host.Step();
        return inventory;
    }

    [Fact]
    public void StartUpUnlock_PaysEachLevelsMoneyRewardOnce_AcrossStarts_WhileItemRewardsAreUnlockedAtEveryStart()
    {
        RewardSeries(lastCompleted: -1);
        var inventory = Relaunch(null);
        Assert.Equal(50, inventory.GetCurrentMoney());
        // The default of 99 separates a stored -1 from a missing key: the first start records the
        // paid index even though nothing was paid.
        Assert.Equal(-1, Prefs.GetInt(InventorySettings.KeyLastPaidLevelRewardIndex, 99));

        // Levels 0 to 2 now count as passed, so 100 and 7 are added to the 50, and the paid index
        // becomes 2, one below the completed index.
        Prefs.SetInt(InventorySettings.KeyLastCompletedLevelIndex, 3);
        inventory = Relaunch(inventory);
        Assert.Equal(157, inventory.GetCurrentMoney());
        Assert.Equal(2, Prefs.GetInt(InventorySettings.KeyLastPaidLevelRewardIndex));

        for (var start = 0; start < 2; start++)
        {
            inventory = Relaunch(inventory);
            Assert.Equal(157, inventory.GetCurrentMoney());
            Assert.Equal(157, Prefs.GetInt(InventorySettings.KeyMoney));
            Assert.Contains("R1", inventory.UnlockedIds);
        }
        // The series started again at its first level and came back round: its rewards were paid the first time.
        Prefs.SetInt(InventorySettings.KeyLastCompletedLevelIndex, 1);
        // A start with a lower completed index must not pull the paid index down with it. If it
        // fell to 0 here, the return to 3 would pay level 2 again and give 164.
        inventory = Relaunch(inventory);
        Prefs.SetInt(InventorySettings.KeyLastCompletedLevelIndex, 3);
        inventory = Relaunch(inventory);
        Assert.Equal(157, inventory.GetCurrentMoney());
        Assert.Equal(2, Prefs.GetInt(InventorySettings.KeyLastPaidLevelRewardIndex));
    }

    /// <summary>
    /// Without a paid index the start-up can't tell which rewards were given, so it takes those
    /// below the completed index as paid. For 3 the money stays at 50 and the paid index becomes 2;
    /// for -1 it stays at -1 and doesn't drop to -2.
    /// </summary>
    [Theory]
    [InlineData(3, 50, 2)]
    [InlineData(-1, 50, -1)]
    public void StartUpUnlock_OnASaveFromBeforeThePaidKey_CountsTheRewardsBelowTheLastCompletedLevelAsPaid(int lastCompleted, int money, int paid)
    {
        RewardSeries(lastCompleted);

        var inventory = Relaunch(null);

        Assert.Equal(money, inventory.GetCurrentMoney());
        Assert.Equal(paid, Prefs.GetInt(InventorySettings.KeyLastPaidLevelRewardIndex, 99));
    }

    [Fact]
    public void StartUpUnlock_PaysTheMoneyRewardsOfLevelsPassedSinceTheLastStart()
    {
        RewardSeries(lastCompleted: 1);
        // The paid key is present here, so the first start pays level 0, 50 plus 100. The second
        // covers levels 1 and 2 and adds just the 7, since level 1 gives an item.
        Prefs.SetInt(InventorySettings.KeyLastPaidLevelRewardIndex, -1);
        var inventory = Relaunch(null);
        Assert.Equal(150, inventory.GetCurrentMoney());

        Prefs.SetInt(InventorySettings.KeyLastCompletedLevelIndex, 3);
        inventory = Relaunch(inventory);

        Assert.Equal(157, inventory.GetCurrentMoney());
        Assert.Empty(world.Errors);
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void LevelBasedStrategy_LeavesOutOnlyTheMoneyRewardsUpToThePaidLevel()
    {
        RewardSeries(lastCompleted: null);

        // Both limits are passed in, the completed index 3 and the paid index 1. Level 0's money
        // falls within the paid range and is left out, R1 is kept although its level is within it
        // too, and level 2's money lies beyond it.
        var items = new LevelBasedInventoryUpgradeStrategy().GetItemsToUnlockOnUpdate(3, 1);

        Assert.Equal(new[] { "R1", "Money_Coins_7" }, items.Select(x => x.GetUniqueId()));
    }

    [Fact]
    public void LevelBasedStrategy_WithoutSeries_LogsAndUnlocksNothing_ButTheListIsStillStored()
    {
        // Settings without a series: the start-up logs the error and carries on to store the list
        // instead of stopping.
        LevelFlowSettings.SetGlobalInstance(new LevelFlowSettings());
        Create();
        world.Host.Step();
        Assert.Contains("No level series set in Level Flow Settings. Bailing on inventory upgrade.", world.Errors);
        Assert.True(Prefs.HasKey(InventorySettings.KeyInventory));
    }

    [Fact]
    public void CorruptStoredList_IsKeptAside_AndTheInventoryStartsFromTheInitialItems()
    {
        // Text cut off in the middle of a list. It counts as no list at all, so not even the
        // readable "A" is taken from it; the raw text is kept under a second key and one warning
        // names the first.
        Prefs.SetString(InventorySettings.KeyInventory, "[\"A\", oops");
        var inventory = Create();
        Assert.Equal(new[] { "B", "A" }, inventory.UnlockedIds);
        Assert.Equal("[\"A\", oops", Prefs.GetString(InventorySettings.KeyInventory + ".corrupt"));
        Assert.Single(world.Warnings, w => w.Contains(InventorySettings.KeyInventory));
    }

    [Fact]
    public void ClearOperations_DeleteTheirKeys()
    {
        Prefs.SetInt(InventorySettings.KeyLastCompletedLevelIndex, 3);
        Prefs.SetInt(InventorySettings.KeyLastCompletedUserViewableLevelNumber, 9);
        Prefs.SetInt(InventorySettings.KeyMoney, 9);
        Prefs.SetInt(InventorySettings.KeyLastPaidLevelRewardIndex, 2);
        // Clears the paid reward index along with the two progress keys. Left at 2, it would hold
        // back the money of levels 0 to 2 when they are played anew.
        InventorySettings.ClearLastCompletedLevel();
        InventorySettings.ClearMoney();
        Assert.False(Prefs.HasKey(InventorySettings.KeyLastCompletedLevelIndex));
        Assert.False(Prefs.HasKey(InventorySettings.KeyLastCompletedUserViewableLevelNumber));
        Assert.False(Prefs.HasKey(InventorySettings.KeyLastPaidLevelRewardIndex));
        Assert.False(Prefs.HasKey(InventorySettings.KeyMoney));
    }
}
