namespace Oberin.UI;

/// <summary>What a <see cref="Dugme"/> sets on its grayscale effect when it switches it on.</summary>
public sealed class GrayscaleEffectSettings
{
    /// <summary>Strength of the grayscale, 0 (none) to 1 (full).</summary>
    public float m_EffectFactor = 1f;
}
