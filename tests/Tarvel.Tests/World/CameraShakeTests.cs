using System.Numerics;
using Engine;
using Tarvel.Paths;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

/// <summary>The shipped rig's shake on a runner whose logs are cut by hand, watched frame by frame after the mixer's placement.</summary>
public class CameraShakeTests : IDisposable
{
    private readonly RunnerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    public enum Blow
    {
        CutCarried,
        CutOnlyLog,
        CutLaid,
        StaircaseEnds,
    }

    public static TheoryData<Blow, bool> Blows => new()
    {
        // A carried log cut: a short shake.
        { Blow.CutCarried, true },
        // The only log cut: a cut and a fall at once; the fall's shake is the one seen.
        { Blow.CutOnlyLog, true },
        // A log already laid on a bridge is no longer the runner's: nothing to feel.
        { Blow.CutLaid, false },
        // The stack running out on the staircase is the finish, not a fall.
        { Blow.StaircaseEnds, false },
    };

    [Theory]
    [MemberData(nameof(Blows))]
    public void TheCamera_ShakesOnACutAndHarderOnAFall_OnlyAcrossTheFraming_AndSettlesBackOnIt(Blow blow, bool shakes)
    {
        // A gap of 2 log lengths: [8, 9.5].
        fixture.Generate(PathNetworkFixture.Straight(30, new Hole(8f, 2)));
        var controller = fixture.Character(blow == Blow.CutOnlyLog ? 1 : 3);
        var rig = WorldRig.BuildCameraRig(controller);
        var shake = rig.GetComponent<CameraShake>()!;
        var camera = rig.MixingCamera!.Output!;
        if (blow == Blow.CutLaid)
        {
            controller.StartRun();
            fixture.Host.Input.Hold();
            fixture.Host.RunUntil("past the bridge", () => controller.Movement.Distance > 11f);
            fixture.Host.Input.Release();
        }
        fixture.Host.RunSeconds(1f);

        switch (blow)
        {
            case Blow.CutLaid:
                Cut(fixture.LaidLogs()[1]);
                break;
            case Blow.StaircaseEnds:
                controller.isOnFinishLine = true;
                controller.LogStack.OnMissingLog.Invoke();
                break;
            default:
                Cut(controller.LogStack.GetLog(0));
                break;
        }
        var largest = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            fixture.Host.Step();
            // The shake moves the camera off the mixer's pose by its offset, and by nothing else.
            Assert.True(Vector3.Distance(camera.Transform.Position, rig.MixingCamera.Pose.Position + shake.Offset) < 1e-4f, $"frame {frame}");
            largest = MathF.Max(largest, shake.Offset.Length());
        }

        if (!shakes)
            Assert.Equal(0f, largest);
        else if (blow == Blow.CutOnlyLog)
            Assert.InRange(largest, shake.CutStrength * 1.5f, shake.FallStrength * 1.3f);
        else
            Assert.InRange(largest, shake.CutStrength * 0.5f, shake.CutStrength * 1.3f);
        // A second of frames later the shake is over and the camera is back on the framing.
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, shake.Offset);
        Assert.Equal(rig.MixingCamera.Pose.Position, camera.Transform.Position);
    }

    [Fact]
    public void TheShake_IsTheSameCurveEveryTime()
    {
        fixture.Generate(PathNetworkFixture.Straight(30));
        var controller = fixture.Character(3);
        var rig = WorldRig.BuildCameraRig(controller);
        var shake = rig.GetComponent<CameraShake>()!;
        fixture.Host.RunSeconds(1f);

        List<Vector3> Offsets()
        {
            shake.Shake(0.3f, 0.3f);
            var offsets = new List<Vector3>();
            for (var frame = 0; frame < 20; frame++)
            {
                fixture.Host.Step();
                // Across the view, relative to where the camera looks: the same whichever way it faces.
                var t = rig.MixingCamera!.Output!.Transform;
                offsets.Add(new Vector3(Vector3.Dot(shake.Offset, t.Right), Vector3.Dot(shake.Offset, t.Up), Vector3.Dot(shake.Offset, t.Forward)));
            }
            return offsets;
        }

        var first = Offsets();
        var second = Offsets();

        Assert.Equal(first, second);
        Assert.All(first, o => Assert.True(MathF.Abs(o.Z) < 1e-5f, $"{o} moves along the view"));
        Assert.Contains(first, o => o.X > 0.05f);
        Assert.Contains(first, o => o.X < -0.05f);
    }

    private void Cut(TarvelSplittable log)
    {
        log.Split(TarvelSplittableTests.Plane(log.Transform.Position, Vector3.UnitX));
        fixture.Host.Step();
    }
}
