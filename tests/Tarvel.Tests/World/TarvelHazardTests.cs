/*
 * Checks a hazard that answers a log's touch by placing a short-lived cutting plane in its trigger
 * volume, then ignores touches until a cooldown has passed. The constructor builds a blade with a
 * child volume that carries the box and the trigger. The tests mostly skip physics and invoke the
 * trigger's OnEnter themselves, so they choose exactly when and by what the volume is touched.
 * What the hazard did is read from the volume's children and from IsCoolingDown.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Oberin.ColliderTrigger;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class TarvelHazardTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 2 });
    private readonly Transform volume;
    private readonly ColliderTrigger trigger;
    private readonly TarvelHazard hazard;
    private readonly BoxCollider box;

    public TarvelHazardTests()
    {
        host.Runtime.Scenes.CreateScene("Hazards");
        var blade = new GameObject("Blade");
        // The blade stays inactive until its parts are attached and set, so that the hazard is
        // switched on with its trigger and cooldown in place.
        blade.SetActive(false);
        blade.Transform.Position = new Vector3(2f, 0f, 30f);
        blade.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        volume = new GameObject("Blade Volume", blade.Transform).Transform;
        volume.LocalPosition = new Vector3(0f, 1.1f, 0.5f);
        // The blade is turned, the volume is turned again within it, and the box is uneven and off
        // centre. A mix-up of local and world space, or of two axes, therefore shows in the
        // results.
        volume.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        box = volume.GameObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.55f, 0.2f, 0.6f);
        box.Center = new Vector3(0.1f, -0.05f, 0.2f);
        trigger = volume.GameObject.AddComponent<ColliderTrigger>();
        trigger.Comparers = [new ComponentComparer { ComponentType = typeof(Collider) }];
        hazard = blade.AddComponent<TarvelHazard>();
        hazard.Cooldown = 1f;
        hazard.ColliderTrigger = trigger;
        blade.SetActive(true);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Leaves out planes that are destroyed or waiting to be, so a plane counts as gone as soon as
    /// its removal is asked for.
    /// </summary>
    private List<Transform> Planes() => [.. volume.Children.Where(c => c.GameObject.Name == "Cut Plane" && !c.GameObject.IsDestroyPending && !c.IsDestroyed)];

    /// <summary>
    /// The log is created far above the blade, so the touch comes from the invoked event and not
    /// from a real contact.
    /// </summary>
    private static Collider LogCollider() => TarvelSplittableTests.Log("Log", new Vector3(0f, 40f, 0f)).GetComponent<Collider>()!;

    [Fact]
    public void CutPlane_FillsTheVolumesBox_AsATriggerThatCutsOnce_AndGoesAfterATenthOfASecond()
    {
        trigger.OnEnter.Invoke(LogCollider());

        var plane = Assert.Single(Planes());
        Assert.Equal("Cut Plane", plane.GameObject.Name);
        Assert.Same(volume, plane.Parent);
        // The plane's local scale carries the box size, so its collider covers the same space as
        // the volume's.
        Assert.True(Vector3.Distance(box.Size, plane.LocalScale) < 1e-5f, $"scale {plane.LocalScale}");
        Assert.True(Rotations.Angle(volume.Rotation, plane.Rotation) < 1e-3f, $"rotation {Rotations.ToEuler(plane.Rotation)}");
        Assert.True(Vector3.Distance(box.Center, plane.LocalPosition) < 1e-5f, $"position {plane.LocalPosition}");
        Assert.True(plane.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotNull(plane.GetComponent<TarvelSplitterSingleCut>());
        // The cut runs through the box's centre, across the node's up.
        Assert.True(Vector3.Distance(volume.TransformPoint(box.Center), plane.Position) < 1e-4f);
        Assert.True(Vector3.Distance(volume.Up, plane.Up) < 1e-4f);

        // Five frames are about 0.083 s and seven about 0.117 s, on either side of the plane's 0.1
        // s life.
        host.RunFrames(5);
        Assert.Single(Planes());
        host.RunFrames(2);
        Assert.Empty(Planes());
    }

    /// <summary>
    /// In the third row the touch at 0.95 is ignored and the wait still ends at 1, so 1.9 cuts; had
    /// it restarted the wait, 1.9 would fall before 1.95. In the last row the cut at 1.05 starts a
    /// wait until 2.05, so 1.5 is ignored and 2.1 cuts.
    /// </summary>
    public static TheoryData<float[], int[]> Touches => new()
    {
        // Seconds at which a carried log touches the volume (Cooldown 1) → the touches that make a plane.
        { [0f, 0.5f], [0] },
        { [0f, 0.6f, 1.1f], [0, 2] },
        { [0f, 0.95f, 1.9f], [0, 2] },
        { [0f, 1.05f, 1.5f, 2.1f], [0, 1, 3] },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void TouchesWhileCoolingDown_AreIgnored_AndDoNotLengthenTheWait(float[] times, int[] cutting)
    {
        var log = LogCollider();
        var made = new List<int>();
        var start = host.Runtime.Clock.GameTime;
        for (var i = 0; i < times.Length; i++)
        {
            // The small slack absorbs rounding in the summed clock, which could otherwise push a
            // touch one frame late.
            while (host.Runtime.Clock.GameTime - start < times[i] - 1e-4f)
                host.Step();
            // No frame runs between the two counts, so old planes cannot expire in between and a
            // rise means this touch made one.
            var before = volume.ChildCount;
            trigger.OnEnter.Invoke(log);
            if (volume.ChildCount > before)
                made.Add(i);
        }

        Assert.Equal(cutting, made);
    }

    [Fact]
    public void TwoLogsTouchingInOneStep_MakeOnePlane()
    {
        // Two different logs with no step between them: the cooldown must begin within the first
        // call, not in a later update.
        trigger.OnEnter.Invoke(LogCollider());
        trigger.OnEnter.Invoke(LogCollider());

        Assert.Single(Planes());
        Assert.True(hazard.IsCoolingDown);
    }

    [Fact]
    public void CharactersBody_WithoutASplittableOnItsObject_DoesNothing()
    {
        var body = new GameObject("Character Body").AddComponent<BoxCollider>();
        // A splittable below or above the collider's object is not the collider's own.
        TarvelSplittableTests.Log("Carried", new Vector3(0f, 40f, 0f)).Transform.SetParent(body.Transform);

        trigger.OnEnter.Invoke(body);

        Assert.Empty(Planes());
        // A rejected touch must not start the cooldown either, or the character's body would
        // shield the logs that follow.
        Assert.False(hazard.IsCoolingDown);
    }

    [Fact]
    public void SwitchedOffWhileCoolingDown_ComesBackReady()
    {
        trigger.OnEnter.Invoke(LogCollider());
        hazard.GameObject.SetActive(false);
        hazard.GameObject.SetActive(true);
        // One frame is far less than the 1 s cooldown, so readiness here comes from the switch off
        // and on, not from time passing.
        host.Step();

        Assert.False(hazard.IsCoolingDown);
        trigger.OnEnter.Invoke(LogCollider());
        // The first plane is just one frame old and still exists, so two planes mean that the
        // second touch made its own.
        Assert.Equal(2, volume.Children.Count(c => c.GameObject.Name == "Cut Plane"));
    }
}
