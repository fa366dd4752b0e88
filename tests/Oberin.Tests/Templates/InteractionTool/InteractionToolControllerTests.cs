/*
 * Checks the visible body that follows an interaction tool: its place, rotation, six particle
 * effects and animator flag. BuildWithBody first builds the tool through the fixture, then
 * assembles the body while inactive, hands it the tool and switches it on. Tests drive the tool
 * with touches or invoke its events directly, and read the effects as a string of ones and zeros.
 * The body also passes its own position settings to the tool it serves.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Particles;
using Oberin.InteractionTool;

namespace Oberin.Tests.Templates.InteractionTool;

// Within the framework's namespaces the name alone is the template's namespace.
using InteractionTool = Oberin.InteractionTool.InteractionTool;

/// <summary>The tool's body: following, turning, particles and the animation flag.</summary>
public sealed class InteractionToolControllerTests : ToolFixture
{
    /// <summary>
    /// The two rotations turn about different axes, 30 degrees about z at rest and 60 about x when
    /// interacting, so the tests can tell the poses apart.
    /// </summary>
    private static readonly InteractionToolPositionSettings BodySettings = new()
    {
        IdlePosition = new Vector2(0.2f, 0.2f),
        Scale = 0.5f,
        IdleRotation = new Vector3(0f, 0f, 30f),
        InteractionRotation = new Vector3(60f, 0f, 0f),
    };

    /// <summary>
    /// Short enough that ten frames pass a delay and 30 to 40 frames bring the body to its target
    /// within the tolerances used.
    /// </summary>
    private static readonly InteractionToolBehaviourSettings Quick = new()
    {
        InteractionStartDelay = 0.1f,
        InteractionStopDelay = 0.1f,
        MovementSmoothTime = 0.05f,
        MovementMaxSpeed = 100f,
        RotationSmoothTime = 0.05f,
        RotationMaxSpeed = 100f,
    };

    private InteractionToolController body = null!;
    private ParticleEffect[] effects = [];

    private void BuildWithBody(InteractionToolBehaviourSettings? behaviour = null)
    {
        Build(behaviour ?? Quick);
        var go = new GameObject("Body");
        // Keeps the body asleep until its settings, animator, effects and tool are assigned,
        // because enabling already applies them.
        go.SetActive(false);
        body = go.AddComponent<InteractionToolController>();
        body.OverrideGlobalSettings = true;
        body.CustomSettings = BodySettings;
        // The flag is declared under the name that the body uses, so the test can read back what
        // the body sets.
        var controller = new AnimatorController().AddBool(InteractionToolController.IsInteractingFlag);
        controller.AddState("Idle");
        body.InteractionAnimator = go.AddComponent<Animator>();
        body.InteractionAnimator.Controller = controller;
        effects = new ParticleEffect[6];
        for (var i = 0; i < effects.Length; i++)
        {
            var effect = new GameObject("Effect " + i, go.Transform).AddComponent<ParticleEffect>();
            effect.PlayOnAwake = false;
            // The start and stop effects loop as well, so they go on emitting after their moment
            // and a check several frames later still sees that they were started.
            effect.Loop = true;
            effects[i] = effect;
        }
        (body.StartMoveParticles, body.MoveParticles, body.StopMoveParticles) = (effects[0], effects[1], effects[2]);
        (body.StartInteractionParticles, body.InteractionParticles, body.StopInteractionParticles) = (effects[3], effects[4], effects[5]);
        body.SetInteractionTool(Tool);
        go.SetActive(true);
    }

    /// <summary>
    /// One digit per effect in the order start move, move, stop move, start interaction,
    /// interaction, stop interaction. "110110" means moving and interacting with no stop effect
    /// begun.
    /// </summary>
    private string Emitting => string.Concat(effects.Select(e => e.IsEmitting ? "1" : "0"));

    [Fact]
    public void Enabling_MakesTheToolUseTheBodysSettings_AndPutsTheBodyAtRestAtOnce()
    {
        BuildWithBody();

        Assert.True(Tool.OverrideGlobalSettings);
        Assert.Same(BodySettings, Tool.Settings);
        // No frame is played in between, so the body must jump to rest on enabling instead of
        // easing there.
        AssertNear(Tool.ToolTargetPosition, body.Transform.Position);
        Assert.Equal(new Vector3(0.5f), body.Transform.LocalScale);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 0f, 30f), body.Transform.LocalRotation) < 0.1f);
        Assert.Equal("000000", Emitting);
    }

    [Fact]
    public void TheBody_FollowsTheTarget_TurnsToInteract_AndPlaysEachEffectAtItsMoment()
    {
        BuildWithBody();

        Press(OnBlock);
        // Press plays a frame itself, and the interaction effects stay off because the start delay
        // has not yet passed.
        Assert.Equal("110000", Emitting);
        Steps(10);
        Assert.True(Tool.IsInteracting);
        Assert.Equal("110110", Emitting);
        Assert.True(body.InteractionAnimator!.GetBool(InteractionToolController.IsInteractingFlag));
        Steps(30);
        // Position and rotation are smoothed and only approach their goals, hence the tolerances
        // after the extra frames.
        AssertNear(Tool.ToolTargetPosition, body.Transform.Position, 0.01f);
        Assert.True(Rotations.Angle(Rotations.Euler(60f, 0f, 0f), body.Transform.LocalRotation) < 1f);

        Release();
        // A looping effect stopped keeps emitting no more, but what it emitted plays out.
        Assert.Equal("101101", Emitting);
        Assert.True(effects[1].ParticleCount > 0 && effects[4].ParticleCount > 0);
        Assert.False(body.InteractionAnimator.GetBool(InteractionToolController.IsInteractingFlag));
        Steps(40);
        AssertNear(Tool.ToolTargetPosition, body.Transform.Position, 0.01f);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 0f, 30f), body.Transform.LocalRotation) < 1f);
    }

    [Fact]
    public void TheBody_KeepsToItsSpeedLimit()
    {
        BuildWithBody(new InteractionToolBehaviourSettings { MovementSmoothTime = 0.2f, MovementMaxSpeed = 1f });
        var start = body.Transform.Position;

        Press(OnBlock);
        // Press and 59 steps make 60 frames, taken here as one second. The upper bound of about
        // 1.73 is the length of (1, 1, 1), which allows the limit of 1 to hold for each axis
        // separately.
        Steps(59);

        var travelled = Vector3.Distance(start, body.Transform.Position);
        Assert.InRange(travelled, 0.5f, MathF.Sqrt(3f) * 1f);
        // Shows that the limit was what held the body back; had it arrived already, the distance
        // check would prove little.
        Assert.True(Vector3.Distance(Tool.ToolTargetPosition, body.Transform.Position) > 1f);
    }

    [Fact]
    public void FramesOfInteracting_AllocateNothing()
    {
        BuildWithBody();
        Press(OnBlock);
        // Brings the interaction into its steady state first, so that one-time work at the start
        // is not counted.
        Steps(60);
        Assert.True(Tool.IsInteracting);
        // Stops the fixture from logging events, whose lists would add to the count; the delegate
        // is also created before measuring.
        Recording = false;
        Action run = () => Host.RunFrames(120);

        var bytes = HeadlessHost.AllocatedBytesDuring(run);

        Assert.True(Tool.IsInteracting);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ADisabledBody_AndTheToolItWasTakenFrom_MoveItNoMore()
    {
        BuildWithBody();
        var other = new GameObject("Other Tool").AddComponent<InteractionTool>();

        body.Enabled = false;
        Press(OnBlock);
        Steps(10);
        Assert.True(Tool.IsInteracting);
        // The tool does interact here, so the silence comes from the disabled body and not from a
        // missing event.
        Assert.Equal("000000", Emitting);
        Assert.False(body.InteractionAnimator!.GetBool(InteractionToolController.IsInteractingFlag));

        body.Enabled = true;
        body.SetInteractionTool(other);
        // Raised by hand on the former tool, so any listener left on it would start effects 0, 1,
        // 3 and 4.
        Tool.OnStartMoving.Invoke();
        Tool.OnStartInteraction.Invoke();
        Assert.Equal("000000", Emitting);
        // The new tool receives the body's settings as part of being assigned, without a further
        // enable.
        Assert.Same(BodySettings, other.Settings);

        other.OnStartInteraction.Invoke();
        Assert.Equal("000110", Emitting);
    }
}
