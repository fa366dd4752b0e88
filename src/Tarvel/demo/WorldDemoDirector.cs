using Engine;
using Tarvel.Paths;
using Tarvel.World;
using UIText = Engine.UI.Text;

namespace Tarvel.Demo;

/// <summary>
/// Plays the game's phases for the world demo: sets the character up on the network and starts its run, turns the
/// stack's missing-log event into a fall (before the finish line) or the end of the run (on the staircase), shows
/// a one-line hint, and restarts: by itself a little after a run ends while the demo runs alone, otherwise on R at
/// any time or a click once the run is over.
/// </summary>
public sealed class WorldDemoDirector : Behaviour
{
    public const string RunningHint = "Hold the mouse button or the space bar to run, let go to stop.  R: start again";
    public const string AttractHint = "The demo runs by itself until you touch. Hold the mouse button or the space bar to run.  R: start again";

    /// <summary>Seconds after a run's end before the demo, running alone, starts the next.</summary>
    public float AttractRestartDelay = 2.5f;

    /// <summary>Seconds after a run's end before a click starts the next (so the click that ran on doesn't).</summary>
    public float ClickRestartDelay = 0.6f;

    /// <summary>How far a fallen character drops before it comes to rest (in the river or below the deck).</summary>
    public float FallDepth = 1.1f;

    public TarvelController Controller = null!;

    public PathManager Manager = null!;

    public CharacterAnimatorController Animation = null!;

    /// <summary>The run's camera rig; it stops following (but keeps watching) when the character falls.</summary>
    public CameraController? CameraRig;

    public UIText Hint = null!;

    /// <summary>Runs before this one; the next restart builds run <see cref="Run"/> + 1.</summary>
    public int Run;

    /// <summary>Hold the pointer by itself until the viewer touches.</summary>
    public bool Attract = true;

    /// <summary>Objects of the scene that were there before the demo was built; a restart leaves them.</summary>
    public HashSet<GameObject> KeptRoots = [];

    private AttractInput? attractInput;
    private IInputSource? realInput;
    private bool ended;
    private bool fell;
    private float endedAt;
    private float fallStartY;
    private bool restarting;

    /// <summary>Whether the run is over (a fall or the end of the staircase).</summary>
    public bool Ended => ended;

    /// <summary>Whether the run ended by a fall.</summary>
    public bool Fell => fell;

    /// <summary>Whether the demo still holds the pointer by itself.</summary>
    public bool Attracting => Attract && attractInput is not { Holding: false };

    protected override void Start()
    {
        var input = GameRuntime.Current.Input;
        realInput = input.Source is AttractInput wrapped ? wrapped.Inner : input.Source;
        if (Attract)
        {
            attractInput = new AttractInput(realInput);
            input.Source = attractInput;
        }
        else
        {
            input.Source = realInput;
        }

        Controller.LogStack.OnMissingLog.AddListener(HandleMissingLog);
        Controller.PathManager = Manager;
        Controller.Reset();
        Controller.StartRun();
        Animation.Surf();
        ShowHint();
    }

    protected override void OnDestroy()
    {
        Controller?.LogStack?.OnMissingLog.RemoveListener(HandleMissingLog);
    }

    protected override void Update()
    {
        if (restarting)
            return;
        if (attractInput is { Holding: false } && Attract)
        {
            // The viewer touched: from now on the real input drives the run.
            Attract = false;
            GameRuntime.Current.Input.Source = realInput;
            attractInput = null;
            ShowHint();
        }
        if (fell && Controller.Transform.Position.Y < fallStartY - FallDepth && !Controller.PhysicsBody.IsKinematic)
        {
            Controller.PhysicsBody.Velocity = System.Numerics.Vector3.Zero;
            Controller.PhysicsBody.IsKinematic = true;
        }

        var sinceEnd = Time.GameTime - endedAt;
        if (Input.KeyDown(Key.R)
            || (ended && Attract && sinceEnd > AttractRestartDelay)
            || (ended && !Attract && sinceEnd > ClickRestartDelay && Input.PrimaryDown))
            Restart();
    }

    // The play phase's fall before the finish line, and the reach-finish phase's end of the run on the staircase.
    private void HandleMissingLog()
    {
        if (ended)
            return;
        ended = true;
        endedAt = Time.GameTime;
        if (Controller.isOnFinishLine)
        {
            Controller.FinishRun();
            Animation.Cheer();
        }
        else
        {
            fell = true;
            fallStartY = Controller.Transform.Position.Y;
            Controller.FallDown();
            Animation.FallDown();
            if (CameraRig is not null)
            {
                // Stay at the edge and watch the character go down, rather than diving in after it.
                if (CameraRig.CloseCamera is { } close)
                    close.Follow = null;
                if (CameraRig.FarCamera is { } far)
                    far.Follow = null;
            }
        }
        ShowHint();
    }

    private void ShowHint()
    {
        if (ended)
        {
            var what = fell ? "Fell into the river!" : $"Finished with {Controller.LogStack.StackCount} logs left!";
            Hint.Value = what + (Attract ? "  The next run starts by itself." : "  Click or press R to run again.");
            return;
        }
        Hint.Value = Attract ? AttractHint : RunningHint;
    }

    /// <summary>Throws the demo's objects away and builds the next run on a freshly generated network.</summary>
    public void Restart()
    {
        restarting = true;
        var runtime = GameRuntime.Current;
        var scene = runtime.Scenes.ActiveScene;
        var roots = scene.RootObjects.ToArray();
        foreach (var root in roots)
        {
            if (!KeptRoots.Contains(root))
                Destroy(root);
        }
        runtime.Input.Source = realInput;
        WorldDemoScene.Build(runtime, Run + 1, Attract);
    }
}
