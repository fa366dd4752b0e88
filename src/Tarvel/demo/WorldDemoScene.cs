using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Tarvel.Flow;
using Tarvel.Paths;
using Tarvel.World;
using UIText = Engine.UI.Text;
using UITextAlignment = Engine.UI.TextAlignment;

namespace Tarvel.Demo;

/// <summary>
/// The log-runner world on its own: a generated network with gaps, a static and a sliding saw and a log pickup, the
/// character on its stack driven by the primary pointer (mouse button, finger or space bar), the camera rig blending
/// by stack size, the ground, the distance cues and a one-line hint. The scene runs by itself (holding the pointer)
/// until the viewer touches anything; runs alternate between a full stack that reaches the staircase and a short one
/// that falls into the last river. <see cref="WorldDemoDirector"/> plays the game's phases.
/// </summary>
public sealed class WorldDemoScene
{
    public const string SceneName = "World Demo";

    /// <summary>The network template the scene generates: the game's default level network.</summary>
    public const string NetworkPath = GameScene.DefaultNetworkPath;

    /// <summary>Logs of a full run: 12 for the gaps, 2 for the saws, 3 to climb the staircase (the pickup adds one).</summary>
    public const int FullStack = 16;

    /// <summary>Logs of a short run: not enough for the last, widest gap.</summary>
    public const int ShortStack = 10;

    private WorldDemoScene(TrackScenery scenery) => Scenery = scenery;

    public TrackScenery Scenery { get; }

    public PathManager Manager => Scenery.Manager;

    public TarvelController Controller { get; private set; } = null!;

    public CameraController CameraRig { get; private set; } = null!;

    public CharacterAnimatorController Animation { get; private set; } = null!;

    public TarvelPowerUp PowerUp { get; private set; } = null!;

    public WorldDemoDirector Director { get; private set; } = null!;

    /// <summary>
    /// Builds the scene into the runtime's active scene (creating one named "World Demo" when none is loaded). Run
    /// <paramref name="run"/> counts the runs so far (even: full stack, odd: short); <paramref name="attract"/> lets
    /// the scene hold the pointer by itself until the viewer touches.
    /// </summary>
    public static WorldDemoScene Build(GameRuntime runtime, int run = 0, bool attract = true)
    {
        if (runtime.Scenes.SceneCount == 0)
            runtime.Scenes.CreateScene(SceneName);
        // The player's inventory says what the character wears; it stays under "Singletons" through every restart.
        TarvelInventory.AddInventoryOnSceneIfMissing();
        // What stood in the scene before (the services under "Singletons") outlives a restart.
        var kept = runtime.Scenes.SceneCount > 0 ? runtime.Scenes.ActiveScene.RootObjects.ToHashSet() : [];
        var scene = new WorldDemoScene(TrackScenery.Build(runtime, SceneName, NetworkPath));
        var manager = scene.Manager;
        var spawner = WorldRig.SpawnGround(manager, TrackScenery.GroundHeight - 0.15f);
        FarMeadow.Lay(spawner, manager.PathHolder);
        var ground = spawner.GetComponentInChildren<MeshRenderer>();
        // A floor for the halves of cut logs and for whoever falls.
        if (ground is not null)
            ground.GameObject.AddComponent<BoxCollider>();
        scene.Scenery.AddFinishLine();
        scene.Scenery.AddTrees(runtime.Random, 80);

        var logs = run % 2 == 0 ? FullStack : ShortStack;
        var (controller, animator) = WorldRig.BuildCharacter(logs);
        scene.Controller = controller;
        scene.PowerUp = manager.PathHolder.GameObject.GetComponentInChildren<TarvelPowerUp>()
            ?? throw new ContentException(NetworkPath + ".json", "PathConnector.ConnectionStrategies", "lays no piece with a log pickup.");
        scene.CameraRig = WorldRig.BuildCameraRig(controller);
        WorldRig.ArmDistanceCues(manager, controller);
        scene.Animation = WorldRig.AddCharacterAnimation(controller, animator, controller.LogStack.ModelHolder);

        var hint = BuildOverlay();
        var directorObject = new GameObject("World Demo Director");
        directorObject.SetActive(false);
        var director = directorObject.AddComponent<WorldDemoDirector>();
        director.Controller = controller;
        director.Manager = manager;
        director.Animation = scene.Animation;
        director.CameraRig = scene.CameraRig;
        director.Hint = hint;
        director.Run = run;
        director.Attract = attract;
        director.KeptRoots = kept;
        directorObject.SetActive(true);
        scene.Director = director;
        return scene;
    }

    private static UIText BuildOverlay()
    {
        var canvasObject = new GameObject("Overlay");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 1f;
        var help = new GameObject("Hint", canvasObject.Transform);
        var rect = help.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -24f);
        rect.SizeDelta = new Vector2(1200f, 40f);
        var text = help.AddComponent<UIText>();
        text.FontSize = 22f;
        text.Color = new Color(0.10f, 0.18f, 0.30f);
        text.Alignment = UITextAlignment.UpperCenter;
        text.RaycastTarget = false;
        return text;
    }
}
