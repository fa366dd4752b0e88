using System.Numerics;
using Engine;
using Engine.Content;
using Oberin.Core;
using Tarvel.Paths;

namespace Tarvel.World;

/// <summary>
/// Lays one ground object under the whole generated path: the path's horizontal extent, sampled every distance
/// unit and always taking in the origin, widened by <see cref="GroundExpansion"/> on every side.
/// </summary>
/// <remarks>
/// The ground template is sized by its scale: make its mesh one unit wide and deep at scale 1 (its y scale is
/// kept). Rivers under the bridges belong to the bridge pieces and lie between the ground and the deck.
/// </remarks>
public sealed class TarvelGroundSpawner : StoredBehaviour, IValidatedContent
{
    public GameObject? GroundPrefab;

    public PathManager? PathManager;

    /// <summary>Margin added on each side: x across the world's x axis, y across its z axis.</summary>
    public Vector2 GroundExpansion = new(20f, 20f);

    /// <summary>World height of the ground's centre.</summary>
    public float GroundHeight = -0.5f;

    /// <summary>Makes a ground under the generated network (one per call) and answers it; none when the spawner lacks its template or network.</summary>
    public GameObject? SetupGround()
    {
        if (!GroundPrefab.Exists() || !PathManager.Exists())
        {
            Log.Error($"TarvelGroundSpawner '{Name}' has no {(GroundPrefab.Exists() ? nameof(PathManager) : nameof(GroundPrefab))}; no ground is laid.", this);
            return null;
        }
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        var length = PathManager.GetFinishLineDistance();
        for (var d = 0; d < length; d++)
        {
            var p = PathManager.GetPointAtDistance(d).Position;
            min = new Vector3(MathF.Min(p.X, min.X), 0f, MathF.Min(p.Z, min.Z));
            max = new Vector3(MathF.Max(p.X, max.X), 0f, MathF.Max(p.Z, max.Z));
        }
        var ground = EngineObject.Instantiate(GroundPrefab, Transform);
        var centre = (min + max) * 0.5f;
        ground.Transform.Position = new Vector3(centre.X, GroundHeight, centre.Z);
        var size = max - min;
        ground.Transform.LocalScale = new Vector3(size.X + 2f * GroundExpansion.X, GroundPrefab.Transform.LocalScale.Y, size.Z + 2f * GroundExpansion.Y);
        return ground;
    }

    public string? Validate(out string field)
    {
        field = nameof(GroundPrefab);
        if (GroundPrefab is null)
            return "is not set; it is the ground laid under the network.";
        field = nameof(GroundExpansion);
        if (!float.IsFinite(GroundExpansion.X) || !float.IsFinite(GroundExpansion.Y))
            return $"is {GroundExpansion}; the margins are distances.";
        field = "";
        return null;
    }
}
