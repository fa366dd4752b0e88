/*
 * Checks how a log is cut in two by a plane. Split registers the request, and the cut is carried
 * out as the host steps, so the tests call Split, step once and then read SplitObjects. The events
 * before and after the cut are raised in that step, and not at all when the plane misses the log.
 * The Log and Plane helpers also serve the other tests that need something to cut.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class TarvelSplittableTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 3 });

    public TarvelSplittableTests() => host.Runtime.Scenes.CreateScene("Logs");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Makes a loose, non-kinematic log; without a mesh it is a box 1.6 long in X and 0.5 in the
    /// other directions.
    /// </summary>
    internal static TarvelSplittable Log(string name, Vector3 position, Mesh? mesh = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return LogTemplate.AddLogParts(go, mesh ?? PrimitiveMeshes.CreateBox(new Vector3(1.6f, 0.5f, 0.5f), name), kinematic: false);
    }

    /// <summary>
    /// A cutting plane is a bare transform: its position is a point on the plane and its up
    /// direction the normal.
    /// </summary>
    internal static Transform Plane(Vector3 point, Vector3 normal)
    {
        var go = new GameObject("Plane");
        go.Transform.Position = point;
        go.Transform.Up = normal;
        return go.Transform;
    }

    [Fact]
    public void DividedLog_RaisesBeforeThenAfter_AndRecordsUpperThenLowerHalf()
    {
        var log = Log("Log", new Vector3(0, 2, 0));
        var journal = new List<string>();
        // Each entry notes the state at the moment of the event: before the cut one object and no
        // halves, after it two objects named Log.
        log.OnBeforeSplit.AddListener(l => journal.Add($"before {(l.SplitObjects is null ? "no halves" : "halves")} {All("Log")}"));
        log.OnAfterSplit.AddListener(l => journal.Add($"after {All("Log")}"));

        log.Split(Plane(new Vector3(0.2f, 2, 0), Vector3.UnitX));
        Assert.True(log.IsSplitting);
        host.Step();

        Assert.Equal(["before no halves 1", "after 2"], journal);
        var halves = log.SplitObjects!;
        Assert.Equal(2, halves.Length);
        // Without a target object the lower half takes over the log's own object, and just the
        // upper half is new.
        Assert.Same(log.GameObject, halves[1]);
        Assert.NotSame(halves[0], halves[1]);
        // The upper half lies on the side the normal points to.
        Assert.True(halves[0].GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Center.X > halves[1].GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Center.X);
        Assert.False(log.IsSplitting);
        Assert.Equal(0.2f, log.SplitPlane!.Point.X, 5);
    }

    [Fact]
    public void LogWhollyAboveThePlane_RaisesNothing_AndCanBeCutLater()
    {
        var log = Log("Log", new Vector3(0, 2, 0));
        var raised = 0;
        log.OnBeforeSplit.AddListener(_ => raised++);
        log.OnAfterSplit.AddListener(_ => raised++);

        // The log reaches from 1.75 to 2.25 in height, so a plane at 1 passes beneath it.
        log.Split(Plane(new Vector3(0, 1, 0), Vector3.UnitY));
        host.Step();

        Assert.Equal(0, raised);
        Assert.Null(log.SplitObjects);
        Assert.False(log.IsSplitting);

        log.Split(Plane(new Vector3(0, 2, 0), Vector3.UnitY));
        host.Step();
        // One event before and one after the second cut; the miss added nothing and left the log
        // free to be cut.
        Assert.Equal(2, raised);
    }

    [Fact]
    public void HalvesKeepConvexColliders_WhateverTheirSize()
    {
        var log = Log("Ball", new Vector3(0, 2, 0), PrimitiveMeshes.CreateSphere(0.5f, 24, 16));
        log.Split(Plane(new Vector3(0, 2.01f, 0), Vector3.UnitY));
        host.Step();

        foreach (var half in log.SplitObjects!)
        {
            var collider = half.GetComponent<MeshCollider>()!;
            // 765 indices make 255 triangles, so both halves have to exceed that count and still
            // be convex.
            Assert.True(collider.Mesh!.TriangleIndexCount > 765);
            Assert.True(collider.Convex);
            // Neither half can be split again, not even the one on the log's own object.
            // SplitObjects stays readable through the reference held here.
            Assert.Null(half.GetComponent<TarvelSplittable>());
        }
    }

    [Fact]
    public void LogCutAgain_RecordsTheHalvesOfThatCut()
    {
        // With a target object both halves go onto copies of it, so the log keeps its own object
        // and component and can be cut a second time.
        var shard = GameObject.CreateTemplate("Shard");
        shard.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.CreateBox(Vector3.One);
        shard.AddComponent<MeshRenderer>();
        var log = Log("Log", new Vector3(0, 2, 0));
        log.OptionalTargetObject = shard;

        log.Split(Plane(new Vector3(0, 2, 0), Vector3.UnitX));
        host.Step();
        // A copy of the array, so the comparison holds even if the second cut were to write into
        // the same one.
        var first = (GameObject[])log.SplitObjects!.Clone();
        log.Split(Plane(new Vector3(0, 2, 0), Vector3.UnitX));
        host.Step();

        var second = log.SplitObjects!;
        // Two cuts with two halves each; the template itself is not among the objects found.
        Assert.Equal(4, All("Shard"));
        Assert.DoesNotContain(second[0], first);
        Assert.DoesNotContain(second[1], first);
        Assert.NotSame(second[0], second[1]);
    }

    /// <summary>
    /// Counts live objects by name, which works because halves keep the name of the object they
    /// were made from.
    /// </summary>
    private static int All(string name) => GameRuntime.Current.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == name);
}
