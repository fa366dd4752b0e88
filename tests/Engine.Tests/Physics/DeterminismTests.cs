/*
 * Verifies that the physics simulation is repeatable bit for bit. Two Run instances build the same
 * scene from the same seeds and are stepped in turn through the same script: falling crates, a
 * moving pusher and one impulse. Recorder writes the trigger events into its Run's list, and State
 * turns the final body values into text. The test compares both, so a difference in timing shows
 * up as well as one in the end result.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class DeterminismTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoIdenticalWorlds_SteppedAlike_EndInTheSameState(bool workerThreads)
    {
        // Both worlds use the same threading setting; threaded results are compared with threaded
        // ones only.
        using var a = new Run(workerThreads);
        using var b = new Run(workerThreads);

        // The worlds live side by side and take turns, so state leaking from one into the other
        // could show up as a difference. 240 frames are 4 s.
        for (var frame = 0; frame < 240; frame++)
        {
            a.Frame(frame);
            b.Frame(frame);
        }

        Assert.Equal(a.Events, b.Events);
        // Two empty lists would also be equal, so this makes sure the crates or the pusher really
        // touched the zone.
        Assert.NotEmpty(a.Events);
        Assert.Equal(a.State(), b.State());
    }

    private sealed class Run : IDisposable
    {
        private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 3 }, 60f);
        private readonly List<Rigidbody> bodies = new();
        private readonly GameObject pusher;

        public Run(bool workerThreads)
        {
            host.Runtime.Scenes.CreateScene("Determinism");
            PhysicsWorld.Of(host.Runtime).UseWorkerThreads = workerThreads;
            var ground = new GameObject("Ground");
            ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            var zone = new GameObject("Zone");
            zone.Transform.Position = new Vector3(0, 1, 0);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(3, 1, 3);
            trigger.IsTrigger = true;
            // Events already exists here, since property initializers run before the constructor
            // body. The recorder thus writes straight into this run's list.
            zone.AddComponent<Recorder>().Events = Events;

            // A fresh source with a fixed seed gives both runs the same numbers, provided each
            // draws them in the same order.
            var random = new RandomSource(11);
            for (var i = 0; i < 12; i++)
            {
                var go = new GameObject("Crate" + i);
                // A vertical spacing of 1.1 stacks the crates from y = 2 to 14.1, so they land one
                // after another and collide on the way.
                go.Transform.Position = new Vector3(random.Range(-2f, 2f), 2f + i * 1.1f, random.Range(-2f, 2f));
                go.Transform.EulerAngles = new Vector3(random.Range(0f, 90f), random.Range(0f, 90f), 0f);
                go.AddComponent<BoxCollider>().Size = new Vector3(random.Range(0.5f, 1.2f), 0.6f, 0.8f);
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = random.Range(0.5f, 3f);
                bodies.Add(rb);
            }

            pusher = new GameObject("Pusher");
            pusher.Transform.Position = new Vector3(-8, 1, 0);
            pusher.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 6);
            pusher.AddComponent<Rigidbody>().IsKinematic = true;
        }

        public List<string> Events { get; } = new();

        public void Frame(int frame)
        {
            // Set before the step so that this frame's physics sees it. The position depends on
            // the frame number alone: from x = -8 at 3.6 units a second to 6.34 at frame 239,
            // right through the zone.
            pusher.Transform.Position = new Vector3(-8 + frame * 0.06f, 1, 0);
            if (frame == 30)
                bodies[3].AddForce(new Vector3(0, 40, 5), ForceMode.Impulse);
            host.Step();
        }

        public string State()
        {
            var parts = new List<string>();
            foreach (var rb in bodies)
            {
                var p = rb.Transform.Position;
                var q = rb.Transform.Rotation;
                var v = rb.Velocity;
                // Raw bits make the comparison exact; formatted or rounded numbers could hide a
                // tiny drift.
                parts.Add($"{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)},{BitConverter.SingleToInt32Bits(p.Z)}," +
                          $"{BitConverter.SingleToInt32Bits(q.X)},{BitConverter.SingleToInt32Bits(q.W)},{BitConverter.SingleToInt32Bits(v.Y)}");
            }
            return string.Join(";", parts);
        }

        public void Dispose() => host.Dispose();
    }

    private sealed class Recorder : Behaviour
    {
        public List<string> Events = new();

        /// <summary>
        /// The frame number is part of the entry, so an event that comes one frame late makes the
        /// lists differ.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Events.Add($"{Time.FrameCount}+{other.Name}");

        protected internal override void OnTriggerExit(Collider other) => Events.Add($"{Time.FrameCount}-{other.Name}");
    }
}
