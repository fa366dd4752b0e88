using System.Collections;
using Engine;
using Oberin.Levels;

namespace Tarvel.Flow;

/// <summary>After a fall: two seconds later the level failed popup shows; its button plays the same level again.</summary>
public sealed class LevelFailedPhase : LevelPhase
{
    public const float PopupDelay = 2f;

    private Routine? delayRoutine;
    private readonly Action restart;
    private Engine.UI.Button? listenedButton;

    public LevelFailedPhase() => restart = Restart;

    public override bool ShouldSkip(bool isRestart) => base.ShouldSkip(isRestart) || !LevelEndData.Failed(BB);

    // Once its popup shows, the level waits for the player's answer, however long that takes.
    public override bool IsWaitingOnPlayer => BB.Get<CanvasElementsStorage>()?.LevelFailedPopup is { IsShown: true };

    public override IEnumerator OnEnter()
    {
        if (delayRoutine is { IsDone: false })
            StopRoutine(delayRoutine);
        delayRoutine = StartRoutine(DelayedFailPopup(PopupDelay));
        yield return null;
    }

    public IEnumerator DelayedFailPopup(float seconds)
    {
        yield return Wait.Seconds(seconds);
        var canvas = BB.Get<CanvasElementsStorage>();
        canvas?.LevelFailedPopup?.Show();
        if (canvas?.LevelFailedButton is { } button)
        {
            button.OnClick.AddListener(restart);
            listenedButton = button;
        }
    }

    /// <summary>The popup's button: the level's objects go and the same level starts again.</summary>
    public void Restart()
    {
        var canvas = BB.Get<CanvasElementsStorage>();
        (listenedButton ?? canvas?.LevelFailedButton)?.OnClick.RemoveListener(restart);
        listenedButton = null;
        canvas?.LevelFailedPopup?.Hide();
        LvlC.ClearAndRestartLevel();
    }

    public override void OnLevelReset()
    {
        listenedButton?.OnClick.RemoveListener(restart);
        listenedButton = null;
        // Nor leave its popup standing over the next level, with nothing left to answer it.
        if (BB.Get<CanvasElementsStorage>()?.LevelFailedPopup is { IsShown: true } popup)
            popup.Hide();
    }
}
