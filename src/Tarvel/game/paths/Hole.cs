namespace Tarvel.Paths;

/// <summary>
/// A gap in a path piece that the player bridges with logs: it begins <see cref="Start"/> units along the piece's own
/// spline and is <see cref="TileCount"/> log lengths long.
/// </summary>
public record struct Hole(float Start, int TileCount)
{
    // Fields rather than the record's properties, so a piece template's file can hold its holes.
    public float Start = Start;

    public int TileCount = TileCount;
}
