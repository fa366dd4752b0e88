/*
 * Tests how the runner moves forward, sideways, and up and down over stretches of ground laid
 * along Z. Each test builds its own RunnerFixture. Apart from the one that calls MoveHorizontal
 * directly, they lay ground, step the host once, start the run, then advance frames by hand and
 * read the position back. Input moves a sideways target that is held within the track, and the
 * runner's own position ends up at that target.
 */
using System.Numerics;
using Engine;

namespace Oberin.Tests.Templates.Runner;

public class ConstantForwardMovementTests
{
    [Theory]
    [InlineData(4f, 1f)]
    [InlineData(4f, -1f)]
    [InlineData(2.5f, 1f)]
    public void DraggingFarPastTheEdge_KeepsTheRunnerOnTheTrack_AndBringsItToTheEdge(float pathWidth, float direction)
    {
        using var f = new RunnerFixture(pathWidth);
        f.Ground(-5f, 200f);
        f.Host.Step();
        f.Controller.StartRun();
        // The track is centred on x = 0, so a width of 4 allows -2 to 2.
        var half = pathWidth * 0.5f;
        var x = 640f;
        // The press gets a frame of its own, so the first drag is measured from 640.
        f.Host.Input.Hold(new Vector2(x, 360f));
        f.Host.Step();
        var widest = 0f;
        for (var frame = 0; frame < 120; frame++)
        {
            // A screen-wide drag every frame, far more than the track is wide.
            x += direction * 1280f;
            f.Host.Input.Next(s => s.PointerPosition = new Vector2(x, 360f));
            f.Host.Step();
            // The largest distance is kept over the whole run, because the final position alone
            // would hide an overshoot on the way.
            widest = MathF.Max(widest, MathF.Abs(f.Position.X));
            Assert.InRange(f.Movement.TargetHorizontal, -half, half);
        }

        Assert.InRange(widest, 0f, half);
        Assert.Equal(direction * half, f.Position.X, 2);
    }

    /// <summary>
    /// At width 4 one unit of input is worth 8 units of track. In the second case 0.5 would add 4
    /// but stops at 2, and -0.1 then gives 1.2; clamping only the final sum of 3.2 would give 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.1f, 0.1f }, 1.6f)]
    [InlineData(new[] { 0.5f, -0.1f }, 1.2f)]
    [InlineData(new[] { -0.05f, -1f, 0.1f }, -1.2f)]
    public void MoveHorizontal_AddsTheScaledInput_ClampedAtEachStep(float[] inputs, float expectedTarget)
    {
        using var f = new RunnerFixture(pathWidth: 4f);
        // No frame is stepped, so the target has to change within the call itself.
        foreach (var input in inputs)
            f.Movement.MoveHorizontal(input);

        Assert.Equal(expectedTarget, f.Movement.TargetHorizontal, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.75f)]
    [InlineData(-0.4f)]
    public void OnTheGround_TheRunnerStandsOnItsTop_AndRunsAtItsSpeed(float top)
    {
        using var f = new RunnerFixture();
        f.Ground(-5f, 200f, top);
        f.Host.Step();
        f.Controller.StartRun();
        f.Host.RunFrames(60);

        Assert.Equal(top, f.Position.Y, 2);
        // Sixty frames cover 6 units, which makes 0.1 a frame, the figure behind the distances in
        // the tests below.
        Assert.Equal(6f, f.Position.Z, 1);
    }

    [Fact]
    public void StepsOfTheGround_AreFollowedUpAndDown()
    {
        using var f = new RunnerFixture();
        f.Ground(-5f, 3f, top: 0f);
        f.Ground(3f, 6f, top: 0.5f);
        f.Ground(6f, 20f, top: -0.25f);
        f.Host.Step();
        f.Controller.StartRun();

        // 4.5 is the middle of the raised stretch from 3 to 6, well clear of both steps.
        f.RunPast(4.5f);
        Assert.Equal(0.5f, f.Position.Y, 2);
        f.RunPast(10f);
        Assert.Equal(-0.25f, f.Position.Y, 2);
    }

    [Fact]
    public void OverAGap_TheRunnerWaitsAtItsEdge_UntilGroundIsFound()
    {
        using var f = new RunnerFixture();
        f.Ground(-5f, 4f);
        f.Host.Step();
        f.Controller.StartRun();
        // On unbroken ground 120 frames would reach about 12, far beyond the edge at 4.
        f.Host.RunFrames(120);

        // The upper bound below is 4.41: the edge, the radius of 0.3, and 0.11 for a little over
        // one frame's travel.
        var stopped = f.Position;
        // The probe's sphere still touches the edge until its centre is a radius beyond it.
        Assert.InRange(stopped.Z, 4f, 4f + 0.3f + 0.11f);
        Assert.Equal(0f, stopped.Y, 2);
        f.Host.RunFrames(30);
        // The comparison is exact, so a waiting runner may not creep forward even slightly.
        Assert.Equal(stopped, f.Position);

        // The run is not started again: waiting at the edge leaves it on. Thirty frames are worth
        // about 3 units, so asking for more than 2 leaves room for a late start.
        f.Ground(4f, 30f);
        f.Host.RunFrames(30);
        Assert.True(f.Position.Z > stopped.Z + 2f, $"the runner should run on once there is ground, at {f.Position}");
    }

    [Fact]
    public void NothingOutsideThePathMask_CountsAsGround()
    {
        using var f = new RunnerFixture();
        f.Ground(-5f, 200f);
        var other = f.Ground(-5f, 200f, top: 1f);
        // This ground covers the same stretch one unit higher, so the runner would stand at 1 if
        // its layer counted.
        other.Layer = RunnerFixture.GroundLayer + 3;
        f.Host.Step();
        f.Controller.StartRun();
        f.Host.RunFrames(30);

        Assert.Equal(0f, f.Position.Y, 2);
    }

    [Fact]
    public void TheRunsMoments_StartStopAndReset_TheMovement()
    {
        using var f = new RunnerFixture();
        f.Ground(-5f, 200f);
        f.Host.Step();
        f.Host.RunFrames(10);
        Assert.Equal(0f, f.Position.Z);

        f.Controller.StartRun();
        // Gives the movement a sideways target, so the zeros checked after Reset show that it was
        // cleared.
        f.Movement.MoveHorizontal(0.2f);
        f.Host.RunFrames(30);
        Assert.True(f.Movement.IsRunning);
        f.Controller.FinishRun();
        var finished = f.Position;
        f.Host.RunFrames(10);
        Assert.Equal(finished, f.Position);

        f.Controller.Reset();
        Assert.False(f.Movement.IsRunning);
        Assert.Equal(Vector3.Zero, f.Position);
        Assert.Equal(0f, f.Movement.TargetHorizontal);
        Assert.Equal(0f, f.Movement.CurrentHorizontal);

        // Switched off, the movement no longer hears its runner.
        f.Movement.Enabled = false;
        f.Controller.StartRun();
        f.Movement.Enabled = true;
        // Switching the movement back on does not make up for the start it missed, so these frames
        // leave the runner at the origin.
        f.Host.RunFrames(10);
        Assert.Equal(Vector3.Zero, f.Position);
    }

    [Fact]
    public void ArrowKeys_SteerLikeADrag_WhenTheInputAllowsThem()
    {
        using var f = new RunnerFixture();
        f.Ground(-5f, 200f);
        f.Input.KeySteerSpeed = 0.5f;
        f.Host.Step();
        f.Controller.StartRun();
        // Set once, the key stays down for all 90 frames, long enough to reach the left edge at -2
        // and be held there.
        f.Host.Input.Next(s => s.KeysHeld[(int)Key.Left] = true);
        f.Host.RunFrames(90);

        Assert.Equal(-2f, f.Position.X, 2);
    }
}
