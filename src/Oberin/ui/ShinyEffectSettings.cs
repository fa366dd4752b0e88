using Engine.UI;

namespace Oberin.UI;

/// <summary>What a <see cref="Dugme"/> sets on its shine effect when it switches it on.</summary>
public sealed class ShinyEffectSettings
{
    public float m_EffectFactor = 0.5f;
    public float m_Width = 0.25f;

    /// <summary>Direction of the band, degrees.</summary>
    public float m_Rotation = 135f;
    public float m_Softness = 1f;
    public float m_Brightness = 1f;
    public float m_Gloss = 1f;
    public ShineArea m_EffectArea = ShineArea.Rect;

    /// <summary>When and how long the band sweeps; copied into the effect's own player.</summary>
    public EffectPlayer m_Player = new();
}
