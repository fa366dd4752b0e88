/*
 * Checks a piece from its spline to its gaps and throws at the first rule broken, so each check
 * can rely on those before it. It is stricter than the piece's own Validate, which accepts a hole
 * of 0 tiles and any LogSize above 0.
 */
namespace Tarvel.Paths;

/// <summary>What a path piece template must hold for the network to join it and bridge its holes.</summary>
internal static class PathPieceRules
{
    /// <summary>Throws a content error naming the template's file and the field at fault.</summary>
    public static void Validate(ProceduralPathMesh piece)
    {
        if (piece.Path is null)
            throw ContentErrors.Error(piece, nameof(piece.Path), "the piece has no spline path.");
        if (piece.Path.Spline.WaypointCount < 2)
            throw ContentErrors.Error(piece, nameof(piece.Path), $"the spline has {piece.Path.Spline.WaypointCount} waypoint(s); a piece needs at least 2.");
        var length = piece.Path.Length;
        // Negated so that NaN, which fails every comparison, is refused too.
        if (!(length > 0f) || !float.IsFinite(length))
            throw ContentErrors.Error(piece, nameof(piece.Path), $"the spline's length is {length}; it must be greater than 0.");
        if (piece.LogSize != ConnectedPathsBridges.LogSize)
            throw ContentErrors.Error(piece, nameof(piece.LogSize), $"is {piece.LogSize}; the gaps must be cut {ConnectedPathsBridges.LogSize} per log, the length of the logs the runner lays across them, or part of a gap is left without logs.");
        // TileProblem also gives null for a missing path or under two waypoints; both are ruled
        // out above, so null here means the tile count fits.
        if (piece.TileProblem() is { } tiles)
            throw ContentErrors.Error(piece, nameof(piece.Resolution), tiles);
        // Lets the first gap pass the order test wherever it starts.
        var previousEnd = float.NegativeInfinity;
        for (var i = 0; i < piece.Holes.Count; i++)
        {
            var hole = piece.Holes[i];
            var field = $"{nameof(piece.Holes)}[{i}]";
            if (hole.TileCount < 1)
                throw ContentErrors.Error(piece, field + ".TileCount", $"is {hole.TileCount}; a gap is at least 1 log long.");
            if (!(hole.Start >= 0f))
                throw ContentErrors.Error(piece, field + ".Start", $"is {hole.Start}; a gap starts on the piece (0 or more).");
            var end = hole.Start + hole.TileCount * piece.LogSize;
            // The slack absorbs float rounding for a gap ending exactly at the piece's end.
            if (end > length + 1e-4f)
                throw ContentErrors.Error(piece, field, $"ends at {end}, past the end of the piece ({length}).");
            // Touching gaps pass: with logs of 1, a gap at 2 of 3 logs ends at 5, so the next may
            // start at 5 but not 4.5.
            if (hole.Start < previousEnd)
                throw ContentErrors.Error(piece, field + ".Start", $"is {hole.Start}; gaps are listed in order along the piece and don't overlap (the gap before ends at {previousEnd}).");
            previousEnd = end;
        }
    }
}
