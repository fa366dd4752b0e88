using System.Numerics;
using Engine;
using Engine.Physics;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class TarvelSplitterSingleCutTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 3 });

    public TarvelSplitterSingleCutTests() => host.Runtime.Scenes.CreateScene("Logs");

    public void Dispose() => host.Dispose();

    private static TarvelSplitterSingleCut CutPlane(Vector3 position)
    {
        var go = new GameObject("Cut Plane");
        go.Transform.Position = position;
        // Turning up towards X lays the thin side of the box along X, so the plane stands across
        // the logs and reaches 3 up and down from its centre.
        go.Transform.Up = Vector3.UnitX;
        go.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.01f, 6f);
        return go.AddComponent<TarvelSplitterSingleCut>();
    }

    private static int Pieces(string name) => GameRuntime.Current.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == name);

    [Fact]
    public void TwoLogsEnteringTogether_OnlyOneIsCut_AndThePlaneLivesOnItsTenthOfASecond()
    {
        TarvelSplittableTests.Log("Log A", new Vector3(0, 2, 0));
        TarvelSplittableTests.Log("Log B", new Vector3(0, 3, 0));
        var plane = CutPlane(new Vector3(0, 2.5f, 0));
        // The helper does not set IsTrigger, so the cutting component has to do it.
        Assert.True(plane.GetComponent<BoxCollider>()!.IsTrigger);

        host.RunUntil("the plane cut", () => plane.HasCut, 0.09f);
        // HasCut is set when the split is requested; one more step lets the halves appear.
        host.Step();

        // One whole log and the two halves of the other make three.
        Assert.Equal(3, Pieces("Log A") + Pieces("Log B"));
        Assert.False(plane.IsDestroyed);
        host.RunSeconds(0.1f);
        Assert.True(plane.IsDestroyed);
        Assert.Equal(3, Pieces("Log A") + Pieces("Log B"));
    }

    [Fact]
    public void LogAlreadyBeingCut_DoesNotUseUpThePlane_TheNextFreeLogIsCut()
    {
        var busy = TarvelSplittableTests.Log("Busy", new Vector3(0, 2, 0));
        var free = TarvelSplittableTests.Log("Free", new Vector3(0, 30, 0));
        // The busy log is asked to split by something else just before the physics step that finds it in the plane.
        var other = TarvelSplittableTests.Plane(new Vector3(0, 2, 0), Vector3.UnitY);
        busy.GameObject.AddComponent<SplitBeforeStep>().Plane = other;
        var plane = CutPlane(new Vector3(0.3f, 2.5f, 0));

        host.RunUntil("the busy log cut", () => busy.SplitObjects is not null, 0.05f);
        Assert.False(plane.HasCut);
        free.Transform.Position = new Vector3(0, 3, 0);
        host.RunUntil("the plane cut", () => plane.HasCut, 0.05f);
        host.Step();

        Assert.Equal(2, Pieces("Free"));
        Assert.Equal(0.3f, free.SplitPlane!.Point.X, 5);
        Assert.Equal(0f, busy.SplitPlane!.Point.X, 5);
        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Error));
    }

    [Fact]
    public void PlaneThatMeetsNothing_RemovesItselfAfterATenthOfASecond()
    {
        var plane = CutPlane(new Vector3(0, 40, 0));
        // Five frames take about 0.083 s and leave the plane in place; two more bring it to about
        // 0.117 s, past its 0.1 s life.
        host.RunFrames(5);
        Assert.False(plane.IsDestroyed);
        host.RunFrames(2);
        Assert.True(plane.IsDestroyed);
        Assert.False(plane.HasCut);
    }

    [Fact]
    public void PlaneMadeInAFramesLastPhysicsStep_LivesToTheNextStep_AndCutsTheLogInIt()
    {
        // Ten frames a second with one physics step each: the plane comes in the step, and the frame's own update
        // would use up its tenth of a second before any step looked for the log in it.
        host.FrameStep = 0.1f;
        PhysicsWorld.Of(host.Runtime).MaxStepsPerFrame = 1;
        TarvelSplittableTests.Log("Log", new Vector3(0, 2, 0));
        var dropper = new GameObject("Dropper");
        dropper.Transform.Position = new Vector3(0, 2, 0);
        dropper.AddComponent<BoxCollider>().IsTrigger = true;
        var made = dropper.AddComponent<PlaneOnEnter>();

        host.RunUntil("the plane made", () => made.Plane is not null, 0.3f);
        var plane = made.Plane!;
        host.RunFrames(2);

        Assert.True(plane.HasCut);
        Assert.Equal(2, Pieces("Log"));
        Assert.True(plane.IsDestroyed);
    }

    /// <summary>Makes a plane across its trigger, from the physics step in which a log enters it, as a hazard does.</summary>
    private sealed class PlaneOnEnter : Behaviour
    {
        public TarvelSplitterSingleCut? Plane;

        protected override void OnTriggerEnter(Collider other)
        {
            if (Plane is null && other.GameObject.GetComponent<TarvelSplittable>() is not null)
                Plane = CutPlane(Transform.Position);
        }
    }

    /// <summary>
    /// Splits its log in the first fixed update, that is inside the frame of the first physics step. The halves of the
    /// log carry a copy of it but no splittable, so on them it does nothing.
    /// </summary>
    private sealed class SplitBeforeStep : Behaviour
    {
        public Transform? Plane;
        private bool done;

        protected override void FixedUpdate()
        {
            var splittable = GetComponent<TarvelSplittable>();
            if (done || splittable is null)
                return;
            done = true;
            splittable.Split(Plane!);
        }
    }
}
