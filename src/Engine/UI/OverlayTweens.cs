using System.Numerics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Tweens of overlay values: rectangle placement, scroll positions, colours and group alpha. Each takes the
/// component as its target (so killing or completing the tweens of the rectangle, scroll view or graphic reaches
/// it), reads its start value when it starts and plays from the next tween update, like every tween.
/// </summary>
public static class OverlayTweens
{
    /// <summary>Anchored position to <paramref name="end"/>.</summary>
    public static Tweener<Vector2> AnchorPosTo(this UIRect rect, Vector2 end, float duration) =>
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);

    /// <summary>Anchored X to <paramref name="end"/>; Y is left free.</summary>
    public static Tweener<float> AnchorPosXTo(this UIRect rect, float end, float duration) =>
        Tween.To(() => rect.AnchoredPosition.X, rect.SetAnchoredX, end, duration).SetTarget(rect);

    /// <summary>Anchored Y to <paramref name="end"/>; X is left free.</summary>
    public static Tweener<float> AnchorPosYTo(this UIRect rect, float end, float duration) =>
        Tween.To(() => rect.AnchoredPosition.Y, rect.SetAnchoredY, end, duration).SetTarget(rect);

    /// <summary>Size delta to <paramref name="end"/>.</summary>
    public static Tweener<Vector2> SizeDeltaTo(this UIRect rect, Vector2 end, float duration) =>
        Tween.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration).SetTarget(rect);

    /// <summary>Lower-left anchor to <paramref name="end"/>.</summary>
    public static Tweener<Vector2> AnchorMinTo(this UIRect rect, Vector2 end, float duration) =>
        Tween.To(() => rect.AnchorMin, v => rect.AnchorMin = v, end, duration).SetTarget(rect);

    /// <summary>Upper-right anchor to <paramref name="end"/>.</summary>
    public static Tweener<Vector2> AnchorMaxTo(this UIRect rect, Vector2 end, float duration) =>
        Tween.To(() => rect.AnchorMax, v => rect.AnchorMax = v, end, duration).SetTarget(rect);

    /// <summary>Both normalised scroll positions to <paramref name="end"/>.</summary>
    public static Tweener<Vector2> NormalizedPosTo(this ScrollView view, Vector2 end, float duration) =>
        Tween.To(() => view.NormalizedPosition, v => view.NormalizedPosition = v, end, duration).SetTarget(view);

    /// <summary>Horizontal normalised scroll position to <paramref name="end"/>.</summary>
    public static Tweener<float> HorizontalNormalizedPosTo(this ScrollView view, float end, float duration) =>
        Tween.To(() => view.HorizontalNormalizedPosition, v => view.HorizontalNormalizedPosition = v, end, duration).SetTarget(view);

    /// <summary>Vertical normalised scroll position to <paramref name="end"/>.</summary>
    public static Tweener<float> VerticalNormalizedPosTo(this ScrollView view, float end, float duration) =>
        Tween.To(() => view.VerticalNormalizedPosition, v => view.VerticalNormalizedPosition = v, end, duration).SetTarget(view);

    /// <summary>Colour to <paramref name="end"/>.</summary>
    public static Tweener<Color> ColorTo(this Graphic graphic, Color end, float duration) =>
        Tween.To(() => graphic.Color, v => graphic.Color = v, end, duration).SetTarget(graphic);

    /// <summary>Alpha of the colour to <paramref name="end"/>.</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float end, float duration) =>
        Tween.To(() => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), end, duration).SetTarget(graphic);

    /// <summary>Group alpha to <paramref name="end"/>.</summary>
    public static Tweener<float> FadeTo(this CanvasGroup group, float end, float duration) =>
        Tween.To(() => group.Alpha, v => group.Alpha = v, end, duration).SetTarget(group);
}
