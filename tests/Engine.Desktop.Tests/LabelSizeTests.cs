/*
 * Checks EngineSceneDrawer.LabelPixelHeight, which turns a label's line height in world units into
 * pixels, for a view 720 pixels tall. The perspective cases expect 720 · height / (2·d·tan 30°),
 * where d is the depth along the view direction and not the distance to the point. A point behind
 * the camera gives 0.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

public class LabelSizeTests
{
    // A 60-degree camera at the origin looking along +Z: at depth d the view is 2·d·tan(30°) world units tall.
    public static TheoryData<string, CameraView, Vector3, float, float> Cases => new()
    {
        { "one unit at the depth where the view is one unit tall", new CameraView(Vector3.Zero, Quaternion.Identity), new Vector3(0, 0, 0.5f / MathF.Tan(MathF.PI / 6)), 1f, 720f },
        { "twice as far, half as tall", new CameraView(Vector3.Zero, Quaternion.Identity), new Vector3(3, 1, 1f / MathF.Tan(MathF.PI / 6)), 1f, 360f },
        { "off to the side, depth is what counts", new CameraView(Vector3.Zero, Quaternion.Identity), new Vector3(40, -9, 0.5f / MathF.Tan(MathF.PI / 6)), 0.25f, 180f },
        { "behind the camera", new CameraView(Vector3.Zero, Quaternion.Identity), new Vector3(0, 0, -5), 1f, 0f },
        { "camera turned round to face it", new CameraView(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)), new Vector3(0, 0, -0.5f / MathF.Tan(MathF.PI / 6)), 1f, 720f },
        { "orthographic: size alone", new CameraView(new Vector3(0, 0, -100), Quaternion.Identity, OrthographicSize: 4f), new Vector3(0, 0, 50), 2f, 180f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LabelPixelHeight_IsTheLineHeightAsProjectedOnTheView(string what, CameraView view, Vector3 position, float worldHeight, float expected)
    {
        // The orthographic size is half the view's height: size 4 makes a view 8 units tall, so a
        // line height of 2 gives 2 / 8 · 720 = 180 pixels.
        var pixels = EngineSceneDrawer.LabelPixelHeight(view, position, worldHeight, 720);

        Assert.True(MathF.Abs(expected - pixels) < 0.01f, $"{what}: {pixels} px, not {expected}");
    }
}
