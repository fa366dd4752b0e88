/*
 * Assembles the playable demo in code. Build prepares the settings and checks the levels, then
 * makes the light, scenery, runner, overlay and level flow; the level flow comes last because it
 * needs the runner and the overlay. One RunnerDemoTrack supplies materials and geometry to the
 * scenery, the runner and the levels. The runner and the level controller are built inactive and
 * switched on once their fields are set. The returned RunnerDemoScene holds references to the main
 * parts.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Oberin.Core;
using Oberin.Inventory;
using Oberin.Levels;

namespace Oberin.Runner.Demo;

/// <summary>
/// The lane runner as a small game: a series of short tile tracks with blocks, sliding blocks, gems and a fading
/// ghost, played through the level flow (the set-up and play phases, then a result banner before the next level).
/// The mouse drag or the arrow keys steer; until the viewer does, the runner steers itself.
/// </summary>
public sealed class RunnerDemoScene
{
    public const string SceneName = "Runner Demo";

    /// <summary>
    /// Build is what creates the object; the null! properties are filled by BuildRunner, Build
    /// itself and BuildLevelFlow before it is returned to the caller.
    /// </summary>
    private RunnerDemoScene()
    {
    }

    public RunnerDemoLevelController Levels { get; private set; } = null!;

    public RunnerController Runner { get; private set; } = null!;

    public ConstantForwardMovement Movement { get; private set; } = null!;

    public RunnerDemoReactions Reactions { get; private set; } = null!;

    public RunnerDemoHud Hud { get; private set; } = null!;

    public RunnerDemoAutopilot Autopilot { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public PlayRunnerPhase Play { get; private set; } = null!;

    /// <summary>The runner's shirt, the renderer a hit flashes.</summary>
    public MeshRenderer Shirt { get; private set; } = null!;

    /// <summary>
    /// Builds the demo into the runtime's active scene (creating one when none is loaded). Its progress is kept in
    /// memory only: the demo's levels must not overwrite the progress of the game played from the same data folder.
    /// </summary>
    public static RunnerDemoScene Build(GameRuntime runtime)
    {
        if (runtime.Scenes.SceneCount == 0)
            runtime.Scenes.CreateScene(SceneName);
        runtime.SetModule(PrefsStore.KeptInMemory(Path.Combine(runtime.DataDirectory, "runner-demo-prefs.json"), runtime.Logger));
        var series = RunnerDemoLevels.Series();
        // Checked before any of the demo's objects is made, so a bad row fails here with the
        // level's name instead of part-way through laying a track.
        foreach (var level in series.GetLevels())
            ((RunnerDemoLevel)level).Check(RunnerDemoTrack.FirstRowZ, RunnerDemoTrack.RowSpacing, RunnerDemoTrack.TileSize);
        LevelFlowSettings.SetGlobalInstance(new LevelFlowSettings { LevelSeries = series, PhaseAppearDuration = 0.3f, PhaseDisappearDuration = 0.3f });
        InventorySettings.SetGlobalInstance(new InventorySettings());
        RunnerDemoInventory.AddInventoryOnSceneIfMissing();

        var scene = new RunnerDemoScene();
        var track = new RunnerDemoTrack();
        Light(runtime);
        Scenery(track, runtime.Random);
        scene.BuildRunner(track);
        scene.Hud = RunnerDemoHud.Build();
        // The overlay is built after the runner, so the reactions wake without it and get it here.
        scene.Reactions.Hud = scene.Hud;
        scene.Hud.Hint.Value = RunnerDemoHud.AttractHint;
        // Woken after the runner, the reactions and the overlay, so it finds them to put on every level's blackboard.
        BlackboardPopulator.OnBeforeSceneLoad();
        scene.BuildLevelFlow(track);
        return scene;
    }

    private static void Light(GameRuntime runtime)
    {
        var settings = RenderSettings.Of(runtime);
        settings.AmbientColor = new Color(0.46f, 0.50f, 0.58f);
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        // Fog and camera background share the Sky colour, so distant track and trees melt into the
        // backdrop, with full fog at 95 units.
        settings.FogColor = RunnerDemoTrack.Sky;
        settings.FogStart = 35f;
        settings.FogEnd = 95f;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(-0.35f, -1f, 0.5f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 0.85f;
    }

    // Meadow on both sides of the track and rows of round trees along it, the same for every level.
    private static void Scenery(RunnerDemoTrack track, RandomSource random)
    {
        // Lies at y = -0.55, just under the drawn slabs' bottom at -0.5, so the two surfaces do
        // not coincide.
        var meadow = RunnerDemoTrack.Box("Meadow", null, new Vector3(0f, -0.55f, 40f), new Vector3(16f, 1f, 20f), track.Lit(RunnerDemoTrack.Grass), PrimitiveShape.Plane);
        meadow.Name = "Meadow";
        var bark = track.Lit(new Color(0.50f, 0.33f, 0.20f));
        var leaves = new[] { track.Lit(new Color(0.22f, 0.58f, 0.30f)), track.Lit(new Color(0.30f, 0.66f, 0.28f)) };
        // Steps z from -10 to 105, giving 24 rows with one tree per side, 48 in all; the random
        // shift of up to 2 is under half the spacing, so neighbouring rows keep their order.
        for (var z = -10f; z < 110f; z += 5f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // At least 4.5 from the middle, clear of the curbs' outer edge at 2.8.
                var x = side * random.Range(4.5f, 14f);
                var at = new Vector3(x, -0.55f, z + random.Range(-2f, 2f));
                var size = random.Range(0.8f, 1.3f);
                RunnerDemoTrack.Box("Trunk", null, at + new Vector3(0f, 0.6f * size, 0f), new Vector3(0.3f, 0.6f, 0.3f) * size, bark, PrimitiveShape.Cylinder);
                RunnerDemoTrack.Box("Crown", null, at + new Vector3(0f, 1.8f * size, 0f), new Vector3(1.7f, 1.9f, 1.7f) * size, leaves[random.Range(0, 2)], PrimitiveShape.Sphere);
            }
        }
    }

    private void BuildRunner(RunnerDemoTrack track)
    {
        var character = new GameObject("Runner") { Layer = RunnerDemoTrack.PlayerLayer };
        // Inactive until the fields are set: RunnerDemoReactions subscribes to Runner in OnEnable
        // and would meet a null if it woke on being added.
        character.SetActive(false);
        Runner = character.AddComponent<RunnerController>();
        var input = character.AddComponent<MouseDeltaInput>();
        input.KeySteerSpeed = 0.6f;
        Movement = character.AddComponent<ConstantForwardMovement>();
        Movement.RunnerController = Runner;
        Movement.MouseDeltaInput = input;
        // The ground layer is the one RunnerDemoTrack.Solid gives to tiles, finish and pads, so
        // the two have to stay in step.
        Movement.PathMask = LayerMask.Of(RunnerDemoTrack.GroundLayer);
        // The steering width of 4 is wider than the 3 units between the outer lanes and narrower
        // than the 5-unit track.
        Movement.PathWidth = RunnerDemoTrack.SteerWidth;
        Movement.ForwardMovementSpeed = 7f;
        Movement.HorizontalMovementSpeed = 6f;
        Movement.HorizontalMovementSmoothing = 0.08f;
        Movement.PlayerRadius = 0.3f;
        var shape = character.AddComponent<BoxCollider>();
        // With its centre at half its height, the box stands on the ground, from y = 0 to 1.4.
        shape.Size = new Vector3(0.6f, 1.4f, 0.5f);
        shape.Center = new Vector3(0f, 0.7f, 0f);
        RunnerDemoTrack.KinematicBody(character);

        // The figure is a child so that the hit punch and the finish jump move only the visible
        // body, not the collider on the character.
        var model = new GameObject("Figure", character.Transform);
        Shirt = RunnerDemoTrack.Box("Shirt", model.Transform, new Vector3(0f, 0.75f, 0f), new Vector3(0.5f, 0.45f, 0.4f), track.Lit(RunnerDemoReactions.Shirt), PrimitiveShape.Capsule).GetComponent<MeshRenderer>()!;
        RunnerDemoTrack.Box("Head", model.Transform, new Vector3(0f, 1.32f, 0f), new Vector3(0.36f), track.Lit(new Color(0.98f, 0.80f, 0.64f)), PrimitiveShape.Sphere);
        foreach (var side in new[] { -1f, 1f })
            RunnerDemoTrack.Box("Leg", model.Transform, new Vector3(side * 0.13f, 0.22f, 0f), new Vector3(0.16f, 0.22f, 0.16f), track.Lit(new Color(0.15f, 0.18f, 0.3f)), PrimitiveShape.Capsule);
        model.AddComponent<BlobShadow>().Radius = 0.45f;
        var lean = character.AddComponent<RunnerDemoLean>();
        lean.Movement = Movement;
        lean.Model = model.Transform;

        var sparks = new GameObject("Sparks").AddComponent<ParticleEffect>();
        // With no loop, no play on awake and a zero rate, sparks come from the bursts that
        // RunnerDemoReactions emits on a gem.
        sparks.Loop = false;
        sparks.PlayOnAwake = false;
        sparks.EmissionRate = 0f;
        sparks.LifetimeMin = 0.35f;
        sparks.LifetimeMax = 0.7f;
        sparks.StartSpeedMin = 2f;
        sparks.StartSpeedMax = 5f;
        sparks.StartSizeMin = 0.08f;
        sparks.StartSizeMax = 0.18f;
        sparks.EndSizeFactor = 0.2f;
        sparks.StartColors = [RunnerDemoTrack.Gem, new Color(1f, 0.95f, 0.6f), Color.White];
        sparks.GravityModifier = 0.6f;
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.2f;
        // World space leaves earlier sparks where they are when the emitter jumps to the next gem.
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        // Room for five bursts of 24 at once.
        sparks.MaxParticles = 120;

        Reactions = character.AddComponent<RunnerDemoReactions>();
        Reactions.Runner = Runner;
        Reactions.Body = Shirt;
        Reactions.Model = model.Transform;
        Reactions.Sparks = sparks;
        character.SetActive(true);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 55f;
        Camera.BackgroundColor = RunnerDemoTrack.Sky;
        Camera.NearClipPlane = 0.1f;
        var follow = cameraObject.AddComponent<RunnerDemoFollowCamera>();
        follow.Target = character.Transform;
        follow.Snap(Vector3.Zero);
    }

    private void BuildLevelFlow(RunnerDemoTrack track)
    {
        var root = new GameObject("Level Controller");
        // Kept inactive while the controller gets its references and the phases are added as
        // children, so that it wakes with all of them present. The children stand in play order:
        // set-up, play, result.
        root.SetActive(false);
        Levels = root.AddComponent<RunnerDemoLevelController>();
        Levels.Runner = Runner;
        Levels.Track = track;
        Levels.Hud = Hud;
        new GameObject("Set Up Runner", root.Transform).AddComponent<SetupRunnerPhase>();
        Play = new GameObject("Play Runner", root.Transform).AddComponent<PlayRunnerPhase>();
        Play.InstantEnterTransition = true;
        new GameObject("Result", root.Transform).AddComponent<RunnerDemoResultPhase>();
        root.SetActive(true);

        // Comes last because it needs the movement, the level controller and the overlay.
        var pilot = new GameObject("Autopilot").AddComponent<RunnerDemoAutopilot>();
        pilot.Movement = Movement;
        pilot.Levels = Levels;
        pilot.Hud = Hud;
        Autopilot = pilot;
    }
}
