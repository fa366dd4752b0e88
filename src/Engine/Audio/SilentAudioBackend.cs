/*
 * Reports an opened device and hands out voice ids, so AudioSource and AudioSystem follow their
 * normal path while the output calls do nothing.
 */
namespace Engine.Audio;

/// <summary>The headless backend: every voice is accepted and nothing is heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int nextVoice;

    public AudioDeviceResult Open() => AudioDeviceResult.Opened;

    /// <summary>
    /// Ids count up from 0, so the voice &gt;= 0 checks in AudioSource pass.
    /// </summary>
    public int CreateVoice(AudioClip clip) => nextVoice++;

    public void ReleaseVoice(int voice) { }

    public void Play(int voice, float startSeconds) { }

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void Stop(int voice) { }

    public void SetVolume(int voice, float volume) { }

    public void SetPitch(int voice, float pitch) { }

    public void SetLoop(int voice, bool loop) { }

    public void Update() { }

    public void Close() { }
}
