using System.Collections;
using Engine;
using Engine.Content;
using Oberin.Core;
using Tarvel.Paths;

namespace Tarvel.World;

/// <summary>
/// Starts the simple animations of scene objects (moving blades...) as the character comes near them along the
/// path: every <see cref="AnimationDistanceTrigger"/> on this node or below it fires once, in the first frame the
/// character's distance is within the trigger's look-ahead of the object's own distance.
/// </summary>
/// <remarks>
/// Put the manager on the object the path pieces are generated under (or above it), so the cues of the pieces
/// are found. <see cref="SetupAnimationTriggers"/> runs once the network exists; the check runs every frame
/// between <see cref="StartUpdate"/> and <see cref="StopUpdate"/>, after the character has moved.
/// </remarks>
public sealed class AnimationDistanceManager : StoredBehaviour, IValidatedContent
{
    public PathManager? PathManager;

    /// <summary>Look-ahead of every cue that doesn't keep its own.</summary>
    public float TriggerDistance = 15f;

    [NonSerialized]
    private PathMeshMovement? movement;

    [NonSerialized]
    private AnimationDistanceTrigger[] animationDistanceTriggers = [];

    [NonSerialized]
    private Routine? updateRoutine;

    /// <summary>The cues found by the last set-up.</summary>
    public IReadOnlyList<AnimationDistanceTrigger> Triggers => animationDistanceTriggers;

    /// <summary>Whether the per-frame check is running.</summary>
    public bool IsUpdating => updateRoutine is { IsDone: false };

    /// <summary>The character's movement, whose distance the cues are measured against.</summary>
    public void SetPlayerMovement(PathMeshMovement? playerMovement) => movement = playerMovement;

    /// <summary>Finds the cues below this node and measures each one's place on the generated network.</summary>
    public void SetupAnimationTriggers()
    {
        animationDistanceTriggers = [.. GetComponentsInChildren<AnimationDistanceTrigger>()];
        if (!PathManager.Exists())
        {
            Log.Error($"AnimationDistanceManager '{Name}' has no PathManager; its {animationDistanceTriggers.Length} cues never fire.", this);
            animationDistanceTriggers = [];
            return;
        }
        foreach (var trigger in animationDistanceTriggers)
        {
            trigger.SetOwnDistance(PathManager.FindClosestPoint(trigger.Transform.Position));
            trigger.SetTriggerDistance(TriggerDistance);
        }
    }

    /// <summary>Starts the per-frame check; a check already running is replaced.</summary>
    public void StartUpdate()
    {
        StopUpdate();
        if (!movement.Exists())
        {
            Log.Error($"AnimationDistanceManager '{Name}' has no player movement to measure; its cues never fire.", this);
            return;
        }
        updateRoutine = StartRoutine(CheckEveryFrame());
    }

    public void StopUpdate()
    {
        StopRoutine(updateRoutine);
        updateRoutine = null;
    }

    private IEnumerator CheckEveryFrame()
    {
        while (true)
        {
            if (movement.Exists())
            {
                var distance = movement.Distance;
                var triggers = animationDistanceTriggers;
                for (var i = 0; i < triggers.Length; i++)
                    if (triggers[i].Exists())
                        triggers[i].TryPlayingAnimation(distance);
            }
            yield return null;
        }
    }

    public string? Validate(out string field)
    {
        field = nameof(TriggerDistance);
        if (!float.IsFinite(TriggerDistance))
            return $"is {TriggerDistance}; a look-ahead is a distance along the path.";
        field = "";
        return null;
    }
}
