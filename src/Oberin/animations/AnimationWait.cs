using System.Collections;
using Engine;

namespace Oberin.SimpleAnimations;

/// <summary>A pause of <see cref="Duration"/> seconds of game time.</summary>
public sealed class AnimationWait : IAnimationPart
{
    public float Duration;

    public IEnumerator DoAnimation()
    {
        yield return Wait.Seconds(Duration);
    }
}
