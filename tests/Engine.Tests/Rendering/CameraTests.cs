/*
 * Checks how Camera converts between world, viewport and screen space, builds its projection,
 * culls boxes and chooses Camera.Main. The constructor gives every test the same camera at (1, 2,
 * 3), turned 90 degrees about Y, with clip planes at 0.5 and 100 on a 200x100 screen; the expected
 * numbers follow from that pose and size. Screen points are pixels counted from the top left, and
 * the Z of a converted point is its distance along the camera's forward direction.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { ScreenWidth = 200, ScreenHeight = 100 });
    private readonly Camera camera;

    public CameraTests()
    {
        host.Runtime.Scenes.CreateScene("Test");
        camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 100f;
        camera.Transform.Position = new Vector3(1, 2, 3);
        // This turn points the camera along world +X, so (10, 2, 3) lies 9 units straight ahead.
        camera.Transform.EulerAngles = new Vector3(0, 90, 0);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, because the rotation and projection leave small float errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // With a vertical field of view of 90 degrees and aspect 2, the screen's edges lie at x = ±2z, y = ±z in view space.
    [Theory]
    [InlineData(100f, 50f, 0f, 0f)]
    [InlineData(0f, 0f, -2f, 1f)]
    [InlineData(200f, 0f, 2f, 1f)]
    [InlineData(0f, 100f, -2f, -1f)]
    [InlineData(200f, 100f, 2f, -1f)]
    [InlineData(150f, 25f, 1f, 0.5f)]
    public void ScreenPointToRay_GoesThroughTheMatchingPointOfTheView(float px, float py, float vx, float vy)
    {
        // Pixel (150, 25) is halfway from the centre to the right edge and halfway to the top,
        // which gives (1, 0.5) at depth 1.
        var ray = camera.ScreenPointToRay(new Vector2(px, py));
        var expected = camera.Transform.TransformDirection(Vector3.Normalize(new Vector3(vx, vy, 1f)));
        Near(expected, ray.Direction);
        // A point at any distance along the ray must project back to the pixel it came from.
        var back = camera.WorldToScreenPoint(ray.GetPoint(7f));
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
        // The ray may not start in front of the near plane; the small margin allows for rounding.
        Assert.True(camera.Transform.InverseTransformPoint(ray.Origin).Z >= camera.NearClipPlane - 1e-4f);
    }

    [Fact]
    public void ScreenCentreRay_RunsAlongTheCameraForward()
    {
        var ray = camera.ScreenPointToRay(new Vector2(100, 50));
        Near(camera.Transform.Forward, ray.Direction);
        Near(camera.Transform.Position + camera.Transform.Forward * camera.NearClipPlane, ray.Origin);
    }

    /// <summary>
    /// The flag selects the orthographic projection. The points lie 9, 19 and 2 units ahead, within
    /// both clip planes.
    /// </summary>
    public static TheoryData<bool, Vector3> RoundTripPoints => new()
    {
        { false, new Vector3(10, 2, 3) },
        { false, new Vector3(20, -5, 10) },
        { false, new Vector3(3, 4, 2.5f) },
        { true, new Vector3(10, 2, 3) },
        { true, new Vector3(20, -5, 10) },
    };

    [Theory]
    [MemberData(nameof(RoundTripPoints))]
    public void WorldToScreen_AndBack_ReturnsTheSamePoint(bool orthographic, Vector3 world)
    {
        camera.Orthographic = orthographic;
        var screen = camera.WorldToScreenPoint(world);
        // Depth is measured along the forward axis, not as a straight line to the point: (20, -5,
        // 10) has depth 19 although it is farther away.
        Assert.Equal(Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward), screen.Z, 3);
        Near(world, camera.ScreenToWorldPoint(screen));
        var viewport = camera.WorldToViewportPoint(world);
        Near(world, camera.ViewportToWorldPoint(viewport));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProjectionOfViewPoints_MatchesTheViewportConversion_WithDepthZeroAtNearAndOneAtFar(bool orthographic)
    {
        camera.Orthographic = orthographic;
        var vp = camera.ViewProjectionMatrix;
        foreach (var world in new[] { new Vector3(10, 2, 3), new Vector3(30, 5, -8) })
        {
            var clip = Vector4.Transform(new Vector4(world, 1f), vp);
            // Dividing by W applies the perspective; without it X and Y would still grow with
            // distance.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var viewport = camera.WorldToViewportPoint(world);
            // Clip space runs from -1 to 1 and the viewport from 0 to 1, so 0 maps to 0.5. Y isn't
            // flipped, as both rise upwards.
            Assert.Equal(viewport.X, (ndc.X + 1f) * 0.5f, 3);
            Assert.Equal(viewport.Y, (ndc.Y + 1f) * 0.5f, 3);
        }
        // Projects a point on the forward axis, so only the distance affects the result.
        float Depth(float distance)
        {
            var clip = Vector4.Transform(new Vector4(camera.Transform.Position + camera.Transform.Forward * distance, 1f), vp);
            return clip.Z / clip.W;
        }
        Assert.Equal(0f, Depth(camera.NearClipPlane), 3);
        Assert.Equal(1f, Depth(camera.FarClipPlane), 3);
    }

    [Fact]
    public void OrthographicRays_AreParallel_AndSpanTheOrthographicSize()
    {
        camera.Orthographic = true;
        camera.OrthographicSize = 3f;
        var top = camera.ScreenPointToRay(new Vector2(100, 0));
        var corner = camera.ScreenPointToRay(new Vector2(200, 100));
        Near(camera.Transform.Forward, top.Direction);
        Near(camera.Transform.Forward, corner.Direction);
        var local = camera.Transform.InverseTransformPoint(corner.Origin);
        // The orthographic size is half the height, 3, and aspect 2 makes half the width 6. Pixel
        // (200, 100) is the bottom right corner, hence (6, -3), on the near plane.
        Near(new Vector3(6, -3, camera.NearClipPlane), local);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CanSee_KeepsBoxesInTheViewVolume_AndDropsThoseWhollyOutside(bool orthographic)
    {
        camera.Orthographic = orthographic;
        var forward = camera.Transform.Forward;
        var right = camera.Transform.Right;
        var eye = camera.Transform.Position;
        var small = new Vector3(0.1f);

        Assert.True(camera.CanSee(new Bounds(eye + forward * 10f, small)));
        // The centre is 30 to the right, past the perspective view's half width of 20 at depth 10,
        // but the box reaches back into view. Testing the centre alone would drop it.
        Assert.True(camera.CanSee(new Bounds(eye + forward * 10f + right * 30f, new Vector3(25f))));
        Assert.False(camera.CanSee(new Bounds(eye - forward * 5f, small)));
        Assert.False(camera.CanSee(new Bounds(eye + forward * 200f, small)));
        // Ahead of the camera but wholly nearer than the near plane at 0.5.
        Assert.False(camera.CanSee(new Bounds(eye + forward * 0.1f, small * 0.5f)));
        // This box and the next are at a visible depth and fail only on a side plane: at depth 10
        // the perspective view ends 20 to the right and 10 up.
        Assert.False(camera.CanSee(new Bounds(eye + forward * 10f + right * 60f, small)));
        Assert.False(camera.CanSee(new Bounds(eye + forward * 10f + camera.Transform.Up * 30f, small)));
    }

    [Fact]
    public void Main_PrefersTheTaggedCamera_ThenTheFirstEnabledOne()
    {
        var other = new GameObject("Other").AddComponent<Camera>();
        // Neither camera is tagged yet, so the one made first is chosen.
        Assert.Same(camera, Camera.Main);

        other.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(other, Camera.Main);

        // The tag doesn't help a disabled camera; the search falls back to the untagged one.
        other.Enabled = false;
        Assert.Same(camera, Camera.Main);

        camera.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Main_WhileASceneIsBuilt_FindsItsCameraBeforeItWakes()
    {
        // Takes the fixture's camera out of the choice, so Main must come from the scene being
        // built.
        camera.GameObject.SetActive(false);
        Camera? seen = null;
        Camera? built = null;
        host.Runtime.Scenes.AddToBuild(new SceneDefinition("Level", scene =>
        {
            // Added first and untagged, so it would be chosen if the tag were ignored during the
            // build.
            new GameObject("Side").AddComponent<Camera>();
            var main = new GameObject("Main") { Tag = Camera.MainCameraTag };
            built = main.AddComponent<Camera>();
            // Asked inside the build callback, when the new objects have been added but the scene
            // isn't finished.
            seen = Camera.Main;
        }));
        host.Runtime.Scenes.LoadScene("Level");
        host.Step();

        Assert.NotNull(built);
        Assert.Same(built, seen);
        Assert.Same(built, Camera.Main);
    }

    [Fact]
    public void TargetTexture_SetsThePixelSizeAndAspect()
    {
        camera.TargetTexture = new RenderTexture(64, 32);
        // The width is the texture's 64 and not the screen's 200, and 64 / 32 gives the aspect 2.
        Assert.Equal(64, camera.PixelWidth);
        Assert.Equal(2f, camera.Aspect);
        camera.Aspect = 1f;
        Assert.Equal(1f, camera.Aspect);
        // An aspect set by hand stays until this call returns it to the one derived from the pixel
        // size.
        camera.ResetAspect();
        Assert.Equal(2f, camera.Aspect);
    }
}
