namespace Engine;

/// <summary>
/// Chooses the time step of each frame in place of the host's (a replay gives back the steps of the run it plays),
/// so that a run recorded in one host plays the same in another.
/// </summary>
public interface IFrameStepSource
{
    /// <summary>The unscaled step of frame <paramref name="frame"/> (1 for the first), given the one the host chose.</summary>
    float Step(int frame, float hostStep);
}
