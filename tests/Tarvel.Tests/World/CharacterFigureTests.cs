/*
 * Checks the character figure built in code: its animator controller validates, it starts out
 * surfing, and each flag leads to a state that visibly moves a bone. The tests create the figure
 * in an otherwise empty scene, step the host and sample the animator and bone transforms.
 */
using System.Numerics;
using Engine;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class CharacterFigureTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });

    public CharacterFigureTests() => host.Runtime.Scenes.CreateScene("Figure");

    public void Dispose() => host.Dispose();

    [Fact]
    public void Controller_IsSound_AndStartsSurfing()
    {
        var animator = CharacterFigure.Create();

        Assert.Empty(animator.Controller!.Validate());
        host.RunFrames(3);
        Assert.True(animator.GetCurrentStateInfo(0).IsName(CharacterFigure.SurfState));
    }

    public static TheoryData<string, string> Switches => new()
    {
        { CharacterFigure.FallDownState, "Body" },
        { CharacterFigure.CheerState, "LeftArm" },
        { CharacterFigure.SurfState, "Body" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void EachParameter_LeadsToItsState_WhichMovesTheFigure(string state, string bone)
    {
        var animator = CharacterFigure.Create();
        host.RunFrames(3);
        // Writes all three flags, so exactly one is on whatever the figure started with. For the
        // surf case this keeps the state it is already in.
        foreach (var other in new[] { CharacterFigure.SurfState, CharacterFigure.FallDownState, CharacterFigure.CheerState })
            animator.SetBool(other, other == state);
        // Find is tried first; failing that, the whole hierarchy is searched by name, and First
        // throws if the bone does not exist.
        var node = animator.Transform.Find(bone) ?? animator.GetComponentsInChildren<Transform>().First(t => t.GameObject.Name == bone);
        var poses = new List<(Vector3, Quaternion)>();

        // Sampling frame by frame tells motion from a single jump: a bone that snapped to a new
        // pose and stayed would give only a couple of distinct poses, not more than 10.
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            poses.Add((node.LocalPosition, node.LocalRotation));
        }

        Assert.True(animator.GetCurrentStateInfo(0).IsName(state), $"in {animator.GetCurrentStateInfo(0).Name}");
        Assert.True(poses.Distinct().Count() > 10, $"{bone} hardly moves in {state}");
    }
}
