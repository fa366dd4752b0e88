using System.Globalization;

namespace Tarvel.Play;

/// <summary>What one attempt at a level came to, as the app's <c>--summary</c> prints it.</summary>
/// <param name="Level">The number the player sees (1-based, counting every completion).</param>
/// <param name="Index">The 0-based global index of the level in the series.</param>
/// <param name="Completed">The run reached the finish (else it fell).</param>
/// <param name="Frames">Frames from the attempt's set-up to its end.</param>
/// <param name="CpuMsPerFrame">Mean engine CPU of those frames, in milliseconds.</param>
/// <param name="Stuck">The attempt could not go on (the level controller found it stuck); <paramref name="Completed"/> is then false.</param>
public sealed record LevelRunSummary(int Level, int Index, bool Completed, int Frames, int LogsLaid, int TilesCovered, int Cuts, int PowerUps, double CpuMsPerFrame, bool Stuck = false)
{
    /// <summary>"completed", "failed" or "stuck".</summary>
    public string Result => Stuck ? "stuck" : Completed ? "completed" : "failed";

    /// <summary>One line of JSON.</summary>
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"level\":{Level},\"index\":{Index},\"result\":\"{Result}\",\"frames\":{Frames},\"logsLaid\":{LogsLaid},\"tilesCovered\":{TilesCovered},\"cuts\":{Cuts},\"powerUps\":{PowerUps},\"cpuMsPerFrame\":{CpuMsPerFrame:0.###}}}");
}
