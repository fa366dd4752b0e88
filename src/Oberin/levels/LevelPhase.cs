using System.Collections;
using Engine;
using Engine.Tweening;
using Oberin.SFX;
using Oberin.Zoomable;

namespace Oberin.Levels;

/// <summary>
/// A visible stage of a level: waits off to the right (+X), slides into focus (X = 0) when it becomes current and out
/// to the left when the next phase takes over, while the camera may zoom with it. Its own logic decides when it is done.
/// </summary>
public abstract class LevelPhase : BasePhase
{
    public bool InstantEnterTransition;
    public bool PhaseSubjectJump;
    public bool ShowIndicator;
    public SFXPlay EnterSfx = new();
    public bool KeepZoomFromPreviousPhase;
    public bool HasCustomZoom;
    public ZoomData ZoomData = new();
    public bool HasCustomIndicator;
    public LevelPhaseIndicator? CustomPhaseIndicatorPrefab;

    /// <summary>True from the end of <see cref="Enter"/> until the next reset.</summary>
    public bool HasEnteredPhase { get; protected set; }

    public virtual bool DoesAndroidBackQuitGame() => false;

    public virtual bool ShouldHandleAndroidBackButton() => true;

    public virtual void OnEnablePhase()
    {
    }

    public virtual void OnDisablePhase()
    {
    }

    public virtual void OnPhaseReset()
    {
    }

    public abstract IEnumerator OnEnter();

    public virtual IEnumerator OnExit()
    {
        yield break;
    }

    public void ResetPhase(float distanceFromOutOfScreen)
    {
        SetX(distanceFromOutOfScreen);
        HasEnteredPhase = false;
        InjectFromBB();
        OnPhaseReset();
        OnLevelReset();
    }

    public void Enable()
    {
        InjectFromBB();
        GameObject.SetActive(true);
        OnEnablePhase();
    }

    public void Disable()
    {
        GameObject.SetActive(false);
        OnDisablePhase();
    }

    public IEnumerator MoveToFocus(float appearDuration)
    {
        var sequence = Tween.Sequence().Append(Transform.MoveXTo(0f, appearDuration));
        var zoom = ChosenZoom();
        if (zoom is not null && ZoomableManager.Instance is { } zoomer)
            sequence.Join(zoomer.ZoomTween(zoom, appearDuration));
        yield return sequence;
    }

    public void InstantMoveToFocus()
    {
        SetX(0f);
        var zoom = ChosenZoom();
        if (zoom is not null)
            ZoomableManager.Instance?.InstantZoom(zoom);
    }

    public IEnumerator MoveOutOfFocus(float disappearDuration, float distanceFromOutOfScreen)
    {
        yield return Transform.MoveXTo(-distanceFromOutOfScreen, disappearDuration);
    }

    public void InstantMoveOutOfFocus(float distanceFromOutOfScreen) => SetX(-distanceFromOutOfScreen);

    public IEnumerator Enter()
    {
        yield return OnEnter();
        HasEnteredPhase = true;
    }

    public IEnumerator Exit()
    {
        yield return OnExit();
        OnPhaseReset();
    }

    /// <summary>The scene editor's check of the custom indicator.</summary>
    public bool ValidateCustomPhaseIndicator(LevelPhaseIndicator? customPhaseIndicatorPrefab) =>
        !HasCustomIndicator || customPhaseIndicatorPrefab is not null;

    private ZoomData? ChosenZoom()
    {
        if (KeepZoomFromPreviousPhase)
            return null;
        return HasCustomZoom ? ZoomData : ZoomableManager.Instance?.OriginalZoomData;
    }

    private void SetX(float x)
    {
        var p = Transform.Position;
        Transform.Position = p with { X = x };
    }
}
