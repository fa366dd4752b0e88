using System.Collections;

namespace Oberin.SimpleAnimations;

/// <summary>One step of an <see cref="AnimationSequence"/>: a tween of a node or a pause.</summary>
public interface IAnimationPart
{
    /// <summary>
    /// A routine that plays the part and ends when it is finished. Each call is a run of its own: whatever the part
    /// remembers (where its target started) lives inside that run, so one part may play in several runs at once.
    /// </summary>
    IEnumerator DoAnimation();
}
