/*
 * Checks where a fall throws its splash and when it throws none, on generated straight paths with
 * a character carrying one log. Feedback loads the shipped feedback template and wires it to the
 * runner, so the path and the character must exist before it is called.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Tarvel.Feedback;
using Tarvel.Paths;
using Tarvel.Tests.Paths;
using Tarvel.Tests.World;

namespace Tarvel.Tests.Feedback;

public sealed class FallSplashTests : IDisposable
{
    private readonly RunnerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private RunFeedback Feedback()
    {
        var feedback = EngineObject.Instantiate(Resources.Load<RunFeedback>(GameFeedback.RunFeedbackPath)!);
        feedback.Attach(fixture.Controller, null);
        // The fall is wired by hand here: running out of logs over a gap raises OnMissingLog,
        // which makes the controller fall.
        fixture.Stack.OnMissingLog.AddListener(fixture.Controller.FallDown);
        return feedback;
    }

    [Fact]
    public void FallOffAGap_SplashesWhereItsNextLogWouldHaveGone()
    {
        // A gap of 3 log lengths, [8, 10.25], and a single log for it.
        var manager = fixture.Generate(PathNetworkFixture.Straight(30, new Hole(8f, 3)));
        fixture.Character(1);
        var feedback = Feedback();
        fixture.Controller.StartRun();
        fixture.Host.Input.Hold();

        fixture.Host.RunUntil("the fall", () => !fixture.Controller.isEnabled);

        // Three logs fill 2.25 units, so one is 0.75 long. The only log covers 8 to 8.75, and the
        // middle of the next would be 8 + 0.75 * 1.5 = 9.125.
        var water = manager.GetPointAtDistance(8f + RunnerFixture.LogSize * 1.5f).Position - Vector3.UnitY * feedback.FallSplashDepth;
        Assert.Equal(feedback.FallSplashCount, feedback.FallSplash!.ParticleCount);
        Assert.True(Vector3.Distance(water, feedback.FallSplash.Transform.Position) < 1e-3f, feedback.FallSplash.Transform.Position.ToString());
    }

    [Fact]
    public void FallOnThePath_TheLastLogCutAway_ThrowsNoSplash()
    {
        fixture.Generate(PathNetworkFixture.Straight(30));
        fixture.Character(1);
        var feedback = Feedback();
        var log = fixture.Stack.GetLog(0);

        // Cutting the last log through its middle makes the character fall on solid path, away
        // from water.
        log.Split(TarvelSplittableTests.Plane(log.Transform.Position, Vector3.UnitX));
        fixture.Host.RunFrames(3);

        Assert.False(fixture.Controller.PhysicsBody.IsKinematic, "the character did not fall");
        Assert.Equal(0, feedback.FallSplash!.ParticleCount);
        Assert.Equal(feedback.CutChipCount, feedback.CutChips!.ParticleCount);
    }
}
