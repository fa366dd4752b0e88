using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Tarvel.World;

/// <summary>One step of the multiplier staircase past the finish line: a box and the labels that show its multiplier.</summary>
public sealed class FinishTile : Behaviour, IValidatedContent
{
    /// <summary>The tile's box; its node's local scale is the tile's size (x width, y height, z length along the path).</summary>
    public MeshRenderer BoxRenderer = null!;

    /// <summary>Labels that all show the tile's multiplier.</summary>
    public List<TextLabel> MultiplierText = [];

    /// <summary>Written before the number on every label (a designer's "x" makes "x3").</summary>
    public string MultiplierPrefix = "";

    /// <summary>The box's node.</summary>
    public Transform Box => BoxRenderer.Transform;

    /// <summary>Length of the tile along the path.</summary>
    public float Length => Box.LocalScale.Z;

    /// <summary>Height of the tile's box.</summary>
    public float Height => Box.LocalScale.Y;

    /// <summary>A log lies on the tile.</summary>
    public bool HasLog { get; private set; }

    /// <summary>The tile is the last of the staircase.</summary>
    public bool IsLast { get; internal set; }

    /// <summary>The multiplier the labels show.</summary>
    public int Multiplier { get; private set; }

    /// <inheritdoc />
    public string? Validate(out string field)
    {
        field = nameof(BoxRenderer);
        if (BoxRenderer is null)
            return "is not set; the tile's size is its box's scale.";
        // Distances past the finish line find their tile by adding up the tiles' lengths: with no length no distance
        // finds one, and the run, which ends on the last tile, could never end.
        if (!(Length > 0f) || !float.IsFinite(Length))
            return $"is a box {Length} long along the path (its scale z); a tile must be longer than 0.";
        field = nameof(MultiplierText);
        if (MultiplierText is null || MultiplierText.Contains(null!))
            return "names a label that is not there.";
        field = "";
        return null;
    }

    public void SetMutliplier(int multiplier)
    {
        Multiplier = multiplier;
        var text = MultiplierPrefix + multiplier.ToString(CultureInfo.InvariantCulture);
        foreach (var label in MultiplierText)
            label.Text = text;
    }

    /// <summary>Marks the tile taken and rests the log on its top face.</summary>
    public void SetLog(Component log)
    {
        ArgumentNullException.ThrowIfNull(log);
        HasLog = true;
        log.Transform.Position = Transform.Position + Vector3.UnitY * (Height * 0.5f) + Vector3.UnitY * (log.Transform.LocalScale.Y * 0.5f);
    }
}
