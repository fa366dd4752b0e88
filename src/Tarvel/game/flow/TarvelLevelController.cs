using Engine;
using Oberin.Levels;

namespace Tarvel.Flow;

/// <summary>
/// The game's level controller: the framework's, with nothing of its own to clear or set up. It tells the framework
/// when a run waits on the player, and offers to restart a level that cannot go on.
/// </summary>
public sealed class TarvelLevelController : LevelController<TarvelLevelController, TarvelLevel, TarvelInventory>
{
    private readonly Action<string> offerRestart;
    private readonly Action restartStuckLevel;
    private Engine.UI.Button? listenedButton;

    public TarvelLevelController()
    {
        offerRestart = OfferRestart;
        restartStuckLevel = RestartStuckLevel;
    }

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyPending)
            return;
        OnLevelStuck.AddListener(offerRestart);
    }

    public override void ClearAllLevelObjects()
    {
    }

    // A level set up by any way (the popup's button, a level chosen elsewhere) takes the stuck popup away.
    public override void OnSetupLevel()
    {
        listenedButton?.OnClick.RemoveListener(restartStuckLevel);
        listenedButton = null;
        if (Blackboard.Get<CanvasElementsStorage>()?.LevelStuckPopup is { IsShown: true } popup)
            popup.Hide();
    }

    /// <summary>
    /// Besides a phase's own answer: on the track the character moves only while the pointer is held, so a run whose
    /// tap area still shows, or whose pointer is up, is the player's to go on with.
    /// </summary>
    protected override bool IsWaitingOnPlayer(BasePhase phase)
    {
        if (base.IsWaitingOnPlayer(phase))
            return true;
        if (phase is not (PlayPhase or ReachFinishPhase))
            return false;
        return !Input.PrimaryHeld || Blackboard.Get<CanvasElementsStorage>()?.TapToStart is { GameObject.ActiveInHierarchy: true };
    }

    private void OfferRestart(string message)
    {
        var canvas = Blackboard.Get<CanvasElementsStorage>();
        if (canvas?.LevelStuckPopup is not { } popup)
            return;
        popup.Show();
        if (canvas.LevelStuckButton is { } button && listenedButton is null)
        {
            button.OnClick.AddListener(restartStuckLevel);
            listenedButton = button;
        }
    }

    private void RestartStuckLevel()
    {
        listenedButton?.OnClick.RemoveListener(restartStuckLevel);
        listenedButton = null;
        Blackboard.Get<CanvasElementsStorage>()?.LevelStuckPopup?.Hide();
        ClearAndRestartLevel();
    }
}
