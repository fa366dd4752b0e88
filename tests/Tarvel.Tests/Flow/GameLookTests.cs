/*
 * Builds the whole game scene on a headless host and checks the scenery that surrounds a level.
 * The constructor makes the host over a fresh temporary folder and builds the scene, but no level
 * is in play until frames are run, so the test first steps until InPlay holds. It then restarts
 * the level through the controller and looks again, comparing the meadow objects and the stack's
 * shadow across both rounds.
 */
using Engine;
using Engine.Rendering;
using Oberin.Levels;
using Tarvel.Flow;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Tests.Flow;

/// <summary>What the game adds to every level for the eye: the stack's shadow and the grass out to the horizon.</summary>
public class GameLookTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameScene game;

    public GameLookTests()
    {
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        game = GameScene.Build(host.Runtime);
    }

    /// <summary>
    /// The host goes first so that it no longer uses the folder being deleted; a failed delete is
    /// swallowed and cannot fail the test.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private bool InPlay() =>
        game.Controller.CurrentPhaseIndex >= 0 && game.Controller.GetCurrentPhase() is PlayPhase { HasEnteredPhase: true };

    private List<GameObject> Meadows() =>
        [.. host.Runtime.FindObjectsOfType<Transform>().Where(t => t.GameObject.Name == FarMeadow.Name).Select(t => t.GameObject)];

    [Fact]
    public void EveryLevel_HasOneMeadowToTheHorizon_OfItsOwnScene_AndTheStackCastsItsShadow()
    {
        host.RunUntil("the play phase", InPlay);
        var first = Assert.Single(Meadows());
        var holder = game.Controller.Blackboard.Get<PathManager>()!.PathHolder;
        Assert.Same(holder, first.Transform.Parent);
        var stackShadow = game.Player.GetComponent<RunnerShadow>()!.Shadow;
        Assert.True(RenderRegistry.Of(host.Runtime).Shadows.Contains(stackShadow));

        game.Controller.ClearAndRestartLevel();
        host.RunUntil("the play phase again", InPlay);

        // Single here also proves that the restart took the earlier meadow away, while the same
        // shadow object has to stay registered across both levels.
        var again = Assert.Single(Meadows());
        Assert.NotSame(first, again);
        Assert.True(RenderRegistry.Of(host.Runtime).Shadows.Contains(stackShadow));
    }
}
