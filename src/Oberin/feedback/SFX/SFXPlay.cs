/*
 * Pairs a configured sound with the source to play it on and hands both to SFXManager, which does
 * the playing. The manager is looked up on every call; while there is none, nothing plays and
 * IsPlaying answers false. Volume, pitch and looping come from the SFXClip, and a caller adds only
 * a pitch factor.
 */
using Engine;
using Engine.Audio;

namespace Oberin.SFX;

/// <summary>A sound as configured in a component or settings asset; what the rest of the system plays.</summary>
public sealed class SFXPlay
{
    [SerializeField] private string? sfxType;
    [SerializeField] private SFXClip? sfxToPlay;
    [SerializeField] private bool showSettings;
    [SerializeField] private bool editSettings;
    [SerializeField] private SFXClip? sfxBase;
    [SerializeField] private bool useDefaultAudioSource = true;
    [SerializeField] private AudioSource? audioSource;

    public SFXPlay()
    {
    }

    public SFXPlay(SFXClip? sfx, AudioSource? source = null)
    {
        sfxToPlay = sfx;
        audioSource = source;
        useDefaultAudioSource = source is null;
    }

    public SFXClip? SfxToPlay { get => sfxToPlay; set => sfxToPlay = value; }

    public bool UseDefaultAudioSource { get => useDefaultAudioSource; set => useDefaultAudioSource = value; }

    public AudioSource? AudioSource { get => audioSource; set => audioSource = value; }

    public void Play() => Play(1f);

    /// <summary>Plays the sound with its pitch times <paramref name="pitchFactor"/>.</summary>
    public void Play(float pitchFactor)
    {
        if (sfxToPlay is null)
            return;
        var manager = SFXManager.Instance;
        if (manager is null)
            return;
        // A null source makes the manager take its first idle channel, which also covers a
        // configured source that no longer exists.
        if (useDefaultAudioSource || !audioSource.Exists())
            manager.PlaySFX(sfxToPlay, null, pitchFactor);
        else
            manager.PlaySFX(sfxToPlay, audioSource, pitchFactor);
    }

    /// <summary>
    /// Matches by clip among the manager's own channels and stops the first one playing it,
    /// whichever SFXPlay started it.
    /// </summary>
    public void Stop() => SFXManager.Instance?.Stop(sfxToPlay);

    public bool IsPlaying() => SFXManager.Instance?.IsPlaying(sfxToPlay) ?? false;
}
