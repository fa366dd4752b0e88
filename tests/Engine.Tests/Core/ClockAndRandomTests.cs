/*
 * Checks that random numbers repeat for a given seed and that the frame clock scales, caps and
 * pauses game time. The clock test is one running story: its later numbers depend on the frames
 * before them.
 */
using Engine;

namespace Engine.Tests.Core;

public class ClockAndRandomTests
{
    [Fact]
    public void SameSeed_GivesTheSameSequence_AndRangesStayInBounds()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
            var f = a.Range(-2f, 3f);
            // Draws and drops the same range, so that both sources have used up equally much of
            // the sequence at the next comparison.
            b.Range(-2f, 3f);
            Assert.InRange(f, -2f, 3f);
            var n = a.Range(5, 8);
            b.Range(5, 8);
            // For whole numbers the upper bound is excluded: Range(5, 8) gives 5, 6 or 7.
            Assert.InRange(n, 5, 7);
        }
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }

    [Fact]
    public void RuntimeSeed_SeedsTheEngineSource()
    {
        float First(int seed)
        {
            using var host = new HeadlessHost(new GameRuntimeOptions { Seed = seed });
            return EngineRandom.Value;
        }

        Assert.Equal(First(9), First(9));
    }

    [Fact]
    public void Clock_ScalesGameTime_CapsLongFrames_AndStandsStillWhilePaused()
    {
        using var host = new HeadlessHost();
        var clock = host.Runtime.Clock;
        host.Runtime.Frame(0.1f);
        clock.TimeScale = 2f;
        host.Runtime.Frame(0.1f);
        // 0.1 at scale 1 plus 0.1 at scale 2 gives 0.3 of game time, against 0.2 unscaled.
        Assert.Equal(0.3f, clock.GameTime, 4);
        Assert.Equal(0.2f, clock.UnscaledTime, 4);

        clock.TimeScale = 1f;
        host.Runtime.Frame(10f);
        Assert.Equal(clock.MaximumDeltaTime, clock.DeltaTime, 4);

        clock.Paused = true;
        var before = clock.GameTime;
        host.Runtime.Frame(0.5f);
        Assert.Equal(before, clock.GameTime);
        // The paused frame is counted too.
        Assert.Equal(4, clock.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = -1f);
    }
}
