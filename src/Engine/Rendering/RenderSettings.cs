namespace Engine.Rendering;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    /// <summary>From <see cref="RenderSettings.FogStart"/> to <see cref="RenderSettings.FogEnd"/>.</summary>
    Linear,

    /// <summary>1 − e^(−density × distance).</summary>
    Exponential,

    /// <summary>1 − e^(−(density × distance)²).</summary>
    ExponentialSquared,
}

/// <summary>
/// Lighting and fog for the whole runtime, read by the lit shader: the ambient colour every surface gets and the fog.
/// Changes take effect on the next drawn frame.
/// </summary>
public sealed class RenderSettings
{
    private RenderSettings()
    {
    }

    public static RenderSettings Of(GameRuntime runtime) => runtime.GetModule(static _ => new RenderSettings());

    /// <summary>The current runtime's settings.</summary>
    public static RenderSettings Current => Of(GameRuntime.Current);

    public Color AmbientColor { get; set; } = new(0.4f, 0.4f, 0.45f);

    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public float FogDensity { get; set; } = 0.01f;

    public float FogStart { get; set; }

    public float FogEnd { get; set; } = 300f;

    /// <summary>How much fog covers a surface at <paramref name="distance"/>, from 0 (none) to 1 (only fog).</summary>
    public float FogAmount(float distance)
    {
        if (!Fog)
            return 0f;
        return FogMode switch
        {
            FogMode.Linear => FogEnd <= FogStart ? (distance >= FogEnd ? 1f : 0f) : Mathx.Clamp01((distance - FogStart) / (FogEnd - FogStart)),
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }
}
