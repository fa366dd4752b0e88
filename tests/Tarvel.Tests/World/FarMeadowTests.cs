/*
 * Checks the wide meadow laid around the path: how far it reaches, its height against the
 * spawner's ground, its material, and that it is left out when there is no ground. The ground has
 * to be set up before FarMeadow.Lay, which takes its look and level from it.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Tarvel.Demo;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class FarMeadowTests : IDisposable
{
    private readonly PathNetworkFixture network = new();

    public void Dispose() => network.Dispose();

    private TarvelGroundSpawner Spawner()
    {
        // The spawner comes back without any ground laid; a test that wants some calls SetupGround
        // itself.
        var spawner = new GameObject("Ground Spawner").AddComponent<TarvelGroundSpawner>();
        spawner.GroundPrefab = Resources.Load<GameObject>("World/SolidGround") ?? throw new ContentException("World/SolidGround.json", "", "missing");
        spawner.PathManager = network.Manager;
        spawner.GroundHeight = -0.55f;
        return spawner;
    }

    [Fact]
    public void Meadow_ReachesPastTheFogFromEveryPlaceOfTheRun_JustUnderTheGroundsTop_InItsMaterial()
    {
        var manager = network.Generate(PathNetworkFixture.Straight(20f), PathNetworkFixture.Turn(60f), PathNetworkFixture.Straight(15f));
        var spawner = Spawner();
        var ground = spawner.SetupGround()!.GetComponent<MeshRenderer>()!;
        TrackScenery.LightScene(network.Host.Runtime);
        var fogEnd = RenderSettings.Of(network.Host.Runtime).FogEnd;

        var meadow = FarMeadow.Lay(spawner, network.Holder)!;

        var bounds = meadow.GetComponent<MeshRenderer>()!.Bounds;
        Assert.Same(network.Holder, meadow.Transform.Parent);
        Assert.Same(ground.SharedMaterial, meadow.GetComponent<MeshRenderer>()!.SharedMaterial);
        // The gap must be above zero, so that the two surfaces do not coincide, and small enough
        // that the step between them is slight.
        Assert.InRange(ground.Bounds.Max.Y - bounds.Max.Y, 0.001f, 0.05f);
        var last = manager.FinishTiles.Tiles[^1].Transform.Position;
        // The turn bends the run away from one axis, so start, finish line and last tile are each
        // measured on all four sides.
        foreach (var place in new[] { manager.GetPointAtDistance(0f).Position, manager.GetPointAtDistance(manager.GetFinishLineDistance()).Position, last })
        {
            Assert.True(place.X - bounds.Min.X > fogEnd && bounds.Max.X - place.X > fogEnd, $"the meadow {bounds} ends within the fog's {fogEnd} of {place} across x");
            Assert.True(place.Z - bounds.Min.Z > fogEnd && bounds.Max.Z - place.Z > fogEnd, $"the meadow {bounds} ends within the fog's {fogEnd} of {place} along z");
        }
    }

    [Fact]
    public void SpawnerThatLaidNoGround_GetsNoMeadow()
    {
        // There is a path here but SetupGround is never called; a null spawner must give the same
        // null result.
        network.Generate(PathNetworkFixture.Straight(20f));

        Assert.Null(FarMeadow.Lay(Spawner(), network.Holder));
        Assert.Null(FarMeadow.Lay(null, network.Holder));
    }
}
