/*
 * Checks the worn log skin and hat by writing a prefs file to a temporary folder, starting a
 * headless game on that folder and reading the scene back. WritePrefs has to come before the host
 * is built, since the host is given the folder to start from; Launch then runs frames until the
 * play phase, so that a carried stack exists to be read. CarriedWood and Hat are the two probes:
 * one gives the texture name shared by the logs, the other the node under the head's anchor. The
 * malformed items at the end need no folder and go straight to the JSON reader.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Oberin.Inventory;
using Oberin.Levels;
using Oberin.Shop;
using Tarvel.Demo;
using Tarvel.Flow;
using Tarvel.World;

namespace Tarvel.Tests.World;

/// <summary>
/// What the player bought is what the character wears: the carried logs in the chosen log skin and the hat on the
/// head, on the game's own content, from a data folder whose prefs say what is owned and chosen.
/// </summary>
public sealed class CharacterWearTests : IDisposable
{
    private static readonly Vector2 ScreenMiddle = new(640f, 360f);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the fresh Guid gives each
    /// case its own folder and no prefs carry over from one case to the next.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null until a test builds a host, which the malformed-item cases never do; hence the
    /// null check in Dispose.
    /// </summary>
    private HeadlessHost? host;
    private GameScene game = null!;

    public void Dispose()
    {
        host?.Dispose();
        // The folder goes after the host that was running on it. A case that never wrote prefs has
        // no folder, and the DirectoryNotFoundException this raises is an IOException, so it is
        // swallowed here too.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private HeadlessHost Host => host!;

    /// <summary>
    /// The index is tested first, so the current phase is not asked for while the index is still
    /// negative. Being the current phase is not enough: it must also have been entered.
    /// </summary>
    private bool InPlay() =>
        game.Controller.CurrentPhaseIndex >= 0 && game.Controller.GetCurrentPhase() is PlayPhase { HasEnteredPhase: true };

    /// <summary>A data folder as a player's: the ids owned (in the order bought) and the stored choice of each category.</summary>
    private void WritePrefs(string[] owned, string? skinChoice = null, string? hatChoice = null)
    {
        Directory.CreateDirectory(dataDir);
        // The owned ids are serialized twice: first to a JSON array, which is then stored as a
        // plain string value inside the prefs object. Their order matters, because the last one
        // counts as the newest.
        var prefs = new Dictionary<string, object> { [InventorySettings.KeyInventory] = JsonSerializer.Serialize(owned) };
        // A null choice leaves the key out altogether, which is the state of a player who has
        // never chosen in that category.
        if (skinChoice is not null)
            prefs[ShopItemSelection.KeyPrefix + "LogSkins"] = skinChoice;
        if (hatChoice is not null)
            prefs[ShopItemSelection.KeyPrefix + "Hats"] = hatChoice;
        File.WriteAllText(Path.Combine(dataDir, PrefsStore.FileName), JsonSerializer.Serialize(prefs));
    }

    private void Launch()
    {
        // A second call would drop the running game and start another on the same folder, as a
        // restart does.
        host?.Dispose();
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        game = GameScene.Build(host.Runtime);
        Host.RunUntil("the play phase", InPlay);
    }

    private static ShopCategory Category(string path) => Resources.Load<ShopCategory>(path)!;

    /// <summary>
    /// Single throws when the id is absent from the category or there twice, so a renamed item
    /// fails here and not in a later comparison.
    /// </summary>
    private static ShopItem Item(string category, string id) => Category(category).Levels.Single(i => i.UniqueId == id);

    /// <summary>The wood texture's name on every carried log; all of them must agree.</summary>
    private static string CarriedWood(LogStack stack)
    {
        Assert.True(stack.StackCount > 0);
        var woods = Enumerable.Range(0, stack.StackCount)
            .Select(i => stack.GetLog(i).Renderer!.SharedMaterial!.MainTexture!.Name).Distinct().ToList();
        // A stack of mixed woods gives two or more distinct names and fails here, so a caller can
        // trust the one name to hold for every log.
        return Assert.Single(woods);
    }

    /// <summary>
    /// Walks the figure's node names down from the model holder. Null means that no hat node hangs
    /// on the anchor, which the tests read as a bare head.
    /// </summary>
    private static Transform? Hat(TarvelController player) =>
        player.LogStack.ModelHolder.Find($"Character Model/{CharacterFigure.BodyBone}/{CharacterFigure.HatAnchor}/{CharacterWear.HatName}");

    /// <summary>
    /// Null in a worn column means plain wood or a bare head. With no choice stored, an owned item
    /// is still worn, as in the second and last rows.
    /// </summary>
    public static TheoryData<string[], string?, string?, string?, string?> Wardrobes => new()
    {
        // owned, skin chosen, hat chosen → skin worn, hat worn
        { [], null, null, null, null },
        { ["LogSkin_Birch", "Hat_Cap"], null, null, "LogSkin_Birch", "Hat_Cap" },
        { ["LogSkin_Birch", "LogSkin_Cherry", "Hat_Cap", "Hat_Straw"], "LogSkin_Birch", "Hat_Straw", "LogSkin_Birch", "Hat_Straw" },
        // Chosen once but not owned now (a reset save, a hand-edited file): the newest owned is worn instead.
        { ["LogSkin_Birch"], "LogSkin_Ebony", "Hat_Crown", "LogSkin_Birch", null },
        { [], "LogSkin_Golden", "Hat_Viking", null, null },
        { ["Hat_Viking"], null, null, null, "Hat_Viking" },
    };

    [Theory]
    [MemberData(nameof(Wardrobes))]
    public void TheCharacter_WearsTheChosenOwnedItems_AndNothingNotOwned(string[] owned, string? skinChoice, string? hatChoice, string? skinWorn, string? hatWorn)
    {
        WritePrefs(owned, skinChoice, hatChoice);
        Launch();
        var stack = game.Player.LogStack;

        // A skin shows in the texture's name as a suffix: plain wood is "Log Wood", birch is "Log
        // Wood LogSkin_Birch".
        Assert.Equal(skinWorn is null ? "Log Wood" : "Log Wood " + skinWorn, CarriedWood(stack));
        var hat = Hat(game.Player);
        if (hatWorn is null)
            Assert.Null(hat);
        else
            Assert.Equal(((HatItem)Item(CharacterWear.HatsPath, hatWorn)).Parts.Count, Assert.IsType<Transform>(hat).ChildCount);
        // Falling back from a choice that is not owned is an ordinary case and must not be logged
        // as an error.
        Assert.Empty(Host.Runtime.LogMemory.Messages(LogLevel.Error));
    }

    [Fact]
    public void ASkinBoughtAndChosenDuringALevel_IsWornByTheLogsOfTheNextLevel_AndItsCutsKeepItsWood()
    {
        WritePrefs([]);
        Launch();
        var birch = Item(CharacterWear.LogSkinsPath, "LogSkin_Birch");
        // Bought and chosen behind the selector's back (as the shop scene's purchase is stored): the stack now carried
        // keeps its wood until the next set-up.
        TarvelInventory.Instance!.Unlock(new[] { birch });
        Prefs.SetString(ShopItemSelection.KeyPrefix + "LogSkins", birch.UniqueId);
        // No frame has run since the purchase, and writing the pref directly tells nobody of it.
        Assert.Equal("Log Wood", CarriedWood(game.Player.LogStack));

        Host.Step();
        Host.Input.Hold(ScreenMiddle);
        Host.RunUntil("the completed phase", () => game.Controller.GetCurrentPhase() is LevelCompletedPhase { HasEnteredPhase: true }, 120f);
        Host.Input.Release();
        Host.RunUntil("the completed popup", () => game.CompletedPopup.Popup.IsShown, 5f);
        // Enter goes down in the next frame and up in the one after, a whole key press for the
        // popup.
        Host.Input.KeyAt(Host.FrameCount + 1, Key.Enter, true).KeyAt(Host.FrameCount + 2, Key.Enter, false);
        // Waits for both, the play phase entered and the popup gone, so that the logs read below
        // are those of the new level.
        Host.RunUntil("the next level", () => InPlay() && !game.CompletedPopup.Popup.IsShown);

        Assert.Equal("Log Wood LogSkin_Birch", CarriedWood(game.Player.LogStack));
        Assert.All(game.Player.LogStack.LogColors, m => Assert.Equal("Log Wood LogSkin_Birch", m.MainTexture!.Name));
    }

    [Fact]
    public void AChoiceMadeInTheSelector_DressesTheCharacterAtOnce_OneHatAtATime()
    {
        WritePrefs(["LogSkin_Birch", "LogSkin_Cherry", "Hat_Cap", "Hat_Crown"], "LogSkin_Birch", "Hat_Cap");
        Launch();
        var crown = (HatItem)Item(CharacterWear.HatsPath, "Hat_Crown");

        // Unlike the raw pref write in the test above, Store reaches the running level: one frame
        // later the new look is on.
        ShopItemSelection.Store(Category(CharacterWear.HatsPath), crown);
        ShopItemSelection.Store(Category(CharacterWear.LogSkinsPath), Item(CharacterWear.LogSkinsPath, "LogSkin_Cherry"));
        Host.Step();

        var anchor = game.Player.LogStack.ModelHolder.Find($"Character Model/{CharacterFigure.BodyBone}/{CharacterFigure.HatAnchor}")!;
        // Single looks at whatever hangs on the anchor, so a cap left beside the crown would fail.
        var hat = Assert.Single(Enumerable.Range(0, anchor.ChildCount).Select(anchor.GetChild));
        Assert.Equal(crown.Parts.Count, hat.ChildCount);
        Assert.Equal("Log Wood LogSkin_Cherry", CarriedWood(game.Player.LogStack));
    }

    [Fact]
    public void APickedUpLog_JoinsTheStackInTheWornSkin()
    {
        // The skin is owned but not chosen, so it is worn as the newest owned.
        WritePrefs(["LogSkin_Ebony"]);
        Launch();
        var stack = game.Player.LogStack;
        // The pickup's log as a path piece lays it: plain wood of its own.
        var pickup = EngineObject.Instantiate(LogTemplate.Create(WorldRig.LogSize));

        stack.Add(pickup);

        // If the added log kept its plain wood, the stack would show two names and the probe would
        // fail.
        Assert.Equal("Log Wood LogSkin_Ebony", CarriedWood(stack));
    }

    [Fact]
    public void TheWorldDemo_WearsTheChosenItemsToo()
    {
        WritePrefs(["LogSkin_Golden", "Hat_Viking"]);
        // The demo builds its own scene, so Launch is not used and the game field stays unset;
        // both probes take the stack or player as an argument for that reason.
        host = new HeadlessHost(GameTestOptions.For(dataDir));

        var scene = WorldDemoScene.Build(Host.Runtime);
        Host.Step();

        Assert.Equal("Log Wood LogSkin_Golden", CarriedWood(scene.Controller.LogStack));
        Assert.NotNull(Hat(scene.Controller));
    }

    /// <summary>
    /// Each row spoils one field and names the text the error must contain. For lists that includes
    /// the index: the first part is good and the second has a zero size, so the error must say
    /// Parts[1].Size.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "LogSkinItem", "UniqueId": "LogSkin_X", "Cost": 10, "StripShade": 0 }""", "StripShade")]
    [InlineData("""{ "$type": "LogSkinItem", "UniqueId": "LogSkin_X", "Cost": 10, "Bark": [1.5, 0, 0] }""", "Bark")]
    [InlineData("""{ "$type": "LogSkinItem", "UniqueId": "", "Cost": 10 }""", "UniqueId")]
    [InlineData("""{ "$type": "HatItem", "UniqueId": "Hat_X", "Cost": 10 }""", "Parts")]
    [InlineData("""{ "$type": "HatItem", "UniqueId": "Hat_X", "Cost": 10, "Parts": [ { "Size": [0.1, 0.1, 0.1] }, { "Size": [0.1, 0, 0.1] } ] }""", "Parts[1].Size")]
    [InlineData("""{ "$type": "HatItem", "UniqueId": "Hat_X", "Cost": 10, "Parts": [ { "Shape": "Plane" } ] }""", "Parts[0].Shape")]
    [InlineData("""{ "$type": "HatItem", "UniqueId": "Hat_X", "Cost": 10, "Parts": [ { "Position": [0, 3, 0] } ] }""", "Parts[0].Position")]
    public void ABadLook_FailsTheLoad_NamingTheFileAndTheField(string json, string field)
    {
        using var headless = new HeadlessHost(new GameRuntimeOptions { Seed = 1 });

        // The text comes from the row; the path is handed over for the message to name.
        var error = Assert.ThrowsAny<ContentException>(() => ContentJson.ReadAsset(json, "Data/Shop/Items/X.json"));

        Assert.Contains("Data/Shop/Items/X.json", error.Message);
        Assert.Contains(field, error.Message);
    }
}
