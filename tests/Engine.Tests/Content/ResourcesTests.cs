/*
 * Checks how content is found, cached, refused and forgotten through the static Resources calls.
 * Tests put extra files under Root with Write, load by a slash-separated path without extension,
 * and then compare instances, exception messages and the entries in Runtime.LogMemory. The two
 * levels and TrackSeriesSettings must already exist when a test body starts. Small nested
 * importers play the part of media formats and have to be registered before the load that needs
 * them.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class ResourcesTests : ContentTestBase
{
    [Fact]
    public void Load_AnswersSameInstance_WithPathAndName()
    {
        var first = Resources.Load<TrackLevel>("Levels/Level_01");
        var second = Resources.Load<TrackLevel>("Levels/Level_01");
        // Asking for the base type has to find the instance already cached under the path, not
        // build a second one.
        var untyped = Resources.Load("Levels/Level_01", typeof(Asset));

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Same(first, untyped);
        Assert.Equal("Levels/Level_01", first.ResourcePath);
        Assert.Equal("Level_01", first.Name);
        Assert.Equal(12, first.TileCount);
    }

    [Fact]
    public void Load_ReferencedAssets_AreTheCachedInstances()
    {
        var series = Resources.Load<TrackSeriesSettings>("TrackSeriesSettings")!;
        var level2 = Resources.Load<TrackLevel>("Levels/Level_02");

        // Level_02 is the second level of the first day and the first level of the second day.
        // Both references must resolve to the one cached object, or a change made through one day
        // would be missed by the other.
        Assert.Same(level2, series.Days[0].Levels[1]);
        Assert.Same(level2, series.Days[1].Levels[0]);
        Assert.Same(Resources.Load<TrackLevel>("Levels/Level_01"), series.Days[0].Levels[0]);
    }

    [Fact]
    public void Load_Missing_AnswersNullWithInfo()
    {
        Assert.Null(Resources.Load<TrackLevel>("Levels/Level_99"));
        // A missing file is an ordinary answer: null and an Info entry that holds the path, with
        // the Error level left empty.
        Assert.True(Logged(LogLevel.Info, "Levels/Level_99"));
        Assert.Empty(Runtime.LogMemory.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void Load_OfAnotherType_AnswersNull()
    {
        Assert.Null(Resources.Load<TrackSeriesSettings>("Levels/Level_01"));
        // Asking for the wrong type first must not spoil the path: the right type still loads
        // afterwards.
        Assert.NotNull(Resources.Load<TrackLevel>("Levels/Level_01"));
        Assert.Null(Resources.Load<GameObject>("Levels/Level_01"));
        Assert.Null(Resources.Load<Asset>("Prefabs/Log"));
        Assert.Null(Resources.Load<Asset>("Scenes/Main"));
        Assert.Empty(Runtime.LogMemory.OfLevel(LogLevel.Error));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Levels/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("Levels\\Level_01")]
    [InlineData("Levels//Level_01")]
    [InlineData("")]
    public void Load_PathLeavingContentRoot_IsRefusedWithError(string path)
    {
        // Puts a loadable level one folder above Root, where "../secret" and "Levels/../../secret"
        // both lead. Without it a null answer could simply mean that nothing was there to find.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(Root)!, "secret.json"), "{\"$type\": \"TrackLevel\"}");

        Assert.Null(Resources.Load<TrackLevel>(path));
        Assert.Contains(Runtime.LogMemory.OfLevel(LogLevel.Error), e => e.Message.Contains($"'{path}'", StringComparison.Ordinal));
    }

    [Fact]
    public void Load_MalformedFile_ThrowsAndCachesNothingLoadedOnTheWay()
    {
        // The reference to Level_02 stands before the bad appearDuration, so the level can already
        // be loaded when the failure comes up.
        Write("Broken.json", """
            {
              "$type": "TrackSeriesSettings",
              "Days": [ { "Levels": [ { "$asset": "Levels/Level_02" } ] } ],
              "appearDuration": "slow"
            }
            """);
        var store = ResourceStore.Of(Runtime);

        var e = Assert.Throws<ContentException>(() => Resources.Load<TrackSeriesSettings>("Broken"));

        Assert.Equal("Broken.json: appearDuration: expected a number, found \"slow\"", e.Message);
        Assert.False(store.IsLoaded("Broken"));
        // A failed load gives up what it picked up on the way as well as the broken asset itself,
        // so the store holds nothing from a half-finished load.
        Assert.False(store.IsLoaded("Levels/Level_02"));
        // With the value removed the same path loads, which shows that the failure is not
        // remembered either.
        Write("Broken.json", """{ "$type": "TrackSeriesSettings", "Days": [ { "Levels": [ { "$asset": "Levels/Level_02" } ] } ] }""");
        Assert.Same(Resources.Load<TrackLevel>("Levels/Level_02"), Resources.Load<TrackSeriesSettings>("Broken")!.Days[0].Levels[0]);
    }

    [Fact]
    public void Load_AssetsReferringToEachOther_MeetTheSameInstances()
    {
        // A and B embed each other. The load can end only if an asset is known by its path before
        // its references are followed; otherwise A would ask for B and B for A without end.
        Write("A.json", """{ "$type": "TrackKitSettings", "Label": "a", "Embedded": { "$asset": "B" } }""");
        Write("B.json", """{ "$type": "TrackKitSettings", "Label": "b", "Embedded": { "$asset": "A" } }""");

        var a = Resources.Load<TrackKitSettings>("A")!;
        var b = (TrackKitSettings)a.Embedded!;

        Assert.Equal("b", b.Label);
        Assert.Same(a, b.Embedded);
        Assert.Same(b, Resources.Load<TrackKitSettings>("B"));
    }

    [Fact]
    public void LoadAll_AnswersEveryAssetOfTheType_InPathOrder()
    {
        // The search goes down into subfolders, and the order is that of the whole path:
        // "Levels/Extra/Level_03" comes first because "E" sorts before "L", whatever the level
        // numbers say.
        Write("Levels/Extra/Level_03.json", """{ "$type": "TrackLevel", "TileCount": 30 }""");
        Write("Levels/NotALevel.json", """{ "$type": "TrackKitSettings" }""");

        var levels = Resources.LoadAll<TrackLevel>("Levels");

        Assert.Equal(new[] { "Levels/Extra/Level_03", "Levels/Level_01", "Levels/Level_02" }, levels.Select(l => l.ResourcePath));
        Assert.Same(Resources.Load<TrackLevel>("Levels/Level_01"), levels[1]);
    }

    [Fact]
    public void UnloadUnusedAssets_KeepsLiveAssets_AndForgetsDestroyedOnes()
    {
        var level = Resources.Load<TrackLevel>("Levels/Level_01")!;
        var settings = Resources.Load<TrackSeriesSettings>("TrackSeriesSettings")!;

        // The settings still refer to this level through their first day, yet only the destroyed
        // level is dropped from the cache. The second unload checks that repeating the call does
        // no harm to what stayed.
        EngineObject.DestroyImmediate(level);
        Resources.UnloadUnusedAssets();
        Resources.UnloadUnusedAssets();

        Assert.Same(settings, Resources.Load<TrackSeriesSettings>("TrackSeriesSettings"));
        var reloaded = Resources.Load<TrackLevel>("Levels/Level_01");
        Assert.NotNull(reloaded);
        Assert.NotSame(level, reloaded);
    }

    private sealed class FakeMedia : Asset
    {
        public string Source = "";
    }

    /// <summary>
    /// Counts its imports, so a test can tell a cached answer from a second read of the file.
    /// </summary>
    private sealed class FakeMediaImporter : IAssetImporter
    {
        public int Imports;

        public IReadOnlyList<string> Extensions { get; } = new[] { ".fake", ".alt" };

        /// <summary>
        /// True for FakeMedia and its base types such as Asset, false for TrackLevel, so a request
        /// for a level passes this importer by.
        /// </summary>
        public bool CanProduce(Type requestedType) => requestedType.IsAssignableFrom(typeof(FakeMedia));

        public EngineObject? Import(string fullPath, string resourcePath, Type requestedType)
        {
            Imports++;
            // Keeps the file name with the text, for example "Coin.fake:first", to show which of
            // several candidate files was read.
            return new FakeMedia { Source = Path.GetFileName(fullPath) + ":" + File.ReadAllText(fullPath) };
        }
    }

    [Fact]
    public void Importers_SharedPath_AnswersTheFileThatFitsTheRequestedType()
    {
        var importer = new FakeMediaImporter();
        Resources.AddImporter(importer);
        // Three files share the path "Icons/Coin". The .alt file is written before the .fake one,
        // yet .fake must win because it comes first in the importer's Extensions.
        Write("Icons/Coin.json", """{ "$type": "TrackLevel", "TileCount": 7 }""");
        Write("Icons/Coin.alt", "second");
        Write("Icons/Coin.fake", "first");

        var media = Resources.Load<FakeMedia>("Icons/Coin")!;
        var level = Resources.Load<TrackLevel>("Icons/Coin")!;
        var any = Resources.Load<Asset>("Icons/Coin");

        Assert.Equal("Coin.fake:first", media.Source);
        Assert.Same(media, Resources.Load<FakeMedia>("Icons/Coin"));
        // Two loads as FakeMedia and one as Asset cost a single import: the repeat comes from the
        // cache, and the Asset request is answered by the JSON level.
        Assert.Equal(1, importer.Imports);
        Assert.Equal(7, level.TileCount);
        Assert.Same(level, any);
        Assert.Equal("Icons/Coin", media.ResourcePath);
    }

    [Fact]
    public void AddImporter_RejectsExtensionsWithoutDotOrInUpperCase()
    {
        var bad = new BadExtensionImporter();
        // The refusal comes at registration, before a file with that extension is ever asked for.
        Assert.Throws<ArgumentException>(() => Resources.AddImporter(bad));
    }

    private sealed class BadExtensionImporter : IAssetImporter
    {
        /// <summary>
        /// Breaks both rules at once: no leading dot, and upper case.
        /// </summary>
        public IReadOnlyList<string> Extensions { get; } = new[] { "WAV" };

        public bool CanProduce(Type requestedType) => true;

        public EngineObject? Import(string fullPath, string resourcePath, Type requestedType) => null;
    }

    [Fact]
    public void Importer_ReadFailure_BecomesContentExceptionNamingFile()
    {
        Resources.AddImporter(new ThrowingImporter());
        Write("Sounds/Hit.wav", "not audio");

        var e = Assert.Throws<ContentException>(() => Resources.Load<Asset>("Sounds/Hit"));

        // The importer's own exception is wrapped, and the message names the file with its
        // extension although the caller asked without one.
        Assert.StartsWith("Sounds/Hit.wav: can't be read: bad header", e.Message);
    }

    private sealed class ThrowingImporter : IAssetImporter
    {
        public IReadOnlyList<string> Extensions { get; } = new[] { ".wav" };

        public bool CanProduce(Type requestedType) => true;

        public EngineObject? Import(string fullPath, string resourcePath, Type requestedType) => throw new InvalidDataException("bad header");
    }
}
