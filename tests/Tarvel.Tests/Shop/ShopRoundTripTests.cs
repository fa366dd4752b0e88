/*
 * Drives whole trips between game and shop through simulated input, on a headless host with a
 * temporary data folder. In the first class a callback stores each newly built game and counts it,
 * and the helpers for playing, opening the shop and going back wait on phases, the visible
 * interface and that count. Its tests compare money, level, worn skin and player distance across
 * the scene change. The second class starts one host in the game and another in the shop, and
 * requires the same camera framing of the first level from both.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Oberin.Levels;
using Tarvel.Flow;
using Tarvel.Shop;
using Tarvel.World;

namespace Tarvel.Tests.Shop;

/// <summary>
/// The shop reached from the game and left again, on the game's own content: a level played for coins, the shop
/// opened from the HUD between runs, a log skin bought through its button, and the next level's logs wearing it.
/// </summary>
public sealed class ShopRoundTripTests : IDisposable
{
    /// <summary>
    /// The centre of a 1280 by 720 screen, where a hold makes the runner run.
    /// </summary>
    private static readonly Vector2 ScreenMiddle = new(640f, 360f);

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private GameScene game = null!;
    /// <summary>
    /// Goes up with each game scene built, which is how GoBack tells the new game from the one left
    /// behind.
    /// </summary>
    private int builds;

    public ShopRoundTripTests()
    {
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        // The callback runs again when the shop is left for the game, so the game field follows
        // the scene now in use.
        GameScene.Build(host.Runtime, built =>
        {
            game = built;
            builds++;
        });
        host.RunUntil("the play phase", InPlay);
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private TarvelInventory Inventory => TarvelInventory.Instance!;

    /// <summary>
    /// The index is tested first because it can be negative before any phase has begun. A phase
    /// counts only once it has been entered, not merely selected.
    /// </summary>
    private bool InPhase<T>() where T : LevelPhase =>
        game.Controller.CurrentPhaseIndex >= 0 && game.Controller.GetCurrentPhase() is T { HasEnteredPhase: true };

    private bool InPlay() => InPhase<PlayPhase>();

    /// <summary>
    /// Searches inactive objects too, so a null answer means the shop is gone and not just hidden.
    /// </summary>
    private ShopUI? ShopInterface => host.Runtime.FindObjectOfType<ShopUI>(includeInactive: true);

    private static Vector2 Centre(Component c) => c.GetComponent<UIRect>()!.ScreenRect.Center;

    /// <summary>
    /// The frames after the tap let the press, the release and the button's answer go through.
    /// </summary>
    private void Tap(Component button)
    {
        host.Input.Tap(Centre(button));
        host.RunFrames(3);
    }

    /// <summary>
    /// Keeps the finger down through the whole run, since the runner moves while held, and lets go
    /// only in the completed phase. The shop button must be hidden both early in the run and at its
    /// end.
    /// </summary>
    private void HoldToTheCompletedPopup()
    {
        host.Step();
        host.Input.Hold(ScreenMiddle);
        host.RunFrames(30);
        Assert.False(game.Shop.IsShown);
        host.RunUntil("the completed phase", InPhase<LevelCompletedPhase>, 120f);
        Assert.False(game.Shop.IsShown);
        host.Input.Release();
        host.RunUntil("the completed popup", () => game.CompletedPopup.Popup.IsShown, 5f);
        host.RunFrames(2);
    }

    private ShopUI OpenTheShop()
    {
        Assert.True(game.Shop.IsShown);
        Tap(game.Shop.Button!);
        // The shop may exist before its interface is active, and a tap made then would find no
        // button, so both are awaited.
        host.RunUntil("the shop", () => ShopInterface is { Interface.ActiveInHierarchy: true }, 2f);
        host.RunFrames(10);
        return ShopInterface!;
    }

    private void GoBack(ShopUI shop)
    {
        // Read before the tap: InPlay alone could be satisfied at once by the old game, still held
        // in the field.
        var before = builds;
        Tap(shop.BackButton!);
        host.RunUntil("the game again", () => builds > before && InPlay(), 10f);
    }

    [Fact]
    public void ACoinsPaidLevel_TheShopFromTheHud_ALogSkinBought_AndTheNextLevelsLogsWearIt()
    {
        Assert.True(game.Shop.IsShown);
        HoldToTheCompletedPopup();
        var paid = Inventory.GetCurrentMoney();
        // The upper bound is one coin under the first skin's price of 180, so the level's pay
        // alone could not buy it.
        Assert.InRange(paid, 20, 179);
        // A level of the first day pays at most 10 × 11: the rest of the price comes from the inventory itself.
        Inventory.UpdateMoney(340 - paid);

        var shop = OpenTheShop();
        // The game is gone while the shop is open, not running on behind it.
        Assert.Null(host.Runtime.FindObjectOfType<TarvelLevelController>());
        var logs = shop.Categories[0];
        Tap(logs.BuyButton!);
        // 180 of 340 coins is more than half: asked first.
        Assert.Same(logs, shop.Asking);
        host.RunFrames(30);
        Tap(shop.Confirm!.ConfirmButton!);
        Assert.Equal(160, Inventory.GetCurrentMoney());
        // The interface is hidden during the unlock show, so the back button can be tapped only
        // after this.
        host.RunUntil("the unlock show's end", () => shop.Interface!.ActiveSelf, 5f);

        GoBack(shop);
        Assert.Null(host.Runtime.FindObjectOfType<ShopUI>(includeInactive: true));
        // Levels count from zero, so 1 is the second level: the trip neither lost nor repeated the
        // completed one.
        Assert.Equal(1, game.Controller.GetCurrentGlobalLevelIndex());
        // The time scale is global and outlives a scene, so a value left over from the shop would
        // slow or stop the game.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(game.Pause.IsOpen);
        Assert.Single(host.Runtime.FindObjectsOfType<Camera>(), c => c.GameObject.CompareTag(Camera.MainCameraTag));
        var wear = game.Player.GetComponent<CharacterWear>()!;
        Assert.Equal("LogSkin_Birch", wear.WornSkin?.UniqueId);
        // Looks at each log in the stack, as the skin has to reach all of them and not only the
        // first.
        for (var i = 0; i < game.Player.LogStack.StackCount; i++)
            Assert.Equal("Log Bark LogSkin_Birch", game.Player.LogStack.GetLog(i).Renderer!.SharedMaterial!.Name);

        // The tap on the back button started no run; a fresh hold does.
        var start = game.Player.Movement.Distance;
        host.RunFrames(30);
        // Exact equality is meant: without a hold the runner must not move at all.
        Assert.Equal(start, game.Player.Movement.Distance);
        host.Input.Hold(ScreenMiddle);
        host.RunFrames(40);
        host.Input.Release();
        Assert.True(game.Player.Movement.Distance > start + 1f);
        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheShopOpenedBeforeTheFirstTouch_BuysNothingWithTooLittleMoney_AndGoesBackToTheSameLevel()
    {
        // Opened with no level played, so the save holds no coins.
        var shop = OpenTheShop();
        var logs = shop.Categories[0];
        Tap(logs.BuyButton!);
        Assert.Equal(0, Inventory.GetCurrentMoney());
        Assert.False(Inventory.IsUnlocked(logs.ShopCategory!.Levels[0]));
        Assert.Null(shop.Asking);

        GoBack(shop);
        Assert.Equal(0, game.Controller.GetCurrentGlobalLevelIndex());
        Assert.Null(game.Player.GetComponent<CharacterWear>()!.WornSkin);
        host.RunFrames(2);
        Assert.True(game.Shop.IsShown);
        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Error));
    }
}

/// <summary>The app opened on the shop (--scene shop), left by its back button for the game.</summary>
public sealed class ShopFirstTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Accepts null, because no controller exists while the shop is still the scene.
    /// </summary>
    private static bool InPlay(TarvelLevelController? controller) =>
        controller is { CurrentPhaseIndex: >= 0 } && controller.GetCurrentPhase() is PlayPhase { HasEnteredPhase: true };

    /// <summary>The main camera's field of view and position once the level waits for its first touch.</summary>
    private static (float FieldOfView, Vector3 Position) CameraAtTheStart(HeadlessHost host)
    {
        // The controller is looked up anew on each poll, since it appears only when the game has
        // been built.
        host.RunUntil("the play phase", () => InPlay(host.Runtime.FindObjectOfType<TarvelLevelController>()), 10f);
        host.RunFrames(30);
        var camera = Camera.Main!;
        return (camera.FieldOfView, camera.Transform.Position);
    }

    [Fact]
    public void TheGameAfterTheShop_FramesItsFirstLevelAsAGameOpenedDirectly()
    {
        (float FieldOfView, Vector3 Position) direct;
        // Each host has its own subfolder, so no save passes between them, and the first is
        // disposed before the second starts because the two would share static state.
        using (var host = new HeadlessHost(GameTestOptions.For(Path.Combine(dataDir, "direct"))))
        {
            GameScene.Build(host.Runtime);
            direct = CameraAtTheStart(host);
        }

        using (var host = new HeadlessHost(GameTestOptions.For(Path.Combine(dataDir, "shop"))))
        {
            var shop = ShopScene.Build(host.Runtime);
            host.RunFrames(30);
            host.Input.Tap(shop.UI.BackButton!.GetComponent<UIRect>()!.ScreenRect.Center);
            var afterShop = CameraAtTheStart(host);

            Assert.Equal(direct.FieldOfView, afterShop.FieldOfView, 3);
            Assert.True(Vector3.Distance(direct.Position, afterShop.Position) < 0.01f, $"the camera stands at {afterShop.Position}, not {direct.Position}");
            Assert.Null(host.Runtime.FindObjectOfType<ShopUI>(includeInactive: true));
            Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Error));
        }
    }
}
