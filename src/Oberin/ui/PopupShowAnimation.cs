using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Oberin.UI;

/// <summary>
/// Brings a popup in each time it is shown: its card grows from a little smaller to its size with a slight
/// overshoot while the dimmed background fades in. Hiding stays immediate.
/// </summary>
/// <remarks>
/// The tweens run on unscaled time, so a popup shown while the game is paused still comes in. When they end or are
/// killed (a new show, the objects destroyed) the card is back at scale 1 and the background at the popup's
/// background colour.
/// </remarks>
public sealed class PopupShowAnimation : Behaviour
{
    /// <summary>The popup to follow; the one on the same object when not set.</summary>
    public Popup? Popup;

    /// <summary>The card that grows in.</summary>
    public Transform? Card;

    /// <summary>Seconds the card takes to grow in.</summary>
    public float Duration = 0.22f;

    /// <summary>Uniform scale the card starts from.</summary>
    public float StartScale = 0.85f;

    /// <summary>Seconds the background takes to fade in.</summary>
    public float FadeDuration = 0.15f;

    [NonSerialized] private Action? shown;
    [NonSerialized] private Action? restoreCard;
    [NonSerialized] private Action? restoreBackground;

    protected override void Awake() => Popup ??= GetComponent<Popup>();

    protected override void OnEnable() => Popup?.OnShow.AddListener(shown ??= Play);

    protected override void OnDisable() => Popup?.OnShow.RemoveListener(shown ??= Play);

    private void Play()
    {
        if (Card.Exists())
        {
            Tweens.Kill(Card);
            Card.LocalScale = new Vector3(StartScale, StartScale, 1f);
            Card.ScaleTo(Vector3.One, Duration).SetEase(Ease.OutBack).SetUnscaledTime().OnKill(restoreCard ??= RestoreCard);
        }
        var background = Popup?.BackgroundImage;
        if (Popup.Exists() && background.Exists())
        {
            Tweens.Kill(background);
            var rest = Popup.EffectiveSettings.BackgroundColor;
            background.Color = rest.WithAlpha(0f);
            background.FadeTo(rest.A, FadeDuration).SetUnscaledTime().OnKill(restoreBackground ??= RestoreBackground);
        }
    }

    private void RestoreCard()
    {
        if (Card.Exists())
            Card.LocalScale = Vector3.One;
    }

    private void RestoreBackground()
    {
        if (Popup.Exists() && Popup.BackgroundImage.Exists())
            Popup.BackgroundImage.Color = Popup.EffectiveSettings.BackgroundColor;
    }
}
