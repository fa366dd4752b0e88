using Engine;
using Tarvel.Play;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Tests.Levels;

/// <summary>
/// A run of a set-up level with the game's character, ended as the play and finish phases end it: the missing log
/// before the finish line is a fall, after it the end of the staircase.
/// </summary>
internal sealed class LevelRun
{
    private readonly HeadlessHost host;
    private readonly PathManager manager;
    private readonly SawTiming sawTiming;

    public LevelRun(HeadlessHost host, PathManager manager, AnimationDistanceManager cues, int startLogs)
    {
        this.host = host;
        this.manager = manager;
        (Controller, _) = WorldRig.BuildCharacter(startLogs);
        cues.SetPlayerMovement(Controller.Movement);
        cues.SetupAnimationTriggers();
        Controller.PathManager = manager;
        Controller.Reset();
        Controller.LogStack.OnMissingLog.AddListener(HandleMissingLog);
        Controller.OnPowerUpHit.AddListener(_ => PowerUps++);
        Controller.StartRun();
        cues.StartUpdate();
        sawTiming = SawTiming.For(manager);
    }

    public TarvelController Controller { get; }

    public bool Ended { get; private set; }

    public bool Fell { get; private set; }

    public int PowerUps { get; private set; }

    public int Cuts => GameRuntime.Current.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == "Splittable Parent");

    public int TilesCovered => manager.FinishTiles.Tiles.Count(t => t.HasLog);

    /// <summary>Holds the pointer until the run ends.</summary>
    public LevelRun Hold(float seconds = 60f) => Play(() => true, seconds);

    /// <summary>Holds as <see cref="SawTiming"/> says: stops before each moving saw until it has swept off the path.</summary>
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

    private bool SmartHold() => sawTiming.ShouldHold(Controller.Movement.Distance, Controller.Movement.currentSpeed, host.FrameStep);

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
