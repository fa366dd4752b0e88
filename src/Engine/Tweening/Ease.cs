namespace Engine.Tweening;

/// <summary>
/// Named easing curves: how a tween's progress (0 at its start, 1 at its end) maps to the share of the change
/// applied. "In" curves start slowly, "Out" curves end slowly, "InOut" do both. Back and elastic curves overshoot
/// outside [0, 1] on the way. New tweens take <see cref="TweenManager.DefaultEase"/> (<see cref="OutQuad"/>
/// unless changed); sequences default to <see cref="Linear"/> so that their steps keep their own timing.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>How a tween with more than one loop starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Odd loops play backwards, so the value goes there and back.</summary>
    Yoyo,
}
