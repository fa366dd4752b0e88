using Engine.Collections;

namespace Engine.Animation;

/// <summary>Something that advances and poses once per frame in the animation slot.</summary>
internal interface IAnimationPlayer : ISwapBackItem
{
    void Advance(float deltaTime);
}

/// <summary>
/// Advances every enabled animation player of a runtime once per frame, after frame updates and routines and before
/// late updates, so parameters set anywhere in a frame's updates are seen in the same frame and late updates see
/// the new pose.
/// </summary>
internal sealed class AnimationSystem : IDisposable
{
    private readonly GameRuntime runtime;
    private readonly SwapBackList<IAnimationPlayer> players = new();
    private readonly Action advance;

    private AnimationSystem(GameRuntime runtime)
    {
        this.runtime = runtime;
        advance = Advance;
        runtime.AddFrameCallback(FramePhase.Tweens, advance);
    }

    public static AnimationSystem Of(GameRuntime runtime) => runtime.GetModule(static rt => new AnimationSystem(rt));

    public int Count => players.Count;

    public void Add(IAnimationPlayer player) => players.Add(player);

    public void Remove(IAnimationPlayer player) => players.Remove(player);

    private void Advance()
    {
        var dt = runtime.Clock.DeltaTime;
        // A clip may disable players (its own or others) while sampling; walking backwards over swap-removal stays safe.
        for (var i = players.Count - 1; i >= 0; i--)
        {
            if (i >= players.Count)
                continue;
            players[i].Advance(dt);
        }
    }

    public void Dispose() => runtime.RemoveFrameCallback(FramePhase.Tweens, advance);
}
