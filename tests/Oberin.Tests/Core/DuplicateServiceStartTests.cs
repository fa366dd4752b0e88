/*
 * Plants a second copy of a single-instance service beside the first and checks that the set-up
 * effects happen once. The level test reads those effects from the journal of LevelFixture and
 * from the logged errors, the inventory test from the unlock event and the stored list. Both step
 * the host twice before asserting, so start work that should not run has had its chance to show.
 */
using System.Text.Json;
using Engine;
using Oberin.Inventory;
using Oberin.Levels;
using Oberin.Tests.Levels;
using Oberin.Tests.Support;

namespace Oberin.Tests.Core;

/// <summary>
/// A second single-instance service removes itself in its wake; it must not go on to its scene start, where the real
/// services do their set-up work.
/// </summary>
public class DuplicateServiceStartTests
{
    [Fact]
    public void SecondController_NeverStarts_SoTheLevelIsClearedOnce_AndNoSettingsErrorIsLogged()
    {
        TestController? second = null;
        using var f = new LevelFixture(new[] { 2 }, new[] { "i:A", "l:B" }, scene =>
        {
            var holder = new GameObject("Another Level Controller");
            // The duplicate comes in through the fixture's scene callback, so it is there before
            // the steps below.
            second = holder.AddComponent<TestController>();
        });

        f.Host.Step();
        f.Host.Step();

        Assert.True(second!.IsDestroyed);
        Assert.Single(LevelFixture.Journal, "clear");
        Assert.Single(LevelFixture.Journal, "setup 0");
        Assert.DoesNotContain(f.World.Errors, e => e.Contains("LevelFlowSettings", StringComparison.Ordinal));
    }

    [Fact]
    public void SecondInventory_NeverStarts_SoStartRewardsAreUnlockedOnce_AndTheStoredListKeepsTheFirstsItems()
    {
        using var world = new TestWorld();
        world.Empty();
        var initial = new DisplayableInventoryItem { UniqueId = "Initial" };
        InventorySettings.SetGlobalInstance(new InventorySettings
        {
            InitialInventory = new InitialInventory { InitialUnlockedInventoryItems = { initial } },
        });
        var series = LevelSeriesTests.Series(3);
        series.GetLevel(0).LevelReward = new DisplayableInventoryItem { UniqueId = "Reward" };
        LevelFlowSettings.SetGlobalInstance(new LevelFlowSettings { LevelSeries = series });
        // Rewards are granted for levels below the stored index, so 1 covers level 0 and its
        // reward and no later level.
        Prefs.SetInt(InventorySettings.KeyLastCompletedLevelIndex, 1);
        var unlocked = new List<string>();

        TestInventory Add(string name)
        {
            var obj = new GameObject(name);
            // Inactive until the listener is attached, so unlocks raised on waking or starting are
            // recorded under the right name.
            obj.SetActive(false);
            var inventory = obj.AddComponent<TestInventory>();
            inventory.OnItemUnlocked.AddListener(id => unlocked.Add($"{name} {id}"));
            obj.SetActive(true);
            return inventory;
        }

        var first = Add("First");
        var second = Add("Second");
        world.Host.Step();
        world.Host.Step();

        Assert.True(second.IsDestroyed);
        Assert.Equal(new[] { "First Reward" }, unlocked);
        Assert.Same(first, TestInventory.Instance);
        var stored = JsonSerializer.Deserialize<List<string>>(Prefs.GetString(InventorySettings.KeyInventory))!;
        // Sorted first, because this test is about the contents of the list and not its order.
        Assert.Equal(new[] { "Initial", "Reward" }, stored.Order());
    }
}
