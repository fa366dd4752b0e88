using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Oberin.Runner;

/// <summary>
/// Fades out the track objects it touches: their coloured materials turn see-through over <see cref="FadeTime"/> and
/// their colliders stop reacting at once.
/// </summary>
public sealed class Fader : Behaviour
{
    public const int TransparentQueue = 3000;

    public float FadeTime = 0.5f;
    public string MaterialColorName = Material.BaseColorName;

    /// <summary>
    /// Fades every material of every renderer on <paramref name="target"/> and below it that has the colour named
    /// <see cref="MaterialColorName"/> (each renderer's own copies, so its template and other copies stay as they
    /// are), and switches off every collider there now.
    /// </summary>
    public void Fade(GameObject target)
    {
        foreach (var renderer in target.GetComponentsInChildren<Renderer>(includeInactive: true))
            foreach (var material in renderer.Materials)
                if (material is not null && material.HasColor(MaterialColorName))
                    FadeOut(material);
        foreach (var collider in target.GetComponentsInChildren<Collider>(includeInactive: true))
            collider.Enabled = false;
    }

    private void FadeOut(Material material)
    {
        MakeBlended(material);
        var name = MaterialColorName;
        Tween.To(() => material.GetColor(name).A, a => material.SetColor(name, material.GetColor(name) with { A = a }), 0f, FadeTime);
    }

    private static void MakeBlended(Material material)
    {
        material.RenderQueue = TransparentQueue;
        material.DisableKeyword(Material.AlphaPremultiplyKeyword);
        material.SetOverrideTag("RenderType", "Transparent");
        material.SetShaderPassEnabled(Material.ShadowCasterPass, false);
        if (material.HasProperty("_SrcBlend"))
            material.SetInt("_SrcBlend", (int)BlendFactor.SrcAlpha);
        if (material.HasProperty("_DstBlend"))
            material.SetInt("_DstBlend", (int)BlendFactor.OneMinusSrcAlpha);
        if (material.HasProperty("_ZWrite"))
            material.SetInt("_ZWrite", 0);
    }
}
