/*
 * Exercises the shop scene alone: buying, asking for confirmation, tabs, selection, plinth tags
 * and camera moves. Each interactive test first calls Open, which writes a save with the given
 * coins and items and builds the scene from it, then taps buttons and reads the inventory, the
 * interface and the displays. Log skins are category 0 and hats category 1, with tabs, selectors
 * and overviews in the same order. A purchase starts an unlock show that hides the interface, so
 * WaitForTheShow must come before the next tap.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Oberin.Inventory;
using Oberin.Shop;
using Oberin.UI;
using Tarvel.Flow;
using Tarvel.Shop;
using Tarvel.World;

namespace Tarvel.Tests.Shop;

/// <summary>The shop scene on the game's content and a data folder of its own, driven by taps on its interface.</summary>
public sealed class ShopSceneTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set by Open and not by a constructor, because each test picks its own save. Dispose still
    /// checks for null, in case a test ends before that.
    /// </summary>
    private HeadlessHost host = null!;
    private ShopScene shop = null!;

    public void Dispose()
    {
        host?.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private TarvelInventory Inventory => TarvelInventory.Instance!;

    private ShopCategory LogSkins => shop.Categories[0];

    private ShopCategory Hats => shop.Categories[1];

    private TarvelShopCategoryUI LogButton => shop.UI.Categories[0];

    private TarvelShopCategoryUI HatButton => shop.UI.Categories[1];

    private IEnumerable<string> Errors => host.Runtime.LogMemory.Messages(LogLevel.Error);

    /// <summary>Opens the shop with <paramref name="money"/> coins and the items of <paramref name="owned"/> (ids), as a save would hold them.</summary>
    private void Open(int money, params string[] owned)
    {
        // The save has to be on disk before the host is built, which reads it at the start. The
        // owned ids are a JSON array stored as a string inside the outer JSON.
        Directory.CreateDirectory(dataDir);
        var prefs = new Dictionary<string, object> { ["keshkolica"] = money, ["torbicka"] = System.Text.Json.JsonSerializer.Serialize(owned) };
        File.WriteAllText(Path.Combine(dataDir, PrefsStore.FileName), System.Text.Json.JsonSerializer.Serialize(prefs));
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        shop = ShopScene.Build(host.Runtime);
        host.RunFrames(30);
    }

    private static Vector2 Centre(Component c) => c.GetComponent<UIRect>()!.ScreenRect.Center;

    private void Tap(Component button)
    {
        host.Input.Tap(Centre(button));
        host.RunFrames(3);
    }

    /// <summary>
    /// Waits for both signs of the end, the controller's flag and the interface's return, then
    /// gives the buttons two frames to update.
    /// </summary>
    private void WaitForTheShow()
    {
        host.RunUntil("the unlock show's end", () => !shop.Controller.IsShowing && shop.UI.Interface!.ActiveSelf, 5f);
        host.RunFrames(2);
    }

    /// <summary>
    /// The text of the message on screen, or null when there is none.
    /// </summary>
    private string? Message => AutoDisposeMessage.Instance?.MessageText?.Value;

    [Fact]
    public void EveryItemStandsOnItsPlinth_AnOwnedOneInItsOwnModel_TheOthersAsGreyLikenesses()
    {
        Open(0, "LogSkin_Cherry", "Hat_Cap");

        // Exactly one of the pair may be active: an owned item shows its model, any other its
        // likeness.
        foreach (var (item, (model, likeness)) in shop.Displays)
        {
            var owned = item.UniqueId is "LogSkin_Cherry" or "Hat_Cap";
            Assert.True(owned == model.ActiveSelf, $"{item.UniqueId}'s model");
            Assert.True(owned != likeness.ActiveSelf, $"{item.UniqueId}'s likeness");
        }
        Assert.Equal(8, shop.Displays.Count);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The cases sit on the limits: 0 coins is short of 180, exactly 180 is enough, and owning
    /// Birch and Cherry moves the offer on to the third skin at 210. The last case owns only
    /// LogSkin_Golden, the end of the row, and already reads as Max.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0], ShopCategoryUI<TarvelInventory>.State.Poor, "180", true)]
    [InlineData(180, new string[0], ShopCategoryUI<TarvelInventory>.State.Money, "180", false)]
    [InlineData(500, new[] { "LogSkin_Birch", "LogSkin_Cherry" }, ShopCategoryUI<TarvelInventory>.State.Money, "210", false)]
    [InlineData(500, new[] { "LogSkin_Golden" }, ShopCategoryUI<TarvelInventory>.State.Max, TarvelShopCategoryUI.MaxText, false)]
    public void TheBuyButton_ShowsTheNextPrice_GreyWhenTooDear_ShiningWhenAffordable_AndMaxWhenAllAreOwned(
        int money, string[] owned, ShopCategoryUI<TarvelInventory>.State state, string label, bool grey)
    {
        Open(money, owned);

        Assert.Equal(state, LogButton.CurrentState);
        Assert.Equal(label, LogButton.Label!.Value);
        Assert.Equal(grey, LogButton.IsGrey);
        // The shine belongs to the affordable state alone, and the icon and coin below vanish only
        // at Max, where there is nothing left to price.
        Assert.Equal(state == ShopCategoryUI<TarvelInventory>.State.Money, LogButton.Effects!.IsShiny);
        Assert.Equal(state != ShopCategoryUI<TarvelInventory>.State.Max, LogButton.ItemIcon!.GameObject.ActiveSelf);
        Assert.Equal(state != ShopCategoryUI<TarvelInventory>.State.Max, LogButton.Coin!.ActiveSelf);
    }

    [Fact]
    public void BuyingWithTooLittleMoney_ChangesNothing_AndSaysSo()
    {
        // One coin short of the first skin's 180.
        Open(179);
        Tap(LogButton.BuyButton!);

        Assert.Equal(179, Inventory.GetCurrentMoney());
        Assert.False(Inventory.IsUnlocked(LogSkins.Levels[0]));
        Assert.False(shop.Controller.IsShowing);
        Assert.Equal(TarvelShopCategoryUI.NotEnoughText, Message);
        Assert.Equal(ShopCategoryUI<TarvelInventory>.State.Poor, LogButton.CurrentState);
        Assert.True(shop.UI.Selectors[0].EmptyHint!.ActiveSelf);
    }

    [Fact]
    public void ABuyOfMoreThanHalfTheMoney_AsksFirst_CancelLeavesEverything_ConfirmBuys()
    {
        // Half of 300 is 150, and the price of 180 is above it, so the question comes up.
        Open(300);
        Tap(LogButton.BuyButton!);
        Assert.Same(LogButton, shop.UI.Asking);
        Assert.Equal(300, Inventory.GetCurrentMoney());
        // Gives the question time to appear before its own buttons are tapped.
        host.RunFrames(30);

        Tap(shop.UI.Confirm!.ResetButton!);
        host.RunFrames(30);
        Assert.Null(shop.UI.Asking);
        Assert.False(shop.UI.Question!.ActiveSelf);
        Assert.Equal(300, Inventory.GetCurrentMoney());
        Assert.False(Inventory.IsUnlocked(LogSkins.Levels[0]));
        Assert.False(shop.Controller.IsShowing);

        Tap(LogButton.BuyButton!);
        host.RunFrames(30);
        Tap(shop.UI.Confirm!.ConfirmButton!);
        // 300 - 180 = 120, paid as soon as the answer is given, while the show is only starting.
        Assert.Equal(120, Inventory.GetCurrentMoney());
        Assert.True(Inventory.IsUnlocked(LogSkins.Levels[0]));
        Assert.True(shop.Controller.IsShowing);
        Assert.False(shop.UI.Interface!.ActiveSelf);
        WaitForTheShow();

        var (model, likeness) = shop.Displays[LogSkins.Levels[0]];
        Assert.True(model.ActiveSelf);
        Assert.False(likeness.ActiveSelf);
        // The show must leave the model at its full size, not part way through an animation.
        Assert.Equal(Vector3.One, model.Transform.LocalScale);
        // A bought item is also put on: the stored choice and the strip's selection both point to
        // it.
        Assert.Same(LogSkins.Levels[0], ShopItemSelection.Read<TarvelInventory>(LogSkins));
        Assert.Equal(new[] { LogSkins.Levels[0].UniqueId }, shop.UI.Selectors[0].AvailableData.Select(i => i.UniqueId));
        Assert.Same(LogSkins.Levels[0], shop.UI.Selectors[0].SelectedData);
        Assert.False(shop.UI.Selectors[0].EmptyHint!.ActiveSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ABuyOfHalfTheMoneyOrLess_IsMadeAtOnce_AndTheNextItemWaitsForAVideoThatNeverComes()
    {
        // Half of 1000 is 500, well above 180, so no question is asked and 820 remains.
        Open(1000);
        Tap(LogButton.BuyButton!);

        Assert.Null(shop.UI.Asking);
        Assert.Equal(820, Inventory.GetCurrentMoney());
        WaitForTheShow();
        // The 820 coins would cover the next skin's 190, but after a purchase the category asks
        // for a video instead of money, and none is available here.
        Assert.Equal(ShopCategoryUI<TarvelInventory>.State.NoRV, LogButton.CurrentState);
        Assert.Equal(TarvelShopCategoryUI.NoVideosText, LogButton.Label!.Value);
        Assert.True(LogButton.IsGrey);

        Tap(LogButton.BuyButton!);
        // A long wait, so that a reward arriving late would be caught by the checks below.
        host.RunFrames(120);
        Assert.Equal(TarvelShopCategoryUI.NoVideosText, Message);
        Assert.False(Inventory.IsUnlocked(LogSkins.Levels[1]));
        Assert.Equal(820, Inventory.GetCurrentMoney());
        // The other category still sells for money.
        Tap(shop.UI.Tabs!.TabButtons[1].Button!);
        Assert.Equal(ShopCategoryUI<TarvelInventory>.State.Money, HatButton.CurrentState);
    }

    [Fact]
    public void BuyingTheLastItem_TurnsTheButtonToMax_AndAClickOnMaxBuysNothing()
    {
        // Only the fourth skin is left, at 220, which takes 1000 down to 780.
        Open(1000, "LogSkin_Birch", "LogSkin_Cherry", "LogSkin_Ebony");
        Tap(LogButton.BuyButton!);
        WaitForTheShow();

        Assert.Equal(780, Inventory.GetCurrentMoney());
        Assert.Equal(ShopCategoryUI<TarvelInventory>.State.Max, LogButton.CurrentState);
        Assert.Equal(TarvelShopCategoryUI.MaxText, LogButton.Label!.Value);

        Tap(LogButton.BuyButton!);
        Assert.Equal(780, Inventory.GetCurrentMoney());
        Assert.Equal(TarvelShopCategoryUI.AllOwnedText, Message);
    }

    [Fact]
    public void TheTabs_ShowOneCategoryAtATime_AndFlyTheCameraToItsDisplay()
    {
        Open(0, "Hat_Cap", "Hat_Straw");
        var panels = shop.UI.Tabs!.TabPanels;
        Assert.True(panels[0].GameObject.ActiveSelf);
        Assert.False(panels[1].GameObject.ActiveSelf);

        Tap(shop.UI.Tabs.TabButtons[1].Button!);
        // Leaves time for the camera's flight to the hats to finish before its position is
        // compared.
        host.RunFrames(40);

        Assert.False(panels[0].GameObject.ActiveSelf);
        Assert.True(panels[1].GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(shop.Overviews[1].Position, shop.Camera.Transform.Position) < 0.01f);
        // The strip offers the owned hats only, in the category's order.
        Assert.Equal(new[] { "Hat_Cap", "Hat_Straw" }, shop.UI.Selectors[1].AvailableData.Select(i => i.UniqueId));

        // The strip chooses what is worn, and the choice is kept.
        Tap(shop.UI.Selectors[1].Buttons[0]);
        Assert.Same(Hats.Levels[0], ShopItemSelection.Read<TarvelInventory>(Hats));
    }

    [Fact]
    public void AShowOnTheSecondTab_EndsOnThatTab_WithTheCameraBackAtItsDisplay()
    {
        Open(1000);
        Tap(shop.UI.Tabs!.TabButtons[1].Button!);
        host.RunFrames(40);
        Tap(HatButton.BuyButton!);
        WaitForTheShow();
        // The camera may still be flying back when the interface returns, so more frames are run
        // before it is measured.
        host.RunFrames(40);

        Assert.Same(shop.UI.Tabs.TabButtons[1], shop.UI.Tabs.SelectedTab);
        Assert.True(shop.UI.Tabs.TabPanels[1].GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(shop.Overviews[1].Position, shop.Camera.Transform.Position) < 0.01f);
    }

    /// <summary>
    /// The camera starts √34 ≈ 5.83 from its target. At 16:9 half the visible width there is 5.83 ×
    /// tan 22.5° × 1.78 ≈ 4.29, more than 2.75, so it stays. At 563:1218 it is only about 1.12, and
    /// the camera has to go back to about 14.4.
    /// </summary>
    [Theory]
    [InlineData(16f / 9f, false)]
    [InlineData(563f / 1218f, true)]
    public void ANarrowScreen_TakesTheCameraBack_UntilTheDisplayFitsAcross(float aspect, bool movedBack)
    {
        var lookAt = new Vector3(1f, 1f, 1f);
        var position = new Vector3(1f, 4f, -6f);

        var pose = ShopScene.Pose(position, lookAt, 45f, aspect, halfWidth: 2.75f);

        var back = pose.Position - lookAt;
        Assert.Equal(movedBack, Vector3.Distance(position, pose.Position) > 0.01f);
        // The camera may only slide along its line of sight; a dot product near 1 means the
        // viewing angle is unchanged.
        Assert.True(Vector3.Dot(Vector3.Normalize(back), Vector3.Normalize(position - lookAt)) > 0.9999f);
        Assert.True(back.Length() * MathF.Tan(22.5f * MathF.PI / 180f) * aspect >= 2.75f - 0.001f);
    }

    [Fact]
    public void AnUnlockShow_FliesToTheItem_AndBackToTheDisplay()
    {
        Open(1000);
        // Read before the purchase, as the place the camera must return to.
        var rest = shop.Camera.Transform.Position;
        var closeUp = shop.Controller.ShopItemSceneSettings![LogSkins.Levels[0]]!.ZoomData.Position;
        Tap(LogButton.BuyButton!);
        // Long enough to reach the close-up but still within the show, so the camera is caught at
        // the item.
        host.RunFrames(60);

        Assert.True(Vector3.Distance(closeUp, shop.Camera.Transform.Position) < 0.01f);
        WaitForTheShow();
        Assert.True(Vector3.Distance(rest, shop.Camera.Transform.Position) < 0.01f);
    }

    private string Note(ShopItem item) => shop.Tags[item].NoteLabel!.Text;

    [Fact]
    public void EachPlinthsTag_NamesItsItem_WithThePriceUntilOwned_AndMarksTheOneWorn_AsItIsBoughtAndChosen()
    {
        Open(1000, "Hat_Cap", "Hat_Straw");

        foreach (var item in LogSkins.Levels.Concat(Hats.Levels))
            Assert.Equal(TarvelShopItemButton.DisplayName(item), shop.Tags[item].NameLabel!.Text);
        Assert.Equal(["180 coins", "190 coins", "210 coins", "220 coins"], LogSkins.Levels.Select(Note));
        // The save names no chosen hat, so the test asks which of the two owned ones is worn and
        // takes the other for the switch.
        var worn = ShopItemSelection.Read<TarvelInventory>(Hats)!;
        var other = worn == Hats.Levels[0] ? Hats.Levels[1] : Hats.Levels[0];
        Assert.Equal(ShopItemTag.WornText, Note(worn));
        Assert.Equal("", Note(other));
        Assert.EndsWith(" coins", Note(Hats.Levels[2]));

        Tap(shop.UI.Tabs!.TabButtons[1].Button!);
        host.RunFrames(40);
        // The strip's buttons follow AvailableData, which leaves out items not owned, so the index
        // is sought there and not in Levels.
        Tap(shop.UI.Selectors[1].Buttons[shop.UI.Selectors[1].AvailableData.ToList().IndexOf(other)]);
        Assert.Equal(ShopItemTag.WornText, Note(other));
        Assert.Equal("", Note(worn));

        // The log skins' buy button sits on the first tab's panel, which is inactive while the
        // hats are showing.
        Tap(shop.UI.Tabs.TabButtons[0].Button!);
        host.RunFrames(40);
        Tap(LogButton.BuyButton!);
        WaitForTheShow();
        Assert.Equal(ShopItemTag.WornText, Note(LogSkins.Levels[0]));
        Assert.Equal("190 coins", Note(LogSkins.Levels[1]));
        // Each category keeps its own choice: wearing a new log skin leaves the hat on.
        Assert.Equal(ShopItemTag.WornText, Note(other));
    }

    [Fact]
    public void EveryHat_ShowsItsFront_ToTheCameraOfItsDisplay()
    {
        Open(0, "Hat_Cap");

        foreach (var item in Hats.Levels)
            foreach (var model in new[] { shop.Displays[item].Model, shop.Displays[item].Likeness })
            {
                // A model's front is its local +Z axis, turned here into world space.
                var front = Vector3.Transform(Vector3.UnitZ, model.Transform.Rotation);
                var toCamera = shop.Overviews[1].Position - model.Transform.Position;
                // Height is dropped from both directions, so only the turn about the vertical
                // counts. For an upright model 0.8 allows about 37 degrees away from the camera.
                Assert.True(Vector3.Dot(front with { Y = 0f }, Vector3.Normalize(toCamera with { Y = 0f })) > 0.8f, $"{model.Name} faces the camera");
            }
    }
}
