using Engine;
using Engine.Animation;
using Engine.Particles;
using Oberin.Core;

namespace Tarvel.World;

/// <summary>
/// Switches the character's animation between surfing on the stack, falling and cheering (the boolean parameters
/// "Surf", "FallDown" and "Cheer" of its state machine: exactly one is on after each call), and pauses or resumes it.
/// </summary>
public sealed class CharacterAnimatorController : StoredBehaviour
{
    public const string SurfParameter = "Surf";
    public const string FallDownParameter = "FallDown";
    public const string CheerParameter = "Cheer";

    public Animator? Animator;

    /// <summary>Confetti played when the character cheers.</summary>
    public ParticleEffect? FinishParticles;

    /// <summary>Raised by <see cref="Cheer"/>, for the sound and the feel of a level won.</summary>
    public SceneEvent OnCheer = new();

    public void Surf() => SetState(surf: true, fallDown: false, cheer: false);

    public void FallDown() => SetState(surf: false, fallDown: true, cheer: false);

    public void Cheer()
    {
        if (FinishParticles.Exists())
            FinishParticles.Play();
        SetState(surf: false, fallDown: false, cheer: true);
        OnCheer.Invoke();
    }

    /// <summary>Plays the animation at its normal speed.</summary>
    public void Play() => SetSpeed(1f);

    /// <summary>Holds the animation where it is.</summary>
    public void Stop() => SetSpeed(0f);

    private void SetState(bool surf, bool fallDown, bool cheer)
    {
        if (!HasAnimator())
            return;
        Animator!.SetBool(SurfParameter, surf);
        Animator.SetBool(FallDownParameter, fallDown);
        Animator.SetBool(CheerParameter, cheer);
    }

    private void SetSpeed(float speed)
    {
        if (HasAnimator())
            Animator!.Speed = speed;
    }

    private bool HasAnimator()
    {
        if (Animator.Exists())
            return true;
        Log.Warning($"CharacterAnimatorController '{Name}' has no Animator; the character's animation is left as it is.", this);
        return false;
    }
}
