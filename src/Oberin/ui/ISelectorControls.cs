using System.Collections;

namespace Oberin.UI;

/// <summary>
/// What a selector strip asks of the confirm/cancel pair that belongs to it: to slide out with the strip, or to be
/// put out of sight at once.
/// </summary>
public interface ISelectorControls
{
    /// <summary>A routine that slides the reset button out, and the confirm button too unless <paramref name="keepConfirm"/>.</summary>
    IEnumerator HideCoroutine(bool keepConfirm);

    /// <summary>Puts both buttons at their hidden positions at once.</summary>
    void InstantHide();
}
