using Engine;
using Engine.Physics;

namespace Oberin.Runner.Demo;

/// <summary>
/// Steers the demo's runner until the viewer first drags or presses an arrow key: towards the next gem ahead, or
/// into the lane with the most room before the next block.
/// </summary>
public sealed class RunnerDemoAutopilot : Behaviour
{
    /// <summary>How far ahead the pilot looks for gems and blocks.</summary>
    public float LookAhead = 9f;

    /// <summary>
    /// In one row of so many (the second, then every so many after it) the pilot heads for a block instead, so that a
    /// run left to itself shows what a hit does too (0: it dodges them all).
    /// </summary>
    public int BumpEvery = 4;

    public ConstantForwardMovement Movement = null!;
    public RunnerDemoLevelController Levels = null!;
    public RunnerDemoHud? Hud;

    private bool handedOver;

    /// <summary>Whether the viewer has taken the steering.</summary>
    public bool HandedOver => handedOver;

    protected override void Update()
    {
        if (handedOver)
            return;
        if (Input.PointerDown || Input.KeyHeld(Key.Left) || Input.KeyHeld(Key.Right))
        {
            handedOver = true;
            if (Hud is not null)
                Hud.Hint.Value = RunnerDemoHud.SteerHint;
            return;
        }
        if (!Movement.IsRunning || Levels.LevelObjects is not { } objects)
            return;
        var target = ChooseLane(objects, Movement.Transform.Position.Z);
        Movement.MoveHorizontal((target - Movement.TargetHorizontal) / Movement.HorizontalMovementSpeed);
    }

    private bool Bumps(float z)
    {
        var row = (int)MathF.Round((z - RunnerDemoTrack.FirstRowZ) / RunnerDemoTrack.RowSpacing);
        return BumpEvery > 0 && row % BumpEvery == 1;
    }

    private float ChooseLane(InteractableObjectsController objects, float z)
    {
        var best = Movement.TargetHorizontal;
        var bestScore = float.NegativeInfinity;
        for (var lane = 0; lane < 3; lane++)
        {
            var x = RunnerDemoTrack.LaneX(lane);
            var score = -0.1f * MathF.Abs(x - Movement.CurrentHorizontal);
            var all = objects.InteractableObjects;
            for (var i = 0; i < all.Count; i++)
            {
                var o = all[i];
                if (!o.Exists() || !o.GameObject.ActiveInHierarchy || o.AlreadyHitPlayer || o.GetComponent<Collider>() is not { Enabled: true })
                    continue;
                var p = o.Transform.Position;
                var ahead = p.Z - z;
                if (ahead < -0.3f || ahead > LookAhead || MathF.Abs(p.X - x) > 0.9f)
                    continue;
                if (o.GetComponent<Hazard>() is not null)
                    score += Bumps(p.Z) ? 6f : -10f - (LookAhead - ahead);
                else if (o.GetComponent<PowerUp>() is not null)
                    score += 3f + 0.2f * (LookAhead - ahead);
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = x;
            }
        }
        return best;
    }
}
