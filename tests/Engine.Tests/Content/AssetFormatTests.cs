/*
 * Checks how asset JSON becomes typed objects and goes back to text. One large document is read
 * straight through ContentJson and compared field by field, then written and read again to show
 * that text and references stay stable. Other tests build values in code, which the writer must
 * either keep or refuse with an InvalidOperationException naming the field. The two theories save
 * bad JSON into the temporary content folder and load it through Resources, so the
 * ContentException they inspect carries the file's relative path. Expected values lean on the
 * initialisers and Validate methods of the fixture types, so a change there can break assertions
 * here.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.Tests.Content;

public class AssetFormatTests : ContentTestBase
{
    /// <summary>
    /// Values such as Enabled false, Label null and Surface Ice differ from the initialisers in
    /// TrackKitSettings, so a field the reader skipped would fail its assertion. Big is above the
    /// Int32 limit of 2147483647, and 0.125 and 7.25 are exact in binary, which allows plain
    /// equality. Prices has string keys and is a JSON object, while the dictionaries with enum,
    /// type or object keys are arrays of key and value entries.
    /// </summary>
    private const string FullKit = """
        {
          "$type": "TrackKitSettings",
          "Count": -3,
          "Big": 9000000000,
          "Precise": 0.125,
          "Speed": 7.25,
          "Enabled": false,
          "Label": null,
          "Letter": "z",
          "Surface": "Ice",
          "Optional": 4,
          "Size": [1, 2],
          "Offset": [1, 2, 3],
          "Tint4": [0.1, 0.2, 0.3, 0.4],
          "Turn": { "euler": [0, 90, 0] },
          "Tint": "#FF800040",
          "Kind": "TrackMover",
          "Lanes": [3, 1, 2],
          "Tags": ["a", "b"],
          "Unique": ["x"],
          "MainRule": { "$type": "FixedTrackRule", "Surface": "Water" },
          "RuleArray": [ { "$type": "RandomTrackRule", "Weight": 0.5 } ],
          "Rules": [
            { "$type": "RandomTrackRule", "Weight": 3, "Seeds": [7] },
            null,
            { "$type": "FixedTrackRule", "Offset": [0, 0, 2] }
          ],
          "Prices": { "hat": 1.5, "cape": 20 },
          "BySurface": [ { "key": "Grass", "value": [1, 2] }, { "key": "Ice", "value": [] } ],
          "ByType": [ { "key": { "$typeName": "TrackLevel" }, "value": "level" } ],
          "ByKey": [ { "key": { "$asset": "Levels/Level_02" }, "value": "second" }, { "key": "plain", "value": "text" } ],
          "Anything": { "$type": "CoinReward", "Amount": 9 },
          "Level": { "$asset": "Levels/Level_01" },
          "Prefab": { "$template": "Prefabs/Log" },
          "MoverPrefab": { "$template": "Prefabs/Log" },
          "Embedded": { "$type": "TrackLevel", "TileCount": 99 },
          "Range": { "Min": 2, "Max": 5 },
          "MaybeRange": { "Max": 8 }
        }
        """;

    [Fact]
    public void Read_FillsEveryKindOfValue()
    {
        // The referenced assets are loaded separately below, so the later checks can compare
        // instances and not just contents.
        var kit = ContentJson.ReadAsset<TrackKitSettings>(FullKit, "Kit.json");
        var level1 = Resources.Load<TrackLevel>("Levels/Level_01");
        var level2 = Resources.Load<TrackLevel>("Levels/Level_02")!;
        var log = Resources.Load<GameObject>("Prefabs/Log")!;

        Assert.Equal((-3, 9000000000L, 0.125, 7.25f, false, null, 'z', TrackSurface.Ice, (int?)4),
            (kit.Count, kit.Big, kit.Precise, kit.Speed, kit.Enabled, kit.Label, kit.Letter, kit.Surface, kit.Optional));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(0.1f, 0.2f, 0.3f, 0.4f)), (kit.Size, kit.Offset, kit.Tint4));
        // Compared by angle with a tolerance, because turning Euler degrees into a quaternion goes
        // through floating-point trigonometry and need not give identical components.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), kit.Turn) < 0.01f);
        // The digits are read in the order red, green, blue, alpha: FF is 255, 80 is 128, 00 is 0
        // and 40 is 64.
        Assert.Equal(Color.FromBytes(255, 128, 0, 64), kit.Tint);
        Assert.Equal(typeof(TrackMover), kit.Kind);
        Assert.Equal(new[] { 3, 1, 2 }, kit.Lanes);
        Assert.Equal(new[] { "a", "b" }, kit.Tags);
        Assert.Equal(new HashSet<string> { "x" }, kit.Unique);
        Assert.Equal(TrackSurface.Water, Assert.IsType<FixedTrackRule>(kit.MainRule).Surface);
        Assert.Equal(0.5f, Assert.IsType<RandomTrackRule>(Assert.Single(kit.RuleArray)).Weight);
        // The null entry counts as an element, so the list has three and the FixedTrackRule stays
        // at index 2. Dropping nulls on read would shift it to index 1.
        Assert.Equal(3, kit.Rules.Count);
        Assert.Equal(new[] { 7 }, Assert.IsType<RandomTrackRule>(kit.Rules[0]).Seeds);
        Assert.Null(kit.Rules[1]);
        Assert.Equal(new Vector3(0, 0, 2), Assert.IsType<FixedTrackRule>(kit.Rules[2]).Offset);
        Assert.Equal(new Dictionary<string, float> { ["hat"] = 1.5f, ["cape"] = 20f }, kit.Prices);
        Assert.Equal(new[] { 1, 2 }, kit.BySurface[TrackSurface.Grass]);
        Assert.Empty(kit.BySurface[TrackSurface.Ice]);
        Assert.Equal("level", kit.ByType[typeof(TrackLevel)]);
        // The lookup succeeds only if the "$asset" key was resolved to an object equal to the
        // loaded level. A key left as path text would throw here.
        Assert.Equal("second", kit.ByKey[level2]);
        Assert.Equal("text", kit.ByKey["plain"]);
        Assert.Equal(9, Assert.IsType<CoinReward>(kit.Anything).Amount);
        // A reference must yield the very instance that Resources hands out, not a second level
        // with equal fields.
        Assert.Same(level1, kit.Level);
        Assert.Same(log, kit.Prefab);
        // Prefab and MoverPrefab name the same template path. The field's type decides the result:
        // a GameObject field gets the root object, a TrackMover field gets that component on the
        // root.
        Assert.Same(log.GetComponent<TrackMover>(), kit.MoverPrefab);
        // An inline object with "$type" becomes an asset of its own. The field is declared as
        // Asset, so the concrete class can come only from "$type".
        Assert.Equal(99, Assert.IsType<TrackLevel>(kit.Embedded).TileCount);
        Assert.Equal((2, 5), (kit.Range.Min, kit.Range.Max));
        Assert.Equal(8, kit.MaybeRange!.Value.Max);
    }

    /// <summary>
    /// Fields absent from the JSON must keep what the initialisers of TrackKitSettings set, for
    /// example Speed 2.5 and Label "default". Changing a default there means changing the tuple
    /// here.
    /// </summary>
    [Fact]
    public void Read_MissingFields_KeepConstructorDefaults()
    {
        var kit = ContentJson.ReadAsset<TrackKitSettings>("""{ "$type": "TrackKitSettings", "Count": 1 }""");

        Assert.Equal((1, 2.5f, true, "default", TrackSurface.Water, Color.White), (kit.Count, kit.Speed, kit.Enabled, kit.Label, kit.Surface, kit.Tint));
        Assert.Empty(kit.Rules);
    }

    /// <summary>
    /// Compares the first written text with the text written from its own re-read, not with
    /// FullKit, so the layout and number style of FullKit need not match the writer's.
    /// </summary>
    [Fact]
    public void RoundTrip_WriteReadWrite_GivesSameTextAndValues()
    {
        var kit = ContentJson.ReadAsset<TrackKitSettings>(FullKit, "Kit.json");

        var written = ContentJson.WriteAsset(kit);
        var again = ContentJson.ReadAsset<TrackKitSettings>(written, "Kit.json");

        Assert.Equal(written, ContentJson.WriteAsset(again));
        // Exact equality this time: the written form of the rotation has to read back to the same
        // quaternion, without drifting on each save.
        Assert.Equal(kit.Turn, again.Turn);
        Assert.Equal(kit.Tint, again.Tint);
        Assert.Same(kit.Level, again.Level);
        Assert.Same(kit.MoverPrefab, again.MoverPrefab);
        Assert.Equal(kit.ByKey.Keys, again.ByKey.Keys);
        Assert.IsType<FixedTrackRule>(again.Rules[2]);
        Assert.Equal(kit.MaybeRange, again.MaybeRange);
        // Pins the layout as well as the content: two spaces per level and bare line feeds,
        // whatever the platform's own line ending is.
        Assert.Contains("\"Level\": {\n    \"$asset\": \"Levels/Level_01\"\n  }", written);
    }

    /// <summary>
    /// Mixes a level loaded from a file with one made in code inside the same list. The first must
    /// come back as the same instance, so it has to be stored as a reference; the second has no
    /// resource behind it and must travel inline together with its reward.
    /// </summary>
    [Fact]
    public void RoundTrip_SettingsMadeInCode_KeepsNestedPolymorphicListsAndPrivateFields()
    {
        var series = Resources.Load<TrackSeriesSettings>("TrackSeriesSettings")!;
        // The nested braces on Days, Levels, Rules and Seeds add to the lists the field
        // initialisers created; they don't assign new ones. Those fields must therefore start
        // non-null.
        var made = new TrackSeriesSettings
        {
            Days =
            {
                new TrackDay
                {
                    Hidden = true,
                    Levels = { series.Days[0].Levels[1], new TrackLevel { TileCount = 3, Reward = new CoinReward { Amount = 2 } } },
                    Rules = { new FixedTrackRule { Surface = TrackSurface.Ice }, new RandomTrackRule { Seeds = { 4, 5 } } },
                },
            },
            Flattened = 12,
        };

        var back = ContentJson.ReadAsset<TrackSeriesSettings>(ContentJson.WriteAsset(made));

        var day = Assert.Single(back.Days);
        Assert.True(day.Hidden);
        Assert.Same(series.Days[0].Levels[1], day.Levels[0]);
        Assert.Equal(2, Assert.IsType<CoinReward>(day.Levels[1].Reward).Amount);
        Assert.Equal(TrackSurface.Ice, Assert.IsType<FixedTrackRule>(day.Rules[0]).Surface);
        Assert.Equal(new[] { 4, 5 }, Assert.IsType<RandomTrackRule>(day.Rules[1]).Seeds);
        Assert.Equal(0.5f, back.AppearDuration);
        // Flattened was set to 12 above but is marked NonSerialized, so the reader leaves the
        // initialiser's -1.
        Assert.Equal(-1, back.Flattened);
        // The initialiser gives 0.5, so 0.75 can only have come from the series file, which shows
        // that a private field marked SerializeField is filled.
        Assert.Equal(0.75f, series.AppearDuration);
    }

    /// <summary>
    /// OpaqueRange declares its state as properties, not fields, so there is nothing the writer
    /// counts as stored. Writing an empty object would turn (1, 2) into (0, 0) on the next read;
    /// the writer must throw and name both the field and its type.
    /// </summary>
    [Fact]
    public void Write_StructWithoutStoredFields_IsRefusedRatherThanLosingItsValue()
    {
        var holder = new OpaqueHolderSettings { Opaque = new OpaqueRange(1, 2) };

        var e = Assert.Throws<InvalidOperationException>(() => ContentJson.WriteAsset(holder));

        Assert.Contains("Opaque", e.Message);
        Assert.Contains("OpaqueRange", e.Message);
    }

    /// <summary>
    /// A GameObject made in a running scene has no content path that a file could point to, so the
    /// writer has to refuse it and name the field that holds it.
    /// </summary>
    [Fact]
    public void Write_ReferenceToSceneObject_IsRefused()
    {
        Runtime.Scenes.CreateScene("Test");
        var kit = new TrackKitSettings { Prefab = new GameObject("Live") };

        var e = Assert.Throws<InvalidOperationException>(() => ContentJson.WriteAsset(kit));

        Assert.Contains("Prefab", e.Message);
    }

    /// <summary>
    /// Each row pairs a JSON text with the complete message expected: file, path to the value, then
    /// the problem. Indices count from zero, so the first row, with two empty days ahead of the bad
    /// one, reports Days[2].Levels[0].TileCount. Faults of the root object itself, such as a
    /// missing "$type" or a Validate result with an empty field name, have no path after the file.
    /// In the last row gap 0 (1 to 2) passes and gap 1 (3 to 2) fails; Validate returns "To", which
    /// is joined to the path as Gaps[1].To.
    /// </summary>
    public static TheoryData<string, string> BrokenFields => new()
    {
        { """{ "$type": "TrackSeriesSettings", "Days": [ {}, {}, { "Levels": [ { "$type": "TrackLevel", "TileCount": "abc" } ] } ] }""",
            "Levels/Series.json: Days[2].Levels[0].TileCount: expected a whole number (Int32), found \"abc\"" },
        { """{ "$type": "TrackSeriesSettings", "Days": [ { "Rules": [ { "$type": "RandomTrackRule", "Weight": true } ] } ] }""",
            "Levels/Series.json: Days[0].Rules[0].Weight: expected a number, found true" },
        { """{ "$type": "TrackSeriesSettings", "Days": [ { "Rules": [ { "Weight": 1 } ] } ] }""",
            "Levels/Series.json: Days[0].Rules[0]: ITrackRule is an interface: the value needs \"$type\"" },
        { """{ "$type": "TrackSeriesSettings", "Days": [ { "Rules": [ { "$type": "CoinReward" } ] } ] }""",
            "Levels/Series.json: Days[0].Rules[0].$type: type \"CoinReward\" is not a concrete ITrackRule" },
        { """{ "$type": "TrackSeriesSettings", "Dayz": [] }""",
            "Levels/Series.json: Dayz: TrackSeriesSettings has no stored field \"Dayz\"" },
        { """{ "$type": "TrackSeriesSettings", "Flattened": 3 }""",
            "Levels/Series.json: Flattened: TrackSeriesSettings has no stored field \"Flattened\"" },
        { """{ "$type": "NoSuchSettings" }""",
            "Levels/Series.json: $type: unknown type \"NoSuchSettings\"" },
        { """{ "TileCount": 3 }""",
            "Levels/Series.json: a configuration asset needs \"$type\": the name of its class" },
        { """{ "$type": "TrackKitSettings", "Surface": "Lava" }""",
            "Levels/Series.json: Surface: expected one of Grass, Water, Ice, found \"Lava\"" },
        { """{ "$type": "TrackKitSettings", "Offset": [1, 2] }""",
            "Levels/Series.json: Offset: expected [x, y, z], found an array" },
        { """{ "$type": "TrackKitSettings", "Offset": [1, "b", 3] }""",
            "Levels/Series.json: Offset[1]: expected a number, found \"b\"" },
        { """{ "$type": "TrackKitSettings", "Tint": "orange" }""",
            "Levels/Series.json: Tint: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"orange\"" },
        { """{ "$type": "TrackKitSettings", "Count": null }""",
            "Levels/Series.json: Count: expected a whole number (Int32), found null" },
        { """{ "$type": "TrackKitSettings", "Count": 2.5 }""",
            "Levels/Series.json: Count: expected a whole number (Int32), found 2.5" },
        { """{ "$type": "TrackKitSettings", "Level": { "$asset": "Levels/Level_99" } }""",
            "Levels/Series.json: Level: there is no resource at 'Levels/Level_99'" },
        { """{ "$type": "TrackKitSettings", "Level": { "$asset": "TrackSeriesSettings" } }""",
            "Levels/Series.json: Level: the resource 'TrackSeriesSettings' is not a TrackLevel" },
        { """{ "$type": "TrackKitSettings", "Level": { "$asset": "../Levels/Level_01" } }""",
            "Levels/Series.json: Level: can't refer to '../Levels/Level_01': '.' and '..' are refused: a resource path can't leave the content folder" },
        { """{ "$type": "TrackKitSettings", "MoverPrefab": { "$template": "Levels/Level_01" } }""",
            "Levels/Series.json: MoverPrefab: the template 'Levels/Level_01' is not a TrackMover" },
        { """{ "$type": "TrackKitSettings", "Prefab": { "$ref": "log" } }""",
            "Levels/Series.json: Prefab: \"$ref\" points at objects of scene and template files; there is no \"log\" here (use \"$asset\" for an asset)" },
        { """{ "$type": "TrackKitSettings", "Prices": [1, 2] }""",
            "Levels/Series.json: Prices[0]: expected an entry {\"key\": ..., \"value\": ...}, found 1" },
        { """{ "$type": "TrackKitSettings", "Prices": 5 }""",
            "Levels/Series.json: Prices: expected an object of entries, found 5" },
        { """{ "$type": "TrackKitSettings", "BySurface": [ { "key": "Grass", "value": [] }, { "key": "Grass", "value": [] } ] }""",
            "Levels/Series.json: BySurface[1].key: the key \"Grass\" is used twice" },
        { """{ "$type": "TrackKitSettings", "Count": 1, "Count": 2 }""",
            "Levels/Series.json: Count: the field is given twice" },
        { """{ "$type": "TrackKitSettings", "Prices": { "hat": 1, "hat": 2 } }""",
            "Levels/Series.json: Prices[\"hat\"]: the key is used twice" },
        { """{ "$type": "TrackKitSettings", "Unique": [ "x", "x" ] }""",
            "Levels/Series.json: Unique[1]: the value is already in the set" },
        { """{ "$type": "TrackKitSettings", "Kind": "Nowhere" }""",
            "Levels/Series.json: Kind: unknown type \"Nowhere\"" },
        { """{ "$type": "TrackKitSettings", "Anything": { "Amount": 1 } }""",
            "Levels/Series.json: Anything: a value of an untyped field needs \"$type\" (or \"$asset\", \"$template\", \"$ref\", \"$typeName\")" },
        { """{ "$type": "TrackGapSettings", "Lanes": 0 }""",
            "Levels/Series.json: a track needs at least one lane" },
        { """{ "$type": "TrackGapSettings", "Gaps": [ { "From": 1, "To": 2 }, { "From": 3, "To": 2 } ] }""",
            "Levels/Series.json: Gaps[1].To: the gap ends before it starts" },
    };

    /// <summary>
    /// The file name is the same for each row because the expected messages begin with it. Loading
    /// as the base class Asset lets rows use different asset types without tripping over the
    /// requested type.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFields))]
    public void Load_BrokenField_FailsNamingFileAndField(string json, string message)
    {
        Write("Levels/Series.json", json);

        var e = Assert.Throws<ContentException>(() => Resources.Load<Asset>("Levels/Series"));

        Assert.Equal(message, e.Message);
        Assert.Equal("Levels/Series.json", e.File);
        // A failed load must leave nothing behind in the store, or a later Load could return a
        // half-filled asset.
        Assert.False(ResourceStore.Of(Runtime).IsLoaded("Levels/Series"));
    }

    [Theory]
    [InlineData("{\n  \"$type\": \"TrackLevel\",\n  \"TileCount\": 3 4\n}", 3, 18)]
    [InlineData("{\n  \"$type\": \"TrackLevel\",\n", 3, 1)]
    [InlineData("{ \"$type\": 'TrackLevel' }", 1, 12)]
    public void Load_JsonSyntaxError_NamesFileLineAndPosition(string json, long line, long position)
    {
        Write("Levels/Level_07.json", json);

        var e = Assert.Throws<ContentException>(() => Resources.Load<TrackLevel>("Levels/Level_07"));

        Assert.StartsWith($"Levels/Level_07.json: line {line}, position {position}: malformed JSON", e.Message);
        // The numbers are also carried as properties, so callers need not parse the message.
        Assert.Equal((line, position), (e.Line, e.Position));
    }
}
