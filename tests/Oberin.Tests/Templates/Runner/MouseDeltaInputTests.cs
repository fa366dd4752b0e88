/*
 * Tests that MouseDeltaInput reports a held pointer's movement as a per-frame delta in fractions
 * of the screen. The test framework creates a new instance for each test, so no pointer state
 * passes between them. Frame queues a change to the input sample and steps the host, after which
 * GetDelta gives that frame's drag. What a change leaves alone carries over, so one press lasts
 * through later moves.
 */
using System.Numerics;
using Engine;
using Oberin.Runner;
using Oberin.Tests.Support;

namespace Oberin.Tests.Templates.Runner;

public class MouseDeltaInputTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly MouseDeltaInput input;

    public MouseDeltaInputTests()
    {
        world.Empty();
        input = new GameObject("Input").AddComponent<MouseDeltaInput>();
    }

    public void Dispose() => world.Dispose();

    private void Frame(Action<InputSample> sample)
    {
        world.Host.Input.Next(sample);
        world.Host.Step();
    }

    /// <summary>
    /// The screen is 1280 by 720: 128 pixels right is 0.1, 320 left is -0.25, and 180 along Y is
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 768f, 360f, 0.1f, 0f)]
    [InlineData(640f, 360f, 320f, 540f, -0.25f, 0.25f)]
    [InlineData(100f, 100f, 100f, 100f, 0f, 0f)]
    public void WhileHeld_TheDeltaIsTheMoveSinceTheLastFrame_InScreenFractions(float fromX, float fromY, float toX, float toY, float dx, float dy)
    {
        Frame(s => { s.PrimaryHeld = true; s.PointerPosition = new Vector2(fromX, fromY); });
        Assert.Equal(Vector2.Zero, input.GetDelta());

        Frame(s => s.PointerPosition = new Vector2(toX, toY));
        Assert.Equal(dx, input.GetDelta().X, 4);
        Assert.Equal(dy, input.GetDelta().Y, 4);

        // Held still, nothing more was dragged.
        Frame(_ => { });
        Assert.Equal(Vector2.Zero, input.GetDelta());
    }

    [Fact]
    public void LettingGo_ClearsTheDelta_AndTheNextPressStartsFromWhereItGoesDown()
    {
        Frame(s => { s.PrimaryHeld = true; s.PointerPosition = new Vector2(100f, 100f); });
        Frame(s => s.PointerPosition = new Vector2(228f, 100f));
        // The pointer also jumps 672 pixels as it lets go, which must not count as a drag.
        Frame(s => { s.PrimaryHeld = false; s.PointerPosition = new Vector2(900f, 100f); });
        Assert.Equal(Vector2.Zero, input.GetDelta());

        // Measured from the release point at 900, this press would wrongly give 100 / 1280, about
        // 0.08.
        Frame(s => { s.PrimaryHeld = true; s.PointerPosition = new Vector2(1000f, 100f); });
        Assert.Equal(Vector2.Zero, input.GetDelta());
    }

    [Fact]
    public void TheSpaceBarStandingInForThePointer_DragsNothing()
    {
        // PrimaryHeld stays false here; the 400 pixels that follow would otherwise read as 0.3125.
        Frame(s => { s.PrimaryHeldByKey = true; s.PointerPosition = new Vector2(100f, 100f); });
        Frame(s => s.PointerPosition = new Vector2(500f, 100f));

        Assert.Equal(Vector2.Zero, input.GetDelta());
    }
}
