/*
 * Checks files that describe trees of game objects, both templates under Prefabs and scenes.
 * Templates come through Resources and stay asleep until instantiated; scenes are first added to
 * the build list through SceneFiles and then built by LoadScene. The tests follow references
 * within a tree, from a template to its copy and through a write and re-read, and check the order
 * of building and waking. Broken files must fail with a message giving the file and the path to
 * the entry, leaving no cached template or scene behind.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.Tests.Content;

public class ObjectFileTests : ContentTestBase
{
    /// <summary>
    /// No scene is created here, because a template must load without one. References may point in
    /// either direction: the root's mover refers to its child, and the tail child's mover refers
    /// back to the root.
    /// </summary>
    [Fact]
    public void Template_LoadsOutsideAnyScene_WithPlacementAndRefsResolved()
    {
        var log = Resources.Load<GameObject>("Prefabs/Log")!;
        var tip = log.Transform.Children[0];
        var tail = log.Transform.Children[1].GameObject;
        var mover = log.GetComponent<TrackMover>()!;

        Assert.True(log.IsTemplate);
        Assert.True(tip.GameObject.IsTemplate);
        Assert.Equal(("Log", 3, "Log"), (log.Name, log.Layer, log.Tag));
        Assert.Equal(new Vector3(0, 0, 1.5f), tip.LocalPosition);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), tip.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(2), tip.LocalScale);
        Assert.False(tail.ActiveSelf);
        Assert.Equal(4f, mover.Speed);
        Assert.Same(tip, mover.Anchor);
        Assert.Same(tip.GameObject, mover.Marker);
        Assert.Same(mover, tail.GetComponent<TrackMover>()!.Leader);
        Assert.Same(Resources.Load<TrackLevel>("Levels/Level_01"), mover.Level);
        var slots = tip.GetComponent<TrackMarker>()!.Slots;
        Assert.Same(mover, slots[typeof(TrackMover)]);
        Assert.Same(log.Transform, slots[typeof(Transform)]);
        Assert.False(mover.HasAwoken);
        // The base class put an empty list here before the test, so any Awake during the load
        // would have left a name in it.
        Assert.Empty(TrackMover.Wakes!);
    }

    /// <summary>
    /// One cached tree serves both request types: asking for a component returns the one on the
    /// root. The marker sits on the first child, and children aren't searched, so that request
    /// gives null.
    /// </summary>
    [Fact]
    public void Template_IsCached_AndLoadsAsItsRootComponent()
    {
        var log = Resources.Load<GameObject>("Prefabs/Log");

        Assert.Same(log, Resources.Load<GameObject>("Prefabs/Log"));
        Assert.Same(log!.GetComponent<TrackMover>(), Resources.Load<TrackMover>("Prefabs/Log"));
        Assert.Null(Resources.Load<TrackMarker>("Prefabs/Log"));
        Assert.Equal("Prefabs/Log", ResourceStore.Of(Runtime).TemplatePathOf(log));
    }

    /// <summary>
    /// A copy must be independent of its template. Its Anchor has to point at the copy's own child,
    /// and SpeedAtAwake being 4 and not the default 1 shows the fields were copied before Awake
    /// ran.
    /// </summary>
    [Fact]
    public void Template_Copy_WakesInSceneWithRefsRemappedToTheCopy()
    {
        // Gives the copy a scene to wake in; the template itself stays asleep.
        Runtime.Scenes.CreateScene("Test");
        var template = Resources.Load<TrackMover>("Prefabs/Log")!;

        var copy = EngineObject.Instantiate(template);

        Assert.True(copy.HasAwoken);
        Assert.Equal(4f, copy.SpeedAtAwake);
        Assert.Same(copy.Transform.Children[0], copy.Anchor);
        Assert.False(template.HasAwoken);
    }

    /// <summary>
    /// The Transform case works although the file lists no such component, since every object has
    /// one. Picker carries a TrackMarker and a Transform of its own, so the last assertion also
    /// rules out a pick from the wrong object.
    /// </summary>
    [Theory]
    [InlineData("TrackMarker")]
    [InlineData("TrackMover")]
    [InlineData("Transform")]
    public void RefWithAComponentSelector_PicksTheNamedComponent_AmongSeveralThatFitTheField(string selected)
    {
        // Every component of "both" fits a field of type Component; the selector alone decides.
        Write("Prefabs/Pick.json", $$"""
            {
              "$id": "both", "name": "Both",
              "components": [ { "$type": "TrackMover" }, { "$type": "TrackMarker", "Label": "own" } ],
              "children": [ {
                "name": "Picker",
                "components": [ { "$type": "TrackMarker", "Slots": [ { "key": "TrackMover", "value": { "$ref": "both", "component": "{{selected}}" } } ] } ]
              } ]
            }
            """);

        var both = Resources.Load<GameObject>("Prefabs/Pick")!;
        var picked = both.Transform.Children[0].GetComponent<TrackMarker>()!.Slots[typeof(TrackMover)];

        Assert.Equal(selected, picked.GetType().Name);
        Assert.Same(both, picked.GameObject);
    }

    /// <summary>
    /// Player is built and woken before Guide but refers to it, so LeaderSetAtAwake is true only if
    /// the whole scene is built and linked before the first Awake.
    /// </summary>
    [Fact]
    public void SceneFile_LoadedThroughBuildList_BuildsEverythingBeforeWaking()
    {
        Assert.Equal(2, SceneFiles.AddFolderToBuild(Runtime.Scenes, "Scenes"));

        var scene = Runtime.Scenes.LoadScene("Main");

        var player = scene.RootObjects[0].GetComponent<TrackMover>()!;
        var guide = scene.RootObjects[1].GetComponent<TrackMover>()!;
        // Guide is in the list although its component is disabled: Enabled false doesn't hold back
        // Awake.
        Assert.Equal(new[] { "Player", "Guide" }, TrackMover.Wakes);
        Assert.Equal(3f, player.SpeedAtAwake);
        Assert.True(player.LeaderSetAtAwake);
        Assert.Same(guide, player.Leader);
        Assert.Equal(new[] { guide }, player.Followers);
        // A scene can refer to a template, and the field then holds the cached template itself,
        // not a copy of it.
        Assert.Same(Resources.Load<GameObject>("Prefabs/Log"), player.Marker);
        Assert.Equal(new Vector3(1, 0, 0), player.Transform.Position);
        Assert.Same(scene, guide.GameObject.Scene);
        Assert.False(guide.Enabled);
        Assert.False(guide.IsActiveAndEnabled);
        Assert.True(player.IsActiveAndEnabled);

        Host.Step();
        Assert.Equal("Shop", Runtime.Scenes.GetDefinition("Shop")!.Name);
        Assert.Null(Runtime.Scenes.GetDefinition("SceneNotes"));
    }

    /// <summary>
    /// The build list keeps a definition, not built objects, so each load makes new ones. The
    /// second load also destroys the objects of the first.
    /// </summary>
    [Fact]
    public void SceneFile_LoadedTwice_BuildsFreshObjects()
    {
        Runtime.Scenes.AddToBuild(SceneFiles.Load("Scenes/Main"));

        var first = Runtime.Scenes.LoadScene("Main").RootObjects[0];
        var second = Runtime.Scenes.LoadScene("Main").RootObjects[0];

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, second);
        Assert.Equal(3f, second.GetComponent<TrackMover>()!.Speed);
    }

    /// <summary>
    /// A file that can't be parsed fails as soon as the folder is added, before any LoadScene. The
    /// stray brace is on the second line of the text.
    /// </summary>
    [Fact]
    public void SceneFile_SyntaxError_ShowsWhenAddedToTheBuildList()
    {
        Write("Scenes/Bad.json", "{ \"$scene\": \"Bad\",\n  \"objects\": [ }");

        var e = Assert.Throws<ContentException>(() => SceneFiles.AddFolderToBuild(Runtime.Scenes, "Scenes"));

        Assert.StartsWith("Scenes/Bad.json: line 2", e.Message);
    }

    /// <summary>
    /// Each row pairs a tree with its complete message. Paths follow the nesting, so a mover on the
    /// first child is children[0].components[0]. For a failed reference the text gives the id and
    /// then the object's name in brackets: "a" (A). Finding the object isn't enough; a component
    /// that fits both the selector and the field's type must be on it. Layers run from 0 to 31, so
    /// 40 is refused.
    /// </summary>
    public static TheoryData<string, string> BrokenTrees => new()
    {
        { """{ "name": "A", "components": [ { "$type": "TrackMover", "Leader": { "$ref": "nobody" } } ] }""",
            "Prefabs/Bad.json: components[0].Leader: no object or component with \"$id\": \"nobody\" in this file" },
        { """{ "$id": "a", "name": "A", "children": [ { "$id": "a" } ] }""",
            "Prefabs/Bad.json: children[0].$id: the id \"a\" is used twice in this file" },
        { """{ "$id": "a", "name": "A", "components": [ { "$type": "TrackMover", "Leader": { "$ref": "a", "component": "TrackMarker" } } ] }""",
            "Prefabs/Bad.json: components[0].Leader: \"a\" (A) has no TrackMarker that is a TrackMover" },
        { """{ "$id": "a", "name": "A", "children": [ { "components": [ { "$type": "TrackMover", "Leader": { "$ref": "a" } } ] } ] }""",
            "Prefabs/Bad.json: children[0].components[0].Leader: \"a\" (A) has no TrackMover" },
        { """{ "name": "A", "components": [ { "$type": "TrackMover", "Speed": "fast" } ] }""",
            "Prefabs/Bad.json: components[0].Speed: expected a number, found \"fast\"" },
        { """{ "name": "A", "components": [ { "$type": "TrackLevel" } ] }""",
            "Prefabs/Bad.json: components[0].$type: type \"TrackLevel\" is not a concrete Component" },
        { """{ "name": "A", "components": [ { "Speed": 1 } ] }""",
            "Prefabs/Bad.json: components[0]: a component needs \"$type\": the name of its class" },
        { """{ "name": "A", "layer": 40 }""",
            "Prefabs/Bad.json: layer: a layer is between 0 and 31, found 40" },
        { """{ "name": "A", "colour": "red" }""",
            "Prefabs/Bad.json: colour: unknown entry of an object (expected name, active, layer, tag, position, rotation, scale, components, children, $id)" },
        { """{ "name": "A", "children": [ { "position": [0, 0] } ] }""",
            "Prefabs/Bad.json: children[0].position: expected [x, y, z], found an array" },
        { """{ "name": "A", "components": [ { "$type": "TrackMover", "Leader": { "$type": "TrackMover" } } ] }""",
            "Prefabs/Bad.json: components[0].Leader: expected a reference to a TrackMover ({\"$ref\": id} or {\"$template\": path}), found an object" },
    };

    /// <summary>
    /// The fixed path matches the start of the expected messages. After the failure the store must
    /// not list the template as loaded.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenTrees))]
    public void Template_BrokenEntry_FailsNamingFileAndPath(string json, string message)
    {
        Write("Prefabs/Bad.json", json);

        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Prefabs/Bad"));

        Assert.Equal(message, e.Message);
        Assert.False(ResourceStore.Of(Runtime).IsLoaded("Prefabs/Bad"));
    }

    /// <summary>
    /// Unlike a syntax error, a wrong value passes SceneFiles.Load and shows only when LoadScene
    /// builds the objects. The index is 1 because the valid object A comes first.
    /// </summary>
    [Fact]
    public void SceneFile_BrokenEntry_FailsTheLoadNamingFileAndPath()
    {
        Write("Scenes/Broken.json", """{ "$scene": "Broken", "objects": [ { "name": "A" }, { "name": "B", "components": [ { "$type": "TrackMover", "Speed": [] } ] } ] }""");
        Runtime.Scenes.AddToBuild(SceneFiles.Load("Scenes/Broken"));

        var e = Assert.Throws<ContentException>(() => Runtime.Scenes.LoadScene("Broken"));

        Assert.Equal("Scenes/Broken.json: objects[1].components[0].Speed: expected a number, found an array", e.Message);
        // The failed build must leave neither a scene of that name nor an active scene, so no
        // half-built objects stay in the runtime.
        Assert.Null(Runtime.Scenes.GetSceneByName("Broken"));
        Assert.Null(Runtime.Scenes.ActiveSceneOrNull);
    }

    /// <summary>
    /// References inside the tree must lead to the copy's own objects, while the level, an asset
    /// outside it, stays the same shared instance.
    /// </summary>
    [Fact]
    public void WriteTemplate_RoundTrip_KeepsTreeFieldsAndRefs()
    {
        var original = Resources.Load<GameObject>("Prefabs/Log")!;

        var text = ContentJson.WriteTemplate(original);
        var copy = ContentJson.ReadTemplate(text, "Prefabs/Copy.json");

        Assert.Equal(text, ContentJson.WriteTemplate(copy));
        var mover = copy.GetComponent<TrackMover>()!;
        var tip = copy.Transform.Children[0];
        Assert.Same(tip, mover.Anchor);
        Assert.Same(mover, copy.Transform.Children[1].GetComponent<TrackMover>()!.Leader);
        Assert.Equal(original.Transform.Children[0].LocalPosition, tip.LocalPosition);
        Assert.True(Rotations.Angle(original.Transform.Children[0].LocalRotation, tip.LocalRotation) < 0.01f);
        Assert.Same(original.GetComponent<TrackMover>()!.Level, mover.Level);
        Assert.Same(copy.Transform, tip.GetComponent<TrackMarker>()!.Slots[typeof(Transform)]);
        // Rotation is stored as Euler degrees, and a quarter turn has to come out as a plain 90
        // without rounding noise.
        Assert.Contains("\"rotation\": [\n        0,\n        90,\n        0\n      ]", text);
    }

    /// <summary>
    /// Goes through a real file and the build list, as a shipped scene would. The text is taken
    /// while Main is still loaded, because a later load can destroy its objects.
    /// </summary>
    [Fact]
    public void WriteScene_RoundTrip_ThroughBuildList()
    {
        Runtime.Scenes.AddToBuild(SceneFiles.Load("Scenes/Main"));
        var written = ContentJson.WriteScene("Again", Runtime.Scenes.LoadScene("Main").RootObjects);
        Write("Scenes/Again.json", written);
        Runtime.Scenes.AddToBuild(SceneFiles.Load("Scenes/Again"));

        var again = Runtime.Scenes.LoadScene("Again");

        var player = again.RootObjects[0].GetComponent<TrackMover>()!;
        Assert.Same(again.RootObjects[1].GetComponent<TrackMover>(), player.Leader);
        Assert.Same(Resources.Load<GameObject>("Prefabs/Log"), player.Marker);
        // Here the name isn't passed in, so equal text also means it was taken from the loaded
        // scene.
        Assert.Equal(written, ContentJson.WriteScene(again));
    }

    /// <summary>
    /// The outsider is neither part of the tree nor an asset, so no id or path could express it.
    /// The message must lead to the field by object name, component type and field name.
    /// </summary>
    [Fact]
    public void WriteTemplate_RefToObjectOutsideTree_IsRefused()
    {
        Runtime.Scenes.CreateScene("Test");
        var outsider = new GameObject("Outsider");
        var root = SceneBuilder.Template("Root", o => o.With<TrackMover>(m => m.Marker = outsider));

        var e = Assert.Throws<InvalidOperationException>(() => ContentJson.WriteTemplate(root));

        Assert.Contains("Root.TrackMover.Marker", e.Message);
    }
}
