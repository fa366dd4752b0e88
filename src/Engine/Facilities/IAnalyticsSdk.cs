namespace Engine.Facilities;

/// <summary>
/// The publisher's analytics service: the two events the game reports. Calls come from the game thread, never throw
/// into the game, and are sent (or stored) at once.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>A level was started; <paramref name="levelText"/> is the level number as the player knows it.</summary>
    void GameStarted(string levelText);

    /// <summary>A level ended, with its outcome, score and any further named values (strings, numbers, booleans or null).</summary>
    void GameFinished(bool completed, float score, string levelText, IReadOnlyDictionary<string, object?>? extraProperties = null);
}
