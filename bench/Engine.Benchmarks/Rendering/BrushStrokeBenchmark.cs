using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;

namespace Engine.Benchmarks.Rendering;

/// <summary>
/// One frame's stroke of a held pointer (a short segment, radius 0.03) on a 1024-pixel canvas, run by the headless
/// brush pass; and a full fill of the same canvas, the costliest pass a surface runs.
/// </summary>
[MemoryDiagnoser]
public class BrushStrokeBenchmark
{
    private HeadlessHost host = null!;
    private RenderTexture canvas = null!;
    private Material stroke = null!;
    private Material full = null!;
    private GraphicsCommands commands = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new GameRuntimeOptions { Seed = 1 });
        commands = GraphicsCommands.Of(host.Runtime);
        canvas = new RenderTexture(1024, 1024);
        stroke = new Material(Shader.BrushPaintName);
        stroke.SetFloat(BrushPasses.RadiusName, 0.03f);
        stroke.SetFloat(BrushPasses.OpacityName, 0.3f);
        stroke.SetColor(BrushPasses.PaintColorName, new Color(0.8f, 0.3f, 0.2f));
        full = new Material(Shader.BrushPaintName);
        full.SetVector(BrushPasses.ToName, new Vector4(1f, 1f, 0f, 0f));
        full.SetFloat(BrushPasses.RadiusName, 1f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void StrokeOneFrame()
    {
        var t = (frame++ % 600) / 600f;
        stroke.SetVector(BrushPasses.FromName, new Vector4(0.2f + 0.6f * t, 0.5f, 0f, 0f));
        stroke.SetVector(BrushPasses.ToName, new Vector4(0.21f + 0.6f * t, 0.51f, 0f, 0f));
        Graphics.Blit(null, canvas, stroke);
        // As the backend does after each frame: the recorded pass goes back to the pool.
        commands.Clear();
    }

    [Benchmark]
    public void FullFill()
    {
        Graphics.Blit(null, canvas, full);
        commands.Clear();
    }
}
