/*
 * Exercises mesh colliders as floors, as falling bodies, as moved kinematic objects and with
 * meshes that enclose no volume. Objects are built with the helpers of PhysicsFixture, the host
 * runs for a while, and the tests check resting heights, trigger events and the runtime's log. The
 * log matters because the collider reports there when it replaces a shape.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public class MeshColliderTests : PhysicsFixture
{
    [Fact]
    public void ConvexMeshBody_LandsOnATriangleMeshFloor()
    {
        new GameObject("Floor").AddComponent<MeshCollider>().Mesh = Quad(20f);
        var block = new GameObject("Block");
        block.Transform.Position = new Vector3(0.3f, 3, -0.2f);
        var collider = block.AddComponent<MeshCollider>();
        collider.Mesh = Cube();
        collider.Convex = true;
        block.AddComponent<Rigidbody>();

        Host.RunSeconds(3f);

        // The floor lies at y = 0 and the cube reaches 0.5 below its centre, so it rests at about
        // 0.5.
        Assert.InRange(block.Transform.Position.Y, 0.45f, 0.55f);
        Assert.DoesNotContain(Host.Runtime.LogMemory.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void NonConvexMeshOnADynamicBody_CollidesAsItsHull_AndSaysSoOnce()
    {
        Box("Ground", Vector3.Zero, size: new Vector3(10, 1, 10));
        var half = new GameObject("Half");
        half.Transform.Position = new Vector3(0, 3, 0);
        // Convex is left unset, which on a dynamic body leads to the hull and the warning.
        half.AddComponent<MeshCollider>().Mesh = Cube();
        half.AddComponent<Rigidbody>();

        Host.RunSeconds(3f);

        // The ground's top is at 0.5, and half a cube above that is 1.0.
        Assert.InRange(half.Transform.Position.Y, 0.95f, 1.05f);
        var warnings = Host.Runtime.LogMemory.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        // The body was simulated for 150 frames, so a warning per frame would fail here.
        Assert.Single(warnings);
        Assert.Contains("'Half'", warnings[0].Message);
        Assert.Contains("convex hull", warnings[0].Message);
    }

    [Fact]
    public void KinematicTriangleMesh_ReportsEnteringAStaticTrigger()
    {
        var hazard = Box("Hazard", Vector3.Zero, trigger: true);
        var log = hazard.AddComponent<TriggerLog>();
        var carried = new GameObject("Carried");
        carried.Transform.Position = new Vector3(-5, 0, 0);
        carried.AddComponent<MeshCollider>().Mesh = Cube();
        carried.AddComponent<Rigidbody>().IsKinematic = true;
        // This step lets the world see the object outside the trigger, so the later move counts as
        // entering.
        Host.Step();

        carried.Transform.Position = new Vector3(0.2f, 0, 0);
        Host.RunFrames(2);
        carried.Transform.Position = new Vector3(5, 0, 0);
        Host.RunFrames(2);

        Assert.Equal(["enter:Carried", "exit:Carried"], log.Events);
    }

    /// <summary>
    /// The flat quad asks for a convex hull although all its points lie in one plane; the empty
    /// mesh takes the triangle path.
    /// </summary>
    public static TheoryData<string, Mesh?, bool> BadMeshes => new()
    {
        { "no mesh", null, true },
        { "flat", Quad(2f), true },
        { "empty", new Mesh("Empty"), false },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void MeshesWithoutVolume_NeitherThrowNorStopTheWorld(string what, Mesh? mesh, bool convex)
    {
        var go = new GameObject(what);
        var collider = go.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        collider.Convex = convex;
        go.AddComponent<Rigidbody>();
        // A healthy body 20 units away shows whether the world still runs.
        var crate = Box("Crate", new Vector3(20, 3, 0), Kind.Dynamic);

        Host.RunFrames(20);

        // In 20 frames, 0.4 s, free fall covers about 0.78, so the crate should be near 2.2.
        // Warnings are tolerated, errors are not.
        Assert.True(crate.Transform.Position.Y < 2.5f);
        Assert.DoesNotContain(Host.Runtime.LogMemory.Entries, e => e.Level == LogLevel.Error);
    }
}
