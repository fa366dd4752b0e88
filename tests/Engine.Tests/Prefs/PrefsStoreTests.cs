/*
 * Checks an on-disk store of integer and string preferences against real files in a temporary
 * folder. xUnit builds a new instance of the class for every test case, so the folder, the log
 * sink and the logger are never shared between cases. Tests usually write through one store and
 * then open a second one on the same path, because only the second proves what reached the file
 * rather than what the first holds in memory. Failures are provoked with damaged text, or with a
 * directory standing where the store wants to write. The last test takes the same path through two
 * game hosts run one after the other.
 */
using System.Text.Json;

namespace Engine.Tests.Prefs;

public class PrefsStoreTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("prefs-tests-");
    private readonly MemoryLogSink log = new();
    private readonly Logger logger = new();

    /// <summary>
    /// The sink has to be attached before a store is opened, since loading is itself what logs the
    /// warnings for damaged files.
    /// </summary>
    public PrefsStoreTests() => logger.AddSink(log);

    /// <summary>
    /// Recursive, because tests leave files, backups and sometimes directories behind, and a plain
    /// delete fails on a folder that isn't empty.
    /// </summary>
    public void Dispose() => folder.Delete(recursive: true);

    private string PrefsPath => Path.Combine(folder.FullName, PrefsStore.FileName);

    private PrefsStore Open() => new(PrefsPath, logger);

    /// <summary>
    /// Lists directories as well as files, so a leftover temporary file or a directory put in the
    /// file's place both show up in the comparison.
    /// </summary>
    private string[] FilesInFolder() => Directory.GetFileSystemEntries(folder.FullName).Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>
    /// Full paths rather than names, because the warning is expected to contain the backup's whole
    /// path.
    /// </summary>
    private string[] Backups() => Directory.GetFiles(folder.FullName, PrefsStore.FileName + ".corrupt-*").Order().ToArray();

    [Fact]
    public void Values_SurviveReopening_AsJsonNumbersAndStrings()
    {
        var store = Open();
        store.SetInt("zadnjo_nivo", 3);
        store.SetInt("keshkolica", -250);
        store.SetInt("max", int.MaxValue);
        // The value is itself JSON text with quotes, backslashes and a non-ASCII letter, so it
        // survives only if it is escaped going out and unescaped coming in.
        store.SetString("torbicka", "[\"Hat\",\"Čizme \\\"nove\\\"\"]");
        store.SetString("empty", "");

        var reopened = Open();

        Assert.Equal(5, reopened.Count);
        Assert.Equal(3, reopened.GetInt("zadnjo_nivo", -1));
        Assert.Equal(-250, reopened.GetInt("keshkolica"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal("[\"Hat\",\"Čizme \\\"nove\\\"\"]", reopened.GetString("torbicka"));
        // GetString answers an empty string for a key it can't serve too, so only HasKey can tell
        // a stored empty string from a missing one.
        Assert.True(reopened.HasKey("empty"));
        using var json = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(JsonValueKind.Number, json.RootElement.GetProperty("keshkolica").ValueKind);
        Assert.Equal(JsonValueKind.String, json.RootElement.GetProperty("torbicka").ValueKind);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Batch_HoldsItsChangesBack_AndWritesThemInOneWrite_WhenTheOutermostBatchEnds()
    {
        var store = Open();
        store.SetInt("zadnjo_nivo", 2);
        store.SetInt("gone", 1);
        // Taken after the two setup writes, so the checks below measure the batch alone.
        var before = File.ReadAllText(PrefsPath);
        var writes = store.WriteCount;

        using (store.BeginBatch())
        {
            store.SetInt("zadnjo_nivo", 3);
            // The end of this inner batch must not write: the file is compared with its old text
            // just after it, while the outer batch is still open.
            using (store.BeginBatch())
            {
                store.SetInt("zadnjo_nivo_za_pokazuenje", 5);
                store.DeleteKey("gone");
            }
            Assert.Equal(before, File.ReadAllText(PrefsPath));
            Assert.Equal(3, store.GetInt("zadnjo_nivo"));
            Assert.Equal(5, store.GetInt("zadnjo_nivo_za_pokazuenje"));
            Assert.False(store.HasKey("gone"));
        }

        Assert.Equal(writes + 1, store.WriteCount);
        var reopened = Open();
        Assert.Equal(3, reopened.GetInt("zadnjo_nivo"));
        Assert.Equal(5, reopened.GetInt("zadnjo_nivo_za_pokazuenje"));
        Assert.False(reopened.HasKey("gone"));

        // The stored value is already 3, so this batch ends with nothing changed and the write
        // count stays where it was.
        using (store.BeginBatch())
            store.SetInt("zadnjo_nivo", 3);
        Assert.Equal(writes + 1, store.WriteCount);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Getters_AnswerTheDefault_ForMissingKeysAndForTheOtherType()
    {
        var store = Open();
        store.SetInt("number", 7);
        store.SetString("text", "7");

        Assert.Equal(1, store.GetInt("missing", 1));
        Assert.Equal("none", store.GetString("missing", "none"));
        // Types are not converted: the text "7" is no number to GetInt, and the number 7 is no
        // text to GetString.
        Assert.Equal(-1, store.GetInt("text", -1));
        Assert.Equal("", store.GetString("number"));

        // A key holds one value of one type, so storing text under it replaces the number, and
        // GetInt falls back to 0.
        store.SetString("number", "now text");
        Assert.Equal(0, Open().GetInt("number"));
        Assert.Equal("now text", Open().GetString("number"));
    }

    [Fact]
    public void DeleteKey_AndDeleteAll_AreWrittenAtOnce()
    {
        var store = Open();
        store.SetInt("SFXManager", 0);
        store.SetInt("MusicManager", 1);
        store.SetString("vec_videno", "[]");

        store.DeleteKey("MusicManager");
        // Deleting a key that was never stored must pass quietly.
        store.DeleteKey("never there");
        Assert.False(Open().HasKey("MusicManager"));
        Assert.True(Open().HasKey("SFXManager"));

        store.DeleteAll();
        Assert.Equal(0, Open().Count);
        // Clearing leaves a valid empty object on disk instead of removing the file.
        Assert.Equal("{}", File.ReadAllText(PrefsPath).Trim());
    }

    [Fact]
    public void Writes_LeaveOnlyTheFileItself_AndCreateAMissingFolder()
    {
        // Neither "a" nor "b" exists yet, so the store has to create both levels of folder itself.
        var nested = Path.Combine(folder.FullName, "a", "b", PrefsStore.FileName);
        var store = new PrefsStore(nested, logger);

        for (var i = 0; i < 20; i++)
            store.SetInt("count", i);

        Assert.Equal(new[] { PrefsStore.FileName }, Directory.GetFileSystemEntries(Path.GetDirectoryName(nested)!).Select(Path.GetFileName));
        Assert.Equal(19, new PrefsStore(nested, logger).GetInt("count"));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the file's text and the keys that must
    /// survive. Reading keeps the complete entries ahead of the damage: in the row ending in 25 the
    /// number could be the start of a longer one, so "b" is dropped, while the "x" closed by its
    /// quote is kept. In the last row true, null, 1.5, 99999999999 (above the int maximum of
    /// 2147483647), the array and the object are skipped one by one, and reading goes on to reach
    /// "b".
    /// </summary>
    public static TheoryData<string, string, string[]> DamagedFiles => new()
    {
        { "not json", "this is not json {", Array.Empty<string>() },
        { "empty file", "", Array.Empty<string>() },
        { "an array", "[1, 2, 3]", Array.Empty<string>() },
        { "cut short", "{\"a\": 1, \"b\": \"x\", \"c", new[] { "a", "b" } },
        { "cut after a number that may be incomplete", "{\"a\": 1, \"b\": 25", new[] { "a" } },
        { "unclosed", "{\"a\": 1, \"b\": \"x\"", new[] { "a", "b" } },
        { "trailing data", "{\"a\": 1} junk", new[] { "a" } },
        { "wrong types", "{\"a\": 1, \"flag\": true, \"n\": null, \"f\": 1.5, \"big\": 99999999999, \"arr\": [1], \"obj\": {\"x\": 1}, \"b\": \"kept\"}", new[] { "a", "b" } },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_IsCopiedAside_WithOneWarning_AndKeepsWhatCouldBeRead(string damage, string content, string[] keptKeys)
    {
        File.WriteAllText(PrefsPath, content);

        var store = Open();

        Assert.Equal(keptKeys.Length, store.Count);
        foreach (var key in keptKeys)
            Assert.True(store.HasKey(key), $"{damage}: {key} lost");
        var backup = Assert.Single(Backups());
        Assert.Equal(content, File.ReadAllText(backup));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(PrefsPath, warning.Message);
        Assert.Contains(backup, warning.Message);

        // The next change rewrites the preferences file from the surviving keys plus this one; the
        // backup must keep the damaged text.
        store.SetInt("after", 1);
        Assert.Equal(content, File.ReadAllText(backup));
        Assert.Equal(keptKeys.Length + 1, Open().Count);
    }

    [Fact]
    public void Backups_AreNeverOverwritten()
    {
        // The two opens follow each other directly, so the backup names have to differ even when
        // hardly any time passes between them.
        File.WriteAllText(PrefsPath, "first damage");
        Open();
        File.WriteAllText(PrefsPath, "second damage");
        Open();

        var backups = Backups();

        Assert.Equal(2, backups.Length);
        // Sorted by content, so the test doesn't depend on how the backup names sort.
        Assert.Equal(new[] { "first damage", "second damage" }, backups.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void FailedWrite_LogsAnError_KeepsTheValue_AndTheNextSaveWritesIt()
    {
        var store = Open();
        store.SetInt("keep", 1);
        File.Delete(PrefsPath);
        // A directory at the file's own path makes the write fail without relying on file
        // permissions.
        Directory.CreateDirectory(PrefsPath);

        store.SetInt("keshkolica", 40);

        Assert.Equal(40, store.GetInt("keshkolica"));
        var error = Assert.Single(log.OfLevel(LogLevel.Error));
        Assert.Contains(PrefsPath, error.Message);
        // Only the blocking directory is left, so the failed write has cleaned up its temporary
        // file.
        Assert.Equal(new[] { PrefsStore.FileName }, FilesInFolder());

        Directory.Delete(PrefsPath);
        // The value is the same 40 as before, which would normally cause no write. It is written
        // here because the failed save left the store with unsaved changes, and "keep" returns
        // with it since the whole set is saved.
        store.SetInt("keshkolica", 40);
        var reopened = Open();
        Assert.Equal(40, reopened.GetInt("keshkolica"));
        Assert.Equal(1, reopened.GetInt("keep"));
    }

    [Fact]
    public void WriteThatFailsOnTheTemporaryFile_LeavesThePreviousFileIntact_AndLogsAnError()
    {
        var store = Open();
        store.SetInt("zadnjo_nivo", 3);
        store.SetString("torbicka", "[\"A\"]");
        var before = File.ReadAllText(PrefsPath);
        // Something in the way of the temporary file: the new text can't be written at all.
        Directory.CreateDirectory(PrefsPath + ".tmp");

        store.SetInt("zadnjo_nivo", 4);

        // New text goes to the temporary file first, so a failure there never touches the previous
        // file: on disk the level is still 3 while the store in memory answers 4.
        Assert.Equal(before, File.ReadAllText(PrefsPath));
        var error = Assert.Single(log.OfLevel(LogLevel.Error));
        Assert.Contains(PrefsPath, error.Message);
        Assert.Equal(4, store.GetInt("zadnjo_nivo"));
        var reopened = Open();
        Assert.Equal(3, reopened.GetInt("zadnjo_nivo"));
        Assert.Equal("[\"A\"]", reopened.GetString("torbicka"));

        Directory.Delete(PrefsPath + ".tmp");
        // Save retries the pending change without a new one being made, and reports success by
        // returning true.
        Assert.True(store.Save());
        Assert.Equal(4, Open().GetInt("zadnjo_nivo"));
    }

    [Fact]
    public void UnreadableFileThatCannotBeCopied_IsLeftAlone_AndChangesStayInMemory()
    {
        // A directory in the file's place can be neither read nor copied aside. The store then
        // refuses to write over it, so Save returns false, and the single warning from loading
        // covers the later attempts too.
        Directory.CreateDirectory(PrefsPath);

        var store = Open();
        store.SetInt("money", 5);

        Assert.Equal(5, store.GetInt("money"));
        Assert.True(Directory.Exists(PrefsPath));
        Assert.False(store.Save());
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(PrefsPath, warning.Message);
    }

    [Fact]
    public void MissingFile_StartsEmpty_Silently_AndWritesNothingUntilAChange()
    {
        var store = Open();

        Assert.Equal(0, store.Count);
        Assert.Equal(1, store.GetInt("SFXManager", 1));
        // Neither opening nor reading a default may create the file.
        Assert.Empty(FilesInFolder());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void SecondRuntime_ReadsWhatTheFirstWrote()
    {
        var options = new GameRuntimeOptions { DataDirectory = folder.FullName, Seed = 1 };
        using (var first = new HeadlessHost(options))
        {
            // Qualified with Engine, because inside this namespace the bare name Prefs means the
            // namespace Engine.Tests.Prefs. The static calls reach the store of the running host,
            // whose file lies in DataDirectory, and the first host is disposed before the second
            // starts.
            Engine.Prefs.SetInt("zadnjo_nivo_za_pokazuenje", 4);
            Engine.Prefs.SetString("torbicka", "[\"B\",\"A\"]");
            first.Step();
        }

        using var second = new HeadlessHost(new GameRuntimeOptions { DataDirectory = folder.FullName, Seed = 2 });

        Assert.Equal(4, Engine.Prefs.GetInt("zadnjo_nivo_za_pokazuenje", 1));
        Assert.Equal("[\"B\",\"A\"]", Engine.Prefs.GetString("torbicka"));
        Assert.True(File.Exists(PrefsPath));
    }
}
