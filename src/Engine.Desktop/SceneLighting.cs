using System.Numerics;

namespace Engine.Desktop;

/// <summary>The sun, ambient light and fog that the lit shader uses; changes take effect on the next frame drawn.</summary>
public sealed class SceneLighting
{
    private Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));

    /// <summary>The direction sunlight travels, in world space (normalised on set).</summary>
    public Vector3 SunDirection
    {
        get => sunDirection;
        set => sunDirection = Mathx.NormalizeSafe(value);
    }

    public Color SunColor { get; set; } = new(0.80f, 0.76f, 0.70f);

    /// <summary>Ambient light on faces that point up.</summary>
    public Color SkyAmbient { get; set; } = new(0.44f, 0.48f, 0.56f);

    /// <summary>Ambient light on faces that point down.</summary>
    public Color GroundAmbient { get; set; } = new(0.30f, 0.28f, 0.27f);

    /// <summary>The clear colour behind everything and the colour distant surfaces fade into.</summary>
    public Color FogColor { get; set; } = new(0.62f, 0.84f, 0.97f);

    /// <summary>How fog thickens (none for no fog): linear between <see cref="FogStart"/> and <see cref="FogEnd"/> by default.</summary>
    public Rendering.FogMode? FogMode { get; set; } = Rendering.FogMode.Linear;

    /// <summary>Density of the exponential fog modes.</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>Distance from the camera where fog starts.</summary>
    public float FogStart { get; set; } = 35f;

    /// <summary>Distance from the camera where surfaces are all fog.</summary>
    public float FogEnd { get; set; } = 120f;
}
