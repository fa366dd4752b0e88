using Engine;
using Oberin.Core;

namespace Oberin.UI;

/// <summary>How far out of sight the confirm and reset buttons hide and how fast they slide.</summary>
/// <remarks>The values are authored in the asset; the init accessors let tools and tests make one in code.</remarks>
public sealed class ConfirmCancelControlsSettings : SettingsAsset<ConfirmCancelControlsSettings>
{
    [SerializeField] private float controlsHideDistance = 300f;
    [SerializeField] private float controlsAppearDuration = 0.3f;
    [SerializeField] private float controlsDisappearDuration = 0.3f;

    /// <summary>Horizontal anchored position of a hidden button: minus this for the reset button, plus for the confirm button.</summary>
    public float ControlsHideDistance { get => controlsHideDistance; init => controlsHideDistance = value; }

    /// <summary>Seconds the buttons take to slide in.</summary>
    public float ControlsAppearDuration { get => controlsAppearDuration; init => controlsAppearDuration = value; }

    /// <summary>Seconds the buttons take to slide out.</summary>
    public float ControlsDisappearDuration { get => controlsDisappearDuration; init => controlsDisappearDuration = value; }
}
