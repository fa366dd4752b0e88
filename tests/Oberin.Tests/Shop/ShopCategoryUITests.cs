/*
 * Drives the shop's buy button for one category through real clicks and checks what it offers,
 * charges, unlocks and reports. TestCategoryUI replaces drawing, videos and analytics with lines
 * in a journal, so tests can assert both what happened and in which order. CreateButton builds the
 * button, and the inventory and video table from the fixture supply the state it reacts to. A test
 * that needs an inventory creates it before the button, and clears the journal when only later
 * events matter.
 */
using Engine;
using Engine.UI;
using Oberin.Levels;
using Oberin.Shop;
using Oberin.Tests.Levels;

namespace Oberin.Tests.Shop;

public sealed class TestCategoryUI : ShopCategoryUI<TestInventory>
{
    /// <summary>
    /// Holds one line per hook call, in call order. Creating a button already adds a render line,
    /// so tests either expect it or clear the list first.
    /// </summary>
    public readonly List<string> Journal = new();
    /// <summary>
    /// False unless a test sets it, so a category in video mode normally shows up as NoRV rather
    /// than RV.
    /// </summary>
    public bool AdReady;
    public bool VideoRewards = true;
    public LevelSeries? Series;
    public LevelDay? Day;
    /// <summary>
    /// Keeps the completion callback instead of playing anything, so the test chooses when the
    /// video ends and whether it was rewarded. A second click overwrites it.
    /// </summary>
    public Action<bool>? PendingVideo;

    protected override LevelDay? GetCurrentDay() => Day;

    protected override LevelSeries? GetLevelSeries() => Series;

    protected override bool IsRewardAdReady() => AdReady;

    protected override void RenderMaxLevel() => Journal.Add("max");

    protected override void RenderItemForRV(ShopItem item, bool isRvReady) => Journal.Add($"rv {item.UniqueId} {isRvReady}");

    protected override void RenderItemForMoney(ShopItem item1, bool canAfford) => Journal.Add($"money {item1.UniqueId} {canAfford}");

    protected override void ReportItemObtainedForAnalytics(ShopItem item, string analyticsCategory) => Journal.Add($"obtained {item.UniqueId} {analyticsCategory}");

    protected override void OnShowRvForItem(Action<bool> onCompleteAction)
    {
        Journal.Add("video");
        PendingVideo = onCompleteAction;
    }

    protected override void OnCantBuyItem() => Journal.Add("cant buy");

    protected override void OnNoRV() => Journal.Add("no rv");

    protected override void OnMaxLevel() => Journal.Add("on max");
}

public sealed class ShopCategoryUITests : ShopFixture
{
    /// <summary>
    /// Ids count from 1 and indexes from 0: Levels[0] is Hats_1 at 100 and Levels[3] is Hats_4 at
    /// 400.
    /// </summary>
    private readonly ShopCategory hats = Category("Hats", 100, 200, 300, 400);

    private TestCategoryUI CreateButton(ShopCategory category, Action<TestCategoryUI>? configure = null)
    {
        var obj = new GameObject("Buy " + category.Name);
        // The object stays inactive until its button, category and test settings are assigned, so
        // the component does not start up half configured.
        obj.SetActive(false);
        var button = obj.AddComponent<Button>();
        var ui = obj.AddComponent<TestCategoryUI>();
        ui.BuyButton = button;
        ui.ShopCategory = category;
        // Runs after the defaults are assigned, so a test can override them, even setting the
        // category to null.
        configure?.Invoke(ui);
        obj.SetActive(true);
        Host.Step();
        return ui;
    }

    private static void Click(TestCategoryUI ui) => ui.BuyButton!.Click();

    /// <summary>
    /// The price is 100, so the rows stand just below, at and just above it: having exactly the
    /// price is enough.
    /// </summary>
    [Theory]
    [InlineData(99, ShopCategoryUI<TestInventory>.State.Poor, "money Hats_1 False")]
    [InlineData(100, ShopCategoryUI<TestInventory>.State.Money, "money Hats_1 True")]
    [InlineData(101, ShopCategoryUI<TestInventory>.State.Money, "money Hats_1 True")]
    public void ANewCategory_OffersItsFirstItemForMoney_AffordableFromExactlyItsPrice(int money, ShopCategoryUI<TestInventory>.State state, string drawn)
    {
        CreateInventory(money);
        var ui = CreateButton(hats);

        Assert.Same(hats.Levels[0], ui.NextItem);
        Assert.Equal(state, ui.CurrentState);
        Assert.Equal(new[] { drawn }, ui.Journal);
        Assert.Equal(money >= 100, ui.CanAffordItemWithMoneyOrRV());
    }

    [Fact]
    public void BuyingWithTooLittleMoney_IsRefused_AndChangesNothing()
    {
        var inventory = CreateInventory(99);
        var ui = CreateButton(hats);
        // The whole stored text is compared afterwards, which would also catch a changed timestamp
        // and not just a changed flag.
        var table = Prefs.GetString(ShopCategoryRVTable.KeyRvTable);
        ui.Journal.Clear();

        Click(ui);

        Assert.Equal(new[] { "cant buy" }, ui.Journal);
        Assert.Equal(99, inventory.GetCurrentMoney());
        Assert.False(inventory.IsUnlocked(hats.Levels[0]));
        Assert.Equal(table, Prefs.GetString(ShopCategoryRVTable.KeyRvTable));
        Assert.Equal(ShopCategoryUI<TestInventory>.State.Poor, ui.CurrentState);
    }

    [Fact]
    public void BuyingWithMoney_PaysUnlocksReports_AndOffersTheNextItemForAVideo()
    {
        var inventory = CreateInventory(250);
        var ui = CreateButton(hats);
        ui.Journal.Clear();

        Click(ui);

        // 250 - 100 = 150. The purchase also turns the category to videos, so Hats_2 is offered as
        // a video, and its price of 200 does not matter.
        Assert.Equal(150, inventory.GetCurrentMoney());
        Assert.True(inventory.IsUnlocked(hats.Levels[0]));
        Assert.True(Table.GetWatchRV(hats));
        Assert.Equal("obtained Hats_1 hats", ui.Journal[^1]);
        Assert.Same(hats.Levels[1], ui.NextItem);
        Assert.Equal(ShopCategoryUI<TestInventory>.State.NoRV, ui.CurrentState);
        // The next item is drawn before the purchase is reported, so the render is second to last.
        // Earlier lines are left unchecked.
        Assert.Equal("rv Hats_2 False", ui.Journal[^2]);

        ui.Journal.Clear();
        Click(ui);
        Assert.Equal(new[] { "no rv" }, ui.Journal);
        Assert.False(inventory.IsUnlocked(hats.Levels[1]));
    }

    [Fact]
    public void AVideoGrantsTheItemOfferedAtTheClick_AndSendsTheCategoryBackToMoney_ButOnlyWhenRewarded()
    {
        var inventory = CreateInventory(1000);
        // Set before the button exists, so it opens in video mode without a purchase first.
        Table.SetWatchRV(hats, true);
        var ui = CreateButton(hats, u => u.AdReady = true);
        Assert.Equal(ShopCategoryUI<TestInventory>.State.RV, ui.CurrentState);

        Click(ui);
        // An unrewarded video unlocks nothing and leaves the category on videos, so it can be
        // tried again.
        ui.PendingVideo!(false);
        Assert.False(inventory.IsUnlocked(hats.Levels[0]));
        Assert.True(Table.GetWatchRV(hats));

        Click(ui);
        var reward = ui.PendingVideo!;
        // Hats_1 is unlocked by other means while its video is pending, which moves the offer on
        // to Hats_2. The reward must still go to the item offered at the click, so Hats_2 stays
        // locked.
        inventory.Unlock(new[] { hats.Levels[0] });
        Assert.Same(hats.Levels[1], ui.NextItem);
        reward(true);

        Assert.False(inventory.IsUnlocked(hats.Levels[1]));
        Assert.Equal(1000, inventory.GetCurrentMoney());
        Assert.False(Table.GetWatchRV(hats));
        Assert.Contains("obtained Hats_1 hats", ui.Journal);
        // No money was spent, so 1000 covers the 200 for Hats_2 once the category is back on
        // money.
        Assert.Equal(ShopCategoryUI<TestInventory>.State.Money, ui.CurrentState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACategoryWhoseLastItemIsOwned_ShowsMax_WhateverItsVideoMode(bool watchRv)
    {
        var inventory = CreateInventory(10_000);
        // Only the last item is owned; the three before it are not, yet the category counts as
        // finished. Ample money and a ready ad make sure neither of them causes the result.
        inventory.Unlock(new[] { hats.Levels[3] });
        Table.SetWatchRV(hats, watchRv);
        var ui = CreateButton(hats, u => u.AdReady = true);

        Assert.Null(ui.NextItem);
        Assert.Equal(ShopCategoryUI<TestInventory>.State.Max, ui.CurrentState);
        Assert.Equal(new[] { "max" }, ui.Journal);
        Assert.False(ui.CanAffordItemWithMoneyOrRV());

        Click(ui);
        Assert.Equal(new[] { "max", "on max" }, ui.Journal);
        Assert.Equal(10_000, inventory.GetCurrentMoney());
    }

    [Fact]
    public void BuyingTheLastItem_TurnsTheButtonToMax()
    {
        var inventory = CreateInventory(400);
        // Owning index 2 makes index 3 the next item, and 400 is exactly its price, so the
        // purchase leaves 0.
        inventory.Unlock(new[] { hats.Levels[2] });
        var ui = CreateButton(hats);
        Assert.Same(hats.Levels[3], ui.NextItem);

        Click(ui);

        Assert.Equal(0, inventory.GetCurrentMoney());
        Assert.Equal(ShopCategoryUI<TestInventory>.State.Max, ui.CurrentState);
        Assert.Equal("max", ui.Journal[^2]);
    }

    /// <summary>
    /// The next index is the highest owned plus one, so gaps are skipped and unlock order is
    /// irrelevant: owning 2 and then 0 gives 3, not 1.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 1 }, 2)]
    [InlineData(new[] { 1 }, 2)]
    [InlineData(new[] { 2, 0 }, 3)]
    public void TheNextItem_IsTheOneAfterTheHighestOwned(int[] owned, int next)
    {
        var inventory = CreateInventory(0);
        foreach (var i in owned)
            inventory.Unlock(new[] { hats.Levels[i] });
        var ui = CreateButton(hats);

        Assert.Same(hats.Levels[next], ui.NextItem);
        // Displayed levels count from 1, so index 3 is shown as level 4.
        Assert.Equal(next + 1, ui.GetDisplayableItemLevel(ui.NextItem!));
    }

    [Fact]
    public void WithoutAnInventory_NothingCountsAsOwned_AndNothingIsAffordable()
    {
        var ui = CreateButton(hats);

        Assert.Same(hats.Levels[0], ui.NextItem);
        Assert.Equal(ShopCategoryUI<TestInventory>.State.Poor, ui.CurrentState);
        Assert.False(ui.CanAffordItemWithMoneyOrRV());
        // An item outside the category gets 0, which no item of the category can have because
        // theirs start at 1.
        Assert.Equal(0, ui.GetDisplayableItemLevel(new ShopItem { UniqueId = "elsewhere" }));
    }

    /// <summary>
    /// The first day covers indexes 0 to 2 and the second 3 to 4. Index 1 is mid-day and keeps the
    /// video; 2 and 4 each end a day and bring money back.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    public void CompletingTheLastLevelOfADay_SendsTheCategoryBackToMoney(int completedIndex, bool stillVideo)
    {
        // Days of 3 and 2 levels; the player is in the first day until level 2 (the day's last) is completed, and
        // in the second until the series wraps.
        var levels = Enumerable.Range(0, 5).Select(i => (Level)new TestLevel { Name = $"L{i}" }).ToList();
        var first = new LevelDay { Levels = levels.Take(3).ToList() };
        var second = new LevelDay { Levels = levels.Skip(3).ToList() };
        var series = new LevelSeries { Days = { first, second } };
        var inventory = CreateInventory(1000);
        var ui = CreateButton(hats, u =>
        {
            u.Series = series;
            u.Day = completedIndex < 3 ? first : second;
        });
        // Buying Hats_1 puts the category on videos, which the test needs as its starting point.
        // The 900 left covers Hats_2 when the offer returns to money.
        Click(ui);
        Assert.Equal(ShopCategoryUI<TestInventory>.State.NoRV, ui.CurrentState);

        // Saving the index is the only trigger: the button must react to the inventory without
        // being clicked.
        inventory.SaveLastCompletedLevelIndex(completedIndex);

        Assert.Equal(stillVideo, Table.GetWatchRV(hats));
        Assert.Equal(stillVideo ? ShopCategoryUI<TestInventory>.State.NoRV : ShopCategoryUI<TestInventory>.State.Money, ui.CurrentState);
    }

    [Fact]
    public void TwoButtons_BuyingInOneRefreshesTheOther_AndTheTableKeepsOneOnMoney()
    {
        var inventory = CreateInventory(300);
        var boards = Category("Boards", 100, 200);
        var hatsUi = CreateButton(hats);
        var boardsUi = CreateButton(boards);

        // Hats goes to videos and 200 remains, enough for the first board at 100. Boards is still
        // on money, so nothing flips yet.
        Click(hatsUi);
        Assert.Equal(ShopCategoryUI<TestInventory>.State.Money, boardsUi.CurrentState);
        Click(boardsUi);

        Assert.Equal(100, inventory.GetCurrentMoney());
        Assert.True(Table.GetWatchRV(boards));
        Assert.False(Table.GetWatchRV(hats));
        Assert.Equal(ShopCategoryUI<TestInventory>.State.NoRV, boardsUi.CurrentState);
        // Buying the board leaves 100 and flips hats back to money. Its next item costs 200, so it
        // becomes Poor, which also shows that it was redrawn after the other button's purchase.
        Assert.Equal(ShopCategoryUI<TestInventory>.State.Poor, hatsUi.CurrentState);
        Assert.Same(hats.Levels[1], hatsUi.NextItem);
    }

    [Fact]
    public void AButtonOfAnUnloadedShop_NoLongerListensToTheInventory()
    {
        var inventory = CreateInventory(300);
        var ui = CreateButton(hats);
        EngineObject.Destroy(ui.GameObject);
        // The step lets the destruction finish before the journal is cleared, so any line added
        // later must come from a listener that is still attached.
        Host.Step();
        ui.Journal.Clear();

        inventory.UpdateMoney(5);

        Assert.Empty(ui.Journal);
    }

    [Fact]
    public void AButtonWithoutACategory_IsReported_AndItsClicksDoNothing()
    {
        var inventory = CreateInventory(500);
        var ui = CreateButton(hats, u => u.ShopCategory = null);

        Click(ui);

        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("has no ShopCategory"));
        Assert.Empty(ui.Journal);
        Assert.Equal(500, inventory.GetCurrentMoney());
    }
}
