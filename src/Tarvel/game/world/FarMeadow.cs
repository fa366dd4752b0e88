using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tarvel.World;

/// <summary>
/// Grass from a level's ground out to the horizon, so the camera never sees where the world ends: the ground under
/// the track stops a few units past the staircase, and its edge against the sky read as the end of a table. A flat
/// plane of the ground's own material just under its top reaches far enough out to lie wholly in the fog.
/// </summary>
public static class FarMeadow
{
    public const string Name = "Far Meadow";

    /// <summary>How far the meadow reaches out from the ground's centre: past the fog's end and the camera's far plane alike.</summary>
    public const float Reach = 320f;

    // Just under the ground's top, so the ground (and its rivers) always draw over it where both are.
    private const float Sink = 0.02f;

    /// <summary>
    /// Lays the meadow around the last ground <paramref name="spawner"/> laid, under <paramref name="parent"/> (so it
    /// goes with the level); none when the spawner has laid no ground with a renderer.
    /// </summary>
    public static GameObject? Lay(TarvelGroundSpawner? spawner, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (spawner is null || spawner.Transform.ChildCount == 0)
            return null;
        var ground = spawner.Transform.GetChild(spawner.Transform.ChildCount - 1).GetComponent<MeshRenderer>();
        if (ground is null)
            return null;
        var bounds = ground.Bounds;
        var meadow = new GameObject(Name, parent);
        meadow.Transform.Position = new Vector3(bounds.Center.X, bounds.Max.Y - Sink, bounds.Center.Z);
        // The plane is 10 × 10 before its scale.
        meadow.Transform.LocalScale = new Vector3(Reach * 2f / 10f, 1f, Reach * 2f / 10f);
        meadow.AddComponent<MeshFilter>().Primitive = PrimitiveShape.Plane;
        var renderer = meadow.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = ground.SharedMaterial;
        renderer.CastShadows = false;
        return meadow;
    }
}
