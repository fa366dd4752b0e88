using System.Collections;
using Oberin.Levels;
using Tarvel.World;

namespace Tarvel.Flow;

/// <summary>Past the finish line the run goes on over the tiles until no log is left to lay or the tiles end.</summary>
public sealed class ReachFinishPhase : LevelPhase
{
    private readonly Action finishRun;
    private TarvelController? subscribed;

    public ReachFinishPhase() => finishRun = FinishRun;

    public override bool ShouldSkip(bool isRestart) => base.ShouldSkip(isRestart) || LevelEndData.Failed(BB);

    public override IEnumerator OnEnter()
    {
        subscribed = BB.Get<TarvelController>();
        subscribed?.LogStack.OnMissingLog.AddListener(finishRun);
        yield return null;
    }

    public void FinishRun()
    {
        var player = subscribed ?? BB.Get<TarvelController>();
        subscribed = null;
        if (player is null)
            return;
        player.LogStack.OnMissingLog.RemoveListener(finishRun);
        player.FinishRun();
        CompletePhase();
    }

    // A level reset while the run was still on the tiles leaves no listener behind on the character.
    public override void OnLevelReset()
    {
        subscribed?.LogStack.OnMissingLog.RemoveListener(finishRun);
        subscribed = null;
    }
}
