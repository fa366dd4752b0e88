namespace Tarvel.Flow;

/// <summary>How the current run ended; the play phase fills it in and the end phases read it.</summary>
public sealed class LevelEndData
{
    /// <summary>The run ended in a fall.</summary>
    public bool HasFailed;

    /// <summary>The multiplier of the last tile a log was laid on, once a completion has been paid; 0 before.</summary>
    public int PaidMultiplier;

    /// <summary>The coins the completion paid: the level's base reward times <see cref="PaidMultiplier"/>.</summary>
    public int PaidCoins;

    /// <summary>The attempt's completion has been paid (once per attempt, whatever enters the completed phase again).</summary>
    public bool IsPaid => PaidMultiplier > 0;

    /// <summary>A fresh record for the next attempt.</summary>
    public void Reset()
    {
        HasFailed = false;
        PaidMultiplier = 0;
        PaidCoins = 0;
    }

    /// <summary>
    /// Whether the run failed by the record on <paramref name="blackboard"/>. Before the level's set-up has made the
    /// record (the phase indicators ask while the level is reset) the run has not failed.
    /// </summary>
    public static bool Failed(Oberin.Core.Blackboard? blackboard) => blackboard?.Get<LevelEndData>() is { HasFailed: true };
}
