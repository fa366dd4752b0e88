using Engine;
using Tarvel.Flow;
using Tarvel.Paths;

namespace Tarvel.Play;

/// <summary>
/// Plays the game as a careful player: like <see cref="HoldAutoplay"/>, except that during the run it lets go
/// before a moving saw until the saw has swept off the path (<see cref="SawTiming"/>). Each level's network gets
/// its own timing, found the first frame of its run.
/// </summary>
public sealed class SmartAutoplay : IInputSource
{
    private readonly GameScene game;
    private readonly HoldAutoplay hold;
    private SawTiming? timing;
    private float lastDistance;

    public SmartAutoplay(GameScene game, IInputSource? inner)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        hold = new HoldAutoplay(game, inner);
    }

    public void Sample(int frame, InputSample sample)
    {
        hold.Sample(frame, sample);
        var controller = game.Controller;
        if (!sample.PrimaryHeld || controller.CurrentLevel is null || controller.CurrentPhaseIndex < 0
            || controller.GetCurrentPhase() is not PlayPhase)
            return;
        var manager = controller.Blackboard.Get<PathManager>();
        if (manager is null)
            return;
        // A new level, or the same one started again, brings a new network and a fresh wait at every saw.
        var movement = game.Player.Movement;
        if (timing is null || timing.Manager != manager || movement.Distance < lastDistance)
            timing = SawTiming.For(manager);
        lastDistance = movement.Distance;
        sample.PrimaryHeld = timing.ShouldHold(movement.Distance, movement.currentSpeed, Time.DeltaTime);
    }
}
