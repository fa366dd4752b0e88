/*
 * Measures a whole engine frame with many updating behaviours and running tweens. Setup fills the
 * scene, runs it into steady state and refuses to go on unless all 500 tweens are playing; Frame
 * then only steps the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Tweening;

namespace Engine.Benchmarks.Tweening;

/// <summary>
/// One frame of a busy scene: 1,000 objects with a frame update and 500 endless tweens (moves, local height moves and
/// float tweens), all in steady state. Shows the frame cost and that stepping tweens allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new GameRuntimeOptions { Seed = 1 }, frameRate: 60);
        host.Runtime.Scenes.CreateScene("Bench");
        for (var i = 0; i < 1000; i++)
            new GameObject($"Object {i}").AddComponent<Drifter>();
        var gauges = new Gauge[250];
        for (var i = 0; i < 500; i++)
        {
            var t = new GameObject($"Tweened {i}").Transform;
            // Of every four objects, one moves, one changes its local height and two animate a
            // Gauge. The modulo terms spread the durations, from 0.5 to 1.1 seconds for the moves,
            // so that loops do not all turn over in the same frame.
            switch (i % 4)
            {
                case 0:
                    t.MoveTo(new Vector3(i, 1f, 2f), 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.LocalMoveYTo(3f, 0.4f + i % 5 * 0.1f).SetLoops(-1).SetEase(Ease.InOutSine);
                    break;
                default:
                    var gauge = gauges[i / 2] = new Gauge();
                    Tween.To(() => gauge.Value, v => gauge.Value = v, 10f, 0.3f + i % 9 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetTarget(gauge);
                    break;
            }
        }
        // At 60 frames per second this is two seconds, longer than the slowest loop of 1.1
        // seconds, so each tween has started a new loop before measuring.
        host.RunFrames(120);
        // A tween that ended or never started would make the frame look cheaper than it is, so the
        // setup fails instead.
        if (Tweens.PlayingCount() != 500)
            throw new InvalidOperationException($"Expected 500 playing tweens in steady state, found {Tweens.PlayingCount()}.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Frame: 1,000 updating objects + 500 tweens")]
    public void Frame() => host.Step();

    private sealed class Gauge
    {
        public float Value;
    }

    private sealed class Drifter : Behaviour
    {
        private float phase;

        protected internal override void Update() => phase += Time.DeltaTime;
    }
}
