using Engine;
using Engine.Content;
using Engine.Tweening;
using Oberin.Core;

namespace Oberin.Shop;

/// <summary>How the selector strip slides up and down.</summary>
public sealed class SelectorSettings : SettingsAsset<SelectorSettings>, IValidatedContent
{
    [SerializeField] private float appearDuration = 0.25f;
    [SerializeField] private float disappearDuration = 0.25f;
    [SerializeField] private Ease appearEase = Ease.InQuad;

    /// <summary>Seconds in which the strip slides up.</summary>
    public float AppearDuration => appearDuration;

    /// <summary>Seconds in which the strip slides down.</summary>
    public float DisappearDuration => disappearDuration;

    /// <summary>The curve of the slide up.</summary>
    public Ease AppearEase => appearEase;

    /// <summary>Settings with other values, for code that builds a selector without the content's (tools, tests).</summary>
    public static SelectorSettings Create(float appearDuration = 0.25f, float disappearDuration = 0.25f, Ease appearEase = Ease.InQuad) => new()
    {
        appearDuration = appearDuration,
        disappearDuration = disappearDuration,
        appearEase = appearEase,
    };

    public string? Validate(out string field)
    {
        field = nameof(appearDuration);
        if (!(appearDuration >= 0f) || !float.IsFinite(appearDuration))
            return $"is {appearDuration}; a duration is 0 or more seconds.";
        field = nameof(disappearDuration);
        if (!(disappearDuration >= 0f) || !float.IsFinite(disappearDuration))
            return $"is {disappearDuration}; a duration is 0 or more seconds.";
        field = "";
        return null;
    }
}
