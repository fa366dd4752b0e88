/*
 * Writes JSON object templates into the test world's content folder, loads them through Resources,
 * and checks the objects or the errors that come back. The first test follows one template the
 * whole way: load, two instantiated copies, animation over time, then trigger events from
 * colliders moved into the first copy. The second puts one bad entry into an otherwise valid
 * template and checks the text of the load error. In both, Write must run before Resources.Load,
 * which is given the path without its .json ending.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Oberin.ColliderTrigger;
using Oberin.SimpleAnimations;

namespace Oberin.Tests.Triggers;

using ColliderTrigger = Oberin.ColliderTrigger.ColliderTrigger;

/// <summary>A moving blade as a designer writes it: a looping sequence of parts and a volume with its comparers.</summary>
public sealed class AuthoredTemplateTests : TriggerFixture
{
    /// <summary>
    /// The parts refer to "edge" before the child with that $id appears, so references have to
    /// resolve forwards as well. Trailing commas are part of the text and must be accepted by the
    /// reader. LayerMask 256 is 1 &lt;&lt; 8, which lets in layer 8 and no other.
    /// </summary>
    private const string MovingBlade = """
        {
          "name": "Moving Blade",
          "components": [
            { "$type": "AnimationSequence", "PlayOnStart": true, "Loop": true,
              "AnimationParts": [
                { "$type": "AnimationAddMovement", "Target": { "$ref": "edge" }, "Movement": [2, 0, 0],
                  "Duration": 0.5, "Ease": "InOutSine", "PlayReverse": true },
                { "$type": "AnimationWait", "Duration": 0.25 },
                { "$type": "AnimationAddRotation", "Target": { "$ref": "edge" }, "Rotation": [0, 90, 0],
                  "Duration": 0.25, "Ease": "Linear" },
              ] },
          ],
          "children": [
            { "$id": "edge", "name": "Edge", "position": [0, 0, 0],
              "components": [
                { "$type": "BoxCollider", "isTrigger": true, "size": [1, 1, 1] },
                { "$type": "ColliderTrigger",
                  "Comparers": [
                    { "$type": "TagComparer", "Tag": "Log" },
                    { "$type": "LayerComparer", "LayerMask": 256 },
                    { "$type": "ComponentComparer", "ComponentType": "Carried", "IncludeParents": true },
                  ] },
              ] },
          ],
        }
        """;

    private void Write(string path, string text)
    {
        // The "content" segment has to match the ContentRoot that TestWorld gives the runtime, or
        // the load would look in another folder.
        var full = Path.Combine(World.DataDirectory, "content", path);
        // Each world starts with a new data folder, and WriteAllText does not create missing
        // directories such as Hazards.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void ATemplateOfPartsAndComparers_LoadsAndEachCopyAnimatesAndFiltersItsOwnNodes()
    {
        Write("Hazards/MovingBlade.json", MovingBlade);
        var template = Resources.Load<GameObject>("Hazards/MovingBlade")!;
        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template);
        // Moves the second copy 20 units away, so that the colliders sent to the first blade
        // cannot touch both.
        second.Transform.Position = new Vector3(0, 0, 20);

        var parts = first.GetComponent<AnimationSequence>()!.AnimationParts;
        Assert.Collection(parts,
            p => Assert.Equal(new Vector3(2, 0, 0), Assert.IsType<AnimationAddMovement>(p).Movement),
            p => Assert.Equal(0.25f, Assert.IsType<AnimationWait>(p).Duration),
            p => Assert.Equal(new Vector3(0, 90, 0), Assert.IsType<AnimationAddRotation>(p).Rotation));
        var edge = first.Transform.GetChild(0);
        // Each copy's Target must be its own child; a reference shared with the template or the
        // other copy would animate the wrong node.
        Assert.Same(edge, ((AnimationAddMovement)parts[0]!).Target);
        Assert.Same(second.Transform.GetChild(0), ((AnimationAddMovement)second.GetComponent<AnimationSequence>()!.AnimationParts[0]!).Target);
        var comparers = edge.GameObject.GetComponent<ColliderTrigger>()!.Comparers;
        Assert.Collection(comparers,
            c => Assert.Equal("Log", Assert.IsType<TagComparer>(c).Tag),
            c => Assert.Equal(256, Assert.IsType<LayerComparer>(c).LayerMask),
            c => Assert.Equal(typeof(Carried), Assert.IsType<ComponentComparer>(c).ComponentType));

        // Half a second is the Duration of the first part, so the edge should have covered its
        // full movement of 2. InOutSine is nearly flat at its end, so a frame more or less stays
        // within the 0.01 tolerance.
        Host.RunSeconds(0.5f);
        Assert.Equal(2f, edge.LocalPosition.X, 0.01f);
        Assert.Equal(2f, second.Transform.GetChild(0).LocalPosition.X, 0.01f);

        // Each mover but Stray satisfies exactly one comparer: Tagged by its tag, Layered by layer
        // 8, Held by the Carried on its parent. The edge position is read again for each move,
        // because the looping sequence keeps running during the frames MoveTo takes.
        Record(edge.GameObject.GetComponent<ColliderTrigger>()!, "blade");
        var tagged = Mover("Tagged");
        tagged.Tag = "Log";
        var layered = Mover("Layered");
        layered.Layer = 8;
        var stray = Mover("Stray");
        var carried = new GameObject("Stack");
        carried.AddComponent<Carried>();
        var held = Mover("Held");
        held.Transform.SetParent(carried.Transform);
        foreach (var mover in new[] { tagged, layered, stray, held })
            MoveTo(mover, edge.Position);

        Assert.Equal(["blade enter Tagged", "blade enter Layered", "blade enter Held"], Events);
    }

    /// <summary>
    /// The index in each message is 1 because the test places a valid AnimationWait at index 0
    /// ahead of the entry.
    /// </summary>
    public static TheoryData<string, string> MalformedEntries => new()
    {
        { """{ "$type": "AnimationSpin", "Duration": 1 }""", "AnimationParts[1].$type: unknown type \"AnimationSpin\"" },
        { """{ "Duration": 1 }""", "AnimationParts[1]: IAnimationPart is an interface: the value needs \"$type\"" },
        { """{ "$type": "AnimationWait", "Seconds": 1 }""", "AnimationParts[1].Seconds: AnimationWait has no stored field \"Seconds\"" },
    };

    [Theory]
    [MemberData(nameof(MalformedEntries))]
    public void AMalformedPart_IsAnErrorNamingTheFileAndTheEntry(string entry, string problem)
    {
        // With two dollar signs, single braces are literal JSON and only {{entry}} is filled in.
        Write("Hazards/Broken.json", $$"""
            { "name": "Broken", "components": [
              { "$type": "AnimationSequence", "AnimationParts": [ { "$type": "AnimationWait", "Duration": 1 }, {{entry}} ] } ] }
            """);

        var error = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Hazards/Broken"));

        Assert.Contains("Hazards/Broken.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }
}
