/*
 * Turns the runner's hit events into feedback and a score. While enabled, the component listens to
 * the runner: a hazard or gem hit raises its count, refreshes the overlay and starts tweens that
 * end by deactivating the object, and a reset zeroes both counts. RunnerDemoResultPhase reads the
 * counts after the run, so they must last until the next reset. Runner must be set before the
 * component is enabled, while Hud, Body, Model and Sparks may be missing.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tweening;
using Oberin.Core;
using Oberin.SimpleAnimations;

namespace Oberin.Runner.Demo;

/// <summary>
/// What the runner's hits mean in the demo: a block the runner runs into tumbles off the track and the runner
/// flashes red; a gem pops in a spray of sparks. The run's gems and hits are counted for the overlay.
/// </summary>
public sealed class RunnerDemoReactions : StoredBehaviour
{
    public static readonly Color Shirt = new(0.20f, 0.45f, 0.95f);
    public static readonly Color Flash = new(1f, 0.25f, 0.2f);

    public RunnerController Runner = null!;
    public RunnerDemoHud? Hud;
    public MeshRenderer? Body;
    public Transform? Model;
    public ParticleEffect? Sparks;

    /// <summary>
    /// Kept as fields so that OnDisable hands RemoveListener the very delegates that OnEnable
    /// added.
    /// </summary>
    private readonly Action<Hazard> hazardHit;
    private readonly Action<PowerUp> powerUpHit;
    private readonly Action reset;

    public RunnerDemoReactions()
    {
        hazardHit = HazardHit;
        powerUpHit = PowerUpHit;
        reset = ResetRun;
    }

    public int Gems { get; private set; }

    public int Hits { get; private set; }

    protected override void OnEnable()
    {
        Runner.OnHazardHit.AddListener(hazardHit);
        Runner.OnPowerUpHit.AddListener(powerUpHit);
        Runner.OnReset.AddListener(reset);
    }

    protected override void OnDisable()
    {
        Runner.OnHazardHit.RemoveListener(hazardHit);
        Runner.OnPowerUpHit.RemoveListener(powerUpHit);
        Runner.OnReset.RemoveListener(reset);
    }

    private void ResetRun()
    {
        Gems = 0;
        Hits = 0;
        Hud?.ShowScore(Gems, Hits);
        if (Body?.Material is { } shirt)
            shirt.Color = Shirt;
    }

    private void HazardHit(Hazard hazard)
    {
        Hits++;
        Hud?.ShowScore(Gems, Hits);
        Tumble(hazard.GameObject, Runner.Transform.Position.X);
        if (Body?.Material is { } shirt)
        {
            shirt.Color = Flash;
            Tween.To(() => shirt.Color, c => shirt.Color = c, Shirt, 0.6f).SetEase(Ease.InQuad);
        }
        Model?.PunchScale(new Vector3(0.35f, -0.25f, 0.35f), 0.35f);
        Hud?.Score.Transform.PunchScale(new Vector3(0.3f), 0.3f);
    }

    private void PowerUpHit(PowerUp powerUp)
    {
        Gems++;
        Hud?.ShowScore(Gems, Hits);
        // A gem from RunnerDemoTrack.GemAt has its spinner as first child, so the pop scales and
        // lifts only the visible part and leaves the object with the trigger in place.
        var target = powerUp.Transform.ChildCount > 0 ? powerUp.Transform.GetChild(0) : powerUp.Transform;
        if (Sparks.Exists())
        {
            Sparks.Transform.Position = target.Position;
            Sparks.Emit(24);
        }
        var go = powerUp.GameObject;
        Tween.Sequence()
            .Append(target.ScaleTo(1.4f, 0.1f))
            .Append(target.ScaleTo(0f, 0.2f))
            .Join(target.LocalMoveYTo(target.LocalPosition.Y + 1.2f, 0.2f))
            .AppendCallback(() => go.SetActive(false));
        Hud?.Score.Transform.PunchScale(new Vector3(0.3f), 0.3f);
    }

    // Knocked aside, away from the runner, and forward with a spin; gone once it has landed off the track.
    private static void Tumble(GameObject block, float runnerX)
    {
        // A slider's looping movement would otherwise keep driving the same transform as the
        // tweens below.
        foreach (var sequence in block.GetComponents<AnimationSequence>())
            sequence.Enabled = false;
        var t = block.Transform;
        // A block at x = 1.5 hit by a runner at 1.2 goes right and ends at x = 6.5, well off the
        // track's edge at 2.5; at equal x it also goes right.
        var side = t.Position.X >= runnerX ? 1f : -1f;
        var start = t.Position;
        Tween.Sequence()
            .Append(t.MoveTo(start + new Vector3(side * 3.5f, 1.6f, 3f), 0.35f).SetEase(Ease.OutQuad))
            .Join(t.LocalRotateBy(new Vector3(160f, 0f, -side * 220f), 0.6f))
            .Append(t.MoveTo(start + new Vector3(side * 5f, -0.6f, 4.5f), 0.3f).SetEase(Ease.InQuad))
            .AppendCallback(() => block.SetActive(false));
    }
}
