/*
 * Plays levels from the first touch to the completed popup and follows the coins through the
 * inventory, the HUD, the popup and the prefs file on disk. Launch starts the game, or restarts it
 * on the same folder, and HoldToTheCompletedPopup then runs a level while a listener notes the
 * multiplier of each tile that takes a log. Tests multiply that noted value by the level's base
 * reward and compare it with what the game paid. The last two tests play nothing and check the
 * reward field's validation and the shipped values.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Content;
using Engine.Facilities;
using Oberin.Inventory;
using Oberin.Levels;
using Oberin.SFX;
using Tarvel.Flow;
using Tarvel.World;

namespace Tarvel.Tests.Flow;

/// <summary>
/// Coins paid for a completed level, on the game's own content and a data folder of its own: the run held through,
/// the popup's button pressed, the game quit and started again on the same folder.
/// </summary>
public sealed class MoneyTests : IDisposable
{
    private static readonly Vector2 ScreenMiddle = new(640f, 360f);

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;
    private GameScene game = null!;
    /// <summary>
    /// Written by the listener that Launch adds and overwritten at each tile with a log, so at the
    /// end of a run it holds the last such tile's multiplier.
    /// </summary>
    private int lastLaidMultiplier;

    /// <summary>
    /// The host may be null here, because the tests on level data never call Launch.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private HeadlessHost Host => host!;

    private TarvelInventory Inventory => TarvelInventory.Instance!;

    private BasePhase Current => game.Controller.GetCurrentPhase();

    /// <summary>
    /// The index is checked first, since no phase is current while it is negative. HasEnteredPhase
    /// keeps a phase from counting before its entry has run.
    /// </summary>
    private bool InPhase<T>() where T : LevelPhase =>
        game.Controller.CurrentPhaseIndex >= 0 && Current is T phase && phase.HasEnteredPhase;

    private IEnumerable<string> Errors => Host.Runtime.LogMemory.Messages(LogLevel.Error);

    /// <summary>
    /// Parsed from disk on each call, so it shows what a later start would find rather than what
    /// the running game holds in memory.
    /// </summary>
    private JsonObject PrefsFile() => JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, PrefsStore.FileName)))!.AsObject();

    /// <summary>Quits the running game, if any, and starts it again on the same data folder until the run waits for its first touch.</summary>
    private void Launch()
    {
        // The old game must be shut down before the new one opens the same folder, so that the new
        // one reads what the old one left.
        host?.Dispose();
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        game = GameScene.Build(host.Runtime);
        // The tiles told by the run itself, as each one takes a log: the payout must agree with what was seen.
        game.Player.LogStack.OnTileReached.AddListener(tile =>
        {
            if (tile.HasLog)
                lastLaidMultiplier = tile.Multiplier;
        });
        host.RunUntil("the play phase", InPhase<PlayPhase>);
    }

    /// <summary>Holds through the current level to its completed popup; answers the level and the tile its last log lay on.</summary>
    private (TarvelLevel Level, int Multiplier) HoldToTheCompletedPopup()
    {
        // Cleared for each run, so a level in which no tile takes a log answers 0 and not the
        // multiplier of the level before.
        lastLaidMultiplier = 0;
        Host.RunUntil("the play phase", InPhase<PlayPhase>);
        Host.Step();
        // The touch stays down until Release, through the track and the staircase alike.
        Host.Input.Hold(ScreenMiddle);
        Host.RunUntil("the completed phase", InPhase<LevelCompletedPhase>, 120f);
        Host.Input.Release();
        Host.RunUntil("the completed popup", () => game.CompletedPopup.Popup.IsShown, 5f);
        return ((TarvelLevel)game.Controller.CurrentLevel!, lastLaidMultiplier);
    }

    private void PressNext()
    {
        Host.Input.KeyAt(Host.FrameCount + 1, Key.Enter, true).KeyAt(Host.FrameCount + 2, Key.Enter, false);
        // Both conditions are needed: the next level has to be in play and the popup gone before
        // another run may begin.
        Host.RunUntil("the next level", () => InPhase<PlayPhase>() && !game.CompletedPopup.Popup.IsShown);
    }

    [Fact]
    public void ThreeLevelsPlayed_PayTheCoinsTheTilesSay_AndNoMoreAfterTheGameIsStartedAgain()
    {
        Launch();
        // A running total over the three levels: with a base of 10, multipliers of 3, 5 and 2
        // would make it 30, 80 and 100.
        var expected = 0;
        for (var i = 0; i < 3; i++)
        {
            var (level, multiplier) = HoldToTheCompletedPopup();
            Assert.True(multiplier >= 2, $"level {i + 1}: the run laid its last log on tile x{multiplier}");
            Assert.Equal(10, level.BaseReward);
            expected += level.BaseReward * multiplier;
            // The inventory already holds the full sum when the popup appears; only the displayed
            // numbers still have to count up.
            Assert.Equal(expected, Inventory.GetCurrentMoney());
            Assert.StartsWith($"x{multiplier} ", game.CompletedPopup.Message.Value);
            // The count's length at 60 frames a second, plus two frames to cover the fraction lost
            // in the cast and the last update.
            Host.RunFrames((int)(game.Money.CountSeconds * 60f) + 2);
            Assert.Equal(MoneyCounter.PayoutLabel(multiplier, level.BaseReward * multiplier), game.CompletedPopup.Message.Value);
            Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), game.MoneyText.Value);
            PressNext();
        }
        Assert.Equal(expected, (int)PrefsFile()["keshkolica"]!);
        // This key reads -1 while the same game goes on into its fourth level, and 1 after each of
        // the restarts below, with the coins unchanged throughout.
        Assert.Equal(-1, (int)PrefsFile()["zadnjo_nivo_isplateno"]!);

        // Two starts, so that whatever the first one writes is also shown not to bring a payment
        // at the second.
        for (var start = 0; start < 2; start++)
        {
            Launch();
            Host.RunFrames(30);
            Assert.Equal(expected, Inventory.GetCurrentMoney());
            Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), game.MoneyText.Value);
            Assert.Equal(expected, (int)PrefsFile()["keshkolica"]!);
            Assert.Equal(1, (int)PrefsFile()["zadnjo_nivo_isplateno"]!);
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void ClosingTheGameOnTheCompletedPopup_KeepsTheCoins_AndTheNextStartPaysThemNoMore()
    {
        Launch();
        var (level, multiplier) = HoldToTheCompletedPopup();
        var paid = level.BaseReward * multiplier;

        // Restarts with the popup still open and its button never pressed, so the coins must
        // already have been saved by then.
        Launch();
        Host.RunFrames(30);

        Assert.Equal(paid, Inventory.GetCurrentMoney());
        // Indexes count from zero: 1 is the second level, so the finished one is not offered
        // again.
        Assert.Equal(1, game.Controller.GetCurrentGlobalLevelIndex());
    }

    [Fact]
    public void TheHudHoldsTheCoinsBackUntilThePopupShows_ThenCountsThemUp_WithTheMoneySoundAndAHaptic()
    {
        Launch();
        Host.Step();
        Host.Input.Hold(ScreenMiddle);
        Host.RunUntil("the completed phase", InPhase<LevelCompletedPhase>, 120f);
        Host.Input.Release();
        var paid = Inventory.GetCurrentMoney();
        Assert.True(paid > 0);
        Host.RunFrames(5);
        // The inventory has been paid by now, yet the HUD still shows the old amount because the
        // popup is not up.
        Assert.Equal("0", game.MoneyText.Value);

        var haptics = (RecordingHapticsFacility)PlatformFacilities.Current.Haptics;
        // Both recordings are emptied just before the popup, so what is found afterwards belongs
        // to the count and not to the run.
        haptics.Clear();
        var sounds = SFXManager.Instance!.History;
        sounds.Clear();
        Host.RunUntil("the completed popup", () => game.CompletedPopup.Popup.IsShown, 5f);
        var shown = new List<int>();
        // The second condition forces at least one step, and the limit of 200 frames turns an
        // endless count into a failure.
        while (game.Money.IsCounting || shown.Count == 0)
        {
            Host.Step();
            shown.Add(game.Money.ShownMoney);
            Assert.True(shown.Count < 200, "the count never ends");
        }

        Assert.True(shown.Count > 20, $"the coins came in {shown.Count} frames, not counted up");
        // Comparing the list with its own sorted copy proves that the shown amount never drops.
        Assert.Equal(shown.OrderBy(m => m), shown);
        Assert.Equal(paid, shown[^1]);
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), game.MoneyText.Value);
        // Matched by reference to the counter's own sound, so other sounds played in the same
        // frames do not count.
        var coinSound = Enumerable.Range(0, sounds.Count).Select(i => sounds[i]).Where(s => ReferenceEquals(s.Sfx, game.Money.MoneySound.SfxToPlay)).ToList();
        Assert.Single(coinSound);
        Assert.Equal("Coins", coinSound[0].Clip.Name);
        Assert.Single(haptics.Played, p => p.Type == HapticType.Success);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A negative number, one that is too large, a text and a fraction. The text carries its own
    /// quotes because each value is pasted into the JSON as it stands.
    /// </summary>
    [Theory]
    [InlineData("-5")]
    [InlineData("1000001")]
    [InlineData("\"ten\"")]
    [InlineData("12.5")]
    public void ABadBaseReward_FailsTheLoad_NamingTheFileAndTheField(string value)
    {
        using var headless = new HeadlessHost(new GameRuntimeOptions { Seed = 1 });
        // With two dollar signs only doubled braces insert a value; single ones are plain JSON.
        var json = $$"""{ "$type": "TarvelLevel", "BaseReward": {{value}}, "LevelScene": {"SceneName": "Level_07"} }""";

        var error = Assert.Throws<ContentException>(() => ContentJson.ReadAsset<TarvelLevel>(json, "Data/Levels/Level_07.json"));

        Assert.Contains("Level_07.json", error.Message);
        Assert.Contains("BaseReward", error.Message);
    }

    [Fact]
    public void TheShippedLevels_PayTenToFortyCoins_RisingWithTheDays()
    {
        using var headless = new HeadlessHost(GameTestOptions.For(dataDir));
        var series = LevelFlowSettings.GlobalInstance!.LevelSeries!;
        // The highest reward of the day before. Each later day's lowest must exceed it, so after a
        // day that tops out at 20 the next may not pay 20 again, while levels within a day may
        // stand in any order.
        var previousDayTop = 0;
        foreach (var day in series.Days)
        {
            var rewards = day.Levels.Select(l => ((TarvelLevel)l).BaseReward).ToList();
            Assert.All(rewards, r => Assert.InRange(r, 10, 40));
            Assert.True(rewards.Min() > previousDayTop || previousDayTop == 0, $"a day pays {rewards.Min()} after one that paid {previousDayTop}");
            previousDayTop = rewards.Max();
        }
        // Pins both ends of the range: the first level pays exactly 10 and the last exactly 40.
        Assert.Equal(10, ((TarvelLevel)series.GetLevel(0)).BaseReward);
        Assert.Equal(40, ((TarvelLevel)series.GetLevels()[^1]).BaseReward);
    }
}
