using Engine;
using Engine.Content;
using Oberin.SimpleAnimations;

namespace Tarvel.World;

/// <summary>
/// A distance cue on an animated scene object: starts its <see cref="AnimationSequence"/> once, in the first frame
/// the character is within <see cref="TriggerDistance"/> of the object along the path. The
/// <see cref="AnimationDistanceManager"/> above it measures where the object lies and asks every frame of the run.
/// </summary>
public sealed class AnimationDistanceTrigger : Behaviour, IValidatedContent
{
    public AnimationSequence? AnimationSequence;

    /// <summary>Keep this cue's own <see cref="TriggerDistance"/> instead of the manager's.</summary>
    public bool OverrideDistance;

    /// <summary>How far ahead of the object, along the path, the character starts the animation.</summary>
    public float TriggerDistance;

    [NonSerialized]
    private bool alreadyPlaying;

    [NonSerialized]
    private float ownDistance;

    /// <summary>True once the animation was started.</summary>
    public bool AlreadyPlaying => alreadyPlaying;

    /// <summary>The object's network distance, as the manager measured it.</summary>
    public float OwnDistance => ownDistance;

    public void SetOwnDistance(float distance) => ownDistance = distance;

    /// <summary>Takes the manager's look-ahead unless this cue keeps its own.</summary>
    public void SetTriggerDistance(float distance)
    {
        if (!OverrideDistance)
            TriggerDistance = distance;
    }

    /// <summary>Starts the animation if the character at <paramref name="distance"/> is close enough and it hasn't started yet.</summary>
    public void TryPlayingAnimation(float distance)
    {
        if (alreadyPlaying || distance < ownDistance - TriggerDistance)
            return;
        alreadyPlaying = true;
        if (AnimationSequence.Exists())
            AnimationSequence.StartAnimation();
        else
            Log.Error($"AnimationDistanceTrigger '{Name}' has no AnimationSequence to start.", this);
    }

    public string? Validate(out string field)
    {
        field = nameof(AnimationSequence);
        if (AnimationSequence is null)
            return "is not set; the cue starts that sequence.";
        field = nameof(TriggerDistance);
        if (!float.IsFinite(TriggerDistance))
            return $"is {TriggerDistance}; a look-ahead is a distance along the path.";
        field = "";
        return null;
    }
}
