using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Oberin.InteractionTool;
using Oberin.Tests.Support;

namespace Oberin.Tests.Templates.InteractionTool;

// Within the framework's namespaces the name alone is the template's namespace.
using InteractionTool = Oberin.InteractionTool.InteractionTool;

/// <summary>
/// A tool under a camera 10 units above the origin looking straight down (screen up is world +Z), the default table
/// plane at 1.9, and a block on layer <see cref="TargetLayer"/> whose top face lies at height 1 around (3, 0, 0).
/// Every event the tool raises is written down, frame by frame.
/// </summary>
public abstract class ToolFixture : IDisposable
{
    public const int TargetLayer = 3;
    public static readonly Vector3 BlockTop = new(3f, 1f, 0f);

    private readonly List<List<string>> frames = new();

    protected ToolFixture()
    {
        World = new TestWorld(frameworkHooks: true);
    }

    private protected TestWorld World { get; }

    protected HeadlessHost Host => World.Host;

    protected InteractionTool Tool { get; private set; } = null!;

    protected Camera Camera { get; private set; } = null!;

    protected GameObject Block { get; private set; } = null!;

    /// <summary>The events of every frame since the scene was built, in the order raised.</summary>
    protected IReadOnlyList<List<string>> Frames => frames;

    /// <summary>The events of the last frame.</summary>
    protected List<string> LastFrame => frames.Count > 0 ? frames[^1] : new List<string>();

    protected IEnumerable<string> AllEvents => frames.SelectMany(f => f);

    /// <summary>
    /// Builds the scene with these settings (null: the defaults); <paramref name="more"/> adds objects of a test's
    /// own before the scene wakes. The camera may be placed otherwise by <paramref name="cameraPose"/>.
    /// </summary>
    protected void Build(InteractionToolBehaviourSettings? behaviour = null, InteractionToolPositionSettings? position = null,
        Action<Scene>? more = null, (Vector3 Position, Quaternion Rotation)? cameraPose = null)
    {
        InteractionToolBehaviourSettings.SetGlobalInstance(behaviour ?? new InteractionToolBehaviourSettings());
        InteractionToolPositionSettings.SetGlobalInstance(position ?? new InteractionToolPositionSettings { IdlePosition = new Vector2(0.5f, 0.5f) });
        World.Load(scene =>
        {
            var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            var pose = cameraPose ?? (new Vector3(0f, 10f, 0f), Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
            cameraObject.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            Camera = cameraObject.AddComponent<Camera>();

            Block = new GameObject("Block") { Layer = TargetLayer };
            Block.Transform.Position = new Vector3(3f, 0.5f, 0f);
            Block.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);

            more?.Invoke(scene);

            Tool = new GameObject("Tool").AddComponent<InteractionTool>();
        });
        foreach (var (name, raised) in Events(Tool))
            raised.AddListener(() => Note(name));
        Step();
    }

    protected static IEnumerable<(string Name, SceneEvent Event)> Events(InteractionTool tool) =>
    [
        ("StartMoving", tool.OnStartMoving), ("Move", tool.OnMove), ("StopMoving", tool.OnStopMoving),
        ("EnterTarget", tool.OnEnterTarget), ("ExitTarget", tool.OnExitTarget),
        ("StartInteraction", tool.OnStartInteraction), ("Interact", tool.OnInteract), ("StopInteraction", tool.OnStopInteraction),
    ];

    /// <summary>The pixel the camera shows <paramref name="world"/> at.</summary>
    protected Vector2 PixelOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    protected Vector2 OnBlock => PixelOf(BlockTop);

    protected Vector2 OffBlock => PixelOf(new Vector3(-3f, 0f, 0f));

    protected void Step()
    {
        frames.Add(new List<string>());
        Host.Step();
    }

    protected void Steps(int count)
    {
        for (var i = 0; i < count; i++)
            Step();
    }

    protected void RunSeconds(float seconds) => Steps((int)MathF.Ceiling(seconds / Host.FrameStep - 1e-4f));

    protected void Press(Vector2 at)
    {
        Host.Input.Hold(at);
        Step();
    }

    protected void MoveTo(Vector2 at)
    {
        Host.Input.Next(s => s.PointerPosition = at);
        Step();
    }

    protected void Release()
    {
        Host.Input.Release();
        Step();
    }

    protected int Count(string name) => AllEvents.Count(e => e == name);

    protected int CountSince(int frame, string name) => frames.Skip(frame).SelectMany(f => f).Count(e => e == name);

    /// <summary>Whether the events are written down (off where a test measures what frames allocate).</summary>
    protected bool Recording { get; set; } = true;

    private void Note(string name)
    {
        if (!Recording)
            return;
        if (frames.Count == 0)
            frames.Add(new List<string>());
        frames[^1].Add(name);
    }

    public void Dispose() => World.Dispose();

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");
}
