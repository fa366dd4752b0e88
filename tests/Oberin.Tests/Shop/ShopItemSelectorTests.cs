/*
 * Checks how a strip of shop buttons lists owned items, chooses one and remembers the choice. A
 * test first records ownership with OwnHats, then calls Build, which wires a HatSelector and runs
 * its setup coroutine to the end; the inventory must exist by then, because the strip fills itself
 * from it. HatSelector and ItemButton only record what the base classes hand them, so the
 * assertions can read ids. The stored choice is checked through Prefs and through
 * ShopItemSelection.Read.
 */
using Engine;
using Engine.UI;
using Oberin.Shop;
using Oberin.Tests.Levels;

namespace Oberin.Tests.Shop;

public sealed class ItemButton : BaseSelectorButton<ShopItem>
{
    public string Shown = "";

    protected override void Setup(ShopItem dataPoint) => Shown = dataPoint.UniqueId;
}

public sealed class HatSelector : ShopItemSelector<TestInventory, ItemButton>
{
    /// <summary>
    /// Keeps the order of wearing and is not emptied by OnClear, so the item worn on opening stays
    /// in front of later choices.
    /// </summary>
    public readonly List<string> Worn = new();

    protected override void OnClear()
    {
    }

    protected override void OnItemWorn(ShopItem item) => Worn.Add(item.UniqueId);
}

public sealed class ShopItemSelectorTests : ShopFixture
{
    private readonly ShopCategory hats = Category("Hats", 100, 200, 300, 400);

    private HatSelector Build()
    {
        var prefab = new GameObject("Choice");
        prefab.AddComponent<UIRect>();
        var image = new GameObject("Selected", prefab.Transform);
        var choice = prefab.AddComponent<ItemButton>();
        choice.Button = prefab.AddComponent<Button>();
        choice.SelectorImage = image;

        var strip = new GameObject("Strip");
        // Inactive while it is assembled, so that the selector wakes only once its holder, scroll
        // view, prefab and category are set.
        strip.SetActive(false);
        strip.AddComponent<UIRect>();
        var holder = new GameObject("Holder", strip.Transform).AddComponent<UIRect>();
        var selector = strip.AddComponent<HatSelector>();
        selector.Holder = holder;
        selector.ScrollRect = strip.AddComponent<ScrollView>();
        selector.ScrollRect.Content = holder;
        selector.ButtonPrefab = choice;
        selector.ShopCategory = hats;
        strip.SetActive(true);
        var routine = selector.StartRoutine(selector.SetupDataCoroutine());
        // Gives the setup coroutine 0.3 s of frames; the assertion after it stops a test from
        // going on with a half-filled strip.
        Host.RunSeconds(0.3f);
        Assert.True(routine.IsDone);
        return selector;
    }

    /// <summary>
    /// Takes zero-based indexes into the category, so 0 is "Hats_1". Their order counts: items are
    /// unlocked one call at a time and the last one is the newest.
    /// </summary>
    private TestInventory OwnHats(params int[] owned)
    {
        var inventory = CreateInventory(0);
        foreach (var i in owned)
            inventory.Unlock(new[] { hats.Levels[i] });
        return inventory;
    }

    [Fact]
    public void TheStrip_ListsTheOwnedItemsInTheCategoryOrder_AndOpensOnTheNewestWhenNothingWasChosen()
    {
        OwnHats(0, 2);
        var selector = Build();

        Assert.Equal(new[] { "Hats_1", "Hats_3" }, selector.Buttons.Select(b => b.Shown));
        Assert.Same(hats.Levels[2], selector.SelectedData);
        Assert.Equal(new[] { "Hats_3" }, selector.Worn);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void SelectingAnItemNotOwned_IsRefused_AndKeepsTheChoice(int notOwned)
    {
        OwnHats(0, 2);
        var selector = Build();
        selector.SelectData(hats.Levels[0]);
        var events = 0;
        selector.ItemSelected.AddListener(() => events++);

        selector.SelectData(hats.Levels[notOwned]);
        // A separate object with the id of the current choice must not take its place; Assert.Same
        // below compares references, not ids.
        selector.SelectData(new ShopItem { UniqueId = "Hats_1" });

        Assert.Same(hats.Levels[0], selector.SelectedData);
        Assert.Equal(0, events);
        Assert.Equal("Hats_1", Prefs.GetString(ShopItemSelection.Key(hats)));
        // "Hats_3" was worn on opening and "Hats_1" by the accepted choice; the two refused calls
        // add nothing.
        Assert.Equal(new[] { "Hats_3", "Hats_1" }, selector.Worn);
    }

    [Fact]
    public void TheChoice_PersistsAcrossARelaunch_AndTheStripOpensOnIt()
    {
        OwnHats(0, 1, 2);
        var selector = Build();
        selector.Buttons.Single(b => b.Shown == "Hats_2").Button!.Click();
        // The key is written out instead of taken from ShopItemSelection.Key, so a changed key
        // format, which would lose stored choices, fails here.
        Assert.Equal("Hats_2", Prefs.GetString("izbrano_Hats"));

        Relaunch();
        // Nothing is unlocked after the relaunch, so the owned hats have to come from stored data.
        CreateInventory(0);

        Assert.Same(hats.Levels[1], ShopItemSelection.Read<TestInventory>(hats));
        var again = Build();
        Assert.Same(hats.Levels[1], again.SelectedData);
        Assert.Equal(new[] { "Hats_2" }, again.Buttons.Where(b => b.SelectorImage!.ActiveSelf).Select(b => b.Shown));
    }

    [Theory]
    [InlineData("Hats_4")]
    [InlineData("Boards_1")]
    public void AStoredChoiceThatIsNotOwned_IsNeverWorn_TheNewestOwnedIsInstead(string stored)
    {
        Prefs.SetString(ShopItemSelection.Key(hats), stored);
        // Index 0 is unlocked last, so the newest is "Hats_1" although "Hats_2" stands later in
        // the category. Newest means latest unlocked, not highest level.
        OwnHats(1, 0);

        Assert.Same(hats.Levels[0], ShopItemSelection.Read<TestInventory>(hats));
        Assert.Same(hats.Levels[0], Build().SelectedData);
    }

    [Fact]
    public void NothingOwned_NothingWorn()
    {
        OwnHats();

        Assert.Null(ShopItemSelection.Read<TestInventory>(hats));
        var selector = Build();
        Assert.Empty(selector.Buttons);
        Assert.Null(selector.SelectedData);
        Assert.Empty(selector.Worn);
    }
}
