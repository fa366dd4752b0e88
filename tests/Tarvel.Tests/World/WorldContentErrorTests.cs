/*
 * Checks that a mistake in a world object's JSON stops its load with an error that says where to
 * look. Mistakes supplies rows of JSON text, the path of the wrong field and a fragment of the
 * complaint, and xUnit runs the one theory once for each row. The rows are either small standalone
 * objects or variants of a shared camera rig, made by replacing text in it before it is parsed.
 */
using Engine;
using Engine.Content;

namespace Tarvel.Tests.World;

public class WorldContentErrorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each row, so every load runs under its own
    /// host, disposed before the next row's result can depend on it.
    /// </summary>
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Spliced into the pickup row as a child object, so that the row's "log" reference has a
    /// TarvelSplittable to resolve to and the burst is left as the mistake.
    /// </summary>
    private const string Log = """
        { "$id": "log", "name": "Log", "components": [ { "$type": "MeshFilter" }, { "$type": "MeshCollider" }, { "$type": "TarvelSplittable" } ] }
        """;

    /// <summary>
    /// The %EXTRA% mark sits inside the camera controller's braces and must be replaced, even by
    /// nothing, before the text is valid JSON. The mixer is component 0 and the controller
    /// component 1, which the expected field paths rely on. Close and Far are direct children of
    /// the rig, while Loose hangs one level deeper under Stray, so it serves as a camera that
    /// exists but is not the mixer's child.
    /// </summary>
    private const string Rig = """
        { "$id": "rig", "name": "Rig", "components": [ { "$type": "MixingCamera", "$id": "mixer" }, { "$type": "CameraController", "MixingCamera": { "$ref": "mixer" }, "CloseCamera": { "$ref": "close", "component": "VirtualCamera" }, "FarCamera": { "$ref": "far", "component": "VirtualCamera" } %EXTRA% } ],
          "children": [ { "$id": "close", "name": "Close", "components": [ { "$type": "VirtualCamera" } ] }, { "$id": "far", "name": "Far", "components": [ { "$type": "VirtualCamera" } ] }, { "$id": "stray", "name": "Stray", "children": [ { "$id": "loose", "name": "Loose", "components": [ { "$type": "VirtualCamera" } ] } ] } ] }
        """;

    // The rig with one more component of its own after the camera controller.
    private static string RigWith(string component) => Rig.Replace("%EXTRA% }", " }, " + component);

    /// <summary>
    /// Indices in the expected paths count from zero in the order of the components array: the
    /// blade with a BoxCollider first has its hazard third, so its bad Cooldown is
    /// components[2].Cooldown. Text put in place of %EXTRA% adds a field to the controller at index
    /// 1, whereas RigWith adds a component at index 2. Keep the rest of a new row valid, or the
    /// message may name another field. Loose is wrong as FarCamera but right as FinishCamera, which
    /// leaves only BlendTime at fault in that row.
    /// </summary>
    public static TheoryData<string, string, string> Mistakes => new()
    {
        // A template file with one mistake → the field the message names, and a word of what is wrong.
        {
            """{ "$id": "v", "name": "Blade", "components": [ { "$type": "ColliderTrigger" }, { "$type": "TarvelHazard", "Cooldown": 1 } ] }""",
            "components[1].ColliderTrigger", "not set"
        },
        {
            """{ "$id": "v", "name": "Blade", "components": [ { "$type": "ColliderTrigger" }, { "$type": "TarvelHazard", "Cooldown": 1, "ColliderTrigger": { "$ref": "v", "component": "ColliderTrigger" } } ] }""",
            "components[1].ColliderTrigger", "BoxCollider"
        },
        {
            """{ "$id": "v", "name": "Blade", "components": [ { "$type": "BoxCollider" }, { "$type": "ColliderTrigger" }, { "$type": "TarvelHazard", "Cooldown": -2, "ColliderTrigger": { "$ref": "v", "component": "ColliderTrigger" } } ] }""",
            "components[2].Cooldown", "-2"
        },
        {
            """{ "$id": "p", "name": "Pickup", "components": [ { "$type": "ColliderTrigger" }, { "$type": "TarvelPowerUp" } ] }""",
            "components[1].Log", "not set"
        },
        {
            """{ "$id": "p", "name": "Pickup", "components": [ { "$type": "TarvelPowerUp", "Log": { "$ref": "log", "component": "TarvelSplittable" }, "PickupBurst": { "$ref": "burst", "component": "ParticleEffect" } } ], "children": [ """ + Log + """, { "$id": "burst", "name": "Burst", "components": [ { "$type": "ParticleEffect" } ] } ] }""",
            "components[0].PickupBurst", "sibling"
        },
        {
            """{ "name": "Saw", "components": [ { "$type": "AnimationDistanceTrigger", "TriggerDistance": 5 } ] }""",
            "components[0].AnimationSequence", "not set"
        },
        {
            """{ "name": "Log", "components": [ { "$type": "LogModel", "Diameter": 0, "Length": 1.5 } ] }""",
            "components[0].Diameter", "0"
        },
        {
            """{ "name": "Saw", "components": [ { "$type": "SawBladeModel", "Teeth": 2 } ] }""",
            "components[0].Teeth", "2"
        },
        {
            """{ "name": "Saw", "components": [ { "$type": "SawBladeModel", "Radius": 0.5, "ToothDepth": 0.3 } ] }""",
            "components[0].ToothDepth", "0.3"
        },
        {
            """{ "name": "Spawner", "components": [ { "$type": "TarvelGroundSpawner" } ] }""",
            "components[0].GroundPrefab", "not set"
        },
        { Rig.Replace("%EXTRA%", """, "LogCountRange": { "Min": 9, "Max": 3 }"""), "components[1].LogCountRange", "Min" },
        { Rig.Replace("%EXTRA%", """, "BlendTime": -1"""), "components[1].BlendTime", "-1" },
        { Rig.Replace("\"$ref\": \"far\"", "\"$ref\": \"loose\"").Replace("%EXTRA%", ""), "components[1].FarCamera", "not a child camera" },
        { Rig.Replace("\"$ref\": \"far\"", "\"$ref\": \"close\"").Replace("%EXTRA%", ""), "components[1].FarCamera", "close camera" },
        // The finish framing must not be one of the blend's own cameras, nor glide for a negative time.
        { RigWith("""{ "$type": "FinishFraming", "MixingCamera": { "$ref": "mixer" }, "FinishCamera": { "$ref": "close", "component": "VirtualCamera" } }"""), "components[2].FinishCamera", "child camera of the mixing camera" },
        { RigWith("""{ "$type": "FinishFraming", "MixingCamera": { "$ref": "mixer" } }"""), "components[2].FinishCamera", "not set" },
        { RigWith("""{ "$type": "FinishFraming", "MixingCamera": { "$ref": "mixer" }, "FinishCamera": { "$ref": "loose", "component": "VirtualCamera" }, "BlendTime": -0.5 }"""), "components[2].BlendTime", "-0.5" },
        { RigWith("""{ "$type": "CameraShake" }"""), "components[2].MixingCamera", "not set" },
        { RigWith("""{ "$type": "CameraShake", "MixingCamera": { "$ref": "mixer" }, "FallStrength": -1 }"""), "components[2].FallStrength", "-1" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void MalformedWorldObject_FailsItsLoad_NamingTheFileAndTheField(string json, string field, string what)
    {
        // Assert.Throws accepts exactly ContentException, not a derived type, so a parser or null
        // reference exception escaping the load fails the row too.
        var error = Assert.Throws<ContentException>(() => ContentJson.ReadTemplate(json, "World/Broken.json"));

        Assert.Contains("World/Broken.json", error.Message);
        Assert.Contains(field, error.Message);
        Assert.Contains(what, error.Message);
    }
}
