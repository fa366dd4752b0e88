/*
 * Checks the physics queries: ray casts, sphere casts, closest points and the layer masks that
 * filter them. The fixture base class supplies the world, the host and the Box, Quad and Cube
 * helpers; a test places colliders and usually queries at once, without stepping the simulation.
 * Distances follow from the geometry: a default box is one unit wide, so its near face lies 0.5
 * before its centre.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class QueryTests : PhysicsFixture
{
    [Fact]
    public void Raycast_AnswersPointNormalDistanceAndCollider_OfTheFirstHit()
    {
        var near = Box("Near", new Vector3(0, 0, 5));
        Box("Far", new Vector3(0, 0, 10));

        // The direction has length 2 on purpose: the distance must come back in world units, 5 -
        // 0.5 = 4.5, and not as 2.25 multiples of the direction.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit));

        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(-1, hit.TriangleIndex);
    }

    /// <summary>
    /// The boxes stand in line at 3, 6 and 9, so the expected name is the nearest one that passes
    /// both filters. With ~(1 &lt;&lt; 2) Solid drops out, leaving Trigger if triggers are asked
    /// for and Back otherwise. A mask of 0 hits nothing and leaves the hit without a collider.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.AllLayers, false, "Solid")]
    [InlineData(LayerMask.AllLayers, true, "Trigger")]
    [InlineData(1 << 4, false, "Back")]
    [InlineData(1 << 4, true, "Back")]
    [InlineData(~(1 << 2), false, "Back")]
    [InlineData(~(1 << 2), true, "Trigger")]
    [InlineData(1 << 2 | 1 << 4, false, "Solid")]
    [InlineData(0, true, null)]
    public void Raycast_SkipsOtherLayers_AndTriggersUnlessAsked(int mask, bool hitTriggers, string? expected)
    {
        Box("Trigger", new Vector3(0, 0, 3), trigger: true);
        Box("Solid", new Vector3(0, 0, 6)).Layer = 2;
        Box("Back", new Vector3(0, 0, 9)).Layer = 4;

        var found = World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, layerMask: mask, hitTriggers: hitTriggers);

        Assert.Equal(expected is not null, found);
        Assert.Equal(expected, hit.Collider?.Name);
    }

    [Fact]
    public void Raycast_StopsAtMaxDistance_AndIgnoresCollidersItStartsIn()
    {
        // This box spans -1 to 1 and contains the ray's origin, so it must not be reported. The
        // face of Ahead is at 4.5, which a limit of 4 misses and a limit of 5 reaches.
        Box("Around", Vector3.Zero, size: new Vector3(2));
        Box("Ahead", new Vector3(0, 0, 5));

        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 4f));
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, maxDistance: 5f));
        Assert.Equal("Ahead", hit.Collider!.Name);
    }

    [Fact]
    public void Raycast_ReportsTheBodyOfADynamicCollider()
    {
        var crate = Box("Crate", new Vector3(0, -3, 0), Kind.Dynamic);

        Assert.True(World.Raycast(Vector3.Zero, -Vector3.UnitY, out var hit));

        Assert.Same(crate.GetComponent<Rigidbody>(), hit.Rigidbody);
        Assert.Same(crate.Transform, hit.Transform);
    }

    [Fact]
    public void SphereCast_TouchesTheSurface_AtRadiusBeforeTheRayWould()
    {
        Box("Floor", Vector3.Zero, size: new Vector3(10, 1, 10));

        Assert.True(World.SphereCast(new Vector3(1, 5, 0), 0.5f, -Vector3.UnitY, out var hit));

        // The distance is how far the sphere's centre travels: from 5 down to 1, where its radius
        // of 0.5 meets the floor's top at 0.5. A ray would travel 4.5. The hit point lies on the
        // surface, not at the centre.
        Assert.Equal(4f, hit.Distance, 2);
        Assert.Equal(0.5f, hit.Point.Y, 2);
        Assert.Equal(1f, hit.Point.X, 2);
        Assert.Equal(1f, hit.Normal.Y, 2);
    }

    [Fact]
    public void SphereCast_GrazesWhatARayMisses_AndRespectsTheLayerMask()
    {
        // The post spans 0.55 to 1.05 in x, so a ray at x = 0 passes it while a sphere of radius
        // 0.6 just catches its edge. Contact comes at a distance of about 4.5, beyond the limit of
        // 3 used below.
        Box("Post", new Vector3(0.8f, 0, 5), size: new Vector3(0.5f)).Layer = 6;

        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(World.SphereCast(Vector3.Zero, 0.6f, Vector3.UnitZ, out var hit));
        Assert.Equal("Post", hit.Collider!.Name);
        Assert.False(World.SphereCast(Vector3.Zero, 0.6f, Vector3.UnitZ, out _, layerMask: ~(1 << 6)));
        Assert.False(World.SphereCast(Vector3.Zero, 0.6f, Vector3.UnitZ, out _, maxDistance: 3f));
    }

    /// <summary>
    /// The quad runs from -1 to 1, so u = (x + 1) / 2 and v = (z + 1) / 2: x = 0.2 and z = -0.2
    /// give 0.6 and 0.4. Either of its two triangles may be the one hit.
    /// </summary>
    [Theory]
    [InlineData(0.2f, -0.2f, 0.6f, 0.4f)]
    [InlineData(0.5f, -0.5f, 0.75f, 0.25f)]
    [InlineData(-0.9f, 0.8f, 0.05f, 0.9f)]
    public void Raycast_OnATriangleMesh_AnswersTheInterpolatedTextureCoordinate(float x, float z, float u, float v)
    {
        var go = new GameObject("Canvas");
        go.AddComponent<MeshCollider>().Mesh = Quad(2f);

        Assert.True(World.Raycast(new Vector3(x, 3, z), -Vector3.UnitY, out var hit));

        Assert.Equal(3f, hit.Distance, 3);
        Assert.Equal(u, hit.TextureCoord.X, 3);
        Assert.Equal(v, hit.TextureCoord.Y, 3);
        Assert.InRange(hit.TriangleIndex, 0, 1);
    }

    [Fact]
    public void Raycast_OnAMovedAndScaledConvexMesh_AnswersTheTopFacesTextureCoordinate()
    {
        var go = new GameObject("Block");
        var collider = go.AddComponent<MeshCollider>();
        collider.Mesh = Cube();
        collider.Convex = true;
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.LocalScale = new Vector3(4, 1, 4);

        // Scaled by 4 and moved to x = 10, the top spans 8 to 12 in x and -2 to 2 in z. The ray at
        // (11, 1) gives (11 - 8) / 4 = 0.75 and (1 + 2) / 4 = 0.75.
        Assert.True(World.Raycast(new Vector3(11, 5, 1), -Vector3.UnitY, out var hit));

        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.Equal(0.75f, hit.TextureCoord.X, 2);
        Assert.Equal(0.75f, hit.TextureCoord.Y, 2);
    }

    // The ray passes beside the mesh and the sphere touches it off the line of its centre: on the quad's border at
    // z 0.5, and on the convex ball at longitude 90° (U 0.25), 45° above its equator (V 0.75).
    [Theory]
    [InlineData(false, 1.3f, 0.5f, 1f, 0.75f)]
    [InlineData(true, 0f, 0.6f, 0.25f, 0.75f)]
    public void SphereCast_TouchingAMeshBesideTheRay_AnswersTheTextureCoordinateWhereItTouched(bool convexBall, float x, float z, float u, float v)
    {
        var go = new GameObject("Canvas");
        var collider = go.AddComponent<MeshCollider>();
        collider.Mesh = convexBall ? PrimitiveMeshes.CreateSphere(0.5f, 16, 8) : Quad(2f);
        collider.Convex = convexBall;
        // The ray has to miss first, otherwise the coordinate could come from the centre line and
        // not from the touch. The gaps are 0.3 beside the quad and 0.1 beside the ball, both
        // within the sphere's radius of 0.35.
        Assert.False(World.Raycast(new Vector3(x, 3, z), -Vector3.UnitY, out _));

        Assert.True(World.SphereCast(new Vector3(x, 3, z), 0.35f, -Vector3.UnitY, out var hit));

        Assert.True(hit.TriangleIndex >= 0, "the touched triangle should be found");
        // The tolerance is needed because the ball is a mesh of flat faces, so the contact lies
        // only near the point computed for a true sphere.
        Assert.InRange(hit.TextureCoord.X, u - 0.03f, u + 0.03f);
        Assert.InRange(hit.TextureCoord.Y, v - 0.03f, v + 0.03f);
    }

    [Fact]
    public void Queries_SeeAStaticColliderMovedSinceTheLastStep()
    {
        var wall = Box("Wall", new Vector3(0, 0, 5));
        Host.Step();

        // No step follows the move, so the query itself has to pick up the new position: 8 - 0.5 =
        // 7.5.
        wall.Transform.Position = new Vector3(0, 0, 8);

        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    [Fact]
    public void MeshSwappedAtRunTime_ChangesWhatTheRayHits()
    {
        var go = new GameObject("Canvas");
        var collider = go.AddComponent<MeshCollider>();
        collider.Mesh = Quad(2f);
        Assert.False(World.Raycast(new Vector3(3, 3, 0), -Vector3.UnitY, out _));

        // The smaller quad ends at x = 1 and the larger at x = 4, so the ray at x = 3 hits only
        // once the new mesh has replaced the old shape.
        collider.Mesh = Quad(8f);

        Assert.True(World.Raycast(new Vector3(3, 3, 0), -Vector3.UnitY, out _));
    }

    /// <summary>
    /// Outside, each coordinate is clamped to the half size of 1, so (3, 3, 0) gives the edge point
    /// (1, 1, 0). Inside, the point comes back unchanged. Points are relative to a box moved to x =
    /// 10, so ignoring its position would fail.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(3f, 3f, 0f, 1f, 1f, 0f)]
    [InlineData(0.2f, -0.3f, 0.1f, 0.2f, -0.3f, 0.1f)]
    [InlineData(0f, -4f, 0.5f, 0f, -1f, 0.5f)]
    public void ClosestPoint_LiesOnTheSurface_OrIsThePointItselfInside(float px, float py, float pz, float ex, float ey, float ez)
    {
        var box = Box("Box", new Vector3(10, 0, 0), size: new Vector3(2)).GetComponent<BoxCollider>()!;
        var offset = new Vector3(10, 0, 0);

        var closest = box.ClosestPoint(new Vector3(px, py, pz) + offset) - offset;

        Assert.Equal(ex, closest.X, 2);
        Assert.Equal(ey, closest.Y, 2);
        Assert.Equal(ez, closest.Z, 2);
    }

    [Fact]
    public void LayerMask_Of_SetsOneBitPerLayer_AndRejectsLayersOutOfRange()
    {
        var mask = LayerMask.Of(0, 5, 31);

        // Layer 31 is the sign bit, so the mask's value is negative, yet it remains a valid layer.
        Assert.Equal(1 | (1 << 5) | (1 << 31), mask.Value);
        Assert.True(mask.Contains(5));
        Assert.False(mask.Contains(4));
        Assert.False(mask.Without(5).Contains(5));
        Assert.True(LayerMask.Nothing.With(4).Contains(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Of(32));
    }

    // Numbers that are no layer, among them ones that wrapped modulo 32 would land on a layer of the mask.
    public static TheoryData<int> NoLayers => new() { -1, 32, 33, 36, int.MinValue, int.MaxValue };

    /// <summary>
    /// C# shifts an int by the count modulo 32, so an unchecked 1 &lt;&lt; 36 would mean layer 4
    /// and -1 would mean layer 31. Contains answers false for such numbers, while With and Without
    /// throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoLayers))]
    public void LayerMask_NumbersOutsideZeroTo31_AreNoLayer_NeverWrappedOntoOne(int layer)
    {
        Assert.False(LayerMask.Everything.Contains(layer));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Nothing.With(layer));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Everything.Without(layer));
    }
}
