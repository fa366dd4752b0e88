/*
 * Builds the demonstration in code: a lit table with four objects, a brush put together from
 * simple meshes, and two text labels. Build is the way in and runs BuildWorld, BuildTool and
 * BuildOverlay in that order, each filling properties that a later step or the director reads.
 * Once it returns, the components do the work: the tool reports movement and targets, the
 * controller moves the brush and plays the effects configured here, and the director reads Tool
 * and Camera through this instance. The global settings have to be set before the tool component
 * is added.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Oberin.SafeArea;
using UIText = Engine.UI.Text;
using UITextAlignment = Engine.UI.TextAlignment;

namespace Oberin.InteractionTool.Demo;

/// <summary>
/// The interaction tool's demonstration: a brush that glides over a table under the pointer, lands on the four objects
/// standing on it, and scrubs one after resting on it for the start delay (tilting, wiggling, throwing confetti and
/// bubbles), until it has been off every object for the stop delay. Until the viewer presses anything the demo moves
/// the pointer by itself (<see cref="InteractionToolDemoDirector"/>).
/// </summary>
public sealed class InteractionToolDemoScene
{
    public const string SceneName = "Tool Demo";

    /// <summary>The layer of the objects the brush lands on and scrubs; the table is on another.</summary>
    public const int ObjectLayer = 9;

    /// <summary>
    /// Left out of both layer masks in BuildTool, so the brush does not snap to the table or scrub
    /// it.
    /// </summary>
    public const int TableLayer = 8;

    /// <summary>
    /// The two delays are written out here, not read from the settings, while the status line
    /// counts down the real ones. If the delays change, change this text by hand.
    /// </summary>
    public const string HelpText =
        "Hold the left mouse button and move: the brush glides over the table and lands on the objects.\n" +
        "Rest on one for half a second and it starts to scrub; leave the objects for a second and it stops.\n" +
        "Let go and it goes back to its corner.";

    public static readonly Color Sky = new(0.80f, 0.88f, 0.95f);
    public static readonly Color TableTop = new(0.72f, 0.56f, 0.40f);
    public static readonly Color BrushHead = new(1f, 0.86f, 0.18f);

    /// <summary>
    /// Private because an instance is usable only after the three build steps: until then Camera,
    /// Tool, Body, Director and Head are null in spite of their non-null types.
    /// </summary>
    private InteractionToolDemoScene()
    {
    }

    public Camera Camera { get; private set; } = null!;

    public InteractionTool Tool { get; private set; } = null!;

    public InteractionToolController Body { get; private set; } = null!;

    public InteractionToolDemoDirector Director { get; private set; } = null!;

    /// <summary>The brush's head, the part that touches the objects.</summary>
    public Transform Head { get; private set; } = null!;

    /// <summary>The objects the brush lands on: a cube, a ball, a drum and a book.</summary>
    public IReadOnlyList<GameObject> Objects { get; private set; } = [];

    /// <summary>Builds the scene into the runtime's active scene (creating one named "Tool Demo" when none is loaded).</summary>
    public static InteractionToolDemoScene Build(GameRuntime runtime)
    {
        // Nothing is cleared when a scene is already loaded: the new objects join whatever it
        // holds, and a second call adds a second set.
        if (runtime.Scenes.SceneCount == 0)
            runtime.Scenes.CreateScene(SceneName);
        // The tool reads the finger through the safe-area service, which the framework's start-up hook makes; a host
        // that ran no hooks gets it here.
        SafeAreaInput.OnBeforeSceneLoad();
        var scene = new InteractionToolDemoScene();
        scene.BuildWorld(runtime);
        scene.BuildTool();
        // Must follow BuildTool, because it assigns the status label to the Director made there.
        scene.BuildOverlay();
        return scene;
    }

    private void BuildWorld(GameRuntime runtime)
    {
        RenderSettings.Of(runtime).AmbientColor = new Color(0.50f, 0.52f, 0.58f);
        var sun = new GameObject("Sun");
        // The light travels down and towards +Z, away from the camera, so the sides of the objects
        // that the viewer sees are the lit ones.
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(0.35f, -1f, 0.55f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 0.8f;

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 3.8f, -3.5f);
        // The direction is the point looked at minus the camera's position: (0, 0.75, 0.7) - (0,
        // 3.8, -3.5) = (0, -3.05, 4.2), a view about 36 degrees below the horizontal.
        cameraObject.Transform.Rotation = Rotations.LookRotation(new Vector3(0f, 0.75f, 0.7f) - cameraObject.Transform.Position);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 50f;
        Camera.BackgroundColor = Sky;
        Camera.NearClipPlane = 0.1f;

        // The box is 0.3 thick and centred at y = -0.15, which puts the table top at y = 0. Each
        // object below is therefore placed at half its own height, such as 0.35 for the 0.7 cube.
        var table = Solid("Table", PrimitiveMeshes.CreateBox(new Vector3(7f, 0.3f, 4.6f), "Table"), TableTop, new Vector3(0f, -0.15f, 0.4f), TableLayer);
        table.AddComponent<BoxCollider>().Size = new Vector3(7f, 0.3f, 4.6f);

        // The director's pointer loop holds the tops of these objects as fixed points, for example
        // (-1.7, 0.7, 0.5) for this cube. Moving or resizing an object here means changing its
        // points there too.
        var cube = Solid("Cube", PrimitiveMeshes.CreateBox(new Vector3(0.7f), "Cube"), new Color(0.30f, 0.52f, 0.92f), new Vector3(-1.7f, 0.35f, 0.5f), ObjectLayer);
        cube.Transform.Rotation = Rotations.Euler(0f, 25f, 0f);
        cube.AddComponent<BoxCollider>().Size = new Vector3(0.7f);
        var ballMesh = PrimitiveMeshes.CreateSphere(0.42f, 32, 16, "Ball");
        var ball = Solid("Ball", ballMesh, new Color(0.95f, 0.48f, 0.22f), new Vector3(-0.35f, 0.42f, 1.1f), ObjectLayer);
        // The collider shares the drawn mesh, so the brush meets the round surface and not a box
        // around it. The box colliders repeat their mesh's size by hand, and the two have to be
        // changed together.
        ball.AddComponent<MeshCollider>().Mesh = ballMesh;
        var drumMesh = PrimitiveMeshes.CreateCylinder(0.38f, 0.6f, 32, false, "Drum");
        var drum = Solid("Drum", drumMesh, new Color(0.36f, 0.72f, 0.40f), new Vector3(0.95f, 0.3f, 0.35f), ObjectLayer);
        drum.AddComponent<MeshCollider>().Mesh = drumMesh;
        var book = Solid("Book", PrimitiveMeshes.CreateBox(new Vector3(1.1f, 0.18f, 0.8f), "Book"), new Color(0.82f, 0.26f, 0.32f), new Vector3(2.1f, 0.09f, 1.2f), ObjectLayer);
        book.Transform.Rotation = Rotations.Euler(0f, -15f, 0f);
        book.AddComponent<BoxCollider>().Size = new Vector3(1.1f, 0.18f, 0.8f);
        Objects = [cube, ball, drum, book];
    }

    private void BuildTool()
    {
        // The moving plane at 0.9 lies above the highest object, the ball with its top at 0.84, so
        // the brush clears them all while gliding. The start and stop delays are not set here and
        // keep the defaults of the settings class. The controller reads the smooth times and top
        // speeds through the tool on every LateUpdate.
        var behaviour = new InteractionToolBehaviourSettings
        {
            MovingPlane = MovingPlaneType.Table,
            MovingPlaneTableHeight = 0.9f,
            ObjectInteraction = ObjectInteractionType.SnapToObject,
            SnapLayer = LayerMask.Of(ObjectLayer),
            SnapOffset = 0.03f,
            InteractionLayer = LayerMask.Of(ObjectLayer),
            MovementSmoothTime = 0.07f,
            MovementMaxSpeed = 30f,
            RotationSmoothTime = 0.12f,
            RotationMaxSpeed = 10f,
        };
        // Screen values are fractions: on a 1280 by 720 screen the brush rests at about pixel
        // (1101, 302) and sits 14.4 pixels above the finger. Starting to scrub rolls the body from
        // 18 to -12 degrees and pitches it by 22.
        var position = new InteractionToolPositionSettings
        {
            IdlePosition = new Vector2(0.86f, 0.42f),
            FingerOffset = new Vector2(0f, 0.02f),
            Scale = 1.2f,
            IdleRotation = new Vector3(0f, 0f, 18f),
            InteractionRotation = new Vector3(22f, 0f, -12f),
        };
        InteractionToolBehaviourSettings.SetGlobalInstance(behaviour);
        // The body hands its own settings to the tool as it is enabled; the tool's first resting place is read from
        // the global ones, so both are the same.
        InteractionToolPositionSettings.SetGlobalInstance(position);

        var toolObject = new GameObject("Interaction Tool");
        Tool = toolObject.AddComponent<InteractionTool>();

        // Built switched off, so that the body wakes with its parts, effects and tool in place.
        var bodyObject = new GameObject("Interaction Tool Controller");
        bodyObject.SetActive(false);
        Body = bodyObject.AddComponent<InteractionToolController>();
        Body.OverrideGlobalSettings = true;
        Body.CustomSettings = position;
        // A child of its own, because the controller overwrites the body's position, rotation and
        // scale on every LateUpdate. The clips move this child instead, and they name it "Brush",
        // so the name must match the one in BrushAnimations.
        var brush = new GameObject("Brush", bodyObject.Transform);
        // Flattened to 0.85, the head reaches 0.136 below its centre at 0.13, so its underside
        // lies almost exactly at the body's origin, the point that is moved to the tool's target.
        // The other parts are stacked upwards with slight overlaps to leave no gaps: the ferrule
        // ends at 0.37 and the handle begins at 0.365.
        Head = Part(brush, "Head", PrimitiveMeshes.CreateSphere(0.16f, 20, 12, "Brush Head"), BrushHead, new Vector3(0f, 0.13f, 0f), new Vector3(1f, 0.85f, 1f));
        Part(brush, "Ferrule", PrimitiveMeshes.CreateCylinder(0.075f, 0.14f, 20, false, "Ferrule"), new Color(0.50f, 0.53f, 0.60f), new Vector3(0f, 0.30f, 0f), Vector3.One);
        Part(brush, "Handle", PrimitiveMeshes.CreateCylinder(0.05f, 0.6f, 16, false, "Handle"), new Color(0.55f, 0.30f, 0.16f), new Vector3(0f, 0.665f, 0f), Vector3.One);
        Part(brush, "Knob", PrimitiveMeshes.CreateSphere(0.07f, 16, 8, "Knob"), new Color(0.85f, 0.22f, 0.22f), new Vector3(0f, 0.98f, 0f), Vector3.One);

        Body.InteractionAnimator = bodyObject.AddComponent<Animator>();
        Body.InteractionAnimator.Controller = BrushAnimations();
        Body.StartMoveParticles = Burst(bodyObject, "Start Move Puff", 14, new Color(1f, 1f, 1f, 0.9f), speed: 0.8f, size: 0.1f);
        Body.MoveParticles = Stream(bodyObject, "Move Trail", 40f, new Color(1f, 0.92f, 0.45f, 0.9f), speed: 0.15f, size: 0.07f, lifetime: 0.5f);
        Body.StopMoveParticles = Burst(bodyObject, "Stop Move Puff", 16, new Color(0.95f, 0.95f, 1f, 0.9f), speed: 0.7f, size: 0.11f);
        Body.StartInteractionParticles = Burst(bodyObject, "Start Interaction Confetti", 40, Color.White, speed: 2f, size: 0.1f);
        Body.StartInteractionParticles.StartColors = [new Color(1f, 0.3f, 0.4f), new Color(0.3f, 0.7f, 1f), new Color(1f, 0.85f, 0.2f), new Color(0.4f, 0.9f, 0.5f)];
        Body.StartInteractionParticles.GravityModifier = 0.35f;
        // Foam thrown off all round the head, where the brush's head does not hide it.
        Body.InteractionParticles = Stream(bodyObject, "Interaction Foam", 90f, Color.White, speed: 0.9f, size: 0.13f, lifetime: 0.8f);
        // Replaces the cone set by Stream, so it has to come after that call. The radius of 0.2 is
        // larger than the head's 0.16, and the offset below centres the sphere on the head.
        Body.InteractionParticles.Shape = ParticleShape.Sphere;
        Body.InteractionParticles.ShapeRadius = 0.2f;
        Body.InteractionParticles.Transform.LocalPosition = new Vector3(0f, 0.13f, 0f);
        Body.StopInteractionParticles = Burst(bodyObject, "Stop Interaction Sparks", 24, new Color(1f, 0.7f, 0.2f), speed: 1.4f, size: 0.09f);
        // While the body is inactive this only stores the tool. Listening, the hand-over of the
        // settings and the jump to the resting place happen in OnEnable, when the body is switched
        // on below.
        Body.SetInteractionTool(Tool);

        Director = bodyObject.AddComponent<InteractionToolDemoDirector>();
        // Set before the body is switched on, because the director's Start adds its enter and exit
        // listeners only if it has a scene, and its countdowns depend on them.
        Director.Scene = this;
        bodyObject.SetActive(true);
    }

    // Idle: the brush breathes; interacting: it scrubs from side to side, bobbing into the surface.
    private static AnimatorController BrushAnimations()
    {
        // One flag drives both directions: the controller sets it when interaction starts and
        // clears it when it stops. The state names passed to AddTransition must match those passed
        // to AddState.
        var controller = new AnimatorController { Name = "Brush" }.AddBool(InteractionToolController.IsInteractingFlag);
        controller.AddState("Idle", new BobClip { Name = "Idle", Bone = "Brush", Amplitude = 0.03f, Length = 1.6f })
            .AddTransition("Scrub").WhenTrue(InteractionToolController.IsInteractingFlag).Duration = 0.1f;
        var scrub = new CompositeClip { Name = "Scrub", Length = 0.5f };
        scrub.Clips.Add(new LeanClip { Bone = "Brush", Axis = Vector3.UnitZ, Angle = 14f, Cycles = 1f });
        // Two bobs to each single sway of the lean clip, so the head dips twice in every
        // half-second scrub.
        scrub.Clips.Add(new BobClip { Bone = "Brush", Amplitude = 0.025f, Cycles = 2f });
        controller.AddState("Scrub", scrub)
            .AddTransition("Idle").WhenFalse(InteractionToolController.IsInteractingFlag).Duration = 0.15f;
        return controller;
    }

    /// <summary>
    /// Callers add the collider to the returned object, which must also carry the renderer: the
    /// director goes from the collider that was hit to the MeshRenderer beside it. Each object gets
    /// its own material, since lighting one up changes the material's colour and would show on
    /// every object sharing it. The name also appears in the status line.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Color color, Vector3 position, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.LitName) { Name = name, Color = color };
        return go;
    }

    /// <summary>
    /// Position and scale are relative to the brush, so the parts follow its clips and the body's
    /// scale. No collider is added, so the brush cannot be hit as a target itself.
    /// </summary>
    private static Transform Part(GameObject brush, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name, brush.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.LitName) { Name = name, Color = color };
        return go.Transform;
    }

    /// <summary>
    /// A one-shot effect: with no steady rate and no loop, all its particles come from the single
    /// burst at time 0 of each play.
    /// </summary>
    private static ParticleEffect Burst(GameObject body, string name, int count, Color color, float speed, float size)
    {
        var effect = Effect(body, name, color, speed, size, lifetime: 0.6f);
        effect.Loop = false;
        effect.Duration = 0.2f;
        effect.EmissionRate = 0f;
        effect.Shape = ParticleShape.Sphere;
        effect.ShapeRadius = 0.12f;
        effect.Bursts.Add(new ParticleBurst(0f, count));
        return effect;
    }

    /// <summary>
    /// Emits steadily and loops until the controller stops the emission.
    /// </summary>
    private static ParticleEffect Stream(GameObject body, string name, float rate, Color color, float speed, float size, float lifetime)
    {
        var effect = Effect(body, name, color, speed, size, lifetime);
        effect.Loop = true;
        effect.Duration = 1f;
        effect.EmissionRate = rate;
        effect.Shape = ParticleShape.Cone;
        effect.ShapeRadius = 0.1f;
        effect.ConeAngle = 35f;
        return effect;
    }

    private static ParticleEffect Effect(GameObject body, string name, Color color, float speed, float size, float lifetime)
    {
        var effect = new GameObject(name, body.Transform).AddComponent<ParticleEffect>();
        // The controller decides when each effect plays; otherwise they would all go off as the
        // body is switched on.
        effect.PlayOnAwake = false;
        // Particles stay where they were emitted while the body moves on, which is what makes the
        // move trail a trail.
        effect.SimulationSpace = ParticleSimulationSpace.World;
        effect.StartColor = color;
        effect.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        // The given speed, size and lifetime are upper limits, and each particle varies below
        // them: a speed of 2 gives 1 to 2, a lifetime of 0.8 gives 0.48 to 0.8.
        effect.StartSpeedMin = speed * 0.5f;
        effect.StartSpeedMax = speed;
        effect.StartSizeMin = size * 0.7f;
        effect.StartSizeMax = size;
        effect.EndSizeFactor = 0.4f;
        effect.LifetimeMin = lifetime * 0.6f;
        effect.LifetimeMax = lifetime;
        effect.Drag = 1.5f;
        // Well above what is needed: the busiest stream emits 90 a second for at most 0.8 seconds,
        // about 72 alive at once. A higher rate or longer lifetime has to stay under this limit.
        effect.MaxParticles = 200;
        return effect;
    }

    private void BuildOverlay()
    {
        var canvasObject = new GameObject("Overlay");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 1f;
        Label(canvasObject, "Help", HelpText, new Vector2(0f, 1f), new Vector2(36f, -24f), 21f, new Color(0.10f, 0.16f, 0.28f));
        // Starts empty; the director writes the first line on its first LateUpdate, as its
        // remembered state of -1 matches no real one.
        Director.Status = Label(canvasObject, "Status", "", Vector2.Zero, new Vector2(36f, 24f), 25f, new Color(0.30f, 0.10f, 0.04f));
    }

    /// <summary>
    /// The corner serves as both anchor and pivot, so the position is an offset from that screen
    /// corner and must point inwards: (36, -24) from the upper left, (36, 24) from the lower left.
    /// The text is aligned left in either case, so a right-hand corner would need another
    /// alignment.
    /// </summary>
    private static UIText Label(GameObject canvas, string name, string value, Vector2 corner, Vector2 position, float size, Color color)
    {
        var go = new GameObject(name, canvas.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = corner;
        rect.Pivot = corner;
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(1200f, 100f);
        var text = go.AddComponent<UIText>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = corner.Y > 0.5f ? UITextAlignment.UpperLeft : UITextAlignment.LowerLeft;
        text.Wrap = true;
        text.RaycastTarget = false;
        return text;
    }
}
