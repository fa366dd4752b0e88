/*
 * Checks how CameraBrain picks one camera source and moves the Camera on its own object to it.
 * Sources compete by priority, a disabled one drops out, and children of a MixingCamera count only
 * through their mixer. The pose is applied while a frame runs, so tests step the host before they
 * read the camera.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Rendering;

namespace Engine.Tests.Cameras;

public class CameraBrainTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera camera;
    private readonly CameraBrain brain;

    public CameraBrainTests()
    {
        host.Runtime.Scenes.CreateScene("Test");
        var go = new GameObject("Main Camera");
        camera = go.AddComponent<Camera>();
        brain = go.AddComponent<CameraBrain>();
        // Without a blend the switch is a cut, so one Step is enough to compare exact positions.
        // The blending test sets its own time.
        brain.BlendTime = 0f;
    }

    public void Dispose() => host.Dispose();

    private static VirtualCamera Source(string name, Vector3 position, int priority)
    {
        var vc = new GameObject(name).AddComponent<VirtualCamera>();
        vc.Transform.Position = position;
        vc.Priority = priority;
        return vc;
    }

    [Fact]
    public void Brain_ShowsTheHighestPriority_AndFallsBackWhenItIsDisabled()
    {
        var low = Source("Low", new Vector3(1, 0, 0), 5);
        var high = Source("High", new Vector3(2, 0, 0), 20);
        host.Step();
        Assert.Same(high, brain.ActiveSource);
        Assert.Equal(new Vector3(2, 0, 0), camera.Transform.Position);

        // With the stronger source disabled, the brain must return to the weaker one, which was
        // enabled all along.
        high.Enabled = false;
        host.Step();
        Assert.Same(low, brain.ActiveSource);
        Assert.Equal(new Vector3(1, 0, 0), camera.Transform.Position);
    }

    [Fact]
    public void Brain_IgnoresChildrenOfAMixer_AndShowsTheMixerInstead()
    {
        var mixer = new GameObject("Mixer").AddComponent<MixingCamera>();
        mixer.Priority = 1;
        var child = new GameObject("Child", mixer.Transform).AddComponent<VirtualCamera>();
        // The child's 100 would beat the mixer's 1 if it competed by itself. The camera still
        // lands on the child's position, as that is the mixer's only input.
        child.Priority = 100;
        child.Transform.Position = new Vector3(0, 3, 0);
        host.Step();
        Assert.Same(mixer, brain.ActiveSource);
        Assert.Equal(new Vector3(0, 3, 0), camera.Transform.Position);
    }

    [Fact]
    public void SwitchingSources_BlendsOverTheBlendTime()
    {
        brain.BlendTime = 1f;
        var first = Source("First", Vector3.Zero, 10);
        // First has to be shown for a frame before Second exists, otherwise there would be nothing
        // to blend from.
        host.Step();
        var second = Source("Second", new Vector3(10, 0, 0), 20);
        host.RunSeconds(0.5f);
        Assert.True(brain.IsBlending);
        // Halfway through, the range only asks for a point well between 0 and 10, so the easing
        // curve is left open.
        Assert.InRange(camera.Transform.Position.X, 2f, 8f);
        // 0.5 s plus 0.6 s goes past the 1 s blend, so the camera must stand exactly on the new
        // source.
        host.RunSeconds(0.6f);
        Assert.False(brain.IsBlending);
        Assert.Equal(10f, camera.Transform.Position.X, 4);
        Assert.Same(second, brain.ActiveSource);
        Assert.NotSame(first, brain.ActiveSource);
    }
}
