using Engine;
using Engine.Facilities;
using Oberin.Core;

namespace Oberin.Haptics;

/// <summary>The kind of every continuous pulse, and the fall-back to plain vibration for single haptics.</summary>
public sealed class HapticsSettings : SettingsAsset<HapticsSettings>
{
    [SerializeField] private HapticType continuousHapticType = HapticType.LightImpact;
    [SerializeField] private bool defaultToRegularVibrate;

    public HapticType ContinuousHapticType { get => continuousHapticType; set => continuousHapticType = value; }

    public bool DefaultToRegularVibrate { get => defaultToRegularVibrate; set => defaultToRegularVibrate = value; }
}
