/*
 * Checks that the tool survives without its behaviour settings and its finger source: it warns,
 * falls back to default values and does not move. It builds a TestWorld directly, with the
 * framework hooks left out, since those would supply the services.
 */
using Engine;
using Engine.Rendering;
using Oberin.InteractionTool;
using Oberin.Tests.Support;

namespace Oberin.Tests.Templates.InteractionTool;

// Within the framework's namespaces the name alone is the template's namespace.
using InteractionTool = Oberin.InteractionTool.InteractionTool;

/// <summary>A tool in a runtime without its behaviour settings and without the safe-area service.</summary>
public sealed class InteractionToolMissingServicesTests : IDisposable
{
    private readonly TestWorld world = new(frameworkHooks: false);

    public void Dispose() => world.Dispose();

    [Fact]
    public void WithoutItsSettingsOrTheFinger_TheToolSaysSoOnce_KeepsTheDefaults_AndStaysAtRest()
    {
        // Clears the global instance before the tool wakes, so that settings left from elsewhere
        // cannot hide the missing ones.
        InteractionToolBehaviourSettings.SetGlobalInstance(null);
        InteractionTool tool = null!;
        // The objects wake only after the delegate returns, which is when the tool looks for its
        // services.
        world.Load(_ =>
        {
            new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            tool = new GameObject("Tool").AddComponent<InteractionTool>();
        });
        var started = 0;
        tool.OnStartMoving.AddListener(() => started++);

        world.Host.Input.Hold(new System.Numerics.Vector2(640f, 360f));
        // Five frames with a finger held give a repeated warning the chance to appear;
        // Assert.Single below then fails on a second one.
        world.Host.RunFrames(5);

        Assert.Equal(0.5f, tool.InteractionToolSettings.InteractionStartDelay);
        Assert.Equal(0, started);
        Assert.False(tool.IsMoving);
        Assert.Single(world.Warnings, w => w.Contains(nameof(InteractionToolBehaviourSettings)) && w.Contains("'Tool'"));
        Assert.Single(world.Warnings, w => w.Contains("SafeAreaInput") && w.Contains("'Tool'"));
    }
}
