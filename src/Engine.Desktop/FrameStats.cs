using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// Average times of the frames run so far, each frame timed on its own: the engine frame, the drawing, and the
/// whole frame with presenting. Start-up (opening the window, building the scene and the first frame, which loads
/// and uploads what the scene needs) is kept apart, so it does not pass for a slow frame.
/// </summary>
public sealed class FrameStats
{
    private long engineTicks;
    private long drawTicks;
    private long frameTicks;
    private long startupTicks = -1;

    /// <summary>Frames counted in the averages: every frame but the first.</summary>
    public int Frames { get; private set; }

    public double EngineMilliseconds => Average(engineTicks);

    /// <summary>Recording the draw calls and flushing them to the GPU driver.</summary>
    public double DrawMilliseconds => Average(drawTicks);

    /// <summary>A frame from its start to its end, including presenting (and any wait for vsync or the frame cap).</summary>
    public double FrameMilliseconds => Average(frameTicks);

    /// <summary>From opening the window to the end of the first frame; zero before the first frame.</summary>
    public double StartupMilliseconds => startupTicks < 0 ? 0 : startupTicks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Counts one frame; the very first is start-up and is kept apart.</summary>
    internal void Add(long engine, long draw, long frame, long sinceStart)
    {
        if (startupTicks < 0)
        {
            startupTicks = sinceStart;
            return;
        }
        engineTicks += engine;
        drawTicks += draw;
        frameTicks += frame;
        Frames++;
    }

    /// <summary>Starts the averages again from the next frame; the start-up time stays.</summary>
    public void Reset()
    {
        engineTicks = drawTicks = frameTicks = 0;
        Frames = 0;
    }

    private double Average(long ticks) => Frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / Frames;

    public override string ToString() =>
        $"{Frames} frames: engine {EngineMilliseconds:0.000} ms + draw {DrawMilliseconds:0.000} ms; whole frame {FrameMilliseconds:0.000} ms ({(FrameMilliseconds > 0 ? 1000 / FrameMilliseconds : 0):0} fps); start-up (window, scene, first frame) {StartupMilliseconds:0.0} ms, not in the averages";
}
