using System.Collections;
using Engine;
using Oberin.Levels;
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
        // Stored now, not when the button is pressed: a player who closes the game on the popup has finished the level.
        RecordLevelCompleted();
        BB.Get<CharacterAnimatorController>()?.Cheer();
        yield return null;
    }

    public IEnumerator DelayedFinishPopup(float seconds)
    {
        yield return Wait.Seconds(seconds);
        var canvas = BB.Get<CanvasElementsStorage>();
        canvas?.LevelCompletedPopup?.Show();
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
        CompletePhase();
    }

    // A reset before the button was pressed (a level chosen elsewhere) must not leave the button ending a later level.
    public override void OnLevelReset()
    {
        listenedButton?.OnClick.RemoveListener(completeLevel);
        listenedButton = null;
        // Nor leave its popup standing over the next level, with nothing left to answer it.
        if (BB.Get<CanvasElementsStorage>()?.LevelCompletedPopup is { IsShown: true } popup)
            popup.Hide();
    }
}
