/*
 * Prepares one looping audio source in Awake from MusicSettings but does not start it. Playback
 * begins when GameplaySettingsManager.Start finds the registered provider and calls SetEnabled
 * with the stored value. Later toggles pause and resume the same source.
 */
using Engine;
using Engine.Audio;
using Oberin.Core;
using Oberin.GameplaySettings;

namespace Oberin.Music;

/// <summary>Loops the background music while the "MusicManager" gameplay setting is on.</summary>
public sealed class MusicManager : SingletonBehaviour<MusicManager>, IGameplaySettings
{
    [SerializeField]
    private AudioSource? audioSource;

    public AudioSource? AudioSource => audioSource;

    [RunBeforeSceneLoad]
    public static void OnBeforeSceneLoad() => CreateIfDoesntExist().RegisterToSettingsProvider();

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyPending)
            return;
        // The source is added with the manager, before anything can play.
        audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        audioSource.PlayOnAwake = false;
        audioSource.Stop();
        var settings = MusicSettings.GlobalInstance;
        var clip = settings?.AudioClip;
        // A missing clip only warns; the source is still set up, with a null clip.
        if (clip is null)
            Log.Warning("MusicSettings::AudioClip is null. Set it if you want to hear some music", GameObject);
        // Without a settings asset the volume is 1, so the warning below appears only for a
        // configured volume near 0.
        var volume = settings?.MasterVolume ?? 1f;
        if (Mathx.Approximately(volume, 0f))
            Log.Warning("MusicSettings::MasterVolume is 0. If you are not hearing any music, this is why!", this);
        audioSource.Clip = clip;
        audioSource.Volume = volume;
        audioSource.Loop = true;
    }

    public void SetEnabled(bool enabled)
    {
        if (audioSource is null)
            return;
        // Switching off pauses instead of stopping, so switching on again resumes the track where
        // it was; Play is for a source that is not paused.
        if (!enabled)
            audioSource.Pause();
        else if (audioSource.IsPaused)
            audioSource.UnPause();
        else
            audioSource.Play();
    }
}
