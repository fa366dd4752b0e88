/*
 * Checks how CameraView maps world points to pixels and to depth. The tests share one camera at
 * the origin that looks along +Z with its planes at 0.1 and 100; the turn test makes a changed
 * copy with a "with" expression, so the shared one stays as it is.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

public class CameraViewTests
{
    private static readonly CameraView LookingAlongZ = new(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 100f);

    [Theory]
    [InlineData(2f, 0f, 10f, 1, 0)]
    [InlineData(-2f, 0f, 10f, -1, 0)]
    [InlineData(0f, 2f, 10f, 0, -1)]
    [InlineData(0f, -2f, 10f, 0, 1)]
    public void WorldToScreen_PutsPlusXRight_AndPlusYUp_WhenLookingAlongPlusZ(float x, float y, float z, int sideX, int sideY)
    {
        var screen = LookingAlongZ.WorldToScreen(new Vector3(x, y, z), 800, 600);

        Assert.NotNull(screen);
        // The centre of an 800x600 screen is (400, 300). Rounding first turns tiny float offsets
        // into 0, so the axis that was not moved gives a sign of exactly 0. Screen Y grows
        // downwards, which is why a point at +2 Y expects -1.
        Assert.Equal(sideX, Math.Sign(MathF.Round(screen.Value.X - 400f)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(screen.Value.Y - 300f)));
    }

    [Fact]
    public void WorldToScreen_IsNull_BehindTheCamera()
    {
        Assert.Null(LookingAlongZ.WorldToScreen(new Vector3(0, 0, -5), 800, 600));
    }

    [Fact]
    public void ProjectionMatrix_MapsNearAndFarPlanesToGlDepthRange()
    {
        var p = LookingAlongZ.ProjectionMatrix(4f / 3f);

        var near = Vector4.Transform(new Vector4(0, 0, 0.1f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 100f, 1), p);

        // Dividing by W turns the clip position into normalised depth. OpenGL expects -1 to 1
        // here, not 0 to 1.
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void WorldToScreen_FollowsTheCamerasTurn()
    {
        // A turn of 90 degrees about Y brings the view from +Z round to +X, so a point at X 10
        // lies dead ahead, at half the width.
        var turnedRight = LookingAlongZ with { Rotation = Rotations.Euler(0, 90, 0) };

        var ahead = turnedRight.WorldToScreen(new Vector3(10, 0, 0), 800, 600);

        Assert.NotNull(ahead);
        Assert.Equal(400f, ahead.Value.X, 1);
    }
}
