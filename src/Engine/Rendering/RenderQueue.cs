namespace Engine.Rendering;

/// <summary>Well-known render queue values: lower queues draw first; from <see cref="Transparent"/> up, back to front.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;

    /// <summary>The first queue drawn as transparent (sorted back to front, no depth writes by default).</summary>
    public const int TransparentThreshold = 2500;

    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>Blend factors, with the numeric values materials store in "_SrcBlend" and "_DstBlend".</summary>
public enum BlendFactor
{
    Zero = 0,
    One = 1,
    DstColor = 2,
    SrcColor = 3,
    OneMinusDstColor = 4,
    SrcAlpha = 5,
    OneMinusSrcColor = 6,
    DstAlpha = 7,
    OneMinusDstAlpha = 8,
    SrcAlphaSaturate = 9,
    OneMinusSrcAlpha = 10,
}

/// <summary>Which faces are not drawn, as stored in "_Cull".</summary>
public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}
