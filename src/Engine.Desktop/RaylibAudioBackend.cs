/*
 * Voices are handed out as integer ids that index one list, and every call on a voice looks its id
 * up there first. Creating a voice loads the clip's samples on first use and gives the voice an
 * alias of that shared sound. Play may swap in a separate tail sound, which pause, stop and the
 * end-of-sound check then act on until it is dropped. Open must succeed before voices can be
 * created, and Update has to run regularly because looping happens only there.
 */
using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays the engine's audio sources through raylib's output device: one sound per clip, one alias of it per voice,
/// with volume, pitch, looping and pause. Opening fails (and the game runs silently) where no device exists.
/// </summary>
/// <remarks>
/// A start offset plays a one-off sound of the clip's remaining samples; a looping voice is restarted from the
/// beginning in <see cref="Update"/> when it runs out.
/// </remarks>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Keyed by object identity, so two clip objects with equal samples each get their own sound.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A released slot stays as null so that the other ids keep their positions.
    /// </summary>
    private readonly List<Voice?> voices = new();
    private readonly Stack<int> freeIds = new();
    private bool open;

    public AudioDeviceResult Open()
    {
        if (!AudioProbe.MayHaveDevice())
            return AudioDeviceResult.NoDevice("this machine has no sound card and no sound server");
        // Raylib reports a missing device itself as well; the engine's single warning is enough.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        open = Raylib.IsAudioDeviceReady();
        return open ? AudioDeviceResult.Opened : AudioDeviceResult.NoDevice("the audio device could not be opened");
    }

    public int CreateVoice(AudioClip clip)
    {
        if (!open || clip.FrameCount == 0)
            return -1;
        if (!sounds.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            // A failed load is not cached, so the next voice for this clip tries again.
            if (sound.FrameCount == 0)
                return -1;
            sounds[clip] = sound;
        }
        var voice = new Voice(Raylib.LoadSoundAlias(sound), clip);
        if (freeIds.TryPop(out var id))
        {
            voices[id] = voice;
            return id;
        }
        voices.Add(voice);
        return voices.Count - 1;
    }

    /// <summary>
    /// The clip's samples stay pinned only inside the fixed block, which is enough because raylib
    /// fills its own buffer from the wave. Samples are interleaved: start frame 100 of a stereo
    /// clip begins at float 200.
    /// </summary>
    private static unsafe Sound Load(AudioClip clip, int startFrame = 0)
    {
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(clip.FrameCount - startFrame),
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples + (long)startFrame * clip.Channels,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>
    /// The id goes back for reuse, so the caller must forget it: the next CreateVoice may return
    /// the same number for another clip.
    /// </summary>
    public void ReleaseVoice(int voice)
    {
        if (Get(voice) is not { } v)
            return;
        Raylib.StopSound(v.Current);
        v.DropTail();
        Raylib.UnloadSoundAlias(v.Sound);
        voices[voice] = null;
        freeIds.Push(voice);
    }

    public void Play(int voice, float startSeconds)
    {
        if (Get(voice) is not { } v)
            return;
        v.Playing = true;
        v.Paused = false;
        v.DropTail();
        // At 44100 Hz, 0.5 seconds gives frame 22050, so a 44100-frame clip gets a 22050-frame
        // tail. An offset of zero, below zero or past the end plays the whole clip.
        var startFrame = (int)(startSeconds * v.Clip.Frequency);
        if (startFrame > 0 && startFrame < v.Clip.FrameCount)
        {
            v.Tail = Load(v.Clip, startFrame);
            // The tail is a new sound with raylib's default volume and pitch, so the voice's
            // settings are applied before it is heard.
            Apply(v, v.Tail.Value);
            Raylib.PlaySound(v.Tail.Value);
            return;
        }
        Raylib.PlaySound(v.Sound);
    }

    private static void Apply(Voice v, Sound sound)
    {
        Raylib.SetSoundVolume(sound, v.Volume);
        Raylib.SetSoundPitch(sound, v.Pitch);
    }

    public void Pause(int voice)
    {
        if (Get(voice) is not { } v)
            return;
        v.Paused = true;
        Raylib.PauseSound(v.Current);
    }

    public void Resume(int voice)
    {
        if (Get(voice) is not { } v)
            return;
        v.Paused = false;
        Raylib.ResumeSound(v.Current);
    }

    public void Stop(int voice)
    {
        if (Get(voice) is not { } v)
            return;
        v.Playing = false;
        Raylib.StopSound(v.Current);
        v.DropTail();
    }

    public void SetVolume(int voice, float volume)
    {
        if (Get(voice) is not { } v)
            return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        // The alias is set even while a tail plays, because a looping voice goes back to it
        // afterwards.
        Raylib.SetSoundVolume(v.Sound, v.Volume);
        if (v.Tail is { } tail)
            Raylib.SetSoundVolume(tail, v.Volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Get(voice) is not { } v)
            return;
        v.Pitch = MathF.Max(0.01f, pitch);
        Raylib.SetSoundPitch(v.Sound, v.Pitch);
        if (v.Tail is { } tail)
            Raylib.SetSoundPitch(tail, v.Pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Get(voice) is { } v)
            v.Loop = loop;
    }

    public void Update()
    {
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            // A paused sound also reports as not playing, so without the Paused test a paused loop
            // would restart here.
            if (v is null || !v.Playing || v.Paused || Raylib.IsSoundPlaying(v.Current))
                continue;
            v.DropTail();
            if (v.Loop)
                Raylib.PlaySound(v.Sound);
            else
                v.Playing = false;
        }
    }

    public void Close()
    {
        if (!open)
            return;
        // Aliases share the sample data of their source sound, so they are unloaded before the
        // sounds, and the device closes last.
        for (var i = 0; i < voices.Count; i++)
            if (voices[i] is { } v)
            {
                v.DropTail();
                Raylib.UnloadSoundAlias(v.Sound);
            }
        voices.Clear();
        foreach (var s in sounds.Values)
            Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
        open = false;
    }

    /// <summary>
    /// The unsigned cast turns -1 into 4294967295, so the id of a failed CreateVoice fails the
    /// range check and calls with it do nothing.
    /// </summary>
    private Voice? Get(int id) => (uint)id < (uint)voices.Count ? voices[id] : null;

    private sealed class Voice(Sound sound, AudioClip clip)
    {
        public readonly Sound Sound = sound;
        public readonly AudioClip Clip = clip;
        public Sound? Tail;
        public bool Loop;
        /// <summary>
        /// Stays true through a pause; cleared by Stop, or by Update when a non-looping sound ends.
        /// </summary>
        public bool Playing;
        public bool Paused;
        public float Volume = 1f;
        public float Pitch = 1f;

        /// <summary>The sound heard now: the rest of the clip after a start offset, else the whole clip.</summary>
        public Sound Current => Tail ?? Sound;

        public void DropTail()
        {
            if (Tail is not { } tail)
                return;
            Raylib.StopSound(tail);
            Raylib.UnloadSound(tail);
            Tail = null;
        }
    }
}
