using System.Globalization;
using System.Text;
using System.Text.Json;
using Tarvel.Flow;

namespace Tarvel.Play;

/// <summary>What the level check found on one level of the series, as <c>--check-levels</c> prints it.</summary>
/// <param name="Index">The 0-based global index of the level in the series.</param>
/// <param name="Name">The level's file name.</param>
/// <param name="Track">The walk of the level's track; null when the level did not build.</param>
/// <param name="Hold">What holding alone came to: "completed", "failed", "stuck", "unfinished" or "not built".</param>
/// <param name="Smart">What the smart autoplay came to, in the same words.</param>
/// <param name="Error">Why the level did not build, or null.</param>
/// <param name="CpuMsPerFrame">Mean engine CPU per frame of the smart run, in milliseconds.</param>
/// <param name="Day">The 1-based day of the series the level belongs to; 0 when there was no series.</param>
/// <param name="SmartSeconds">Game time of the smart run from the first touch to its end (completed or fallen); 0 when it never got that far.</param>
public sealed record LevelCheckLine(int Index, string Name, TarvelLevelCheck? Track, string Hold, string Smart, string? Error, double CpuMsPerFrame, int Day = 0, double SmartSeconds = 0)
{
    public const string Completed = "completed";

    public const string Failed = "failed";

    /// <summary>The level could not go on: the level controller found no phase change for a minute of play.</summary>
    public const string Stuck = "stuck";

    /// <summary>The run neither finished nor fell in the time given to it.</summary>
    public const string Unfinished = "unfinished";

    public const string NotBuilt = "not built";

    /// <summary>The least warning the smart run gave of what was coming; null when it reached nothing.</summary>
    public LevelLead? Lead { get; init; }

    /// <summary>The level built, the smart autoplay finished it and saw everything coming in time: a level that may ship.</summary>
    public bool Passed => Error is null && Smart == Completed && Lead?.Enough != false;

    /// <summary>One line of JSON.</summary>
    public string ToJson()
    {
        var json = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        json.Append(c, $"{{\"index\":{Index},\"day\":{Day},\"name\":{JsonSerializer.Serialize(Name)}");
        if (Track is { } t)
            json.Append(c, $",\"pieces\":{t.Pieces},\"length\":{t.Length:0.#},\"bridges\":{t.Bridges},\"bridgeLogs\":{t.BridgeLogs},\"hazards\":{t.Hazards},\"powerUps\":{t.PowerUps},\"startLogs\":{t.StartLogs},\"finishTiles\":{t.FinishTiles}");
        json.Append(c, $",\"hold\":\"{Hold}\",\"smart\":\"{Smart}\",\"smartSeconds\":{SmartSeconds:0.0#},\"cpuMsPerFrame\":{CpuMsPerFrame:0.###}");
        if (Lead is { } lead)
            json.Append(c, $",\"leadSeconds\":{lead.Seconds:0.##},\"leadSecondsTall\":{lead.TallSeconds:0.##}");
        if (Track is { Shortfalls.Count: > 0 } walk)
            json.Append(",\"shortfalls\":").Append(JsonSerializer.Serialize(walk.Shortfalls));
        if (Error is not null)
            json.Append(",\"error\":").Append(JsonSerializer.Serialize(Error));
        return json.Append('}').ToString();
    }
}
