namespace Engine.Physics;

/// <summary>A set of the 32 object layers, one bit per layer; converts to and from its <see cref="int"/> value.</summary>
/// <remarks>
/// A layer is a number from 0 to 31 and nothing else: a number outside that range is no layer, never folded onto one
/// (layer 33 is not layer 1). Questions answer false for it, and building a mask with it throws.
/// </remarks>
public readonly record struct LayerMask(int Value)
{
    /// <summary>The value of a mask of every layer.</summary>
    public const int AllLayers = -1;

    public static LayerMask Everything => new(AllLayers);

    public static LayerMask Nothing => new(0);

    /// <summary>A mask of the given layers (each 0 to 31; any other number throws).</summary>
    public static LayerMask Of(params int[] layers)
    {
        var value = 0;
        foreach (var layer in layers)
            value |= Bit(layer, nameof(layers));
        return new LayerMask(value);
    }

    /// <summary>
    /// Whether the mask holds <paramref name="layer"/>. Only 0 to 31 are layers: any other number answers false, it is
    /// not wrapped modulo 32.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;

    /// <summary>This mask and <paramref name="layer"/> (0 to 31; any other number throws).</summary>
    public LayerMask With(int layer) => new(Value | Bit(layer, nameof(layer)));

    /// <summary>This mask less <paramref name="layer"/> (0 to 31; any other number throws).</summary>
    public LayerMask Without(int layer) => new(Value & ~Bit(layer, nameof(layer)));

    // The shift operator itself would wrap 33 to 1: the range is checked first.
    private static int Bit(int layer, string parameter) => layer is >= 0 and <= 31
        ? 1 << layer
        : throw new ArgumentOutOfRangeException(parameter, layer, "A layer is between 0 and 31.");

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}
