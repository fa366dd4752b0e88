using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Flow;

/// <summary>
/// Teaches the two moves of the game once each: "Hold to run" until the player has held the pointer and run, and
/// "Let go to stop!" as the first moving saw of a level comes into the picture, until the player has let go before
/// one. What was learnt is kept in the prefs (<see cref="KeyHeldToRun"/>, <see cref="KeyLetGoAtSaw"/>), so a hint
/// obeyed once never comes back, not after a restart of the game either.
/// </summary>
/// <remarks>
/// The play phase shows and hides the tap tutorial as the run waits and starts; this keeps its card empty once the
/// move is learnt, and shows it again to a player who stands still after a touch too short to have run. A moving
/// saw is a hazard that a distance cue sets moving, as the level's scene has it; levels without one never show the
/// second hint.
/// </remarks>
public sealed class TeachingHints : Behaviour
{
    /// <summary>Prefs key: 1 once the player has held the pointer and run.</summary>
    public const string KeyHeldToRun = "naucil_drzi_za_tek";

    /// <summary>Prefs key: 1 once the player has let go before a moving saw while told to.</summary>
    public const string KeyLetGoAtSaw = "naucil_spusti_pred_zago";

    /// <summary>
    /// How far the character must have run with the pointer held for the hold to count as learnt; the content's
    /// <see cref="TeachingSettings"/> sets it when the game starts.
    /// </summary>
    public float HoldLearntDistance = 3f;

    /// <summary>
    /// How far ahead along the path a saw in the picture is near enough to be warned of; likewise from
    /// <see cref="TeachingSettings"/>.
    /// </summary>
    public float SawWarningDistance = 22f;

    public TarvelLevelController? Controller;

    public TarvelController? Player;

    /// <summary>The play phase's tap tutorial; its content is the hold hint.</summary>
    public GameObject? HoldHint;

    /// <summary>The hold hint's card inside <see cref="HoldHint"/>, emptied once the hold is learnt.</summary>
    public GameObject? HoldCard;

    public GameObject? SawHint;

    /// <summary>The camera whose picture a saw must be in to be warned of; the main camera when none.</summary>
    public Camera? View;

    private readonly List<TarvelHazard> hazards = [];
    private readonly Action onReset;
    private (float Distance, Vector3 Position)[] saws = [];
    private TarvelController? listened;
    private CanvasElementsStorage? canvas;
    private bool levelChanged = true;
    private int nextSaw;
    private bool loaded;
    private bool heldToRun;
    private bool heldToRunUnwritten;
    private bool letGoAtSaw;
    private bool reshown;
    private bool wasHeld;

    public TeachingHints() => onReset = () => levelChanged = true;

    /// <summary>Whether the player has held and run, as stored.</summary>
    public bool HeldToRunLearnt => heldToRun;

    /// <summary>Whether the player has let go before a saw, as stored.</summary>
    public bool LetGoAtSawLearnt => letGoAtSaw;

    /// <summary>Whether "Hold to run" is on the screen.</summary>
    public bool HoldHintShown => HoldHint is { ActiveInHierarchy: true } && HoldCard is { ActiveSelf: true };

    /// <summary>Whether "Let go to stop!" is on the screen.</summary>
    public bool SawHintShown => SawHint is { ActiveSelf: true };

    /// <summary>How many saws of the current level move.</summary>
    public int MovingSawCount => saws.Length;

    /// <summary>The network distance of the current level's moving saw <paramref name="index"/>, nearest the start first.</summary>
    public float MovingSawDistance(int index) => saws[index].Distance;

    protected override void Start()
    {
        Load();
        // The saw's check runs first as a saw comes near in the middle of a run: compiled here, it does not stall that frame.
        CodeWarmup.Prepare(typeof(TeachingHints), typeof(Camera));
    }

    private void Load()
    {
        if (loaded)
            return;
        loaded = true;
        if (TeachingSettings.GlobalInstance is { } settings)
        {
            HoldLearntDistance = settings.HoldLearntDistance;
            SawWarningDistance = settings.SawWarningDistance;
        }
        heldToRun = Prefs.GetInt(KeyHeldToRun, 0) == 1;
        letGoAtSaw = Prefs.GetInt(KeyLetGoAtSaw, 0) == 1;
    }

    protected override void LateUpdate()
    {
        Load();
        // Each set-up (a new level, or the same one again) resets the character: the saws are looked for then.
        if (Player != listened)
        {
            listened?.OnReset.RemoveListener(onReset);
            listened = Player;
            listened?.OnReset.AddListener(onReset);
            levelChanged = true;
        }
        var held = Input.PrimaryHeld;
        var running = IsRunning();
        TeachHold(running, held);
        TeachLetGo(running, held);
        wasHeld = held;
        if (HoldCard is not null && HoldCard.ActiveSelf == heldToRun)
            HoldCard.SetActive(!heldToRun);
    }

    // The run has started (the tap area is gone) and the character is on the track, not fallen nor finished.
    private bool IsRunning()
    {
        if (Controller is not { CurrentLevel: not null, CurrentPhaseIndex: >= 0 } controller || Player is not { isEnabled: true })
            return false;
        if (controller.GetCurrentPhase() is not PlayPhase { HasEnteredPhase: true })
            return false;
        // The overlay's elements stay the same from level to level.
        canvas ??= controller.Blackboard.Get<CanvasElementsStorage>();
        return canvas?.TapToStart is not { GameObject.ActiveSelf: true };
    }

    private void TeachHold(bool running, bool held)
    {
        if (!heldToRun && running && held && Player!.Movement.Distance >= Player.StartDistance + HoldLearntDistance)
        {
            heldToRun = true;
            heldToRunUnwritten = true;
        }
        // Writing the prefs waits on the disk: a held run must not stutter for it, so it is kept until the run
        // pauses (let go, fallen, finished) or the hints go away.
        if (heldToRunUnwritten && !(running && held))
            WriteHeldToRun();
        // A touch too short to have run: once the character stands again, the hint comes back until it has.
        var standing = running && !held && !heldToRun && !SawHintShown && MathF.Abs(Player!.Movement.currentSpeed) < 0.5f;
        if (standing && HoldHint is { ActiveSelf: false })
        {
            HoldHint.SetActive(true);
            reshown = true;
        }
        else if (reshown && (!running || held || heldToRun))
        {
            reshown = false;
            HoldHint?.SetActive(false);
        }
    }

    private void TeachLetGo(bool running, bool held)
    {
        if (letGoAtSaw || SawHint is null || Player is null)
        {
            Hide();
            return;
        }
        if (levelChanged && Controller?.CurrentLevel is not null)
        {
            levelChanged = false;
            FindSaws(Controller.Blackboard.Get<PathManager>());
        }
        var distance = Player.Movement.Distance;
        if (!running)
        {
            Hide();
            return;
        }
        while (nextSaw < saws.Length && distance > saws[nextSaw].Distance)
        {
            nextSaw++;
            Hide();
        }
        if (nextSaw >= saws.Length)
            return;
        if (SawHintShown)
        {
            if (wasHeld && !held)
            {
                letGoAtSaw = true;
                Prefs.SetInt(KeyLetGoAtSaw, 1);
                Hide();
            }
            return;
        }
        if (saws[nextSaw].Distance - distance <= SawWarningDistance && InPicture(saws[nextSaw].Position))
            SawHint.SetActive(true);
    }

    private void Hide()
    {
        if (SawHint is { ActiveSelf: true })
            SawHint.SetActive(false);
    }

    private bool InPicture(Vector3 position)
    {
        var camera = View ?? Camera.Main;
        if (camera is null)
            return true;
        var viewport = camera.WorldToViewportPoint(position);
        return viewport.Z > 0f && viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f;
    }

    // Where the saws stand is fixed by the level's scene: found once per attempt, in the order the run meets them.
    private void FindSaws(PathManager? network)
    {
        nextSaw = 0;
        saws = [];
        if (network is null || network.FinishTiles.Tiles.Count == 0)
            return;
        hazards.Clear();
        network.PathHolder.GameObject.GetComponentsInChildren(false, hazards);
        var found = new List<(float, Vector3)>();
        foreach (var hazard in hazards)
        {
            if (!hazard.IsMoving)
                continue;
            var at = network.FindClosestPoint(hazard.Transform.Position);
            found.Add((at, network.GetPointAtDistance(at).Position));
        }
        found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        saws = [.. found];
    }

    protected override void OnDisable() => WriteHeldToRun();

    protected override void OnDestroy() => listened?.OnReset.RemoveListener(onReset);

    private void WriteHeldToRun()
    {
        if (!heldToRunUnwritten)
            return;
        heldToRunUnwritten = false;
        Prefs.SetInt(KeyHeldToRun, 1);
    }
}
