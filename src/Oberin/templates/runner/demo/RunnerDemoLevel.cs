using Engine;
using Engine.Content;
using Oberin.Levels;

namespace Oberin.Runner.Demo;

/// <summary>
/// One level of the runner demo: the length of its tile track, its colours and the rows of track objects laid across
/// its three lanes, read like a map from the start to the finish.
/// </summary>
/// <remarks>
/// A row holds one character per lane, left to right: '.' nothing, 'H' a block, 'S' a block sliding from lane to lane,
/// 'P' a gem, 'G' a ghost that rushes down its lane ahead of the runner and fades the blocks it passes through.
/// </remarks>
public sealed class RunnerDemoLevel : Level
{
    public const string Known = ".HSPG";

    /// <summary>Tiles of the track, the finish tile included.</summary>
    public int Tiles = 14;

    /// <summary>The colours of a tile's two halves.</summary>
    public Color TileColor = new(0.93f, 0.78f, 0.45f);
    public Color StripeColor = new(0.86f, 0.66f, 0.36f);

    public string[] Rows = [];

    /// <summary>Whether a row's lane holds <paramref name="kind"/>.</summary>
    public static bool Holds(string row, int lane, char kind) => lane >= 0 && lane < row.Length && row[lane] == kind;

    /// <summary>
    /// Throws naming the level and the field when a row is not one character per lane of the known ones, or the rows
    /// run past the finish.
    /// </summary>
    public void Check(float firstRowZ, float rowSpacing, float tileSize)
    {
        var file = "runner demo level " + Name;
        if (Tiles < 2)
            throw new ContentException(file, nameof(Tiles), $"is {Tiles}; a track needs a tile before its finish.");
        for (var r = 0; r < Rows.Length; r++)
        {
            var row = Rows[r] ?? "";
            if (row.Length != 3)
                throw new ContentException(file, $"{nameof(Rows)}[{r}]", $"\"{row}\" is not three lanes, one character each.");
            foreach (var c in row)
                if (!Known.Contains(c))
                    throw new ContentException(file, $"{nameof(Rows)}[{r}]", $"\"{row}\" holds '{c}', which is none of \"{Known}\".");
        }
        var lastZ = firstRowZ + rowSpacing * (Rows.Length - 1);
        var finishZ = tileSize * (Tiles - 1);
        if (Rows.Length > 0 && lastZ > finishZ - 2f)
            throw new ContentException(file, nameof(Rows), $"{Rows.Length} rows reach z = {lastZ}, past the finish at z = {finishZ}; add tiles or take rows out.");
    }
}
