using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tarvel.World;

/// <summary>
/// The soft shadow under the character's stack: a blob on a node just above the path under the character's object,
/// shown while the stack holds a log and hidden once it is empty (the runner fell or has laid every log), so no
/// shadow is left standing where the stack was.
/// </summary>
public sealed class RunnerShadow : Behaviour
{
    /// <summary>The shadow's lift above the path, so that the deck's own faces are below it.</summary>
    public const float Lift = 0.05f;

    public LogStack Stack = null!;

    public BlobShadow Shadow = null!;

    private Action? handleStackChange;

    /// <summary>
    /// Gives <paramref name="controller"/> its stack's shadow, <paramref name="radius"/> across: the carried logs lie
    /// 1.5 long across the path, and a disc a little wider than half of that reads as their shadow from above.
    /// </summary>
    public static RunnerShadow AddTo(TarvelController controller, float radius = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var node = new GameObject("Stack Shadow", controller.Transform);
        node.Transform.LocalPosition = new Vector3(0f, Lift, 0f);
        var shadow = node.AddComponent<BlobShadow>();
        shadow.Radius = radius;
        var runner = controller.GameObject.AddComponent<RunnerShadow>();
        runner.Stack = controller.LogStack;
        runner.Shadow = shadow;
        runner.Follow();
        return runner;
    }

    protected override void OnEnable() => Follow();

    protected override void OnDisable()
    {
        if (handleStackChange is not null)
            Stack?.OnStackChange.RemoveListener(handleStackChange);
    }

    private void Follow()
    {
        if (Stack is null || Shadow is null)
            return;
        handleStackChange ??= Refresh;
        Stack.OnStackChange.RemoveListener(handleStackChange);
        Stack.OnStackChange.AddListener(handleStackChange);
        Refresh();
    }

    private void Refresh() => Shadow.Enabled = Stack.StackCount > 0;
}
