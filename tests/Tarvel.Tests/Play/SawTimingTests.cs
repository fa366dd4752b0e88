using System.Numerics;
using Engine;
using Oberin.ColliderTrigger;
using Tarvel.Paths;
using Tarvel.Play;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.Play;

/// <summary>When the careful autoplay stops before a moving saw and when it goes on, on a straight with saws placed by hand.</summary>
public sealed class SawTimingTests : IDisposable
{
    private const float Step = 1f / 60f;

    private readonly PathNetworkFixture network = new();

    public void Dispose() => network.Dispose();

    // A saw held still over the path's centre at the distance given: a saw that never leaves the path.
    private void SawAt(float distance)
    {
        var carriage = new GameObject("Carriage", network.Holder);
        carriage.Transform.Position = new Vector3(0f, 0f, distance);
        carriage.AddComponent<AnimationDistanceTrigger>();
        var blade = new GameObject("Blade", carriage.Transform);
        blade.SetActive(false);
        var trigger = blade.AddComponent<ColliderTrigger>();
        blade.AddComponent<TarvelHazard>().ColliderTrigger = trigger;
        blade.SetActive(true);
    }

    // Seconds the runner, stopped just short of the saw at its distance, waits before the timing says go.
    private static float WaitBefore(SawTiming timing, float at)
    {
        var standing = at - SawTiming.Committed - 0.1f;
        for (var waited = 0f; waited < 3f * SawTiming.MaxWait; waited += Step)
            if (timing.ShouldHold(standing, 0f, Step))
                return waited;
        return float.PositiveInfinity;
    }

    [Theory]
    [InlineData(new[] { 20f })]
    [InlineData(new[] { 15f, 35f })]
    [InlineData(new[] { 10f, 25f, 40f })]
    public void ASawThatNeverLeavesThePath_IsPassedAfterTheLongestWait_BehindAnyNumberOfSawsPassedBefore(float[] saws)
    {
        foreach (var at in saws)
            SawAt(at);
        var timing = SawTiming.For(network.Generate(PathNetworkFixture.Straight(60f)));
        Assert.Equal(saws.Length, timing.SawCount);

        foreach (var at in saws)
        {
            // Running up to it, the runner holds; stopped short of it, it waits its longest and goes.
            Assert.True(timing.ShouldHold(at - SawTiming.LookAhead - 1f, 10f, Step));
            Assert.InRange(WaitBefore(timing, at), SawTiming.MaxWait, SawTiming.MaxWait + 2f * Step);
            Assert.True(timing.ShouldHold(at - 0.5f, 10f, Step));
            Assert.True(timing.ShouldHold(at + 2f, 10f, Step));
        }
    }
}
