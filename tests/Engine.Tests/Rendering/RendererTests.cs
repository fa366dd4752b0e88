/*
 * Exercises the render registry, which tracks live renderers, lines, labels, lights and cameras,
 * and checks the geometry that renderers, mesh filters and lines report. xUnit builds a new
 * instance of the class per test, so the constructor gives each test a fresh host, a scene and
 * that runtime's registry, and Dispose ends the host. The tests create objects without naming the
 * host, yet expect them to turn up in its registry. Changes to activity and placement are expected
 * to show at once, while destruction is checked only after a frame step.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RendererTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RenderRegistry registry;

    public RendererTests()
    {
        host.Runtime.Scenes.CreateScene("Test");
        registry = RenderRegistry.Of(host.Runtime);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the smallest object that counts as a drawable cube: a filter holding the mesh, plus a
    /// renderer holding a lit material. It returns the renderer, from which tests reach the object
    /// and its transform.
    /// </summary>
    private static MeshRenderer Cube(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.CreateCube();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.LitName);
        return r;
    }

    [Fact]
    public void Registry_HoldsExactlyTheLiveEnabledRenderers()
    {
        var r = Cube("Cube");
        Assert.True(registry.Renderers.Contains(r));

        // The component's own flag and the object's active state are toggled separately, because
        // either one alone must take the renderer out of the registry. No frame is stepped between
        // a toggle and its check, so the registry has to follow within the call.
        r.Enabled = false;
        Assert.False(registry.Renderers.Contains(r));
        r.Enabled = true;
        r.GameObject.SetActive(false);
        Assert.False(registry.Renderers.Contains(r));
        r.GameObject.SetActive(true);
        Assert.True(registry.Renderers.Contains(r));

        // The check waits for a frame step, so this test does not demand that Destroy removes the
        // renderer within the call itself.
        EngineObject.Destroy(r.GameObject);
        host.Step();
        Assert.False(registry.Renderers.Contains(r));

        // A template's components must stay out of the registry. The count can only be zero if the
        // destroyed cube is gone and the template's renderer was never added.
        var template = GameObject.CreateTemplate("Template");
        template.AddComponent<MeshRenderer>();
        Assert.Equal(0, registry.Renderers.Count);
    }

    [Fact]
    public void Registry_SortsEachKindIntoItsOwnList()
    {
        // One object carries all five kinds, so the sorting must go by component type and not by
        // object. A line is kept out of Renderers, while a skinned mesh belongs there.
        var go = new GameObject("Things");
        var line = go.AddComponent<LineRenderer>();
        var label = go.AddComponent<TextLabel>();
        var light = go.AddComponent<DirectionalLight>();
        var cam = go.AddComponent<Camera>();
        var skinned = go.AddComponent<SkinnedMeshRenderer>();

        Assert.True(registry.Lines.Contains(line));
        Assert.False(registry.Renderers.Contains(line));
        Assert.True(registry.Labels.Contains(label));
        Assert.True(registry.Lights.Contains(light));
        Assert.True(registry.Cameras.Contains(cam));
        Assert.True(registry.Renderers.Contains(skinned));

        go.SetActive(false);
        // Counts cannot be negative, so a sum of zero proves that each of the five lists is empty
        // after one deactivation.
        Assert.Equal(0, registry.Lines.Count + registry.Labels.Count + registry.Lights.Count + registry.Cameras.Count + registry.Renderers.Count);
    }

    [Fact]
    public void WorldBounds_FollowThePlacementOfTheObject()
    {
        var r = Cube("Cube");
        r.Transform.Position = new Vector3(10, 0, 0);
        r.Transform.LocalScale = new Vector3(2, 1, 1);
        r.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The unit cube has extents of 0.5. Scaling X by 2 gives (1, 0.5, 0.5), and the quarter
        // turn about Y swaps X and Z, giving (0.5, 0.5, 1). The tolerance absorbs rounding from
        // the rotation.
        var b = r.Bounds;
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), b.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 1f), b.Extents) < 1e-4f, $"{b.Extents}");
    }

    [Fact]
    public void MeshFilter_MeshGetter_MakesOneOwnCopy_AndSharedMeshStaysUntouched()
    {
        var shared = PrimitiveMeshes.CreateCube();
        var a = new GameObject("A").AddComponent<MeshFilter>();
        var b = new GameObject("B").AddComponent<MeshFilter>();
        a.SharedMesh = shared;
        b.SharedMesh = shared;

        // Reading Mesh has a side effect: it copies the shared mesh on first use, puts the copy in
        // this filter's SharedMesh and marks it as owned. Later reads return the same copy.
        var own = a.Mesh;
        // Writing into the array in place shows that the copy has its own vertex storage. If the
        // arrays were shared, the original's first vertex would change too.
        own.Vertices[0] = new Vector3(9, 9, 9);
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Mesh);
        Assert.Same(own, a.SharedMesh);
        Assert.True(a.OwnsMesh);
        Assert.NotEqual(new Vector3(9, 9, 9), shared.Vertices[0]);
        Assert.Same(shared, b.SharedMesh);

        // Instantiating carries the reference to the mesh but not its ownership. The clone
        // therefore makes a further copy when its own Mesh is read, and cannot alter the first
        // object's mesh.
        var copy = EngineObject.Instantiate(a.GameObject).GetComponent<MeshFilter>()!;
        Assert.Same(own, copy.SharedMesh);
        Assert.False(copy.OwnsMesh);
        Assert.NotSame(own, copy.Mesh);
    }

    [Fact]
    public void PrimitiveObjects_ShareOneMeshPerShape_AndCopyItOnlyWhenAskedForTheirOwn()
    {
        var a = PrimitiveMeshes.CreateObject(PrimitiveShape.Cylinder, "Log A");
        var b = PrimitiveMeshes.CreateObject(PrimitiveShape.Cylinder, "Log B");
        var fa = a.GetComponent<MeshFilter>()!;
        var fb = b.GetComponent<MeshFilter>()!;

        // These comparisons must come before fa.Mesh is read, since that getter swaps the filter's
        // shared mesh for a private copy.
        Assert.Same(fa.SharedMesh, fb.SharedMesh);
        Assert.Same(PrimitiveMeshes.GetShared(PrimitiveShape.Cylinder), fa.SharedMesh);
        // The shared cylinder has radius 0.5 and height 2, so its half sizes are (0.5, 1, 0.5) on
        // an object that has not been moved or scaled.
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), a.GetComponent<MeshRenderer>()!.Bounds.Extents);
        Assert.True(registry.Renderers.Contains(b.GetComponent<MeshRenderer>()!));

        var own = fa.Mesh;
        Assert.NotSame(fb.SharedMesh, own);
        Assert.Equal(fb.SharedMesh!.Vertices, own.Vertices);
        Assert.Null(new GameObject("Empty").AddComponent<MeshFilter>().SharedMesh);
    }

    [Fact]
    public void LineRenderer_KeepsItsPoints_AndRefusesPointsOutsideTheCount()
    {
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(0, 0, 4), new Vector3(2, 0, 4)]);
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(2, 0, 4), line.GetPosition(2));
        // Shrinking the count drops the last point, so index 2, valid a moment ago, must now be
        // refused rather than grow the line again.
        line.PositionCount = 2;
        Assert.Equal(2, line.Positions.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        line.StartWidth = 1f;
        line.EndWidth = 3f;
        // Width runs linearly from start to end: 1 + (3 - 1) * 0.5 = 2.
        Assert.Equal(2f, line.WidthAt(0.5f));

        // With world space off, points are relative to the transform. The two that remain, (0, 0,
        // 0) and (0, 0, 4), are lifted by 10, so the bounds centre has Y = 10 and point 1 lands at
        // (0, 10, 4).
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0, 10, 0);
        Assert.Equal(10f, line.Bounds.Center.Y, 4);
        Assert.Equal(new Vector3(0, 10, 4), line.GetWorldPosition(1));
    }
}
