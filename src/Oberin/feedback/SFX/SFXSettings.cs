using Engine;
using Oberin.Core;

namespace Oberin.SFX;

/// <summary>The channel pool's size and the master volume of effects.</summary>
public sealed class SFXSettings : SettingsAsset<SFXSettings>
{
    [SerializeField] private int soundChannelCount = 10;
    [SerializeField] private float masterVolume = 1f;

    public int SoundChannelCount { get => soundChannelCount; set => soundChannelCount = value; }

    public float MasterVolume { get => masterVolume; set => masterVolume = value; }
}
