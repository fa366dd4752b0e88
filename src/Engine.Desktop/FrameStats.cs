using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>Average times of the frames run so far: the engine frame, the drawing, and the whole frame with presenting.</summary>
public sealed class FrameStats
{
    private long engineTicks;
    private long drawTicks;
    private long frameTicks;

    public int Frames { get; private set; }

    public double EngineMilliseconds => Average(engineTicks);

    /// <summary>Recording the draw calls and flushing them to the GPU driver.</summary>
    public double DrawMilliseconds => Average(drawTicks);

    /// <summary>Wall time from one frame's start to the next, including presenting (and any wait for vsync).</summary>
    public double FrameMilliseconds => Average(frameTicks);

    internal void Add(long engine, long draw, long frame)
    {
        engineTicks += engine;
        drawTicks += draw;
        frameTicks += frame;
        Frames++;
    }

    public void Reset()
    {
        engineTicks = drawTicks = frameTicks = 0;
        Frames = 0;
    }

    private double Average(long ticks) => Frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / Frames;

    public override string ToString() =>
        $"{Frames} frames: engine {EngineMilliseconds:0.000} ms + draw {DrawMilliseconds:0.000} ms; whole frame {FrameMilliseconds:0.000} ms ({(FrameMilliseconds > 0 ? 1000 / FrameMilliseconds : 0):0} fps)";
}
