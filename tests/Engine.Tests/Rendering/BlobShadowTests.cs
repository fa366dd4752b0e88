/*
 * Tests the blob shadow component: when it is listed for rendering, where it is cast from, which
 * casters are picked when there is limited room, and how a bad radius is reported on loading. A
 * headless host with one empty scene is started for each test, and casters created in it register
 * themselves in the render registry of that host's runtime. The tests read that list back or hand
 * it to the picking method with a camera's frustum.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class BlobShadowTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });

    public BlobShadowTests() => host.Runtime.Scenes.CreateScene("Shadows");

    public void Dispose() => host.Dispose();

    private RenderList<BlobShadow> Shadows => RenderRegistry.Of(host.Runtime).Shadows;

    private static BlobShadow Caster(string name, Vector3 at, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var shadow = go.AddComponent<BlobShadow>();
        shadow.Radius = radius;
        return shadow;
    }

    [Fact]
    public void Shadow_FollowsItsCaster_AndIsListedOnlyWhileItAndItsObjectAreOn()
    {
        var shadow = Caster("Caster", new Vector3(1, 2, 3), radius: 0.7f);
        Assert.True(Shadows.Contains(shadow));

        shadow.Transform.Position = new Vector3(-4, 1, 9);
        // The blob packs the position into X, Y and Z and the radius into W, and follows the
        // transform without a frame having to run.
        Assert.Equal(new Vector4(-4, 1, 9, 0.7f), shadow.Blob);

        shadow.Enabled = false;
        Assert.False(Shadows.Contains(shadow));
        shadow.Enabled = true;
        shadow.GameObject.SetActive(false);
        Assert.False(Shadows.Contains(shadow));
        shadow.GameObject.SetActive(true);
        Assert.True(Shadows.Contains(shadow));
        EngineObject.Destroy(shadow.GameObject);
        // Destruction takes effect while a frame runs, so the list is checked only after one.
        host.RunFrames(1);
        Assert.False(Shadows.Contains(shadow));
    }

    [Fact]
    public void ShadowOfARenderedObject_IsCastFromTheMiddleOfWhatIsDrawn_NotItsOrigin()
    {
        var shadow = Caster("Half", new Vector3(0, 1, 0));
        shadow.GameObject.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.CreateBox(new Vector3(1, 1, 1));
        shadow.GameObject.AddComponent<MeshRenderer>();
        // A cut half keeps the whole log's origin; its mesh lies to one side of it.
        var mesh = shadow.GetComponent<MeshFilter>()!.SharedMesh!;
        // Moves the unit box from around 0 to the span 1.5 to 2.5 on X. With the object at (0, 1,
        // 0) the middle of the drawn box is then at X 2 and Y 1, while the origin stays at X 0.
        // The bounds are recalculated afterwards so that they describe the moved box.
        mesh.Vertices = [.. mesh.Vertices.Select(v => v + new Vector3(2, 0, 0))];
        mesh.RecalculateBounds();

        var p = shadow.CasterPoint;

        Assert.Equal(2f, p.X, 4);
        Assert.Equal(1f, p.Y, 4);
    }

    [Fact]
    public void WithMoreCastersThanRoom_TheNearestInViewAreKept_NearestFirst()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 5, -10);
        camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0, -5, 10));
        // The six candidates stand at Z 0, 3, 6, 9, 12 and 15, going away from the camera at Z
        // -10. The three casters after them must each drop out for a different reason: behind the
        // view, disabled, and on a masked layer.
        for (var i = 0; i < 6; i++)
            Caster("Ahead " + i, new Vector3(i % 2 == 0 ? 1 : -1, 0.5f, i * 3f));
        Caster("Behind", new Vector3(0, 0.5f, -12));
        Caster("Off", new Vector3(0, 0.5f, 1)).Enabled = false;
        var hidden = Caster("Other Layer", new Vector3(0, 0.5f, 0.5f));
        hidden.GameObject.Layer = 4;
        Span<Plane> frustum = stackalloc Plane[6];
        camera.GetFrustumPlanes(frustum);
        Span<Vector4> picked = stackalloc Vector4[4];

        // The span's length is the room available, here four. The mask has every bit set but bit
        // 4, so the caster at Z 0.5 is passed over although it is nearer than three of those
        // picked.
        var count = BlobShadow.PickNearest(Shadows, camera.Transform.Position, frustum, picked, layerMask: ~(1 << 4));

        Assert.Equal(4, count);
        Assert.Equal([0f, 3f, 6f, 9f], picked.ToArray().Select(b => b.Z));
        // With room to spare the count is that of the eligible casters: six under the mask, and
        // seven without it, when the one on layer 4 joins. The disabled caster and the one behind
        // stay out both times.
        Assert.Equal(6, BlobShadow.PickNearest(Shadows, camera.Transform.Position, frustum, stackalloc Vector4[16], layerMask: ~(1 << 4)));
        Assert.Equal(7, BlobShadow.PickNearest(Shadows, camera.Transform.Position, frustum, stackalloc Vector4[16]));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    public void ShadowWithoutAWidth_FailsItsLoad_NamingTheField(string radius)
    {
        // Doubled braces mark the inserted radius, so the single ones remain plain JSON. Zero is
        // refused just like a negative radius.
        var error = Assert.Throws<ContentException>(() => ContentJson.ReadTemplate(
            $$"""{ "name": "Caster", "components": [ { "$type": "BlobShadow", "Radius": {{radius}} } ] }""", "Shadows/Broken.json"));

        Assert.Contains("Shadows/Broken.json", error.Message);
        Assert.Contains("Radius", error.Message);
    }
}
