using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;

namespace Tarvel.World;

/// <summary>
/// Gives a log written in a content file the runner's log shape when it wakes: the cylinder lying along local X
/// with bark and rings (<see cref="LogTemplate"/>) in its mesh filter and mesh collider, and the bark material when
/// its renderer has none. A pickup's log, placed in a path piece, is such a log.
/// </summary>
/// <remarks>
/// Leave the mesh filter empty in the file: a log whose filter already holds a mesh keeps it, so a copy of a log (the
/// upper half of a cut is one) is not made whole again.
/// </remarks>
public sealed class LogModel : Behaviour, IValidatedContent
{
    /// <summary>Thickness: a stack slot and a bridge tile.</summary>
    public float Diameter = 0.75f;

    /// <summary>Length across the path.</summary>
    public float Length = 1.5f;

    protected override void Awake()
    {
        if (!(Diameter > 0f) || !(Length > 0f))
        {
            Log.Error($"LogModel '{Name}': Diameter {Diameter} and Length {Length} must both be above 0; the log keeps the shape it has.", this);
            return;
        }
        var filter = GetComponent<MeshFilter>();
        if (filter?.SharedMesh is not null)
            return;
        var mesh = LogTemplate.CreateMesh(Diameter * 0.5f, Length, Name);
        if (filter is not null)
            filter.SharedMesh = mesh;
        if (GetComponent<MeshCollider>() is { } collider)
        {
            collider.Mesh = mesh;
            collider.Convex = true;
        }
        if (GetComponent<MeshRenderer>() is { SharedMaterial: null } renderer)
            renderer.SharedMaterial = new Material(Shader.LitName) { Name = "Log Bark", Color = LogTemplate.BarkTint, MainTexture = LogTemplate.WoodTexture() };
    }

    public string? Validate(out string field)
    {
        field = nameof(Diameter);
        if (!(Diameter > 0f) || !float.IsFinite(Diameter))
            return $"is {Diameter}; a log is thicker than 0.";
        field = nameof(Length);
        if (!(Length > 0f) || !float.IsFinite(Length))
            return $"is {Length}; a log is longer than 0.";
        field = "";
        return null;
    }
}
