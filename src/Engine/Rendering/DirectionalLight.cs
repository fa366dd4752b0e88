using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A light from far away (the sun): it shines along its object's forward axis with a colour and intensity. The lit
/// shader adds it to <see cref="RenderSettings.AmbientColor"/>. Changes are drawn from the next frame.
/// </summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color = Color.White;

    public float Intensity = 1f;

    public bool CastShadows = true;

    /// <summary>The direction light travels, in world space (the object's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The colour times the intensity, what a surface facing the light receives.</summary>
    public Color Radiance => (Color * Intensity) with { A = 1f };

    protected internal override void OnEnable()
    {
        if (GameRuntime.CurrentOrNull is { } rt)
            RenderRegistry.Of(rt).Lights.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (GameRuntime.CurrentOrNull is { } rt)
            RenderRegistry.Of(rt).Lights.Remove(this);
    }
}
