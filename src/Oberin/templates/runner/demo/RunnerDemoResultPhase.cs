/*
 * Shows the result of a run: InjectFromBB fetches the overlay and the reactions from the
 * blackboard, then OnEnter writes the banner from the counts, starts the jump, waits ShowSeconds
 * and completes the phase. A missing overlay or reactions object is tolerated, with the counts
 * then taken as zero.
 */
using System.Collections;
using Engine;
using Engine.Tweening;
using Oberin.Levels;

namespace Oberin.Runner.Demo;

/// <summary>After the finish: the runner jumps for joy under a banner with the run's gems and hits, then the next level comes.</summary>
public sealed class RunnerDemoResultPhase : LevelPhase
{
    public float ShowSeconds = 2f;

    private RunnerDemoHud? hud;
    private RunnerDemoReactions? reactions;

    public override void InjectFromBB()
    {
        hud = BB.Get<RunnerDemoHud>();
        reactions = BB.Get<RunnerDemoReactions>();
    }

    public override IEnumerator OnEnter()
    {
        var gems = reactions?.Gems ?? 0;
        var hits = reactions?.Hits ?? 0;
        var verdict = hits == 0 ? "Clean run!" : "Finish!";
        hud?.ShowBanner($"{verdict}  {gems} {(gems == 1 ? "gem" : "gems")}  ·  {hits} {(hits == 1 ? "hit" : "hits")}");
        if (reactions?.Model is { } model)
        {
            // Two jumps of 0.5 s take 1 s and end at the height read here, within the default wait
            // of 2 s.
            var y = model.LocalPosition.Y;
            Tween.Sequence()
                .Append(model.LocalMoveYTo(y + 0.9f, 0.25f).SetEase(Ease.OutQuad))
                .Append(model.LocalMoveYTo(y, 0.25f).SetEase(Ease.InQuad))
                .SetLoops(2);
        }
        yield return Wait.Seconds(ShowSeconds);
        hud?.HideBanner();
        CompletePhase();
    }

    public override void OnPhaseReset() => hud?.HideBanner();
}
