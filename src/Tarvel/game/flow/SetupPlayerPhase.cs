using Oberin.Levels;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Flow;

/// <summary>Places the character at the start of the new network on a fresh stack, with the cameras on it.</summary>
public sealed class SetupPlayerPhase : InstantPhase
{
    public override void OnAction()
    {
        var player = BB.Get<TarvelController>();
        var camera = BB.Get<CameraController>();
        camera?.SetTarget(player?.Transform);
        camera?.Reset();
        // Without a network the set-up of the level has said so; the character stays where it was.
        if (player is not null && BB.Get<PathManager>() is { } manager)
        {
            player.PathManager = manager;
            // Before the reset, so that the fresh stack is cut from the log skin worn now.
            player.GetComponent<CharacterWear>()?.Apply();
            player.Reset();
        }
        BB.Get<CharacterAnimatorController>()?.Surf();
    }
}
