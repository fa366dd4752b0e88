using System.Numerics;
using Engine;
using Engine.UI;
using Oberin.Core.Utilities;
using Oberin.GameplaySettings;
using Oberin.UI;
using Tarvel.World;

namespace Tarvel.Flow;

/// <summary>
/// The pause menu and the settings panel. <see cref="PauseKey"/> (Escape) or the HUD's pause button opens the menu
/// (resume, restart the level, settings, quit), the HUD's gear opens the settings panel (sound, music, haptics). While
/// either is open the game's clock stands still, and a pointer that went down on them or on the HUD's buttons does not
/// run the character until it is let go.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const string PauseTitle = "Paused";
    public const string ResumeText = "Resume";
    public const string RestartText = "Restart level";
    public const string SettingsText = "Settings";
    public const string QuitText = "Quit";
    public const string BackText = "Back";
    public const string SoundText = "Sound";
    public const string MusicText = "Music";
    public const string HapticsText = "Haptics";

    /// <summary>Above the level end popups, below the developer's level menu.</summary>
    public const int SortingOrder = 4000;

    public Key PauseKey = Key.Escape;

    /// <summary>The card with resume, restart, settings and quit.</summary>
    public GameObject? Menu;

    /// <summary>The card with the three toggles.</summary>
    public GameObject? SettingsPanel;

    public Button? PauseButton;
    public Button? GearButton;
    public Button? ResumeButton;
    public Button? RestartButton;
    public Button? SettingsButton;
    public Button? QuitButton;
    public Button? BackButton;

    /// <summary>The three toggles, in the panel's order: sound, music, haptics.</summary>
    public List<GameplaySettingsButton> Toggles = new();

    /// <summary>The character's movement, kept from running while the pointer belongs to the menu.</summary>
    public PathMeshMovement? Movement;

    /// <summary>Raised by the quit button; the app ends the process on it.</summary>
    public SceneEvent OnQuit = new();

    private float resumeTimeScale = 1f;
    private bool clockStopped;
    private bool settingsFromMenu;
    private bool holdCaptured;

    private readonly Action pause;
    private readonly Action openSettingsFromHud;
    private readonly Action resume;
    private readonly Action restart;
    private readonly Action openSettingsFromMenu;
    private readonly Action quit;
    private readonly Action back;
    private readonly Action<PointerEventData> capturePointer;

    public PauseMenu()
    {
        pause = Pause;
        openSettingsFromHud = () => OpenSettings(fromMenu: false);
        resume = Resume;
        restart = Restart;
        openSettingsFromMenu = () => OpenSettings(fromMenu: true);
        quit = Quit;
        back = Back;
        capturePointer = _ => CapturePointer();
    }

    /// <summary>Whether the menu or the settings panel shows (the clock stands still).</summary>
    public bool IsOpen => clockStopped;

    protected override void Awake()
    {
        PauseButton?.OnClick.AddListener(pause);
        GearButton?.OnClick.AddListener(openSettingsFromHud);
        ResumeButton?.OnClick.AddListener(resume);
        RestartButton?.OnClick.AddListener(restart);
        SettingsButton?.OnClick.AddListener(openSettingsFromMenu);
        QuitButton?.OnClick.AddListener(quit);
        BackButton?.OnClick.AddListener(back);
        // The HUD's buttons lie over the track: a press on them is the menu's from its first frame, before the
        // character's update reads the held pointer.
        foreach (var button in new[] { PauseButton, GearButton })
        {
            if (button is null)
                continue;
            var target = button.GameObject.GetComponent<PointerEventTarget>() ?? button.GameObject.AddComponent<PointerEventTarget>();
            target.AddListener(PointerEventType.PointerDown, capturePointer);
        }
    }

    protected override void Update()
    {
        if (Input.KeyDown(PauseKey))
        {
            if (SettingsPanel is { ActiveSelf: true })
                Back();
            else if (IsOpen)
                Resume();
            else
                Pause();
        }
        if (!Input.PrimaryHeld)
            holdCaptured = false;
        else if (IsOpen)
            holdCaptured = true;
        if (Movement is not null)
            Movement.HoldIgnored = IsOpen || holdCaptured;
    }

    protected override void OnDisable()
    {
        if (clockStopped)
            StartClock();
    }

    /// <summary>Stops the clock and shows the menu.</summary>
    public void Pause()
    {
        StopClock();
        SettingsPanel?.SetActive(false);
        Menu?.SetActive(true);
    }

    /// <summary>Hides the menu and the panel and lets the clock go on at the speed it had.</summary>
    public void Resume()
    {
        Menu?.SetActive(false);
        SettingsPanel?.SetActive(false);
        if (clockStopped)
            StartClock();
    }

    /// <summary>Closes the menu and plays the level from its start.</summary>
    public void Restart()
    {
        Resume();
        TarvelLevelController.Instance?.ClearAndRestartLevel();
    }

    /// <summary>
    /// Shows the settings panel with each toggle showing its setting; <paramref name="fromMenu"/> makes its back
    /// button return to the menu rather than to the game.
    /// </summary>
    public void OpenSettings(bool fromMenu)
    {
        StopClock();
        settingsFromMenu = fromMenu;
        Menu?.SetActive(false);
        SettingsPanel?.SetActive(true);
        // The settings manager shows only the toggles present at its start; these come and go with the panel.
        foreach (var toggle in Toggles)
        {
            try
            {
                toggle.Refresh();
            }
            catch (KeyNotFoundException e)
            {
                Log.Error(e.Message, toggle);
            }
        }
    }

    public void Back()
    {
        if (settingsFromMenu)
            Pause();
        else
            Resume();
    }

    public void Quit() => OnQuit.Invoke();

    private void CapturePointer()
    {
        holdCaptured = true;
        if (Movement is not null)
            Movement.HoldIgnored = true;
    }

    private void StopClock()
    {
        if (clockStopped)
            return;
        clockStopped = true;
        resumeTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    private void StartClock()
    {
        clockStopped = false;
        Time.TimeScale = resumeTimeScale;
    }

    /// <summary>
    /// Builds the HUD's pause and gear buttons under <paramref name="hud"/> and the menu and the settings panel,
    /// closed, on an overlay of their own fitted to the safe area.
    /// </summary>
    public static PauseMenu Build(GameObject hud, PathMeshMovement? movement)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var root = new GameObject("Pause Menu");
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = PopupTemplates.ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;

        var (menu, menuSafe) = PauseMenuLook.Screen(root, "Menu");
        var menuCard = PauseMenuLook.Card(menuSafe, PauseTitle, rows: 4);
        var resumeButton = PauseMenuLook.CardButton(menuCard, "Resume Button", ResumeText, 0, main: true);
        var restartButton = PauseMenuLook.CardButton(menuCard, "Restart Button", RestartText, 1, main: false);
        var settingsButton = PauseMenuLook.CardButton(menuCard, "Settings Button", SettingsText, 2, main: false);
        var quitButton = PauseMenuLook.CardButton(menuCard, "Quit Button", QuitText, 3, main: false);

        var (settings, settingsSafe) = PauseMenuLook.Screen(root, "Settings Panel");
        var settingsCard = PauseMenuLook.Card(settingsSafe, SettingsText, rows: 4);
        var toggles = new List<GameplaySettingsButton>
        {
            PauseMenuLook.ToggleRow(settingsCard, SoundText, nameof(Oberin.SFX.SFXManager), 0),
            PauseMenuLook.ToggleRow(settingsCard, MusicText, nameof(Oberin.Music.MusicManager), 1),
            PauseMenuLook.ToggleRow(settingsCard, HapticsText, nameof(Oberin.Haptics.HapticsManager), 2),
        };
        var backButton = PauseMenuLook.CardButton(settingsCard, "Back Button", BackText, 3, main: true);

        var pauseMenu = root.AddComponent<PauseMenu>();
        pauseMenu.Menu = menu;
        pauseMenu.SettingsPanel = settings;
        pauseMenu.PauseButton = PauseMenuLook.HudButton(hud, "Pause Button", PauseMenuLook.PauseIcon(), 0);
        pauseMenu.GearButton = PauseMenuLook.HudButton(hud, "Gear Button", PauseMenuLook.GearIcon(), 1);
        pauseMenu.ResumeButton = resumeButton;
        pauseMenu.RestartButton = restartButton;
        pauseMenu.SettingsButton = settingsButton;
        pauseMenu.QuitButton = quitButton;
        pauseMenu.BackButton = backButton;
        pauseMenu.Toggles = toggles;
        pauseMenu.Movement = movement;
        root.SetActive(true);
        return pauseMenu;
    }
}
