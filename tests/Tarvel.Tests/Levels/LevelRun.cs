using System.Numerics;
using Engine;
using Tarvel.Demo;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Tests.Levels;

/// <summary>
/// A run of a set-up level with the game's character, ended as the play and finish phases end it: the missing log
/// before the finish line is a fall, after it the end of the staircase.
/// </summary>
internal sealed class LevelRun
{
    // How near a sweeping saw comes to the path's centre and still misses the logs (1.5 across) and its own width.
    private const float SawClear = 0.9f;

    // Longer than a sweep there and back.
    private const float MaxWait = 4f;

    private readonly HeadlessHost host;
    private readonly PathManager manager;
    private readonly List<(float Distance, TarvelHazard Saw)> movingSaws;
    private float lastSawOffset;
    private float waited;

    public LevelRun(HeadlessHost host, PathManager manager, AnimationDistanceManager cues, int startLogs)
    {
        this.host = host;
        this.manager = manager;
        (Controller, _) = WorldDemoScene.BuildCharacter(startLogs);
        cues.SetPlayerMovement(Controller.Movement);
        cues.SetupAnimationTriggers();
        Controller.PathManager = manager;
        Controller.Reset();
        Controller.LogStack.OnMissingLog.AddListener(HandleMissingLog);
        Controller.OnPowerUpHit.AddListener(_ => PowerUps++);
        Controller.StartRun();
        cues.StartUpdate();
        movingSaws = manager.PathHolder.GameObject.GetComponentsInChildren<TarvelHazard>()
            .Where(h => h.GetComponentInParent<AnimationDistanceTrigger>() is not null)
            .Select(h => (manager.FindClosestPoint(h.Transform.Position), h))
            .OrderBy(s => s.Item1).ToList();
    }

    public TarvelController Controller { get; }

    public bool Ended { get; private set; }

    public bool Fell { get; private set; }

    public int PowerUps { get; private set; }

    public int Cuts => GameRuntime.Current.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == "Splittable Parent");

    public int TilesCovered => manager.FinishTiles.Tiles.Count(t => t.HasLog);

    /// <summary>Holds the pointer until the run ends.</summary>
    public LevelRun Hold(float seconds = 60f) => Play(() => true, seconds);

    /// <summary>
    /// Holds, except just before a saw that moves: there it waits until the saw has swept off the path and sets off
    /// while it moves away.
    /// </summary>
    public LevelRun Smart(float seconds = 60f) => Play(SmartHold, seconds);

    private LevelRun Play(Func<bool> hold, float seconds)
    {
        var frames = (int)(seconds / host.FrameStep);
        for (var i = 0; i < frames && !Ended; i++)
        {
            if (hold())
                host.Input.Hold();
            else
                host.Input.Release();
            host.Step();
        }
        Assert.True(Ended, $"The run did not end within {seconds} s; it stands at {Controller.Movement.Distance:0.0} of {manager.GetFinishLineDistance():0.0}.");
        return this;
    }

    private bool SmartHold()
    {
        var distance = Controller.Movement.Distance;
        foreach (var (at, saw) in movingSaws)
        {
            if (distance > at + 1f || distance < at - 4f)
            {
                if (distance > at + 1f)
                    waited = 0f;
                continue;
            }
            var point = manager.GetPointAtDistance(at);
            var right = Vector3.Transform(Vector3.UnitX, point.Orientation);
            var offset = MathF.Abs(Vector3.Dot(saw.Transform.Position - point.Position, right));
            var leaving = offset > lastSawOffset;
            lastSawOffset = offset;
            // Once under the saw, go on whatever it does; a saw that never leaves the path is not worth waiting for.
            if ((distance > at - 1.2f && Controller.Movement.currentSpeed > 1f) || waited > MaxWait)
                return true;
            if (offset > SawClear && leaving)
                return true;
            waited += host.FrameStep;
            return false;
        }
        return true;
    }

    private void HandleMissingLog()
    {
        if (Ended)
            return;
        Ended = true;
        if (Controller.isOnFinishLine)
        {
            Controller.FinishRun();
            return;
        }
        Fell = true;
        Controller.FallDown();
    }
}
