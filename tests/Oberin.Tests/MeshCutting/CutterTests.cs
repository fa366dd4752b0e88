/*
 * Exercises the objects that start cuts: trigger planes that split what they touch, a cutter that
 * places such planes, and two camera scripts that turn pointer drags into planes. Scripted input
 * is queued by frame number before the host runs, so the frame counts passed to RunFrames decide
 * which press, move or release has been seen. Camera objects are set up inactive and switched on
 * once their fields are filled. Cuts are recognised by counting pieces by name, or by finding the
 * new plane and comparing its geometry with AssertCutPlane.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Oberin.MeshCutting;

namespace Oberin.Tests.MeshCutting;

public class CutterTests : CutFixture
{
    /// <summary>
    /// Pieces keep the name of the object they came from, so an uncut box counts 1 and a box cut
    /// once counts 2.
    /// </summary>
    private static int Pieces(string name) => All<Transform>().Count(t => t.GameObject.Name == name);

    /// <summary>
    /// A thin slab whose up axis is the cutting normal. The collider goes on before the cutting
    /// component, which finds it there and makes it a trigger.
    /// </summary>
    private static T PlaneVolume<T>(Vector3 position, Vector3 normal, float size = 6f) where T : Component, new()
    {
        var go = new GameObject("Blade");
        go.Transform.Position = position;
        go.Transform.Up = normal;
        go.Transform.LocalScale = new Vector3(size, 0.01f, size);
        go.AddComponent<BoxCollider>();
        return go.AddComponent<T>();
    }

    [Fact]
    public void SingleCutPlane_CutsOneOfTwoObjectsEnteringTogether_AndGoesWithItsCut()
    {
        // Both boxes reach from y = 4.5 to 5.5 and so straddle the blade at y = 5 from the start.
        SplittableBox<Splitable>("Left", new Vector3(-1, 5, 0), Vector3.One);
        SplittableBox<Splitable>("Right", new Vector3(1, 5, 0), Vector3.One);
        var blade = PlaneVolume<SplitterSingleCut>(new Vector3(0, 5, 0), Vector3.UnitY);
        Assert.True(blade.GetComponent<BoxCollider>()!.IsTrigger);

        Host.RunUntil("the blade cut", () => blade.HasCut, 1f);
        // One more frame lets the blade's removal take effect after its cut.
        Host.Step();

        Assert.True(blade.IsDestroyed);
        // Two pieces of the box that was cut plus the other one whole; cutting both would make 4.
        Assert.Equal(3, Pieces("Left") + Pieces("Right"));
    }

    [Fact]
    public void SingleCutPlane_ThatMeetsNothing_RemovesItselfAfterATenthOfASecond()
    {
        var blade = PlaneVolume<SplitterSingleCut>(new Vector3(0, 50, 0), Vector3.UnitY);
        // At 60 frames a second, 5 frames are 0.083 s, still short of a tenth, and the 2 that
        // follow make 0.117 s, just beyond it.
        Host.RunFrames(5);
        Assert.False(blade.IsDestroyed);
        Assert.True(blade.LeftoverTime > 0f);
        Host.RunFrames(2);
        Assert.True(blade.IsDestroyed);
    }

    [Fact]
    public void PermanentSplitter_CutsEverySplittableThatEnters_AndStays()
    {
        SplittableBox<Splitable>("Left", new Vector3(-1, 5, 0), Vector3.One);
        SplittableBox<Splitable>("Right", new Vector3(1, 5, 0), Vector3.One);
        // A body without a splittable that also lies in the slab; the splitter must pass over it
        // without logging an error.
        var plain = new GameObject("Plain");
        plain.Transform.Position = new Vector3(0, 5, 2);
        plain.AddComponent<BoxCollider>();
        plain.AddComponent<Rigidbody>().UseGravity = false;
        var splitter = PlaneVolume<Splitter>(new Vector3(0, 5, 0), Vector3.UnitY);

        Host.RunSeconds(0.5f);

        Assert.Equal(2, Pieces("Left"));
        Assert.Equal(2, Pieces("Right"));
        Assert.False(splitter.IsDestroyed);
        Assert.Empty(Host.Runtime.LogMemory.Messages(LogLevel.Error));
    }

    [Fact]
    public void ObjectCutter_PlacesOnePlanePerCollider_HalfWayToIt()
    {
        var template = GameObject.CreateTemplate("Plane Template");
        // Turned and scaled away from the defaults, so the checks on the placed plane show that it
        // keeps the template's rotation and size.
        template.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        template.Transform.LocalScale = new Vector3(3, 0.01f, 3);
        template.AddComponent<BoxCollider>();
        var prefab = template.AddComponent<SplitterSingleCut>();
        var cutterObject = new GameObject("Cutter");
        cutterObject.Transform.Position = new Vector3(0, 0, 0);
        var cutter = cutterObject.AddComponent<ObjectCutter>();
        cutter.CutPlanePrefab = prefab;
        var log = SplittableBox<Splitable>("Log", new Vector3(4, 2, 0), Vector3.One);
        var collider = log.GetComponent<MeshCollider>()!;

        cutter.Split(collider);
        // The repeated call must change nothing: the cutter remembers colliders it has dealt with,
        // hence one child and one entry below.
        cutter.Split(collider);

        Assert.Equal(1, cutterObject.Transform.ChildCount);
        var plane = cutterObject.Transform.GetChild(0);
        Assert.NotNull(plane.GetComponent<SplitterSingleCut>());
        // Half way from the cutter at the origin to the log at (4, 2, 0).
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), plane.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(template.Transform.LocalRotation, plane.LocalRotation) > 0.9999f);
        Assert.Equal(new Vector3(3, 0.01f, 3), plane.LocalScale);
        Assert.Single(cutter.InteractedColliders);
    }

    [Fact]
    public void ObjectCutter_WithoutATemplate_SaysSoAndPlacesNothing()
    {
        var cutter = new GameObject("Cutter").AddComponent<ObjectCutter>();
        var log = SplittableBox<Splitable>("Log", new Vector3(4, 2, 0), Vector3.One);

        cutter.Split(log.GetComponent<MeshCollider>()!);

        Assert.Contains(Host.Runtime.LogMemory.Messages(LogLevel.Error), m => m.Contains("CutPlanePrefab"));
        Assert.Equal(0, cutter.Transform.ChildCount);
        // The refused collider is not remembered as handled either.
        Assert.Empty(cutter.InteractedColliders);
    }

    /// <summary>
    /// Returns with the object still inactive. The caller adds its splitter, sets the fields and
    /// only then activates it, so the script starts with its final values.
    /// </summary>
    private (Camera Camera, LineRenderer Line) CameraAt(Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("Camera");
        go.SetActive(false);
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var camera = go.AddComponent<Camera>();
        var line = go.AddComponent<LineRenderer>();
        return (camera, line);
    }

    public static TheoryData<bool, Vector2, Vector2, bool> DesktopLines => new()
    {
        // space held, press at, release at, plane made
        { true, new Vector2(300, 300), new Vector2(500, 280), true },
        { true, new Vector2(400, 300), new Vector2(400, 300), false },
        { false, new Vector2(300, 300), new Vector2(500, 280), false },
    };

    /// <summary>
    /// Cut mode needs the space key held, and a press released where it began has no length to make
    /// a plane from.
    /// </summary>
    [Theory]
    [MemberData(nameof(DesktopLines))]
    public void CameraLineSplitter_TurnsADragInCutModeIntoAPlaneThroughTheLineAndTheView(bool space, Vector2 from, Vector2 to, bool made)
    {
        var (camera, line) = CameraAt(new Vector3(0, 1, -5), new Vector3(0, 1, 0));
        var splitter = camera.GameObject.AddComponent<CameraLineSplitter>();
        splitter.CutPlaneDistance = 5f;
        camera.GameObject.SetActive(true);
        Assert.False(line.Enabled);
        if (space)
            Script.KeyAt(2, Key.Space, true);
        Script.HoldAt(3, from).MoveAt(5, to).ReleaseAt(6);

        // The release comes in frame 6, so after 5 frames the drag is still held and the line
        // shows if cut mode is on. The next step delivers the release.
        Host.RunFrames(5);
        Assert.Equal(space, line.Enabled);
        Host.Step();

        var planes = All<SplitterSingleCut>();
        Assert.False(line.Enabled);
        Assert.Equal(made ? 1 : 0, planes.Count);
        if (!made)
            return;
        // The ends of the drawn line lie CutPlaneDistance along the rays through the two screen
        // points.
        var a = Along(camera, from, 5f);
        var b = Along(camera, to, 5f);
        AssertCutPlane(planes[0], a, b, camera.Transform.Position, size: 2f);
    }

    [Fact]
    public void CameraLineSplitter_LeavingCutMode_DropsTheLineBeingDrawn()
    {
        var (camera, line) = CameraAt(new Vector3(0, 1, -5), new Vector3(0, 1, 0));
        camera.GameObject.AddComponent<CameraLineSplitter>();
        camera.GameObject.SetActive(true);
        // Space goes up in frame 5 while the pointer is still down; the release in frame 6 then
        // finds no line to cut with.
        Script.KeyAt(2, Key.Space, true).HoldAt(3, new Vector2(300, 300)).MoveAt(4, new Vector2(500, 300)).KeyAt(5, Key.Space, false).ReleaseAt(6);

        Host.RunFrames(7);

        Assert.False(line.Enabled);
        Assert.Empty(All<SplitterSingleCut>());
    }

    [Fact]
    public void CameraLineSplitter_SpaceBarAsThePointer_CutsWhenLetGo()
    {
        var (camera, _) = CameraAt(new Vector3(0, 1, -5), new Vector3(0, 1, 0));
        camera.GameObject.AddComponent<CameraLineSplitter>();
        camera.GameObject.SetActive(true);
        // Here key and pointer go down together and come up together in frame 6. Unlike leaving
        // cut mode earlier, that still counts as finishing the line.
        Script.KeyAt(2, Key.Space, true).HoldAt(2, new Vector2(300, 300)).MoveAt(4, new Vector2(500, 320)).KeyAt(6, Key.Space, false).ReleaseAt(6);

        Host.RunFrames(6);

        Assert.Single(All<SplitterSingleCut>());
    }

    private static Vector3 Along(Camera camera, Vector2 screen, float distance)
    {
        var ray = camera.ScreenPointToRay(screen);
        return ray.Origin + ray.Direction * distance;
    }

    /// <summary>
    /// Expects a plane centred between a and b that contains both the drawn line and the line of
    /// sight, so that seen from the camera it covers just the stroke.
    /// </summary>
    private static void AssertCutPlane(SplitterSingleCut plane, Vector3 a, Vector3 b, Vector3 cameraPosition, float size)
    {
        var go = plane.GameObject;
        Assert.Equal("CutPlane", go.Name);
        Assert.True(go.GetComponent<BoxCollider>()!.IsTrigger);
        var body = go.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.Equal(new Vector3(size, 0.01f, size), go.Transform.LocalScale);
        var center = (a + b) * 0.5f;
        Assert.True(Vector3.Distance(center, go.Transform.Position) < 1e-4f);
        var normal = go.Transform.Up;
        // With the centre already on the plane, a normal at right angles to b - a puts both ends
        // on it too.
        Assert.True(MathF.Abs(Vector3.Dot(normal, Vector3.Normalize(b - a))) < 1e-4f, "the line lies in the plane");
        Assert.True(MathF.Abs(Vector3.Dot(normal, Vector3.Normalize(center - cameraPosition))) < 1e-4f, "the view lies in the plane");
        // The order of the factors decides which way the normal points: a view along +Z and a line
        // towards +X give +Y, and the reversed stroke gives -Y.
        var expected = Vector3.Normalize(Vector3.Cross(Vector3.Normalize(center - cameraPosition), Vector3.Normalize(b - a)));
        Assert.True(Vector3.Dot(expected, normal) > 0.9999f, $"normal {normal}, expected {expected}");
    }

    private MobileLineSplitter Mobile(GameObject[]? prefabs = null)
    {
        var (camera, _) = CameraAt(Vector3.Zero, Vector3.UnitZ);
        var mobile = camera.GameObject.AddComponent<MobileLineSplitter>();
        mobile.View = new Vector2(0, 0);
        mobile.Target = new Vector3(0, 1, 0);
        mobile.Distance = 5f;
        // Set before activation, because the first template is spawned as the object starts. Icons
        // get an array of the same length with empty entries.
        mobile.SplitablePrefabs = prefabs ?? [];
        mobile.SplitableIcons = new Texture?[mobile.SplitablePrefabs.Length];
        camera.GameObject.SetActive(true);
        return mobile;
    }

    /// <summary>
    /// The limit is strict: a swipe of exactly 20 pixels pushes, 21 cuts.
    /// </summary>
    public static TheoryData<float, bool> SwipeLengths => new()
    {
        { 20f, false },
        { 21f, true },
        { 150f, true },
    };

    [Theory]
    [MemberData(nameof(SwipeLengths))]
    public void MobileLineSplitter_CutsALongSwipe_AndPushesWithAShortOne(float length, bool cuts)
    {
        var mobile = Mobile();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0, 1, 0);
        target.AddComponent<BoxCollider>();
        var body = target.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // A mass other than 1, so that the expected push below would be missed if the speed
        // depended on mass.
        body.Mass = 3f;
        var from = new Vector2(400, 300);
        var to = from + new Vector2(length, 0);
        Script.HoldAt(3, from).MoveAt(4, to).ReleaseAt(5);

        Host.RunFrames(5);

        var planes = All<SplitterSingleCut>();
        Assert.Equal(cuts ? 1 : 0, planes.Count);
        var camera = mobile.GetComponent<Camera>()!;
        if (cuts)
        {
            AssertCutPlane(planes[0], mobile.GetPosInWorld(from), mobile.GetPosInWorld(to), camera.Transform.Position, size: 10f);
            // A swipe that cuts must not push the body as well.
            Assert.True(body.Velocity.Length() < 1e-4f);
        }
        else
        {
            // Aimed along the ray through the release point. ForcePush is taken as a speed and not
            // divided by the body's mass of 3.
            var push = camera.ScreenPointToRay(to).Direction * mobile.ForcePush;
            Assert.True(Vector3.Distance(push, body.Velocity) < 1e-3f, $"velocity {body.Velocity}, push {push}");
        }
    }

    [Fact]
    public void MobileLineSplitter_PressOnAButton_IsNoSwipe()
    {
        var template = GameObject.CreateTemplate("Ball");
        var mobile = Mobile([template]);
        var button = mobile.InterfaceRects[0];
        Assert.Equal(new Vector2(40, 30), button.Position);
        Assert.Equal(new Vector2(80, 80), button.Size);
        // The swipe is 200 pixels long, well over the limit for a cut, so the start on the button
        // is what keeps it from cutting.
        Script.HoldAt(3, button.Center).MoveAt(4, button.Center + new Vector2(200, 0)).ReleaseAt(5);

        Host.RunFrames(5);

        Assert.Empty(All<SplitterSingleCut>());
    }

    [Fact]
    public void MobileLineSplitter_PitchBarDraggedToTheTop_LooksFromAbove_WithoutCutting()
    {
        var mobile = Mobile();
        var bar = mobile.InterfaceRects[^2];
        Assert.Equal(new ScreenRect(720, 30, 50, 450), bar);
        // Screen y grows downwards: the grip starts at 475, near the bar's lower end, and the drag
        // finishes at 0, beyond the bar's top edge at 30.
        var thumb = new Vector2(bar.Center.X, bar.YMax - 5);
        Script.HoldAt(3, thumb).MoveAt(4, new Vector2(thumb.X, bar.Y + 100)).MoveAt(5, new Vector2(thumb.X, 0)).ReleaseAt(6);

        Host.RunFrames(6);

        Assert.Equal(63f, mobile.View.X, 3);
        Assert.Empty(All<SplitterSingleCut>());
        // At a pitch of 63 degrees and distance 5 the camera stands 5 · sin 63° ≈ 4.46 above the
        // target.
        Assert.True(mobile.Transform.Position.Y > mobile.Target.Y + 4f);
    }

    [Fact]
    public void MobileLineSplitter_OrbitsTheTarget()
    {
        var mobile = Mobile();
        mobile.View = new Vector2(30, 90);
        Host.Step();

        var position = mobile.Transform.Position;
        Assert.Equal(5f, Vector3.Distance(position, mobile.Target), 3);
        // Pitch 30 lifts the camera by 5 · 0.5 = 2.5 over the target's height of 1, to 3.5.
        Assert.Equal(1f + 5f * MathF.Sin(MathF.PI / 6f), position.Y, 3);
        // The horizontal part is 5 · cos 30° ≈ 4.33, and yaw 90 puts it entirely on X, hence the
        // bound of -4.
        Assert.True(position.X < -4f, $"yaw 90 puts the camera on the −X side, not at {position}");
        Assert.True(Vector3.Dot(mobile.Transform.Forward, Vector3.Normalize(mobile.Target - position)) > 0.9999f);
    }

    [Fact]
    public void MobileLineSplitter_SpawnsTheFirstTemplate_AndReplacesTheSplittableObjectOnRequest()
    {
        var ball = GameObject.CreateTemplate("Ball");
        ball.AddComponent<Splitable>();
        var cube = GameObject.CreateTemplate("Cube");
        // Turned so that the last check can tell whether the spawned cube takes over its
        // template's rotation.
        cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        cube.AddComponent<Splitable>();
        var mobile = Mobile([ball, cube]);

        // The first template is spawned on activation, before a frame has run. The templates carry
        // a Splitable too but are not among the objects found.
        var first = Assert.Single(All<Splitable>());
        Assert.Equal("Ball", first.Name);
        Assert.Equal(MobileLineSplitter.SpawnPosition, first.Transform.Position);
        // Puts the object under a parent, to show that replacing it clears away the holder above
        // it and not just the object.
        var holder = new GameObject("Holder");
        first.Transform.SetParent(holder.Transform);

        mobile.CreateNewObject(1);
        // Index 7 lies outside the two templates and must leave the cube from the call before in
        // place.
        mobile.CreateNewObject(7);
        // Destroyed objects are gone after this step, so the counts below see the new cube alone.
        Host.Step();

        Assert.True(holder.IsDestroyed);
        var second = Assert.Single(All<Splitable>());
        Assert.Equal("Cube", second.Name);
        Assert.Equal(MobileLineSplitter.SpawnPosition, second.Transform.Position);
        Assert.True(Quaternion.Dot(cube.Transform.Rotation, second.Transform.Rotation) > 0.9999f);
    }
}
