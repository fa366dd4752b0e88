/*
 * Checks how hazards, power-ups and finish lines answer a touch by the runner or by a fader, using
 * real physics on the RunnerFixture's ground. An interactable comes from the fixture switched off,
 * gets its reaction component, and is then switched on. It still has to be enabled before the
 * runner's touch counts, which the finish line does for itself. Player and fader touches are
 * remembered in separate flags, and each counts once per object. Most tests step one frame, enable
 * the object, start the run and wait until the runner is past it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Oberin.Runner;

namespace Oberin.Tests.Templates.Runner;

public class TrackObjectTests
{
    /// <summary>
    /// The names matter: Place uses them as object names, so the expected event for a hazard reads
    /// "hazard Hazard".
    /// </summary>
    public enum Kind
    {
        Hazard,
        PowerUp,
        Finish,
    }

    /// <summary>
    /// Collects the three runner events in one list, so comparing the whole list also catches an
    /// event of the wrong kind or one raised too often.
    /// </summary>
    private sealed class Heard
    {
        public readonly List<string> Events = new();

        public Heard(RunnerController controller)
        {
            controller.OnHazardHit.AddListener(h => Events.Add("hazard " + h.GameObject.Name));
            controller.OnPowerUpHit.AddListener(p => Events.Add("power-up " + p.GameObject.Name));
            controller.OnFinishRun.AddListener(() => Events.Add("finish"));
        }
    }

    /// <summary>
    /// Arm adds the reaction while the object is still inactive and then activates it, so the
    /// reaction is already beside the interactable when both wake. The default branch covers
    /// Finish.
    /// </summary>
    private static InteractableObject Place(RunnerFixture f, Kind kind, Vector3 position)
    {
        var interactable = f.Interactable(kind.ToString(), position);
        switch (kind)
        {
            case Kind.Hazard:
                f.Arm<Hazard>(interactable);
                break;
            case Kind.PowerUp:
                f.Arm<PowerUp>(interactable);
                break;
            default:
                f.Arm<FinishLine>(interactable);
                break;
        }
        return interactable;
    }

    /// <summary>
    /// The runner passes the same object twice, with a Reset between to bring it back to the start,
    /// and the list must still hold a single event.
    /// </summary>
    [Theory]
    [InlineData(Kind.Hazard, "hazard Hazard")]
    [InlineData(Kind.PowerUp, "power-up PowerUp")]
    public void RunningThroughAnEnabledObject_RaisesItsRunnerEvent_Once(Kind kind, string expected)
    {
        using var f = new RunnerFixture();
        f.Ground(-5f, 200f);
        var interactable = Place(f, kind, new Vector3(0f, 0.5f, 5f));
        var heard = new Heard(f.Controller);
        f.Host.Step();
        interactable.Enable();
        f.Controller.StartRun();
        f.RunPast(8f);
        // Back through it a second time: the object has had its one touch.
        f.Controller.Reset();
        f.Controller.StartRun();
        f.RunPast(8f);

        Assert.Equal(new[] { expected }, heard.Events);
        Assert.True(interactable.AlreadyHitPlayer);
    }

    [Fact]
    public void AHazardTouchedTwice_RaisesOnHazardHitOnce()
    {
        using var f = new RunnerFixture();
        f.Ground(-5f, 200f);
        var hazard = f.Arm<Hazard>(f.Interactable("Saw", new Vector3(0f, 0.5f, 3f)));
        var hits = new List<Hazard>();
        f.Controller.OnHazardHit.AddListener(hits.Add);
        f.Host.Step();
        hazard.InteractableObject!.Enable();

        // Each pass needs its Reset: RunPast only waits for z to exceed 6, so a runner left beyond
        // that would satisfy it at once and the later passes would touch nothing.
        for (var pass = 0; pass < 3; pass++)
        {
            f.Controller.Reset();
            f.Controller.StartRun();
            f.RunPast(6f);
        }

        Assert.Equal(new[] { hazard }, hits);
    }

    /// <summary>
    /// A pass before enabling raises no event and leaves AlreadyHitPlayer false, so the object's
    /// one touch is not used up.
    /// </summary>
    [Theory]
    [InlineData(Kind.Hazard)]
    [InlineData(Kind.PowerUp)]
    public void AnObjectNotYetEnabled_LetsTheRunnerPass_Unheard(Kind kind)
    {
        using var f = new RunnerFixture();
        f.Ground(-5f, 200f);
        var interactable = Place(f, kind, new Vector3(0f, 0.5f, 3f));
        var heard = new Heard(f.Controller);
        f.Host.Step();
        f.Controller.StartRun();
        f.RunPast(6f);

        Assert.Empty(heard.Events);
        Assert.False(interactable.AlreadyHitPlayer);
    }

    [Fact]
    public void TheFinishLine_ArmsItselfAtItsStart_AndStopsTheRun()
    {
        using var f = new RunnerFixture();
        f.Ground(-5f, 200f);
        var finish = Place(f, Kind.Finish, new Vector3(0f, 0.5f, 4f));
        var heard = new Heard(f.Controller);
        f.Host.Step();
        // No test code calls Enable here; the single frame above is enough for the finish line to
        // have done it.
        Assert.True(finish.IsEnabled);

        f.Controller.StartRun();
        // At 60 frames a second this is two seconds, enough for about 12 units at the fixture's
        // speed of 6. Ending between 3 and 5 therefore shows that the line at z = 4 stopped the
        // runner.
        f.Host.RunFrames(120);

        Assert.Equal(new[] { "finish" }, heard.Events);
        Assert.False(f.Movement.IsRunning);
        Assert.InRange(f.Position.Z, 3f, 5f);
    }

    [Fact]
    public void Enable_RaisesOnEnabledOnce()
    {
        using var f = new RunnerFixture();
        var interactable = f.Interactable("Thing", new Vector3(0f, 0f, 10f));
        interactable.GameObject.SetActive(true);
        var count = 0;
        interactable.OnEnabled.AddListener(() => count++);

        interactable.Enable();
        interactable.Enable();

        Assert.Equal(1, count);
        Assert.True(interactable.IsEnabled);
    }

    /// <summary>
    /// Two conditions make a player hit, and each is broken in turn. The stranger is on the player
    /// layer but has no RunnerController above it. Then the runner's body is moved to layer 12 (8 +
    /// 4), outside the interactable's player mask. The layer is changed on the child that carries
    /// the collider, not on the character.
    /// </summary>
    [Fact]
    public void ACollider_OffThePlayerLayer_OrWithoutARunnerAbove_IsNoPlayerHit()
    {
        using var f = new RunnerFixture();
        f.Ground(-5f, 200f);
        var hazard = f.Arm<Hazard>(f.Interactable("Saw", new Vector3(0f, 0.5f, 3f)));
        var hits = 0;
        f.Controller.OnHazardHit.AddListener(_ => hits++);
        var stranger = new GameObject("Stranger") { Layer = RunnerFixture.PlayerLayer };
        stranger.Transform.Position = new Vector3(0f, 0.5f, -10f);
        stranger.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var body = stranger.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        f.Host.Step();
        hazard.InteractableObject!.Enable();
        // The stranger is moved into the hazard only after Enable, so a missing hit cannot be put
        // down to the hazard not being enabled yet.
        stranger.Transform.Position = new Vector3(0f, 0.5f, 3f);
        f.Host.RunFrames(3);
        Assert.Equal(0, hits);
        Assert.False(hazard.InteractableObject.AlreadyHitPlayer);

        // The runner itself on another layer is not heard either.
        f.Controller.GameObject.GetComponentInChildren<BoxCollider>()!.GameObject.Layer = RunnerFixture.GroundLayer + 4;
        f.Controller.StartRun();
        f.RunPast(6f);
        Assert.Equal(0, hits);
    }

    /// <summary>
    /// The hazard has two renderers, its own and the blade's, and colliders on both objects. The
    /// touch must reach all of them, fade copies of the materials, and leave the shared material as
    /// it was.
    /// </summary>
    [Fact]
    public void AFaderTouchingAHazard_FadesItsColouredMaterials_AndSwitchesItsCollidersOffAtOnce()
    {
        using var f = new RunnerFixture();
        f.Ground(-5f, 200f);
        var interactable = f.Interactable("Saw", new Vector3(0f, 0.5f, 6f), withRenderer: true);
        var child = new GameObject("Blade", interactable.Transform);
        child.AddComponent<MeshFilter>().Primitive = PrimitiveShape.Cylinder;
        var shared = new Material(Shader.LitName) { Color = new Color(0.3f, 0.3f, 0.9f) };
        child.AddComponent<MeshRenderer>().SharedMaterial = shared;
        var childCollider = child.AddComponent<BoxCollider>();
        var hazard = f.Arm<Hazard>(interactable);
        var hits = 0;
        f.Controller.OnHazardHit.AddListener(_ => hits++);
        var fader = f.FaderAt(new Vector3(0f, 0.5f, 20f), fadeTime: 1f);
        f.Host.Step();
        hazard.InteractableObject!.Enable();

        // The fader waits at z = 20 and jumps onto the hazard once that is enabled; two frames let
        // physics report the overlap.
        fader.Transform.Position = new Vector3(0f, 0.5f, 6f);
        f.Host.RunFrames(2);

        Assert.True(interactable.AlreadyHitFader);
        // The colliders go off with the touch, not at the end of the one-second fade, so a
        // half-faded hazard no longer blocks.
        Assert.All(hazard.GameObject.GetComponentsInChildren<Collider>(), c => Assert.False(c.Enabled));
        Assert.False(childCollider.Enabled);
        // Collected after the touch, these are the hazard's own copies. Keeping the references
        // lets the later checks follow the same materials through the fade.
        var materials = hazard.GameObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.SharedMaterial!).ToList();
        Assert.Equal(2, materials.Count);
        Assert.DoesNotContain(shared, materials);
        // An alpha still at 1 means other objects using this material would stay opaque.
        Assert.Equal(1f, shared.Color.A);
        foreach (var m in materials)
        {
            // These settings together make ordinary alpha blending: the source is weighted by its
            // alpha, the background by the remainder, and depth is not written. The colour is not
            // premultiplied, so that keyword must be off.
            Assert.Equal(3000, m.RenderQueue);
            Assert.True(m.IsTransparent);
            Assert.Equal("Transparent", m.GetTag("RenderType"));
            Assert.False(m.CastsShadows);
            Assert.False(m.IsKeywordEnabled(Material.AlphaPremultiplyKeyword));
            Assert.Equal(BlendFactor.SrcAlpha, m.SourceBlend);
            Assert.Equal(BlendFactor.OneMinusSrcAlpha, m.DestinationBlend);
            Assert.False(m.WritesDepth);
            // Two frames are about a thirtieth of the one-second fade, so the alpha has hardly
            // left 1.
            Assert.InRange(m.Color.A, 0.9f, 1f);
        }

        f.Host.RunSeconds(0.5f);
        // The range is wide on purpose of the check: it asks for a fade under way, not for a
        // particular curve. The next wait brings the total past 1.1 seconds, beyond the fade time,
        // where the alpha must be 0.
        Assert.All(materials, m => Assert.InRange(m.Color.A, 0.05f, 0.95f));
        f.Host.RunSeconds(0.6f);
        Assert.All(materials, m => Assert.Equal(0f, m.Color.A, 3));

        // The hazard is enabled and has not been hit by the player, so only its disabled colliders
        // keep the run from raising a hit.
        f.Controller.StartRun();
        f.RunPast(8f);
        Assert.Equal(0, hits);
    }

    /// <summary>
    /// Unlike the player's touch, a fader's counts without Enable, and it does not enable the
    /// object either.
    /// </summary>
    [Fact]
    public void AFader_TouchesAnObjectOnce_EvenBeforeItIsEnabled()
    {
        using var f = new RunnerFixture();
        var interactable = f.Interactable("Gem", new Vector3(0f, 0.5f, 6f));
        interactable.GameObject.SetActive(true);
        var faders = new List<Fader>();
        interactable.OnFaderHit.AddListener(faders.Add);
        var fader = f.FaderAt(new Vector3(0f, 0.5f, 20f));
        f.Host.Step();

        for (var pass = 0; pass < 2; pass++)
        {
            // The fader goes in and out twice, with two frames at each place so that both the
            // contact and the parting are simulated.
            fader.Transform.Position = new Vector3(0f, 0.5f, 6f);
            f.Host.RunFrames(2);
            fader.Transform.Position = new Vector3(0f, 0.5f, 20f);
            f.Host.RunFrames(2);
        }

        Assert.Equal(new[] { fader }, faders);
        Assert.False(interactable.IsEnabled);
    }
}
