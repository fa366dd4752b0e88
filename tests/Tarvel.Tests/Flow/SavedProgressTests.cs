/*
 * Checks that level progress, the displayed level number and money survive relaunches, and that
 * damaged entries in the prefs file fall back to defaults and are kept aside. Launch closes any
 * running host and starts a small scene, a level controller with one waiting phase, on the same
 * data folder. EditFile closes the game before changing the file, so a test goes through edit,
 * launch, assert and launch again. The host field is null while no game runs, and the controller
 * and inventory are read through their current instances.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Engine;
using Oberin.Levels;
using Tarvel.Flow;

namespace Tarvel.Tests.Flow;

/// <summary>
/// The game started as a player starts it, on the game's own content and a data folder of its own, relaunched
/// between steps, with <c>prefs.json</c> edited or damaged by hand in between.
/// </summary>
public class SavedProgressTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>A phase that waits for the player, as the play phase does.</summary>
    public sealed class WaitingPhase : LevelPhase
    {
        /// <summary>
        /// Entering finishes at once, and the phase then stays current until CompletePhase is
        /// called, so the tests decide when a level ends.
        /// </summary>
        public override IEnumerator OnEnter()
        {
            yield break;
        }
    }

    private string PrefsPath => Path.Combine(dataDir, PrefsStore.FileName);

    private TarvelLevelController Controller => TarvelLevelController.Instance!;

    /// <summary>
    /// Read from the log of the current host, so each launch is judged by its own messages.
    /// </summary>
    private IEnumerable<string> Warnings => host!.Runtime.LogMemory.Messages(LogLevel.Warning);

    private IEnumerable<string> Errors => host!.Runtime.LogMemory.Messages(LogLevel.Error);

    /// <summary>Quits the running game, if any, and starts it again until the first level waits for the player.</summary>
    private void Launch()
    {
        // The old game is closed before the new one starts, so the two do not work on the same
        // folder together.
        host?.Dispose();
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        host.Runtime.Scenes.AddToBuild(new SceneDefinition("Game", _ =>
        {
            var root = new GameObject("Level Controller");
            root.AddComponent<TarvelLevelController>();
            new GameObject("Play", root.Transform).AddComponent<WaitingPhase>();
        }));
        host.Runtime.Scenes.LoadScene("Game");
        // The level is checked for null first, because the current phase is asked for in the
        // second half of the condition.
        host.RunUntil("the level waits for the player", () => Controller.CurrentLevel is not null && ((LevelPhase)Controller.GetCurrentPhase()).HasEnteredPhase);
    }

    private void CompleteLevel()
    {
        Controller.CompletePhase();
        host!.RunUntil("the next level waits for the player", () => ((LevelPhase)Controller.GetCurrentPhase()).HasEnteredPhase);
    }

    private JsonObject ReadFile() => JsonNode.Parse(File.ReadAllText(PrefsPath))!.AsObject();

    /// <summary>Edits the file while the game is not running, as a player with a text editor would.</summary>
    private void EditFile(Action<JsonObject> edit)
    {
        // A game still running could write its own values over the edit. Clearing the field keeps
        // Launch from disposing the same host again.
        host?.Dispose();
        host = null;
        // Some tests edit before the first launch, when neither the folder nor the file exists;
        // they start from an empty object.
        Directory.CreateDirectory(dataDir);
        var prefs = File.Exists(PrefsPath) ? ReadFile() : new JsonObject();
        edit(prefs);
        File.WriteAllText(PrefsPath, prefs.ToJsonString());
    }

    /// <summary>
    /// Pairs of a key and the raw JSON stored under it. They cover numbers out of range such as -5,
    /// text where a number belongs such as "2", a number where text belongs such as 5, text that
    /// does not parse as JSON, and text that parses but holds an object where a list is expected.
    /// </summary>
    public static TheoryData<string, string> DamagedValues => new()
    {
        { "zadnjo_nivo", "-5" },
        { "zadnjo_nivo", "-2147483648" },
        { "zadnjo_nivo", "2147483647" },
        { "zadnjo_nivo", "\"2\"" },
        { "zadnjo_nivo_za_pokazuenje", "\"7\"" },
        { "zadnjo_nivo_za_pokazuenje", "-7" },
        { "zadnjo_nivo_za_pokazuenje", "0" },
        { "keshkolica", "\"100\"" },
        { "torbicka", "5" },
        { "torbicka", "\"[\\\"Hat\\\", oops\"" },
        { "vec_videno", "\"{}\"" },
        { "vec_videno", "7" },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void DamagedValue_IsWarnedAboutOnce_AndKeptAsItWas_AndTheGamePlaysFromTheDefault(string key, string storedJson)
    {
        // A completed level puts real progress into the file first, so the damaged entry lands in
        // a file the game wrote itself.
        Launch();
        CompleteLevel();
        var stored = JsonNode.Parse(storedJson)!;
        EditFile(prefs =>
        {
            // Both level keys are removed so that good progress cannot hide the fallback: what the
            // game then plays has to come from the defaults, level index 0 and displayed number 1.
            prefs.Remove("zadnjo_nivo");
            prefs.Remove("zadnjo_nivo_za_pokazuenje");
            // A JsonNode can have one parent only. Storing a clone leaves the original free for
            // the comparisons below.
            prefs[key] = stored.DeepClone();
        });

        Launch();

        var warning = Assert.Single(Warnings);
        Assert.Contains($"'{key}'", warning);
        if (key is "zadnjo_nivo" or "zadnjo_nivo_za_pokazuenje" or "keshkolica")
            Assert.Contains(stored.ToString(), warning);
        Assert.Empty(Errors);
        Assert.Same(LevelFlowSettings.GlobalInstance!.LevelSeries!.GetLevel(0), Controller.CurrentLevel);
        Assert.Equal(1, Controller.GetDisplayableCurrentLevel());
        Assert.Equal(0, TarvelInventory.Instance!.GetCurrentMoney());
        var file = ReadFile();
        Assert.True(JsonNode.DeepEquals(stored, file[key + ".corrupt"]), $"kept aside: {file[key + ".corrupt"]?.ToJsonString()}");
        // The two list entries are written back as the text of an empty list, while the number
        // entries are taken out of the file.
        if (key is "torbicka" or "vec_videno")
            Assert.Equal("[]", (string?)file[key]);
        else
            Assert.False(file.ContainsKey(key));

        // The second launch finds nothing damaged under the key, so it must not warn again, and
        // the copy kept aside must still hold the first value.
        Launch();

        Assert.Empty(Warnings);
        Assert.Same(LevelFlowSettings.GlobalInstance!.LevelSeries!.GetLevel(0), Controller.CurrentLevel);
        Assert.True(JsonNode.DeepEquals(stored, ReadFile()[key + ".corrupt"]));
    }

    /// <summary>
    /// 41 counts on to 42, while int.MaxValue stays where it is and does not wrap to a negative
    /// number.
    /// </summary>
    [Theory]
    [InlineData(41, 42)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void DisplayedLevelNumber_CountsOnFromTheStoredValue_NotFromTheIndex(int storedNumber, int afterCompletion)
    {
        EditFile(prefs =>
        {
            // The stored index is the last completed level, so 2 opens index 3. Completing that
            // one stores 3, and the next launch opens index 4, whatever the displayed number says.
            prefs["zadnjo_nivo"] = 2;
            prefs["zadnjo_nivo_za_pokazuenje"] = storedNumber;
        });

        Launch();
        Assert.Equal(3, Controller.GetCurrentGlobalLevelIndex());
        Assert.Equal(storedNumber, Controller.GetDisplayableCurrentLevel());
        CompleteLevel();
        Assert.Equal(afterCompletion, Controller.GetDisplayableCurrentLevel());

        Launch();

        Assert.Equal(4, Controller.GetCurrentGlobalLevelIndex());
        Assert.Equal(afterCompletion, Controller.GetDisplayableCurrentLevel());
        Assert.Equal(3, (int)ReadFile()["zadnjo_nivo"]!);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// At either end of the int range the total stays at the limit. In the ordinary case a debt of
    /// 20 plus 50 gives 30.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(-20, 50, 30)]
    public void StoredMoney_NeverWrapsAround(int storedMoney, int change, int expected)
    {
        EditFile(prefs => prefs["keshkolica"] = storedMoney);
        Launch();
        // Collects what the listeners are told. The comparison with a single-item list shows one
        // notification carrying the limited total.
        var totals = new List<int>();
        TarvelInventory.Instance!.OnMoneyChanged.AddListener(totals.Add);

        TarvelInventory.Instance.UpdateMoney(change);

        Assert.Equal(new[] { expected }, totals);
        // Launched again so that the total is read back from the data folder and not from the
        // running inventory.
        Launch();
        Assert.Equal(expected, TarvelInventory.Instance!.GetCurrentMoney());
    }
}
