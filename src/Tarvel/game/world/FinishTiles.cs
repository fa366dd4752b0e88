using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Tarvel.Paths;

namespace Tarvel.World;

/// <summary>
/// The staircase of coloured multiplier tiles past the finish line, built at level set-up; the network's point
/// queries beyond the finish line run over it.
/// </summary>
public sealed class FinishTiles : IValidatedContent
{
    public FinishTile FinishTilePrefab = null!;

    /// <summary>
    /// Most tiles a staircase may have. The shipped levels use at most 13; a thousand build in a few hundredths of a
    /// second, while ten thousand would hold the level's set-up for a third of a second.
    /// </summary>
    public const int MaxMultiplier = 1_000;

    /// <summary>The tiles are numbered 1 … ⌈Multiplier⌉; greater than 0, at most <see cref="MaxMultiplier"/>.</summary>
    public float Multiplier;

    /// <summary>Tile colours, used in turn; at least one.</summary>
    public List<Color> FinishTileColors = [];

    private List<FinishTile> tiles = [];
    private PathManager manager = null!;
    private float finishLineDistance;

    /// <summary>The tiles in order from the finish line.</summary>
    public IReadOnlyList<FinishTile> Tiles => tiles;

    public float FinishLineDistance => finishLineDistance;

    /// <inheritdoc />
    public string? Validate(out string field)
    {
        field = nameof(FinishTilePrefab);
        if (FinishTilePrefab is null)
            return "is not set.";
        field = nameof(Multiplier);
        if (!(Multiplier > 0f) || !float.IsFinite(Multiplier))
            return $"is {Multiplier}; it must be greater than 0 (the tiles are numbered 1 up to it).";
        if (Multiplier > MaxMultiplier)
            return $"is {Multiplier}; a staircase has at most {MaxMultiplier} tiles.";
        field = nameof(FinishTileColors);
        if (FinishTileColors is null || FinishTileColors.Count == 0)
            return "is empty; the tiles take their colours from it in turn.";
        field = "";
        return null;
    }

    public void SetManager(PathManager pathManager)
    {
        manager = pathManager;
        finishLineDistance = pathManager.GetFinishLineDistance();
    }

    /// <summary>
    /// Builds the staircase under the manager's path holder: tile i starts i tile lengths past the finish line and its
    /// top face lies i tile heights above the end of the path.
    /// </summary>
    public void AttachFinishTiles()
    {
        var end = manager.GetPointAtDistance(finishLineDistance);
        tiles = [];
        var block = new MaterialPropertyBlock();
        for (var i = 0; i == 0 || Multiplier > i; i++)
        {
            var tile = EngineObject.Instantiate(FinishTilePrefab, manager.PathHolder);
            tile.GameObject.Name = "Finish Tile " + (i + 1).ToString(CultureInfo.InvariantCulture);
            tile.Transform.Rotation = end.Orientation;
            var sz = tile.Length;
            var sy = tile.Height;
            tile.Transform.Position = end.Position + tile.Transform.Forward * (sz * i + sz * 0.5f) + tile.Transform.Up * (sy * i - sy * 0.5f);
            tile.SetMutliplier(i + 1);
            block.Clear();
            block.SetColor(Material.BaseColorName, FinishTileColors[i % FinishTileColors.Count]);
            tile.BoxRenderer.SetPropertyBlock(block);
            tiles.Add(tile);
        }
        tiles[^1].IsLast = true;
    }

    /// <summary>The tile under a distance past the finish line; null before the finish line and beyond the last tile.</summary>
    public FinishTile? GetFinishTileAtDistance(float distance)
    {
        if (distance < finishLineDistance)
            return null;
        var end = finishLineDistance;
        foreach (var tile in tiles)
        {
            end += tile.Length;
            if (distance < end)
                return tile;
        }
        return null;
    }

    /// <summary>
    /// The point at a distance past the finish line: straight on from the end of the path, at the height of the top
    /// face of the tile underneath. Beyond the last tile, where the run has ended, the far edge of the last tile's top.
    /// </summary>
    public Point GetPointAtFinishLine(float distance)
    {
        var end = manager.GetPointAtDistance(finishLineDistance);
        var forward = Vector3.Transform(Vector3.UnitZ, end.Orientation);
        var tile = GetFinishTileAtDistance(distance);
        if (tile is null && tiles.Count > 0 && distance >= finishLineDistance)
        {
            tile = tiles[^1];
            distance = finishLineDistance;
            foreach (var t in tiles)
                distance += t.Length;
        }
        var position = end.Position + forward * (distance - finishLineDistance);
        if (tile is not null)
            position.Y = tile.Transform.Position.Y + tile.Height * 0.5f;
        return new Point(position, end.Orientation);
    }
}
