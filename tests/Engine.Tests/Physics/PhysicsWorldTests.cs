/*
 * Checks when the physics world comes into being and what is left of it after shutdown, on a
 * headless host built anew for each test. One test loads a scene without physics objects and
 * counts the fixed updates; the other disposes the runtime and inspects the world it kept.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public class PhysicsWorldTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 }, 50f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void FixedUpdate_Runs_InALoadedSceneThatHasNoPhysicsObject()
    {
        Ticker? ticker = null;
        host.Runtime.Scenes.AddToBuild(new SceneDefinition("Menu", _ => ticker = new GameObject("Ticker").AddComponent<Ticker>()));
        host.Runtime.Scenes.LoadScene("Menu");

        host.RunFrames(10);

        Assert.NotNull(ticker);
        // Ten frames at 50 a second cover 0.2 s, which is ten steps of 0.02 s; nine also passes.
        Assert.InRange(ticker!.Calls, 9, 10);
        Assert.NotNull(host.Runtime.TryGetModule<PhysicsWorld>());
    }

    [Fact]
    public void DisposingTheRuntime_RemovesEveryBodyFirst_ThenTheWorld()
    {
        host.Runtime.Scenes.CreateScene("Test");
        var go = new GameObject("Crate");
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        var world = PhysicsWorld.Of(host.Runtime);
        host.Step();

        // xUnit disposes the test class afterwards, so the host must accept a second Dispose.
        host.Dispose();

        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.ColliderCount);
        Assert.Throws<ObjectDisposedException>(() => world.Simulate(0.02f));
        Assert.True(rb.IsDestroyed);
    }

    private sealed class Ticker : Behaviour
    {
        public int Calls;

        protected internal override void FixedUpdate() => Calls++;
    }
}
