namespace Engine.Audio;

/// <summary>What opening an audio device gave: a device, or a reason why there is none.</summary>
public readonly record struct AudioDeviceResult(bool HasDevice, string? Problem)
{
    public static AudioDeviceResult Opened => new(true, null);

    public static AudioDeviceResult NoDevice(string problem) => new(false, problem);
}

/// <summary>
/// The sound output of a platform. The engine keeps the playback state of every source (position, playing, paused)
/// and tells the backend what to do with one voice per source; a backend only makes it audible.
/// </summary>
/// <remarks>
/// All calls come from the game thread, from <see cref="AudioSystem"/>, in the end-of-frame phase or from a source's
/// Play/Pause/Stop. Voice ids are the backend's own; a negative id means the backend could not make the voice, and
/// the engine then never calls it with that id.
/// </remarks>
public interface IAudioBackend
{
    /// <summary>Opens the output device; called once before anything else.</summary>
    AudioDeviceResult Open();

    /// <summary>Makes a voice that plays <paramref name="clip"/>; answers its id, or a negative number on failure.</summary>
    int CreateVoice(AudioClip clip);

    void ReleaseVoice(int voice);

    /// <summary>Starts <paramref name="voice"/> from <paramref name="startSeconds"/> into its clip.</summary>
    void Play(int voice, float startSeconds);

    void Pause(int voice);

    void Resume(int voice);

    void Stop(int voice);

    /// <summary>Volume in [0, 1] (0 when the source is muted).</summary>
    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    /// <summary>Once per frame, after the engine has advanced every source (streaming backends refill buffers here).</summary>
    void Update();

    /// <summary>Closes the device; no call follows.</summary>
    void Close();
}
