using System.Numerics;
using Engine;
using Engine.Content;
using Oberin.Core.Utilities;

namespace Tarvel.Paths;

/// <summary>
/// Places a random number of pieces, each drawn at random from the templates whose turn keeps the network's heading
/// within <see cref="MaxAlllowedAngle"/> of world forward, so the track never turns back on itself.
/// </summary>
public sealed class RandomConnection : IPathConnectionStrategy, IValidatedContent
{
    public List<ProceduralPathMesh> PathPrefabs = [];

    public IntRange NumberOfPaths;

    /// <summary>Largest heading of the network, in degrees either side of world forward.</summary>
    public float MaxAlllowedAngle = 90f;

    [SerializeField] private float allowedAngleThreshold = 1f;

    private List<ProceduralPathMesh> paths = [];

    public IReadOnlyList<ProceduralPathMesh> Paths => paths;

    /// <inheritdoc />
    public string? Validate(out string field)
    {
        field = nameof(NumberOfPaths);
        if (NumberOfPaths.Min < 0 || NumberOfPaths.Max < NumberOfPaths.Min)
            return $"is [{NumberOfPaths.Min}, {NumberOfPaths.Max}]; it must run from 0 or more up to at least its minimum.";
        // An empty list is sound: like a list of which no piece fits, it places nothing and the next strategy goes on.
        return PathConnectionStrategy.ValidatePrefabs(PathPrefabs, nameof(PathPrefabs), out field);
    }

    public void GeneratePaths(Point startPoint, Transform parent)
    {
        paths = [];
        var count = NumberOfPaths.GetRandom();
        var point = startPoint;
        while (paths.Count < count)
        {
            var template = GetRandomValidPathPrefab(point);
            if (template is null)
                break;
            var piece = PathConnectionStrategy.GeneratePath(template, parent, point);
            paths.Add(piece);
            point = piece.Path.GetEndPoint();
        }
    }

    /// <summary>A template drawn from a fresh shuffle of <see cref="PathPrefabs"/> that passes the heading test; null when none does.</summary>
    public ProceduralPathMesh? GetRandomValidPathPrefab(Point lastPoint)
    {
        // The shuffle's generator is seeded from the engine's source, so a seeded game lays the same network.
        var shuffle = new RandomSource(EngineRandom.Range(0, int.MaxValue));
        var keyed = new (int Key, int Index)[PathPrefabs.Count];
        for (var i = 0; i < keyed.Length; i++)
            keyed[i] = (shuffle.Range(0, int.MaxValue), i);
        Array.Sort(keyed);
        foreach (var (_, index) in keyed)
        {
            var template = PathPrefabs[index];
            if (IsPathValid(template, lastPoint))
                return template;
        }
        return null;
    }

    /// <summary>
    /// Whether the network's heading after the template stays within the allowed angle: the heading at
    /// <paramref name="lastPoint"/> plus the turn of the template's spline, both measured about world up.
    /// </summary>
    public bool IsPathValid(ProceduralPathMesh pathMesh, Point lastPoint)
    {
        var current = Vector3.Transform(Vector3.UnitZ, lastPoint.Orientation);
        var path = pathMesh.Path;
        var startRotation = path.GetOrientationAtDistance(0f);
        var endDirection = path.Forward(path.Length);
        var turned = Vector3.Transform(endDirection, startRotation);
        var a1 = Mathx.SignedAngle(Vector3.UnitZ, current, Vector3.UnitY);
        var a2 = Mathx.SignedAngle(Vector3.UnitZ, turned, Vector3.UnitY);
        var limit = MaxAlllowedAngle + allowedAngleThreshold;
        var heading = a1 + a2;
        return heading >= -limit && heading <= limit;
    }
}
