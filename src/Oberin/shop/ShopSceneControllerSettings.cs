using Engine;
using Engine.Content;
using Oberin.Core;
using Oberin.Haptics;
using Oberin.SFX;

namespace Oberin.Shop;

/// <summary>The timings and feedback of the shop's unlock show.</summary>
public sealed class ShopSceneControllerSettings : SettingsAsset<ShopSceneControllerSettings>, IValidatedContent
{
    [SerializeField] private float itemDisappearDuration = 0.2f;
    [SerializeField] private float itemAppearDuration = 0.3f;
    [SerializeField] private float itemZoomDuration = 0.5f;
    [SerializeField] private float itemZoomPauseDuration = 1f;
    [SerializeField] private float itemWobbleDuration = 0.2f;
    [SerializeField] private float itemWobbleStrength = 0.5f;
    [SerializeField] private int itemWobbleVibrato = 10;
    [SerializeField] private float itemWobbleRandomness = 45f;
    [SerializeField] private Haptic itemBoughtHaptics = new();
    [SerializeField] private SFXPlay itemBoughtSFX = new();

    /// <summary>Seconds in which the models an item replaces shrink away.</summary>
    public float ItemDisappearDuration => itemDisappearDuration;

    /// <summary>Seconds in which the new model grows in; also the camera's flight back.</summary>
    public float ItemAppearDuration => itemAppearDuration;

    /// <summary>Seconds of the camera's flight to the item.</summary>
    public float ItemZoomDuration => itemZoomDuration;

    /// <summary>Seconds the camera rests on the item before flying back.</summary>
    public float ItemZoomPauseDuration => itemZoomPauseDuration;

    /// <summary>Seconds of the new model's shake.</summary>
    public float ItemWobbleDuration => itemWobbleDuration;

    /// <summary>Strength of the shake, on all three axes alike.</summary>
    public float ItemWobbleStrength => itemWobbleStrength;

    /// <summary>Oscillations of the shake.</summary>
    public int ItemWobbleVibrato => itemWobbleVibrato;

    /// <summary>Randomness of the shake's direction, in degrees.</summary>
    public float ItemWobbleRandomness => itemWobbleRandomness;

    /// <summary>Played when the camera reaches the item.</summary>
    public Haptic ItemBoughtHaptics => itemBoughtHaptics;

    /// <summary>Played when the camera reaches the item.</summary>
    public SFXPlay ItemBoughtSFX => itemBoughtSFX;

    /// <summary>Settings with other timings, for code that builds a shop without the content's (tools, tests).</summary>
    public static ShopSceneControllerSettings Create(float itemDisappearDuration = 0.2f, float itemAppearDuration = 0.3f, float itemZoomDuration = 0.5f,
        float itemZoomPauseDuration = 1f, float itemWobbleDuration = 0.2f, float itemWobbleStrength = 0.5f, int itemWobbleVibrato = 10,
        float itemWobbleRandomness = 45f, Haptic? itemBoughtHaptics = null, SFXPlay? itemBoughtSFX = null) => new()
    {
        itemDisappearDuration = itemDisappearDuration,
        itemAppearDuration = itemAppearDuration,
        itemZoomDuration = itemZoomDuration,
        itemZoomPauseDuration = itemZoomPauseDuration,
        itemWobbleDuration = itemWobbleDuration,
        itemWobbleStrength = itemWobbleStrength,
        itemWobbleVibrato = itemWobbleVibrato,
        itemWobbleRandomness = itemWobbleRandomness,
        itemBoughtHaptics = itemBoughtHaptics ?? new Haptic(),
        itemBoughtSFX = itemBoughtSFX ?? new SFXPlay(),
    };

    public string? Validate(out string field)
    {
        field = nameof(itemDisappearDuration);
        if (!IsDuration(itemDisappearDuration))
            return Seconds(itemDisappearDuration);
        field = nameof(itemAppearDuration);
        if (!IsDuration(itemAppearDuration))
            return Seconds(itemAppearDuration);
        field = nameof(itemZoomDuration);
        if (!IsDuration(itemZoomDuration))
            return Seconds(itemZoomDuration);
        field = nameof(itemZoomPauseDuration);
        if (!IsDuration(itemZoomPauseDuration))
            return Seconds(itemZoomPauseDuration);
        field = nameof(itemWobbleDuration);
        if (!IsDuration(itemWobbleDuration))
            return Seconds(itemWobbleDuration);
        field = nameof(itemWobbleStrength);
        if (!(itemWobbleStrength >= 0f) || !float.IsFinite(itemWobbleStrength))
            return $"is {itemWobbleStrength}; a shake's strength is 0 or more.";
        field = nameof(itemWobbleVibrato);
        if (itemWobbleVibrato < 0)
            return $"is {itemWobbleVibrato}; a shake has 0 or more oscillations.";
        field = nameof(itemWobbleRandomness);
        if (!(itemWobbleRandomness is >= 0f and <= 180f))
            return $"is {itemWobbleRandomness}; the shake's randomness is an angle from 0 to 180 degrees.";
        field = nameof(itemBoughtHaptics);
        if (itemBoughtHaptics is null)
            return "is missing; give the haptic played when the camera reaches a bought item.";
        field = nameof(itemBoughtSFX);
        if (itemBoughtSFX is null)
            return "is missing; give the sound played when the camera reaches a bought item.";
        field = "";
        return null;
    }

    private static bool IsDuration(float seconds) => seconds >= 0f && float.IsFinite(seconds);

    private static string Seconds(float value) => $"is {value}; a duration is 0 or more seconds.";
}
