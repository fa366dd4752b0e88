/*
 * Checks how scripted input turns into down, held and up flags. Each test schedules events on the
 * host's input by frame number, steps the host frame by frame and reads the flags after each step.
 * The first Step is frame 1, so an event set for frame 2 shows in the second reading.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.InputHandling;

public class InputStateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// xunit builds a new instance for each test, so no scheduled input carries over from one test
    /// to the next.
    /// </summary>
    public InputStateTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    private (bool down, bool held, bool up) Primary()
    {
        var s = host.Runtime.Input;
        return (s.PrimaryDown, s.PrimaryHeld, s.PrimaryUp);
    }

    [Fact]
    public void HoldAndRelease_GiveOneDownAndOneUp_AroundTheHeldFrames()
    {
        host.Input.HoldAt(2, new Vector2(10, 20)).ReleaseAt(4);
        var seen = new List<(bool, bool, bool)>();
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add(Primary());
        }
        Assert.Equal(new[]
        {
            (false, false, false),
            (true, true, false),
            (false, true, false),
            (false, false, true),
            (false, false, false),
        }, seen);
        // The position outlives the release: a frame after the up it is still where the press
        // happened.
        Assert.Equal(new Vector2(10, 20), host.Runtime.Input.PointerPosition);
    }

    [Fact]
    public void TapWithinOneFrame_IsBothDownAndUp_AndNotHeld()
    {
        // Press and release share a frame, so both edges must show in it or the tap would be lost.
        host.Input.TapAt(1);
        host.Step();
        Assert.Equal((true, false, true), Primary());
        host.Step();
        Assert.Equal((false, false, false), Primary());
    }

    [Fact]
    public void Keys_ReportEdgesPerFrame()
    {
        host.Input.KeyAt(1, Key.Space, true).KeyAt(3, Key.Space, false);
        host.Step();
        Assert.True(Engine.Input.KeyDown(Key.Space) && Engine.Input.KeyHeld(Key.Space));
        host.Step();
        Assert.False(Engine.Input.KeyDown(Key.Space));
        Assert.True(Engine.Input.KeyHeld(Key.Space));
        host.Step();
        Assert.True(Engine.Input.KeyUp(Key.Space));
    }

    [Fact]
    public void APrimaryHeldByAKey_IsHeldForPlay_ButThePointerStaysUp_AndAPointerPressUnderItStillCounts()
    {
        // The key holds primary on frames 2 to 4, while the pointer presses on 3 and lifts on 4.
        // Primary joins both sources, so it gets no second down on 3 and no up on 4; its up waits
        // for the key on 5.
        host.Input.At(2, s => s.PrimaryHeldByKey = true).HoldAt(3).ReleaseAt(4).At(5, s => s.PrimaryHeldByKey = false);
        var seen = new List<((bool, bool, bool) Primary, (bool, bool, bool) Pointer)>();
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            var s = host.Runtime.Input;
            seen.Add((Primary(), (s.PointerDown, s.PointerHeld, s.PointerUp)));
        }

        Assert.Equal(new[]
        {
            ((false, false, false), (false, false, false)),
            ((true, true, false), (false, false, false)),
            ((false, true, false), (true, true, false)),
            ((false, true, false), (false, false, true)),
            ((false, false, true), (false, false, false)),
            ((false, false, false), (false, false, false)),
        }, seen);
    }
}
