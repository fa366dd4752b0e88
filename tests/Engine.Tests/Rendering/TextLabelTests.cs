/*
 * Tests how a text label is turned for a camera, with the label and the camera built in a headless
 * scene. The camera looks straight at the label from several places, and the rotation computed for
 * it is checked through the directions it gives the label's axes.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TextLabelTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });

    public TextLabelTests() => host.Runtime.Scenes.CreateScene("Labels");

    public void Dispose() => host.Dispose();

    public static TheoryData<Vector3> CameraPlaces => new()
    {
        new Vector3(0, 0, -10),
        new Vector3(0, 12, -9),
        new Vector3(-7, 3, 4),
        new Vector3(5, -2, 8),
    };

    [Theory]
    [MemberData(nameof(CameraPlaces))]
    public void CameraFacingLabel_TurnsItsFaceToTheCamera_WhereverItLooksFrom(Vector3 cameraAt)
    {
        var label = new GameObject("Label").AddComponent<TextLabel>();
        label.Transform.Position = new Vector3(1, 2, 3);
        // An arbitrary turn of its own, which must not leak into the camera-facing result.
        label.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1.1f, 0.3f, 0f);
        label.FaceCamera = true;
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = cameraAt;
        camera.Transform.Rotation = Rotations.LookRotation(label.Position - cameraAt);

        var rotation = label.RotationFor(camera);

        // Text reads from the side its forward points away from, and stands upright on the screen.
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // A dot product of 1 between unit vectors means the same direction: forward runs from the
        // camera through the label.
        Assert.Equal(1f, Vector3.Dot(forward, Vector3.Normalize(label.Position - cameraAt)), 4);
        // The label's right axis has no vertical part, so the text isn't tilted sideways.
        Assert.Equal(0f, Vector3.Dot(Vector3.Transform(Vector3.UnitX, rotation), Vector3.UnitY), 4);
        label.FaceCamera = false;
        Assert.Equal(label.Transform.Rotation, label.RotationFor(camera));
    }
}
