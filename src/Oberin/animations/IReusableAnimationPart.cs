namespace Oberin.SimpleAnimations;

/// <summary>
/// A part that keeps its ended runs for its next one. A sequence asks it to have a run ready when a run of the
/// sequence starts, so that whatever a run needs is made then, not in the middle of the animation.
/// </summary>
internal interface IReusableAnimationPart
{
    /// <summary>Makes sure a run is kept ready for the next <see cref="IAnimationPart.DoAnimation"/>.</summary>
    void PrepareRun();
}
