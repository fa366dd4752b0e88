namespace Engine.Tweening;

/// <summary>The tween manager of the current runtime (<see cref="GameRuntime.Current"/>); see <see cref="TweenManager"/>.</summary>
public static class Tweens
{
    public static TweenManager Manager => TweenManager.Of(GameRuntime.Current);

    /// <summary>The curve new tweens of the current runtime get (<see cref="Ease.OutQuad"/> unless changed).</summary>
    public static Ease DefaultEase
    {
        get => Manager.DefaultEase;
        set => Manager.DefaultEase = value;
    }

    /// <inheritdoc cref="TweenManager.Kill"/>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    /// <inheritdoc cref="TweenManager.Complete"/>
    public static int Complete(object target) => Manager.Complete(target);

    /// <inheritdoc cref="TweenManager.KillAll"/>
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    /// <inheritdoc cref="TweenManager.PlayingCount"/>
    public static int PlayingCount(object? target = null) => Manager.PlayingCount(target);

    /// <inheritdoc cref="TweenManager.ActiveCount"/>
    public static int ActiveCount => Manager.ActiveCount;
}
