using System.Collections;
using Engine;
using Engine.Animation;

namespace Oberin.Core.Utilities;

public static class AnimationStateExtensions
{
    /// <summary>
    /// Waits one frame, then ends as soon as the state machine is gone or the current state of its first layer has
    /// reached <paramref name="targetNormalizedTime"/>.
    /// </summary>
    public static IEnumerator WaitForCompletion(this Animator animator, float targetNormalizedTime)
    {
        yield return null;
        while (animator.Exists() && animator.GetCurrentStateInfo(0).NormalizedTime < targetNormalizedTime)
            yield return null;
    }
}
