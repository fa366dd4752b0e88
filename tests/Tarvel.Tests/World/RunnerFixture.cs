using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Tarvel.Paths;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

/// <summary>
/// A path network built in code and a character on it (controller, movement, stack, body), with logs of the pieces'
/// log size (0.75): a box lying across the path, its axis along local X.
/// </summary>
public sealed class RunnerFixture : IDisposable
{
    public const float LogSize = 0.75f;

    private readonly PathNetworkFixture network = new();

    public HeadlessHost Host => network.Host;

    public PathManager Manager => network.Manager;

    public Transform Holder => network.Holder;

    public TarvelController Controller { get; private set; } = null!;

    public LogStack Stack => Controller.LogStack;

    public PathMeshMovement Movement => Controller.Movement;

    public PathManager Generate(params ProceduralPathMesh[] pieces) => network.Generate(pieces);

    public void Dispose() => network.Dispose();

    public static TarvelSplittable LogTemplate()
    {
        var go = GameObject.CreateTemplate("Log");
        return Tarvel.World.LogTemplate.AddLogParts(go, PrimitiveMeshes.CreateBox(new Vector3(1.6f, LogSize, LogSize), "Log"), kinematic: true);
    }

    /// <summary>The character on the generated network, reset onto a stack of <paramref name="logs"/> whose moves have ended.</summary>
    public TarvelController Character(int logs, float inclination = 0.5f, List<Material>? colours = null)
    {
        var root = new GameObject("Character");
        root.SetActive(false);
        var body = root.AddComponent<Rigidbody>();
        var movement = root.AddComponent<PathMeshMovement>();
        var stack = root.AddComponent<LogStack>();
        stack.StackPosition = new GameObject("Stack", root.Transform).Transform;
        stack.ModelHolder = new GameObject("Model", root.Transform).Transform;
        stack.Movement = movement;
        stack.LogPrefab = LogTemplate();
        stack.StartLogCount = logs;
        stack.LogSize = LogSize;
        stack.Inclination = inclination;
        stack.LogColors = colours ?? [];
        Controller = root.AddComponent<TarvelController>();
        Controller.LogStack = stack;
        Controller.Movement = movement;
        Controller.PhysicsBody = body;
        root.SetActive(true);
        Controller.PathManager = Manager;
        Controller.Reset();
        Settle();
        return Controller;
    }

    /// <summary>Lets every running cascade end.</summary>
    public void Settle() => Host.RunSeconds(0.1f + 0.05f * (Stack.StackCount + 2));

    /// <summary>Carried logs' local heights under the stack node, bottom first.</summary>
    public float[] Heights() => [.. Enumerable.Range(0, Stack.StackCount).Select(i => Stack.GetLog(i).Transform.LocalPosition.Y)];

    /// <summary>Logs laid on bridges (children of the path holder), in the order they were laid.</summary>
    public List<TarvelSplittable> LaidLogs() =>
        [.. Enumerable.Range(0, Holder.ChildCount).Select(i => Holder.GetChild(i).GetComponent<TarvelSplittable>()).OfType<TarvelSplittable>()];
}
