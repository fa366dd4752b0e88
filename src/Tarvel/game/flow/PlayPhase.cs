using System.Collections;
using Engine;
using Engine.UI;
using Oberin.Core;
using Oberin.Core.Utilities;
using Oberin.Levels;
using Tarvel.World;

namespace Tarvel.Flow;

/// <summary>
/// The run itself: waits for the first touch, then watches the run until the character passes the finish line or
/// the stack runs out. Only the first of those ends the phase: each handler unsubscribes all four before anything
/// else, so the controller's repeated finish event and a missing log in the same frame find no listener.
/// </summary>
/// <remarks>
/// The character sets off only with the touch that starts the run: a button already held as the phase begins (held
/// from launch, or kept down from the last popup's press) moves nothing until it is let go and pressed again, so no
/// run goes by without its start (the analytics line, the distance cues, the run animation).
/// </remarks>
public sealed class PlayPhase : LevelPhase
{
    [BBInject] private TarvelController? player;
    [BBInject] private CharacterAnimatorController? playerAnimator;
    [BBInject] private CameraController? cameraController;
    [BBInject] private AnimationDistanceManager? animationDistanceManager;

    // Made once, so that removing them finds the very listeners that were added.
    private readonly Action<PointerEventData> onStart;
    private readonly Action handleReachFinish;
    private readonly Action handleFallDown;
    private readonly Action notifyCamera;

    public PlayPhase()
    {
        onStart = OnStart;
        handleReachFinish = HandleReachFinish;
        handleFallDown = HandleFallDown;
        notifyCamera = NotifyCameraForStackCountChange;
    }

    public override void InjectFromBB()
    {
        player = BB.Get<TarvelController>();
        playerAnimator = BB.Get<CharacterAnimatorController>();
        cameraController = BB.Get<CameraController>();
        animationDistanceManager = BB.Get<AnimationDistanceManager>();
    }

    public override IEnumerator OnEnter()
    {
        // A level without its network (the set-up has logged it) has nothing to run on: it stops here.
        if (BB.Get<Tarvel.Paths.PathManager>() is null)
            yield break;
        var canvas = BB.Get<CanvasElementsStorage>();
        if (canvas?.TapToStart is { } tap)
        {
            tap.GameObject.SetActive(true);
            tap.AddListener(PointerEventType.PointerDown, onStart);
        }
        canvas?.TapTutorial?.SetActive(true);
        Subscribe();
        yield return null;
    }

    public override IEnumerator OnExit()
    {
        ReportLevelCompletedForAnalytics();
        yield break;
    }

    /// <summary>The first touch of the screen: the run is reported started and the character sets off.</summary>
    public void OnStart(PointerEventData? eventData)
    {
        ReportLevelStartedForAnalytics();
        CloseTapToStart();
        player?.StartRun();
        animationDistanceManager?.StartUpdate();
        playerAnimator?.Play();
    }

    public void NotifyCameraForStackCountChange()
    {
        if (player is not null)
            cameraController?.AdjustCameraForStackCount(player.LogStack.StackCount);
    }

    /// <summary>The character passed the finish line.</summary>
    public void HandleReachFinish()
    {
        Unsubscribe();
        CloseTapToStart();
        EndData().HasFailed = false;
        CompletePhase();
        animationDistanceManager?.StopUpdate();
    }

    /// <summary>The stack ran empty on a gap or by a cut: the character falls.</summary>
    public void HandleFallDown()
    {
        Unsubscribe();
        CloseTapToStart();
        player?.FallDown();
        playerAnimator?.FallDown();
        cameraController?.SetTarget(null);
        EndData().HasFailed = true;
        CompletePhase();
        animationDistanceManager?.StopUpdate();
    }

    // A level reset in the middle of a run (a restart) leaves no listener of this attempt behind.
    public override void OnLevelReset()
    {
        Unsubscribe();
        if (BB.Get<CanvasElementsStorage>()?.TapToStart is { } tap)
            tap.RemoveListener(PointerEventType.PointerDown, onStart);
    }

    // The tap area listens only until the run starts or ends: a touch after the finish or a fall starts nothing.
    private void CloseTapToStart()
    {
        var canvas = BB.Get<CanvasElementsStorage>();
        if (canvas?.TapToStart is { } tap)
        {
            tap.RemoveListener(PointerEventType.PointerDown, onStart);
            tap.GameObject.SetActive(false);
        }
        canvas?.TapTutorial?.SetActive(false);
    }

    private void Subscribe()
    {
        if (player is null)
            return;
        player.OnHazardHit.AddListener(handleFallDown);
        player.LogStack.OnMissingLog.AddListener(handleFallDown);
        player.LogStack.OnStackChange.AddListener(notifyCamera);
        player.OnReachFinish.AddListener(handleReachFinish);
    }

    private void Unsubscribe()
    {
        if (player is null)
            return;
        player.OnHazardHit.RemoveListener(handleFallDown);
        player.LogStack.OnMissingLog.RemoveListener(handleFallDown);
        player.LogStack.OnStackChange.RemoveListener(notifyCamera);
        player.OnReachFinish.RemoveListener(handleReachFinish);
    }

    // The set-up phase makes the record; a play phase run without it still leaves its outcome for the end phases.
    private LevelEndData EndData()
    {
        var endData = BB.Get<LevelEndData>();
        if (endData is null)
        {
            endData = new LevelEndData();
            BB.Add(endData);
        }
        return endData;
    }
}
