/*
 * Checks which way, how far and from where an additive movement part shifts its target, and how
 * content tells apart two part types sharing a simple name. The movement tests put the part in an
 * animation sequence on a blade, start it, step the headless host past the tween's duration and
 * compare world positions. The content test reads small JSON templates and needs no animation to
 * run.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Tweening;
using Oberin.SimpleAnimations;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class AnimationAddMovementTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });

    public AnimationAddMovementTests() => host.Runtime.Scenes.CreateScene("Animations");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// When relative, the step turns by parent yaw plus target yaw; otherwise by the parent's yaw
    /// alone. A yaw of 90 takes (1, 0, 0) to (0, 0, -1), so 90 + 90 = 180 gives (-1, 0, 0), while
    /// parent 90 and target 0 without the flag gives (0, 0, -1).
    /// </summary>
    public static TheoryData<float, float, bool, Vector3> Turns => new()
    {
        // Parent yaw, target yaw (degrees about up), relative to self → where a step of (1, 0, 0) lands in the world.
        { 0f, 90f, true, new Vector3(0f, 0f, -1f) },
        { 0f, 90f, false, new Vector3(1f, 0f, 0f) },
        { 0f, -90f, true, new Vector3(0f, 0f, 1f) },
        { 0f, 0f, true, new Vector3(1f, 0f, 0f) },
        // On a piece laid at a bend the target's own sideways is still where it goes, not turned once more by the piece.
        { 90f, 90f, true, new Vector3(-1f, 0f, 0f) },
        { 90f, 0f, false, new Vector3(0f, 0f, -1f) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Step_GoesAlongTheTargetsOwnSidewaysWhenRelativeToSelf_ElseAlongItsParents(float parentYaw, float targetYaw, bool relative, Vector3 expected)
    {
        var piece = new GameObject("Piece");
        piece.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, parentYaw * Mathx.Deg2Rad);
        // The piece and the blade are both placed off the origin, so a step that set a position
        // instead of adding to it would show up in the difference taken below.
        piece.Transform.Position = new Vector3(3f, 0f, 7f);
        var blade = new GameObject("Blade", piece.Transform);
        blade.Transform.LocalPosition = new Vector3(0.5f, 1f, 2f);
        blade.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, targetYaw * Mathx.Deg2Rad);
        // Direction and start are read before the animation runs. For relative rows the captured
        // direction checks the result independently of the expected vector in the table.
        var sideways = blade.Transform.Right;
        var start = blade.Transform.Position;
        var sequence = blade.AddComponent<AnimationSequence>();
        sequence.AnimationParts = [new Tarvel.World.AnimationAddMovement { Target = blade.Transform, Movement = Vector3.UnitX, RelativeToSelf = relative, Duration = 0.5f, Ease = Ease.Linear }];

        sequence.StartAnimation();
        // Longer than the 0.5 second tween, so the movement has ended whichever frame it finishes
        // in.
        host.RunSeconds(0.6f);

        var moved = blade.Transform.Position - start;
        Assert.True(Vector3.Distance(expected, moved) < 1e-3f, $"expected {expected}, moved {moved}");
        if (relative)
            Assert.True(Vector3.Distance(sideways, moved) < 1e-3f, $"own sideways {sideways}, moved {moved}");
    }

    [Fact]
    public void WithReverse_ItComesBackToWhereItStarted_AndTwoRunsWithoutReverseEndTwoStepsAway()
    {
        var blade = new GameObject("Blade");
        // A quarter turn points the blade's own X along world -Z, so a movement of 2 peaks at (0,
        // 0, -2). The blade has no parent and starts at the origin, so its position is also its
        // displacement.
        blade.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var part = new Tarvel.World.AnimationAddMovement { Target = blade.Transform, Movement = new Vector3(2f, 0f, 0f), RelativeToSelf = true, Duration = 0.25f, Ease = Ease.InOutSine, PlayReverse = true };
        var sequence = blade.AddComponent<AnimationSequence>();
        sequence.AnimationParts = [part];

        sequence.StartAnimation();
        var furthest = Vector3.Zero;
        // Steps one frame at a time to catch the turning point; looking only at the end would not
        // tell a there-and-back run from one that never moved.
        for (var i = 0; i < 36; i++)
        {
            host.Step();
            if (blade.Transform.Position.Length() > furthest.Length())
                furthest = blade.Transform.Position;
        }
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -2f), furthest) < 1e-3f, $"furthest: {furthest}");
        Assert.True(blade.Transform.Position.Length() < 1e-3f, $"back: {blade.Transform.Position}");

        // The blade is back at the origin, and the same part instance runs twice more. Each run
        // adds (0, 0, -2) to where the blade then stands, giving (0, 0, -4); a start position kept
        // from an earlier run would break this.
        part.PlayReverse = false;
        sequence.StartAnimation();
        host.RunSeconds(0.3f);
        sequence.StartAnimation();
        host.RunSeconds(0.3f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -4f), blade.Transform.Position) < 1e-3f, $"two steps: {blade.Transform.Position}");
    }

    [Fact]
    public void Content_NamesEachVariantByItsFullName_AndTheSimpleNameIsRefusedAsAmbiguous()
    {
        // With two dollar signs, single braces are literal JSON and only the doubled ones insert
        // the type name. The target refers back to the object's own id, so the template is
        // complete in itself.
        static string Sequence(string type) => $$"""
            { "name": "Blade", "$id": "blade",
              "components": [ { "$type": "AnimationSequence",
                "AnimationParts": [ { "$type": "{{type}}", "Target": { "$ref": "blade" }, "Movement": [1, 0, 0], "Duration": 1, "Ease": "Linear", "PlayReverse": false } ] } ] }
            """;

        var game = ContentJson.ReadTemplate(Sequence("Tarvel.World.AnimationAddMovement"), "Blades/Game.json").GetComponent<AnimationSequence>()!;
        var framework = ContentJson.ReadTemplate(Sequence("Oberin.SimpleAnimations.AnimationAddMovement"), "Blades/Framework.json").GetComponent<AnimationSequence>()!;
        // Both namespaces hold a type of this simple name, so the reader must refuse it rather
        // than pick one, and say which content file is at fault.
        var error = Assert.Throws<ContentException>(() => ContentJson.ReadTemplate(Sequence("AnimationAddMovement"), "Blades/Plain.json"));

        Assert.IsType<Tarvel.World.AnimationAddMovement>(Assert.Single(game.AnimationParts));
        Assert.IsType<Oberin.SimpleAnimations.AnimationAddMovement>(Assert.Single(framework.AnimationParts));
        Assert.Contains("Blades/Plain.json", error.Message);
        Assert.Contains("ambiguous", error.Message);
    }
}
