/*
 * Feeds FramePacer made-up frame gaps and checks two results: the time step handed to the game,
 * and whether frames come so fast that a cap is needed. No window or real clock takes part, so the
 * expected values are exact. A pacer carries state from one Step to the next, so the cases build
 * their own and the order of the calls matters.
 */
namespace Engine.Desktop.Tests;

public class FramePacerTests
{
    private const float Normal = 1f / 60;

    // Each frame: seconds since the previous frame, minimised, and the step the game should get.
    public static TheoryData<string, (double Gap, bool Minimised, float Step)[]> Sequences => new()
    {
        { "first frame after building the scene", [(3.5, false, Normal), (0.020, false, 0.020f)] },
        { "minimised: time stands still, then one normal step", [(0, false, Normal), (0.016, false, 0.016f), (0.033, true, 0f), (0.033, true, 0f), (0.040, false, Normal), (0.017, false, 0.017f)] },
        { "a restore that comes with the whole minimised time", [(0, false, Normal), (0.016, false, 0.016f), (0.030, true, 0f), (42.0, false, Normal), (0.016, false, 0.016f)] },
        { "a window drag or a long stall", [(0, false, Normal), (0.016, false, 0.016f), (1.8, false, Normal), (0.016, false, 0.016f)] },
        { "a slow but steady frame is its own step", [(0, false, Normal), (0.2, false, 0.2f), (0.2, false, 0.2f)] },
        { "a clock that went backwards", [(0, false, Normal), (-0.5, false, Normal), (0.016, false, 0.016f)] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Step_AdvancesByTheFrameTime_ButByOneNormalStepAfterAPause(string what, (double Gap, bool Minimised, float Step)[] frames)
    {
        // Built for 60 Hz, so its normal step equals Normal: a gap of 1.8 s yields 1/60, while 0.2
        // s passes through unchanged.
        var pacer = new FramePacer(60);

        for (var i = 0; i < frames.Length; i++)
            Assert.True(Math.Abs(frames[i].Step - pacer.Step(frames[i].Gap, frames[i].Minimised)) < 1e-6f, $"{what}: frame {i}");
    }

    [Theory]
    [InlineData(60, 1.0 / 60, false)]
    [InlineData(60, 1.0 / 59, false)]
    [InlineData(60, 1.0 / 240, true)]
    [InlineData(144, 1.0 / 144, false)]
    [InlineData(0, 1.0 / 300, true)]
    [InlineData(0, 1.0 / 60, false)]
    public void CapNeeded_OnlyWhenFramesComeMuchFasterThanTheDisplayRefreshes(int refreshRate, double frameSeconds, bool expected)
    {
        var pacer = new FramePacer(refreshRate);
        // A pacer's first frame has no usable gap, so it is spent here before the frames to be
        // judged.
        pacer.Step(5, minimised: false);

        for (var i = 0; i < FramePacer.FramesJudged - 1; i++)
            pacer.Step(frameSeconds, minimised: false);
        // One frame short of FramesJudged no cap is asked for yet, even at 240 fps on a 60 Hz
        // display.
        Assert.False(pacer.CapNeeded);
        pacer.Step(frameSeconds, minimised: false);

        Assert.True(pacer.Judged);
        Assert.Equal(expected, pacer.CapNeeded);
    }

    [Fact]
    public void SlowFirstFrames_DoNotPassForVsync_TheCapComesOnceFramesRunFast()
    {
        var pacer = new FramePacer(60);
        pacer.Step(5, minimised: false);

        for (var i = 0; i < FramePacer.FramesJudged; i++)
            pacer.Step(0.030, minimised: false);
        Assert.False(pacer.CapNeeded);
        // The answer is not final: 30 ms frames ask for no cap, but a later full run at 4 ms, well
        // under 16.7 ms, does.
        for (var i = 0; i < FramePacer.FramesJudged; i++)
            pacer.Step(0.004, minimised: false);

        Assert.True(pacer.CapNeeded);
    }

    [Fact]
    public void UnknownRefreshRate_AssumesSixtyHertz()
    {
        Assert.Equal(60, new FramePacer(0).RefreshRate);
        Assert.Equal(1f / 75, new FramePacer(75).NormalStep);
    }
}
