using Engine;

namespace Oberin.Runner;

/// <summary>
/// Lays the straight track while it is switched on: <see cref="PathLength"/> copies along world +Z,
/// <see cref="PathTileSize"/> apart from z = 0, of <see cref="PathTile"/> and, last, of <see cref="PathFinish"/>.
/// The copies are its children and go when it is switched off.
/// </summary>
public sealed class PathController : Behaviour
{
    public GameObject? PathTile;
    public GameObject? PathFinish;
    public float PathTileSize = 4f;

    /// <summary>Number of tiles, the finish included.</summary>
    public int PathLength = 10;

    protected override void OnEnable() => CreatePath();

    protected override void OnDisable() => ClearPath();

    public void CreatePath()
    {
        ClearPath();
        if (PathTile is null || PathFinish is null || PathLength < 1)
            return;
        var placement = Transform;
        for (var i = 0; i < PathLength; i++)
        {
            var template = i == PathLength - 1 ? PathFinish : PathTile;
            var tile = Instantiate(template, placement.Position, placement.Rotation, placement);
            var p = tile.Transform.Position;
            tile.Transform.Position = p with { Z = PathTileSize * i };
        }
    }

    /// <summary>Destroys every tile, last first; they go at the end of the frame.</summary>
    public void ClearPath()
    {
        var children = Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            Destroy(children[i].GameObject);
    }
}
