using Engine;
using Engine.Facilities;
using Oberin.Core;

namespace Oberin.UI;

/// <summary>How popups draw and how a tap on their dimmed background behaves.</summary>
public sealed class PopupSettings : SettingsAsset<PopupSettings>
{
    [SerializeField] private int startingSortingLayer = DefaultStartingSortingLayer;
    [SerializeField] private Color backgroundColor = new(0f, 0f, 0f, 110f / 255f);
    [SerializeField] private bool autoDispose = true;
    [SerializeField] private HapticType autoDisposeHaptic = HapticType.MediumImpact;

    /// <summary>The order popups start from when no settings asset is loaded.</summary>
    public const int DefaultStartingSortingLayer = 100;

    /// <summary>Drawing order of the first shown popup's canvas; each popup shown over it draws one higher.</summary>
    public int StartingSortingLayer => startingSortingLayer;

    /// <summary>Colour of every popup's full-screen background.</summary>
    public Color BackgroundColor => backgroundColor;

    /// <summary>Whether a tap on the background hides the popup.</summary>
    public bool AutoDispose => autoDispose;

    /// <summary>Haptic played when a background tap hides the popup.</summary>
    public HapticType AutoDisposeHaptic => autoDisposeHaptic;

    /// <summary>Settings with other values, for code that builds popups without an asset (tools, tests).</summary>
    public static PopupSettings Create(int startingSortingLayer = DefaultStartingSortingLayer, Color? backgroundColor = null, bool autoDispose = true,
        HapticType autoDisposeHaptic = HapticType.MediumImpact) => new()
    {
        startingSortingLayer = startingSortingLayer,
        backgroundColor = backgroundColor ?? new Color(0f, 0f, 0f, 110f / 255f),
        autoDispose = autoDispose,
        autoDisposeHaptic = autoDisposeHaptic,
    };
}
