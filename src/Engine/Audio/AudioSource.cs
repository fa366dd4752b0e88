using Engine.Collections;

namespace Engine.Audio;

/// <summary>
/// Plays one <see cref="AudioClip"/> at a time. Headless, the playback position advances with unscaled frame time
/// times <see cref="Pitch"/>, so <see cref="IsPlaying"/> turns false on the frame the clip would end; a source whose
/// clip ended is free to play again.
/// </summary>
/// <remarks>
/// Play, Pause, UnPause and Stop take effect at once (IsPlaying answers the new state in the same frame); the
/// position first advances at the end of the next frame. Disabling the source stops it; enabling it plays
/// <see cref="Clip"/> again when <see cref="PlayOnAwake"/> is set.
/// </remarks>
public sealed class AudioSource : Behaviour, ISwapBackItem
{
    /// <summary>The clip that <see cref="Play"/> starts. Changing it while playing stops the source at the end of the frame.</summary>
    public AudioClip? Clip;

    /// <summary>Volume in [0, 1]; changes are heard from the end of the frame.</summary>
    public float Volume = 1f;

    /// <summary>Playback rate: 2 plays twice as fast (and an octave up). 0 or less holds the position.</summary>
    public float Pitch = 1f;

    /// <summary>Restart the clip at its end instead of stopping.</summary>
    public bool Loop;

    /// <summary>Play <see cref="Clip"/> when the source becomes enabled (first on waking).</summary>
    public bool PlayOnAwake = true;

    /// <summary>Keep playing without being heard.</summary>
    public bool Mute;

    private AudioSystem? system;
    private bool playing;
    private bool paused;
    private double position;
    private int playFrame = -1;
    private int voice = -1;
    private AudioClip? voiceClip;
    private float sentVolume = float.NaN;
    private float sentPitch = float.NaN;
    private bool sentLoop;
    private bool seekOnResume;

    // Frame times are floats: fifty steps of 0.02 s add up to a hair under 1 s, and a 1 s clip must still end on the 50th.
    private const double EndTolerance = 1e-5;

    int ISwapBackItem.SwapBackIndex { get; set; } = -1;

    /// <summary>True while the clip plays (not paused, not ended, not stopped).</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused => playing && paused;

    /// <summary>The playback position in seconds of the clip; 0 when stopped. Setting it seeks (clamped to the clip).</summary>
    public float Time
    {
        get => (float)position;
        set
        {
            var length = Clip?.Length ?? 0f;
            position = Math.Clamp(value, 0f, length);
            if (!playing || voice < 0)
                return;
            if (paused)
                seekOnResume = true;
            else
                Output.Backend.Play(voice, (float)position);
        }
    }

    private AudioSystem Output => system ??= AudioSystem.Of(GameRuntime.Current);

    /// <summary>
    /// Starts <see cref="Clip"/> from the beginning, or resumes it when paused. Does nothing without a clip; a
    /// disabled source logs a warning and stays silent.
    /// </summary>
    public void Play()
    {
        if (Clip is null)
        {
            Stop();
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source '{Name}' is disabled; it can't play '{Clip.Name}'.", this);
            return;
        }
        if (IsPaused && voiceClip == Clip)
        {
            UnPause();
            return;
        }
        var sys = Output;
        if (voiceClip != Clip)
        {
            ReleaseVoice();
            voice = sys.Backend.CreateVoice(Clip);
            voiceClip = Clip;
        }
        playing = true;
        paused = false;
        seekOnResume = false;
        position = 0;
        playFrame = sys.FrameCount;
        sys.Track(this);
        if (voice >= 0)
        {
            PushSettings(force: true);
            sys.Backend.Play(voice, 0f);
        }
    }

    /// <summary>Holds the position; <see cref="UnPause"/> or <see cref="Play"/> goes on from there.</summary>
    public void Pause()
    {
        if (!IsPlaying)
            return;
        paused = true;
        if (voice >= 0)
            Output.Backend.Pause(voice);
    }

    /// <summary>Goes on from where <see cref="Pause"/> held; nothing when not paused.</summary>
    public void UnPause()
    {
        if (!IsPaused)
            return;
        paused = false;
        playFrame = Output.FrameCount;
        if (voice >= 0)
        {
            PushSettings(force: false);
            if (seekOnResume)
                Output.Backend.Play(voice, (float)position);
            else
                Output.Backend.Resume(voice);
        }
        seekOnResume = false;
    }

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop()
    {
        var wasActive = playing;
        playing = false;
        paused = false;
        position = 0;
        if (!wasActive)
            return;
        var sys = Output;
        sys.Untrack(this);
        if (voice >= 0)
            sys.Backend.Stop(voice);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        ReleaseVoice();
    }

    internal void Advance(float dt, int frame)
    {
        if (!playing || paused)
            return;
        if (Clip != voiceClip || Clip is null)
        {
            Stop();
            return;
        }
        if (frame != playFrame && Pitch > 0f)
        {
            position += (double)dt * Pitch;
            var length = (double)Clip.Length;
            if (position + EndTolerance >= length)
            {
                if (Loop && length > EndTolerance)
                {
                    position = Math.Max(0.0, position - length * Math.Floor((position + EndTolerance) / length));
                }
                else
                {
                    Stop();
                    return;
                }
            }
        }
        if (voice >= 0)
            PushSettings(force: false);
    }

    internal void ReleaseVoice()
    {
        if (voice >= 0)
            system?.Backend.ReleaseVoice(voice);
        voice = -1;
        voiceClip = null;
        sentVolume = float.NaN;
        sentPitch = float.NaN;
    }

    private void PushSettings(bool force)
    {
        var backend = Output.Backend;
        var volume = Mute ? 0f : Math.Clamp(Volume, 0f, 1f) * Output.MasterVolume;
        if (force || volume != sentVolume)
        {
            backend.SetVolume(voice, volume);
            sentVolume = volume;
        }
        if (force || Pitch != sentPitch)
        {
            backend.SetPitch(voice, Pitch);
            sentPitch = Pitch;
        }
        if (force || Loop != sentLoop)
        {
            backend.SetLoop(voice, Loop);
            sentLoop = Loop;
        }
    }
}
