using Engine;
using Engine.Audio;
using Oberin.Core;
using Oberin.GameplaySettings;

namespace Oberin.SFX;

/// <summary>Plays sound effects on a fixed pool of channels; the "SFXManager" gameplay setting switches it.</summary>
public sealed class SFXManager : SingletonBehaviour<SFXManager>, IGameplaySettings
{
    private readonly List<AudioSource> soundChannels = new();

    public IReadOnlyList<AudioSource> SoundChannels => soundChannels;

    /// <summary>The effects started most recently, with the volume and pitch each was given.</summary>
    public SFXHistory History { get; } = new();

    [RunBeforeSceneLoad]
    public static void OnBeforeSceneLoad() => CreateIfDoesntExist().RegisterToSettingsProvider();

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyPending)
            return;
        soundChannels.Clear();
        // Read once, so a later change of the setting does not resize the pool. A count of 0 or
        // less leaves it empty, and requests without their own source then end in the error below.
        var count = SFXSettings.GlobalInstance?.SoundChannelCount ?? 10;
        for (var n = 1; n <= count; n++)
        {
            var channel = new GameObject(string.Format("Sound Channel {0}", n), Transform);
            var source = channel.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            soundChannels.Add(source);
        }
    }

    public void PlaySFX(SFXClip? sfx, AudioSource? audioSource) => PlaySFX(sfx, audioSource, 1f);

    /// <summary>
    /// Plays <paramref name="sfx"/> as <see cref="PlaySFX(SFXClip?, AudioSource?)"/> does, its pitch (variation
    /// included) times <paramref name="pitchFactor"/>: one clip climbs a scale this way, a step for each time it is played.
    /// </summary>
    public void PlaySFX(SFXClip? sfx, AudioSource? audioSource, float pitchFactor)
    {
        // Empty requests are ignored without a word, before the setting is even asked.
        if (sfx is null || sfx.Clip is null || sfx.Volume == 0f || !IsSoundOn())
            return;
        var source = audioSource;
        if (source is null)
        {
            foreach (var channel in soundChannels)
            {
                if (!channel.IsPlaying)
                {
                    source = channel;
                    break;
                }
            }
            if (source is null)
            {
                Log.Error("All audio channels playing. Skiping playing sound", this);
                return;
            }
        }
        if (source.IsPlaying)
            return;
        source.Clip = sfx.Clip;
        var masterVolume = SFXSettings.GlobalInstance?.MasterVolume ?? 1f;
        source.Volume = (sfx.Volume + EngineRandom.Range(-sfx.VolumeVariation, sfx.VolumeVariation)) * masterVolume;
        source.Pitch = (sfx.Pitch + EngineRandom.Range(-sfx.PitchVariation, sfx.PitchVariation)) * pitchFactor;
        source.Loop = sfx.Loop;
        source.Play();
        History.Add(new SFXPlayed(sfx, sfx.Clip, source.Volume, source.Pitch, Time.FrameCount));
    }

    /// <summary>
    /// Whether the sound setting is on. Before the settings manager has started (or without it) the setting is
    /// unknown: the request is abandoned with an error, and nothing plays.
    /// </summary>
    private bool IsSoundOn()
    {
        var settings = GameplaySettingsManager.Instance;
        if (settings is null)
        {
            Log.Error("No GameplaySettingsManager: sound effects can't be played.", this);
            return false;
        }
        try
        {
            return settings.IsEnabled(this);
        }
        catch (KeyNotFoundException e)
        {
            Log.Error(e.Message, this);
            return false;
        }
    }

    /// <summary>
    /// Stops the first channel playing this clip and returns, so other channels with the same clip
    /// play on.
    /// </summary>
    public void Stop(AudioClip? sound)
    {
        foreach (var channel in soundChannels)
        {
            if (channel.IsPlaying && channel.Clip == sound)
            {
                channel.Stop();
                return;
            }
        }
    }

    public void Stop(SFXClip? sfxClip)
    {
        if (sfxClip is not null)
            Stop(sfxClip.Clip);
    }

    public bool IsPlaying(AudioClip? sound)
    {
        foreach (var channel in soundChannels)
            if (channel.IsPlaying && channel.Clip == sound)
                return true;
        return false;
    }

    public bool IsPlaying(SFXClip? sfxClip) => sfxClip is not null && IsPlaying(sfxClip.Clip);

    /// <summary>
    /// Enabling needs no work because PlaySFX checks the setting itself; disabling silences the
    /// channels already playing, looped ones included.
    /// </summary>
    public void SetEnabled(bool enabled)
    {
        if (enabled)
            return;
        foreach (var channel in soundChannels)
            channel.Stop();
    }
}
