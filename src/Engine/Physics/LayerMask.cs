namespace Engine.Physics;

/// <summary>A set of the 32 object layers, one bit per layer; converts to and from its <see cref="int"/> value.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>The value of a mask of every layer.</summary>
    public const int AllLayers = -1;

    public static LayerMask Everything => new(AllLayers);

    public static LayerMask Nothing => new(0);

    /// <summary>A mask of the given layers (each 0 to 31).</summary>
    public static LayerMask Of(params int[] layers)
    {
        var value = 0;
        foreach (var layer in layers)
        {
            if (layer is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(layers), layer, "A layer is between 0 and 31.");
            value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | (1 << layer));

    public LayerMask Without(int layer) => new(Value & ~(1 << layer));

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}
