using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Oberin.Core.Utilities;
using Oberin.Levels;
using Oberin.UI;
using Tarvel.Feedback;
using Tarvel.Flow;
using Tarvel.Paths;
using Tarvel.Play;
using Tarvel.Shop;
using Tarvel.World;
using SafeArea = Oberin.SafeArea.SafeArea;
using UIText = Engine.UI.Text;
using UITextAlignment = Engine.UI.TextAlignment;

namespace Tarvel;

/// <summary>
/// The game: the level controller with the game's phases in the order of a level, the character on its stack with the
/// camera rig, and the overlay (tap-to-start area, "hold to run" hint, HUD and the two level end popups). Each level
/// brings its own scene holding the path network, the ground spawner and the distance cues; a level that names no
/// scene plays in <see cref="DefaultLevelSceneName"/>, built here from <see cref="DefaultNetworkPath"/>.
/// </summary>
public sealed class GameScene
{
    public const string SceneName = "Game";

    /// <summary>The level scene of levels that name none of their own.</summary>
    public const string DefaultLevelSceneName = "Meadow Level";

    /// <summary>The network of the default level scene: gaps, both kinds of blade, a pickup and the staircase, laid out alike every time.</summary>
    public const string DefaultNetworkPath = "Paths/Networks/WorldDemo";

    /// <summary>Logs the character starts each level with; the level scenes are laid out for it.</summary>
    public const int StartLogs = TarvelLevelScenes.StartLogCount;

    public const string HoldToRunText = HudOverlay.HoldToRunText;

    private GameScene()
    {
    }

    public TarvelLevelController Controller { get; private set; } = null!;

    public TarvelController Player { get; private set; } = null!;

    public CanvasElementsStorage Canvas { get; private set; } = null!;

    public PopupTemplates.MessagePopup CompletedPopup { get; private set; } = null!;

    public PopupTemplates.MessagePopup FailedPopup { get; private set; } = null!;

    /// <summary>Shown when the level cannot go on; its button restarts the level.</summary>
    public PopupTemplates.MessagePopup StuckPopup { get; private set; } = null!;

    public UIText LevelText { get; private set; } = null!;

    public UIText LogsText { get; private set; } = null!;

    /// <summary>The player's money, at the top right: clear of the log count (top left) and of the level and its bar.</summary>
    public UIText MoneyText { get; private set; } = null!;

    /// <summary>Holds back a completion's coins until its popup shows, then counts them up into <see cref="MoneyText"/>.</summary>
    public MoneyCounter Money { get; private set; } = null!;

    public LevelPhaseProgress PhaseProgress { get; private set; } = null!;

    /// <summary>The run's sounds, haptics, chips and pops.</summary>
    public RunFeedback Feedback { get; private set; } = null!;

    /// <summary>The progress bar, the log count's punch and the teaching hints.</summary>
    public HudOverlay Hud { get; private set; } = null!;

    /// <summary>Tells how each attempt at a level ended.</summary>
    public LevelRunRecorder Recorder { get; private set; } = null!;

    /// <summary>The pause menu (Escape, the HUD's pause button) and the settings panel (the HUD's gear).</summary>
    public PauseMenu Pause { get; private set; } = null!;

    /// <summary>The HUD's shop button, shown between runs; it swaps the game for the shop.</summary>
    public ShopButton Shop { get; private set; } = null!;

    /// <summary>The developer's menu of levels, opened and closed with F1.</summary>
    public TarvelDebugLevelSelector DebugLevels { get; private set; } = null!;

    /// <summary>
    /// Builds the game into the runtime's active scene. With no scene loaded yet, the game is loaded as the scene
    /// "Game", so the start hooks make the services (inventory, analytics, sound) before the controller wakes.
    /// <paramref name="wire"/> hooks the app's own listeners to the game; the shop's way back builds the game again
    /// with the same.
    /// </summary>
    public static GameScene Build(GameRuntime runtime, Action<GameScene>? wire = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Scenes.SceneCount == 0)
        {
            GameScene? built = null;
            if (runtime.Scenes.GetDefinition(SceneName) is null)
                runtime.Scenes.AddToBuild(new SceneDefinition(SceneName, _ => built = BuildInto(runtime, wire)));
            runtime.Scenes.LoadScene(SceneName);
            return built ?? throw new InvalidOperationException($"The scene \"{SceneName}\" in the build list is not the game's.");
        }
        return BuildInto(runtime, wire);
    }

    /// <summary>Swaps whatever shows (the shop) for the game at the next frame, at the level the stored progress says.</summary>
    public static SceneSwap Open(GameRuntime runtime, Action<GameScene>? wire = null) =>
        SceneSwap.To(runtime, () => Build(runtime, wire));

    private static GameScene BuildInto(GameRuntime runtime, Action<GameScene>? wire)
    {
        TrackScenery.RegisterWater();
        RegisterLevelScenes(runtime);
        TrackScenery.LightScene(runtime);

        var scene = new GameScene();
        var (player, animator) = WorldRig.BuildCharacter(StartLogs);
        scene.Player = player;
        WorldRig.BuildCameraRig(player, followStack: false);
        WorldRig.AddCharacterAnimation(player, animator, player.LogStack.ModelHolder);

        scene.BuildOverlay();
        scene.BuildController();
        scene.Feedback = GameFeedback.Build(player, scene.Controller);
        scene.DebugLevels = TarvelDebugLevelSelector.Build();
        scene.Shop.Button!.OnClick.AddListener(() => ShopScene.Open(runtime, wire));
        ShopDayEnd.AddTo(scene.Controller.GameObject);
        wire?.Invoke(scene);
        return scene;
    }

    /// <summary>
    /// Adds the level scenes and the default level scene to the build list and points every level of the series that
    /// names no scene at the default one; then brings each level's record of its scene's place in the list up to date.
    /// </summary>
    public static void RegisterLevelScenes(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        TarvelLevelScenes.Register(runtime);
        if (runtime.Scenes.GetDefinition(DefaultLevelSceneName) is null)
            runtime.Scenes.AddToBuild(new SceneDefinition(DefaultLevelSceneName, _ => BuildDefaultLevelScene()));
        var series = LevelFlowSettings.GlobalInstance?.LevelSeries;
        if (series is null)
            return;
        foreach (var level in series.GetLevels())
        {
            if (string.IsNullOrEmpty(level.LevelScene.SceneName))
                level.LevelScene.SceneName = DefaultLevelSceneName;
            level.LevelScene.UpdateFromBuildList(runtime.Scenes);
        }
    }

    /// <summary>A level's world before its set-up: the network (not yet generated), its cues and the ground spawner.</summary>
    public static void BuildDefaultLevelScene()
    {
        var template = Resources.Load<PathManager>(DefaultNetworkPath)
            ?? throw new ContentException(DefaultNetworkPath + ".json", "", "the path network template is missing.");
        var manager = EngineObject.Instantiate(template);
        manager.GameObject.Name = "Path Network";
        var cues = manager.PathHolder.GameObject.AddComponent<AnimationDistanceManager>();
        cues.PathManager = manager;
        var spawner = new GameObject("Ground Spawner").AddComponent<TarvelGroundSpawner>();
        spawner.GroundPrefab = Resources.Load<GameObject>(WorldRig.GroundPath)
            ?? throw new ContentException(WorldRig.GroundPath + ".json", "", "the ground template is missing.");
        spawner.PathManager = manager;
        spawner.GroundHeight = TrackScenery.GroundHeight - 0.15f;
    }

    private void BuildController()
    {
        var root = new GameObject("Level Controller");
        // Switched off while built, so the controller wakes with every phase below it in place.
        root.SetActive(false);
        Controller = root.AddComponent<TarvelLevelController>();
        Controller.LevelPhaseProgress = PhaseProgress;
        AddPhase<LevelSceneLoadPhase>(root, "Level Scene Load Phase", indicator: false);
        AddPhase<SetupLevelPhase>(root, "Setup Level Phase", indicator: false);
        AddPhase<LevelSceneryPhase>(root, "Level Scenery Phase", indicator: false);
        AddPhase<SetupPlayerPhase>(root, "Setup Player Phase", indicator: false);
        // The row shows the way of a run that goes well: run, staircase, done. A fall leaves the row.
        AddPhase<PlayPhase>(root, "Play Phase", indicator: true);
        AddPhase<ReachFinishPhase>(root, "Reach Finish Phase", indicator: true);
        AddPhase<LevelCompletedPhase>(root, "Level Completed Phase", indicator: true);
        AddPhase<LevelFailedPhase>(root, "Level Failed Phase", indicator: false);
        var hud = root.AddComponent<GameHud>();
        hud.Controller = Controller;
        hud.Player = Player;
        hud.LevelText = LevelText;
        hud.LogsText = LogsText;
        Hud.Attach(root, Controller, Player, hud, LogsText);
        Recorder = root.AddComponent<LevelRunRecorder>();
        Recorder.Controller = Controller;
        Recorder.Player = Player;
        root.SetActive(true);
    }

    private static void AddPhase<T>(GameObject root, string name, bool indicator) where T : BasePhase, new()
    {
        var phase = new GameObject(name, root.Transform).AddComponent<T>();
        // The phases are not seen sliding: each one takes the focus at once.
        if (phase is LevelPhase level)
        {
            level.InstantEnterTransition = true;
            level.ShowIndicator = indicator;
        }
    }

    /// <summary>The row of phase markers under the level number: grey while ahead, green once done, a dot on the current one.</summary>
    private static LevelPhaseProgress BuildPhaseProgress(GameObject overlay)
    {
        var holder = new GameObject("Phase Progress", overlay.Transform);
        var rect = holder.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -HudOverlay.PhaseRowTop);
        rect.SizeDelta = new Vector2(240f, 22f);
        var row = holder.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14f;
        row.ChildAlignment = UITextAlignment.MiddleCenter;

        var template = GameObject.CreateTemplate("Phase Indicator");
        template.AddComponent<UIRect>().SizeDelta = new Vector2(22f, 22f);
        var background = template.AddComponent<Image>();
        background.Sprite = Sprite.CreateFlat(new Color(0.80f, 0.82f, 0.86f), name: "Phase Ahead");
        background.RaycastTarget = false;
        var dot = new GameObject("Current", template.Transform);
        var dotRect = dot.AddComponent<UIRect>();
        dotRect.AnchorMin = dotRect.AnchorMax = new Vector2(0.5f, 0.5f);
        dotRect.SizeDelta = new Vector2(10f, 10f);
        var dotImage = dot.AddComponent<Image>();
        dotImage.Color = new Color(0.10f, 0.18f, 0.30f);
        dotImage.RaycastTarget = false;
        var marker = template.AddComponent<LevelPhaseIndicator>();
        marker.IndicatorBackgroundImage = background;
        marker.CurrentPhaseIndicatorImage = dotImage;
        marker.CompletedPhaseSprite = Sprite.CreateFlat(new Color(0.30f, 0.74f, 0.33f), name: "Phase Done");

        var progress = overlay.AddComponent<LevelPhaseProgress>();
        progress.IndicatorsHolder = holder;
        progress.LevelPhaseIndicatorPrefab = marker;
        holder.SetActive(false);
        return progress;
    }

    private void BuildOverlay()
    {
        var root = new GameObject("Overlay");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = PopupTemplates.ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        // Everything of the HUD lies in the screen's safe area, clear of a phone's notch and rounded corners.
        var overlay = new GameObject("Safe Area", root.Transform);
        overlay.AddComponent<UIRect>().StretchFullScreen();
        overlay.AddComponent<SafeArea>();

        var tapObject = new GameObject("Tap To Start", overlay.Transform);
        var tapRect = tapObject.AddComponent<UIRect>();
        tapRect.AnchorMin = Vector2.Zero;
        tapRect.AnchorMax = Vector2.One;
        tapRect.SizeDelta = Vector2.Zero;
        var tapImage = tapObject.AddComponent<Image>();
        tapImage.Color = new Color(0f, 0f, 0f, 0f);
        var tap = tapObject.AddComponent<PointerEventTarget>();
        overlay.AddComponent<TapToStartKey>().Target = tap;
        tapObject.SetActive(false);

        Hud = HudOverlay.Build(overlay);

        PhaseProgress = BuildPhaseProgress(overlay);
        LevelText = Label(overlay, "Level", "", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(700f, 56f), 40f, UITextAlignment.UpperCenter);
        LogsText = Label(overlay, "Logs", "", new Vector2(0f, 1f), new Vector2(170f, -30f), new Vector2(300f, 48f), 32f, UITextAlignment.UpperLeft);
        BuildMoney(overlay);
        Pause = PauseMenu.Build(overlay, Player.Movement);

        CompletedPopup = LevelEndPopups.CreateLevelCompleted();
        FailedPopup = LevelEndPopups.CreateLevelFailed();
        // Only the button ends these popups: a tap beside the card must not hide a popup the level waits on.
        StuckPopup = LevelEndPopups.CreateLevelStuck();
        NoBackgroundDismiss(CompletedPopup.Popup);
        NoBackgroundDismiss(FailedPopup.Popup);
        NoBackgroundDismiss(StuckPopup.Popup);

        var storage = new GameObject("Canvas Elements").AddComponent<CanvasElementsStorage>();
        storage.TapToStart = tap;
        storage.TapTutorial = Hud.HoldHint;
        storage.LevelCompletedPopup = CompletedPopup.Popup;
        storage.LevelCompletedButton = CompletedPopup.Button;
        storage.LevelFailedPopup = FailedPopup.Popup;
        storage.LevelFailedButton = FailedPopup.Button;
        storage.LevelStuckPopup = StuckPopup.Popup;
        storage.LevelStuckButton = StuckPopup.Button;
        Canvas = storage;
        Money.PayoutText = CompletedPopup.Message;
        Shop = ShopButton.Build(overlay, storage);
    }

    /// <summary>Size of the coin beside the money, in overlay units.</summary>
    public const float CoinSize = MoneyCounter.CoinSize;

    private void BuildMoney(GameObject overlay)
    {
        Money = MoneyCounter.Build(overlay);
        MoneyText = Money.MoneyText!;
    }

    private static void NoBackgroundDismiss(Popup popup)
    {
        if (popup.BackgroundImage?.GetComponent<PointerEventTarget>() is { } target)
            target.RemoveAllListenersForType(PointerEventType.PointerClick);
    }

    private static UIText Label(GameObject parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, UITextAlignment alignment)
    {
        var go = new GameObject(name, parent.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, anchor.Y);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var text = go.AddComponent<UIText>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = new Color(0.10f, 0.18f, 0.30f);
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }
}
