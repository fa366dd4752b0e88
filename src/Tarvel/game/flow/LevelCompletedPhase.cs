using System.Collections;
using Engine;
using Oberin.Levels;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Flow;

/// <summary>After a finished run: the character cheers and, two seconds later, the level completed popup shows.</summary>
public sealed class LevelCompletedPhase : LevelPhase
{
    public const float PopupDelay = 2f;

    private Routine? delayRoutine;
    private readonly Action completeLevel;
    private Engine.UI.Button? listenedButton;

    public LevelCompletedPhase() => completeLevel = CompleteLevel;

    public override bool ShouldSkip(bool isRestart) => base.ShouldSkip(isRestart) || LevelEndData.Failed(BB);

    // Once its popup shows, the level waits for the player's answer, however long that takes.
    public override bool IsWaitingOnPlayer => BB.Get<CanvasElementsStorage>()?.LevelCompletedPopup is { IsShown: true };

    public override IEnumerator OnEnter()
    {
        if (delayRoutine is { IsDone: false })
            StopRoutine(delayRoutine);
        delayRoutine = StartRoutine(DelayedFinishPopup(PopupDelay));
        // Stored now, not when the button is pressed: a player who closes the game on the popup has finished the level,
        // and has its coins. Both in one write, so that a kill between them neither loses the coins nor, as the
        // level would then be played again, pays them twice.
        using (Prefs.BeginBatch())
        {
            PayCompletion();
            RecordLevelCompleted();
        }
        BB.Get<CharacterAnimatorController>()?.Cheer();
        yield return null;
    }

    public IEnumerator DelayedFinishPopup(float seconds)
    {
        yield return Wait.Seconds(seconds);
        var canvas = BB.Get<CanvasElementsStorage>();
        canvas?.LevelCompletedPopup?.Show();
        BB.Get<MoneyCounter>()?.CountIn();
        if (canvas?.LevelCompletedButton is { } button)
        {
            button.OnClick.AddListener(completeLevel);
            listenedButton = button;
        }
    }

    /// <summary>The popup's button: on to the next level (the completion is already stored).</summary>
    public void CompleteLevel()
    {
        var canvas = BB.Get<CanvasElementsStorage>();
        (listenedButton ?? canvas?.LevelCompletedButton)?.OnClick.RemoveListener(completeLevel);
        listenedButton = null;
        canvas?.LevelCompletedPopup?.Hide();
        BB.Get<MoneyCounter>()?.Settle();
        CompletePhase();
    }

    /// <summary>
    /// Pays the attempt's coins once: the level's base reward times the multiplier of the last tile a log was laid
    /// on (the first tile's when none was).
    /// </summary>
    public void PayCompletion()
    {
        var endData = BB.Get<LevelEndData>();
        if (endData is null || endData.IsPaid)
            return;
        var multiplier = Math.Max(1, LastLaidTileMultiplier(BB.Get<PathManager>()?.FinishTiles));
        var coins = (BB.Get<Level>() as TarvelLevel)?.CoinsFor(multiplier) ?? 0;
        endData.PaidMultiplier = multiplier;
        endData.PaidCoins = coins;
        BB.Get<MoneyCounter>()?.HoldBack(multiplier, coins);
        if (coins > 0)
            TarvelInventory.Instance?.UpdateMoney(coins);
    }

    /// <summary>The multiplier of the highest tile that holds a log; 0 when none does.</summary>
    public static int LastLaidTileMultiplier(FinishTiles? staircase)
    {
        var multiplier = 0;
        if (staircase is null)
            return multiplier;
        foreach (var tile in staircase.Tiles)
            if (tile.HasLog && tile.Multiplier > multiplier)
                multiplier = tile.Multiplier;
        return multiplier;
    }

    // A reset before the button was pressed (a level chosen elsewhere) must not leave the button ending a later level.
    public override void OnLevelReset()
    {
        listenedButton?.OnClick.RemoveListener(completeLevel);
        listenedButton = null;
        // Nor leave its popup standing over the next level, with nothing left to answer it.
        if (BB.Get<CanvasElementsStorage>()?.LevelCompletedPopup is { IsShown: true } popup)
            popup.Hide();
        BB.Get<MoneyCounter>()?.Settle();
    }
}
