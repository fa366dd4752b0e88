/*
 * Checks the ground laid under a path network: its centre, its size and its parent. The spawner
 * samples the path at whole units of distance, takes the box around the points and widens it by an
 * expansion on each side. The tests work out the same box by hand or by repeating the sampling. A
 * network must be generated before SetupGround is called, because the extent comes from the path
 * manager.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class TarvelGroundSpawnerTests : IDisposable
{
    private readonly PathNetworkFixture network = new();

    public void Dispose() => network.Dispose();

    private TarvelGroundSpawner Spawner(float templateHeight = 0.3f)
    {
        var template = GameObject.CreateTemplate("Ground");
        // The 7 by 7 footprint must be replaced by the computed size, while the template's height
        // is kept.
        template.Transform.LocalScale = new Vector3(7f, templateHeight, 7f);
        template.AddComponent<MeshFilter>().Primitive = PrimitiveShape.Cube;
        var spawner = new GameObject("Ground Spawner").AddComponent<TarvelGroundSpawner>();
        spawner.GroundPrefab = template;
        spawner.PathManager = network.Manager;
        // X widens the ground along world X and Y along world Z, each on both sides, so the size
        // grows by 6 and 10.
        spawner.GroundExpansion = new Vector2(3f, 5f);
        spawner.GroundHeight = -0.6f;
        return spawner;
    }

    [Fact]
    public void StraightOf100AlongZ_GivesAGroundCentredOnItsSampledHalf_SizedByTheExpansion()
    {
        network.Generate(PathNetworkFixture.Straight(100f));
        var spawner = Spawner();

        var ground = spawner.SetupGround()!;

        // Sampled at 0, 1, ... 99: the last unit before the finish line is not part of the box.
        AssertClose(new Vector3(0f, -0.6f, 49.5f), ground.Transform.Position);
        // The samples span 0 to 99 along Z, which gives 99 + 10 = 109. The path has no width in X,
        // so that side is the expansion alone.
        AssertClose(new Vector3(2f * 3f, 0.3f, 99f + 2f * 5f), ground.Transform.LocalScale);
        Assert.Same(spawner.Transform, ground.Transform.Parent);
    }

    [Fact]
    public void TurningNetwork_SpansItsSampledExtentBothWays_AndEachCallLaysOneMoreGround()
    {
        network.Generate(PathNetworkFixture.Straight(30f), PathNetworkFixture.Turn(90f, radius: 8f));
        var spawner = Spawner(templateHeight: 1.5f);

        var first = spawner.SetupGround()!;
        var second = spawner.SetupGround()!;

        // Starting from zero is right because the path begins at the origin; a path that began
        // elsewhere would need its first point here.
        var min = new Vector3(0f);
        var max = new Vector3(0f);
        // Repeats the spawner's sampling: whole units from 0, stopping short of the finish
        // distance.
        for (var d = 0; d < network.Manager.GetFinishLineDistance(); d++)
        {
            var p = network.Manager.GetPointAtDistance(d).Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Guards the test itself: without a real extent in X, the checks below would say no more
        // than the straight path does.
        Assert.True(max.X > 5f, $"the turn leads off to the right: {min} .. {max}");
        AssertClose(new Vector3((min.X + max.X) / 2f, -0.6f, (min.Z + max.Z) / 2f), first.Transform.Position);
        AssertClose(new Vector3(max.X - min.X + 6f, 1.5f, max.Z - min.Z + 10f), first.Transform.LocalScale);
        Assert.NotSame(first, second);
        Assert.Equal(2, spawner.Transform.ChildCount);
    }

    [Fact]
    public void WithoutATemplate_NothingIsLaid_AndTheLogSaysWhy()
    {
        network.Generate(PathNetworkFixture.Straight(10f));
        var spawner = Spawner();
        // A missing template must end in a null result and a logged error that names the property,
        // not in an exception.
        spawner.GroundPrefab = null;

        Assert.Null(spawner.SetupGround());
        Assert.Contains(network.Host.Runtime.LogMemory.Messages(LogLevel.Error), m => m.Contains("GroundPrefab"));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
