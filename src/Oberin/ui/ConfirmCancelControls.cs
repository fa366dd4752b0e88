using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Oberin.Core;

namespace Oberin.UI;

/// <summary>
/// A confirm and a reset button that slide in from the sides when a choice can be confirmed or reset, and out again
/// afterwards: the reset button from and to the left, the confirm button the right. They start hidden.
/// </summary>
/// <remarks>
/// Only the horizontal anchored positions move. A slide started while another runs is not prevented; both act on
/// the same positions. Each slide is one sequence targeted at this component, so completing this component's
/// tweens lands the buttons where the slide was going and ends the routine that waits for it.
/// </remarks>
public sealed class ConfirmCancelControls : SettingsAwareBehaviour<ConfirmCancelControlsSettings>, ISelectorControls
{
    /// <summary>The reset (cancel) button, set in the scene.</summary>
    public Button? ResetButton;

    /// <summary>The confirm button, set in the scene.</summary>
    public Button? ConfirmButton;

    [NonSerialized] private UIRect? confirmButtonRect;
    [NonSerialized] private UIRect? resetButtonRect;
    [NonSerialized] private float resetButtonInitialXPosition;
    [NonSerialized] private float confirmButtonInitialXPosition;

    /// <summary>The reset button's position from the scene: where it stands when shown.</summary>
    public float ResetButtonShownX => resetButtonInitialXPosition;

    /// <summary>The confirm button's position from the scene: where it stands when shown.</summary>
    public float ConfirmButtonShownX => confirmButtonInitialXPosition;

    private float HideDistance => Settings?.ControlsHideDistance ?? 300f;

    protected override void Awake()
    {
        resetButtonRect = ResetButton.Exists() ? ResetButton.GetComponent<UIRect>() : null;
        confirmButtonRect = ConfirmButton.Exists() ? ConfirmButton.GetComponent<UIRect>() : null;
        resetButtonInitialXPosition = resetButtonRect?.AnchoredPosition.X ?? 0f;
        confirmButtonInitialXPosition = confirmButtonRect?.AnchoredPosition.X ?? 0f;
        InstantHide();
    }

    /// <summary>Starts sliding both buttons out and returns at once.</summary>
    public void Hide() => StartRoutine(HideCoroutine(keepConfirm: false));

    /// <summary>Puts both buttons at their hidden positions at once.</summary>
    public void InstantHide()
    {
        resetButtonRect?.SetAnchoredX(-HideDistance);
        confirmButtonRect?.SetAnchoredX(HideDistance);
    }

    /// <summary>Slides the confirm button in, and the reset button with it when <paramref name="showReset"/>; ends when the slide is done.</summary>
    public IEnumerator ShowCoroutine(bool showReset)
    {
        var duration = Settings?.ControlsAppearDuration ?? 0.3f;
        var slide = Tween.Sequence().SetTarget(this);
        if (confirmButtonRect is not null)
            slide.Join(confirmButtonRect.AnchorPosXTo(confirmButtonInitialXPosition, duration));
        if (showReset && resetButtonRect is not null)
            slide.Join(resetButtonRect.AnchorPosXTo(resetButtonInitialXPosition, duration));
        yield return slide.WaitForCompletion();
    }

    /// <summary>Slides the reset button out, and the confirm button with it unless <paramref name="keepConfirm"/>; ends when the slide is done.</summary>
    public IEnumerator HideCoroutine(bool keepConfirm)
    {
        var duration = Settings?.ControlsDisappearDuration ?? 0.3f;
        var slide = Tween.Sequence().SetTarget(this);
        if (resetButtonRect is not null)
            slide.Join(resetButtonRect.AnchorPosXTo(-HideDistance, duration));
        if (!keepConfirm && confirmButtonRect is not null)
            slide.Join(confirmButtonRect.AnchorPosXTo(HideDistance, duration));
        yield return slide.WaitForCompletion();
    }
}
