using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a strip through a list of points, facing the camera, with a width and a colour that run from the start to
/// the end of the line. Points are in world space, or in the object's space when <see cref="UseWorldSpace"/> is off.
/// Changes are drawn from the next frame.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField]
    private Vector3[] positions = [];

    [SerializeField]
    private int positionCount;

    public bool UseWorldSpace = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    public float StartWidth = 0.1f;

    public float EndWidth = 0.1f;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White;

    /// <summary>Increments when the points change.</summary>
    public int PositionsVersion { get; private set; }

    /// <summary>How many points the line has; growing adds points at the origin.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > positions.Length)
                Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            for (var i = positionCount; i < value; i++)
                positions[i] = default;
            positionCount = value;
            PositionsVersion++;
        }
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positionCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line '{Name}' has {positionCount} points, not point {index}.");
        return positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line '{Name}' has {positionCount} points, not point {index}.");
        positions[index] = position;
        PositionsVersion++;
    }

    /// <summary>Point <paramref name="index"/> in world space, whichever space the points are kept in.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    /// <summary>Replaces every point (and the count) by <paramref name="points"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
        PositionsVersion++;
    }

    /// <summary>The points, without a copy; valid until the next change.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, positionCount);

    /// <summary>The width at a fraction of the line's length (0 = start, 1 = end).</summary>
    public float WidthAt(float t) => Mathx.Lerp(StartWidth, EndWidth, t);

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>The points' box, in the space the points are in.</summary>
    public override Bounds LocalBounds
    {
        get
        {
            if (positionCount == 0)
                return default;
            var min = positions[0];
            var max = positions[0];
            for (var i = 1; i < positionCount; i++)
            {
                min = Vector3.Min(min, positions[i]);
                max = Vector3.Max(max, positions[i]);
            }
            var half = new Vector3(MathF.Max(StartWidth, EndWidth) * 0.5f);
            return Bounds.FromMinMax(min - half, max + half);
        }
    }

    private protected override void Register(RenderRegistry registry) => registry.Lines.Add(this);

    private protected override void Unregister(RenderRegistry registry) => registry.Lines.Remove(this);

    /// <summary>The points' world box.</summary>
    public override Bounds Bounds => UseWorldSpace ? LocalBounds : TransformBounds(LocalBounds, Transform.LocalToWorldMatrix);
}
