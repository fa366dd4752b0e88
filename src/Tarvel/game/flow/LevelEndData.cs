namespace Tarvel.Flow;

/// <summary>How the current run ended; the play phase fills it in and the end phases read it.</summary>
public sealed class LevelEndData
{
    /// <summary>The run ended in a fall.</summary>
    public bool HasFailed;

    /// <summary>
    /// Whether the run failed by the record on <paramref name="blackboard"/>. Before the level's set-up has made the
    /// record (the phase indicators ask while the level is reset) the run has not failed.
    /// </summary>
    public static bool Failed(Oberin.Core.Blackboard? blackboard) => blackboard?.Get<LevelEndData>() is { HasFailed: true };
}
