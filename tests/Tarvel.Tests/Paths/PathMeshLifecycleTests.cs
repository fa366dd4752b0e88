/*
 * Follows the surface of a path piece after it has been built: when its spline changes or stays
 * the same, when the piece is disabled, moved or given colliders. A test spawns a piece from a
 * fixture template, which sweeps it at once, then acts on it and advances the headless host.
 * Spline edits take effect only while frames run, so the steps between an edit and its checks are
 * needed. Old segments are kept in a copied list to see whether they were destroyed.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Splines;
using Tarvel.Paths;

namespace Tarvel.Tests.Paths;

public class PathMeshLifecycleTests : IDisposable
{
    private readonly PathMeshFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private HeadlessHost Host => fixture.Host;

    /// <summary>
    /// Edits are applied to waypoints at Z 0, 5, 10 and 15, so index 3 is the last and there are
    /// three spans. Moving it to 18 keeps three spans and changes only the length, which a watch
    /// that compared waypoint counts would miss.
    /// </summary>
    public static TheoryData<string, Action<Spline>, int> SplineChanges => new()
    {
        { "a waypoint added", s => s.AddWaypoint(new Waypoint(new Vector3(0, 0, 20))), 4 },
        { "the last waypoint moved (same span count, new length)", s => s.SetWaypoint(3, new Waypoint(new Vector3(0, 0, 18))), 3 },
        { "a waypoint removed", s => s.RemoveWaypointAt(3), 2 },
    };

    [Theory]
    [MemberData(nameof(SplineChanges))]
    public void ChangedSpline_IsSweptAgainOnTheNextFrame_AndTheOldSegmentsGo(string change, Action<Spline> edit, int segmentCount)
    {
        var piece = fixture.Spawn(PathMeshFixture.PieceTemplate(PathMeshFixture.Straight(3)));
        // Copied, so that a rebuild can't alter the list the checks below compare with.
        var before = piece.Segments.ToList();

        edit(piece.Path.Spline);
        // Two frames leave room both for the new sweep and for the old segments to be destroyed
        // before the holder's children are counted.
        Host.Step();
        Host.Step();

        Assert.True(segmentCount == piece.Segments.Count, change);
        Assert.Equal(segmentCount, piece.PathHolder.ChildCount);
        Assert.All(before, s => Assert.True(s.IsDestroyed, change));
        Assert.Equal(piece.Path.Length, piece.Segments[^1].EndDistance, 4);
    }

    [Fact]
    public void UnchangedSpline_KeepsItsSegments_AndTheWatchAllocatesNothing()
    {
        var piece = fixture.Spawn(PathMeshFixture.PieceTemplate(PathMeshFixture.Straight(3)));
        var before = piece.Segments.ToList();
        // Warm-up frames take first-use allocations out of the measurement.
        Host.RunFrames(5);

        // The counter covers this thread alone, so tests running in parallel don't add to it.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(100);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(before, piece.Segments);
        Assert.All(before, s => Assert.False(s.IsDestroyed));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void DisabledPiece_ClearsItsSurface_AndEnabledAgainBuildsItAnew()
    {
        var piece = fixture.Spawn(PathMeshFixture.PieceTemplate(PathMeshFixture.Straight(3), [new Hole(6, 2)]));
        var first = piece.Segments.ToList();

        piece.GameObject.SetActive(false);
        Host.Step();

        Assert.Empty(piece.Segments);
        Assert.Equal(0, piece.PathHolder.ChildCount);
        // The mesh is checked besides the segment, as it is an object of its own and could outlive
        // the component that made it.
        Assert.All(first, s => Assert.True(s.IsDestroyed && s.Mesh!.IsDestroyed));

        piece.GameObject.SetActive(true);
        Host.Step();

        // The hole from 6 to 8 splits the middle span, giving 0–5, 5–6, 8–10 and 10–15.
        Assert.Equal(4, piece.Segments.Count);
        Assert.Equal(4, piece.PathHolder.ChildCount);
    }

    [Fact]
    public void Segments_CarryThePiecesStartDistance_ForTheirTextureCoordinates()
    {
        var template = PathMeshFixture.PieceTemplate(PathMeshFixture.Straight(1, 2f), resolution: 0);
        var piece = fixture.Spawn(template);

        // The piece was already swept when it spawned, with its earlier start distance, so it must
        // be generated again for the new value to reach the segments.
        piece.StartDistance = 1f;
        piece.GenerateMesh();

        Assert.Equal(1f, piece.Segments[0].PathStartDistance);
        // Texture repeat 2: distance 0 of this piece is 1 into the repeat.
        Assert.Equal(0.5f, piece.Segments[0].Tiles[0].UVs[0].Y);
    }

    [Fact]
    public void PieceMovedAfterItWasBuilt_KeepsItsSurfaceOnItsSplineWhenSweptAgain()
    {
        var piece = fixture.Spawn(PathMeshFixture.PieceTemplate(PathMeshFixture.RightCurve()));
        piece.Transform.Position = new Vector3(3, 1, -4);
        piece.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
        // Checked without a step: the surface has to follow the moved piece by its transforms
        // alone.
        AssertSurfaceLiesOnTheSpline(piece);

        // This forces a sweep while the piece is displaced and turned. If world positions were
        // stored as local ones, the pose would be applied twice and the next check would fail.
        piece.Path.Spline.AddWaypoint(new Waypoint(new Vector3(9, 0, 9)));
        Host.Step();

        AssertSurfaceLiesOnTheSpline(piece);
    }

    [Fact]
    public void MeshColliders_AreConvexHullsOfEachSegmentsMesh()
    {
        var piece = fixture.Spawn(PathMeshFixture.PieceTemplate(PathMeshFixture.Straight(3), [new Hole(6, 2)]));

        piece.SetMeshColliders();
        // The second call must reuse or replace the colliders, since Assert.Single below rejects a
        // duplicate.
        piece.SetMeshColliders();

        Assert.All(piece.Segments, s =>
        {
            var collider = Assert.Single(s.GameObject.GetComponents<MeshCollider>());
            Assert.True(collider.Convex);
            Assert.Same(s.Mesh, collider.Mesh);
        });
    }

    /// <summary>
    /// Compares the start ring of each segment with the spline in world space. The first vertices
    /// of a mesh are that ring in cross-section order, so index i means the same corner in both.
    /// </summary>
    private static void AssertSurfaceLiesOnTheSpline(ProceduralPathMesh piece)
    {
        foreach (var segment in piece.Segments)
        {
            var mesh = segment.Mesh!;
            var profile = segment.CrossSection.Vertices;
            var at = piece.Path.EvaluateAtDistance(segment.StartDistance);
            for (var i = 0; i < profile.Length; i++)
            {
                // Puts the flat profile point into the spline's frame at that distance: X to the
                // path's right, Y up, nothing along it.
                var expected = at.Position + Vector3.Transform(new Vector3(profile[i].Point, 0f), at.Rotation);
                var world = segment.Transform.TransformPoint(mesh.Vertices[i]);
                Assert.True(Vector3.Distance(expected, world) < 1e-3f, $"{world} is off the spline's {expected}");
            }
        }
    }
}
