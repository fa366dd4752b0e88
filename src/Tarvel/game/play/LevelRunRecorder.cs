using System.Diagnostics;
using Engine;
using Oberin.Levels;
using Tarvel.Flow;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Play;

/// <summary>
/// Watches the game's level controller and tells, once per attempt, how the attempt ended: when its level end phase
/// is left (the completed level recorded, or the failed level started again), or as soon as the controller finds the
/// level stuck. Measures the engine's CPU per frame from the first frame callback to the last, so drawing and waiting
/// are left out.
/// </summary>
public sealed class LevelRunRecorder : Behaviour
{
    public TarvelLevelController? Controller;

    public TarvelController? Player;

    /// <summary>Raised as each attempt's end phase is left.</summary>
    public event Action<LevelRunSummary>? LevelEnded;

    private readonly Action frameBegins;
    private readonly Action frameEnds;
    private readonly Action onReset;
    private readonly Action<TarvelPowerUp> onPowerUp;
    private readonly Action<string> onStuck;
    private GameRuntime? runtime;
    private long frameStart;
    private long cpuTicks;
    private int frames;
    private int powerUps;
    private int startLogs;
    private LevelPhase? endPhase;
    private LevelRunSummary? pending;

    public LevelRunRecorder()
    {
        frameBegins = () => frameStart = Stopwatch.GetTimestamp();
        frameEnds = CountFrame;
        onReset = BeginAttempt;
        onPowerUp = _ => powerUps++;
        onStuck = _ => EndStuck();
    }

    protected override void Start()
    {
        runtime = GameRuntime.Current;
        runtime.AddFrameCallback(FramePhase.AfterInput, frameBegins);
        runtime.AddFrameCallback(FramePhase.EndOfFrame, frameEnds);
        Player?.OnReset.AddListener(onReset);
        Player?.OnPowerUpHit.AddListener(onPowerUp);
        Controller?.OnLevelStuck.AddListener(onStuck);
        BeginAttempt();
    }

    protected override void OnDestroy()
    {
        runtime?.RemoveFrameCallback(FramePhase.AfterInput, frameBegins);
        runtime?.RemoveFrameCallback(FramePhase.EndOfFrame, frameEnds);
        Player?.OnReset.RemoveListener(onReset);
        Player?.OnPowerUpHit.RemoveListener(onPowerUp);
        Controller?.OnLevelStuck.RemoveListener(onStuck);
    }

    private void BeginAttempt()
    {
        // A reset while an end phase was current is that attempt's end (a restart, or the next level).
        Flush();
        cpuTicks = 0;
        frames = 0;
        powerUps = 0;
        startLogs = Player?.LogStack.StartLogCount ?? 0;
        endPhase = null;
    }

    private void CountFrame()
    {
        if (frameStart != 0)
            cpuTicks += Stopwatch.GetTimestamp() - frameStart;
        frameStart = 0;
        if (Controller is null || Controller.CurrentLevel is null || Controller.CurrentPhaseIndex < 0)
            return;
        var phase = Controller.GetCurrentPhase();
        if (endPhase is null)
        {
            frames++;
            if (phase is LevelCompletedPhase or LevelFailedPhase)
            {
                endPhase = (LevelPhase)phase;
                pending = Summarise(phase is LevelCompletedPhase);
            }
        }
        else if (phase != endPhase)
        {
            Flush();
        }
    }

    // A stuck attempt ends where it stands; an end phase it may have reached never ended.
    private void EndStuck()
    {
        if (Controller?.CurrentLevel is null)
            return;
        pending = Summarise(completed: false) with { Stuck = true };
        endPhase = null;
        Flush();
    }

    private void Flush()
    {
        if (pending is null)
            return;
        var summary = pending;
        pending = null;
        LevelEnded?.Invoke(summary);
    }

    private LevelRunSummary Summarise(bool completed)
    {
        var manager = Controller!.Blackboard.Get<PathManager>();
        var laid = 0;
        var tiles = 0;
        if (manager is not null)
        {
            foreach (var bridge in manager.Bridges.Bridges)
                laid += bridge.CurrentLogs;
            foreach (var tile in manager.FinishTiles.Tiles)
                if (tile.HasLog)
                    tiles++;
        }
        var left = Player?.LogStack.StackCount ?? 0;
        // Every log that was carried went onto a bridge, onto a tile, was cut away or is still carried.
        var cuts = Math.Max(0, startLogs + powerUps - laid - tiles - left);
        var ms = frames == 0 ? 0.0 : cpuTicks * 1000.0 / Stopwatch.Frequency / frames;
        return new LevelRunSummary(Controller.GetDisplayableCurrentLevel(), Controller.GetCurrentGlobalLevelIndex(), completed, frames, laid, tiles, cuts, powerUps, ms);
    }
}
