/*
 * Holds the clip and volume that MusicManager copies to its source in Awake; values set after that
 * do not reach the source.
 */
using Engine;
using Engine.Audio;
using Oberin.Core;

namespace Oberin.Music;

/// <summary>The music track and its volume.</summary>
public sealed class MusicSettings : SettingsAsset<MusicSettings>
{
    [SerializeField] private AudioClip? audioClip;
    [SerializeField] private float masterVolume = 1f;

    public AudioClip? AudioClip { get => audioClip; set => audioClip = value; }

    public float MasterVolume { get => masterVolume; set => masterVolume = value; }
}
