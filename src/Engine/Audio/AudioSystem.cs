using Engine.Collections;

namespace Engine.Audio;

/// <summary>
/// The audio module of one runtime: owns the backend, advances every playing <see cref="AudioSource"/> once per frame
/// (at the end of the frame, by unscaled time times pitch, so sound goes on while the game's time scale is 0) and
/// keeps the backend's voices in step.
/// </summary>
/// <remarks>
/// Created on first use with the silent backend; a host that has a sound device calls <see cref="Install"/> before any
/// source plays. When the device cannot be opened the game runs silently and one warning is logged.
/// </remarks>
public sealed class AudioSystem : IDisposable
{
    private readonly GameRuntime runtime;
    private readonly SwapBackList<AudioSource> playing = new();
    private readonly Action advance;
    private bool disposed;

    private AudioSystem(GameRuntime runtime, IAudioBackend backend)
    {
        this.runtime = runtime;
        AudioDeviceResult result;
        try
        {
            result = backend.Open();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            result = AudioDeviceResult.NoDevice(e.Message);
        }
        if (result.HasDevice)
        {
            Backend = backend;
            HasDevice = true;
        }
        else
        {
            runtime.Logger.Write(LogLevel.Warning, $"No audio device ({result.Problem ?? "unknown reason"}); the game runs without sound.");
            Backend = new SilentAudioBackend();
            Backend.Open();
        }
        advance = Advance;
        runtime.AddFrameCallback(FramePhase.EndOfFrame, advance);
    }

    /// <summary>The backend in use (the silent one when the device could not be opened).</summary>
    public IAudioBackend Backend { get; }

    /// <summary>True when the installed backend opened its device.</summary>
    public bool HasDevice { get; }

    /// <summary>Factor on the volume of every source; a change is heard from the end of the current frame.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Sources playing or paused now.</summary>
    public int ActiveSourceCount => playing.Count;

    /// <summary>The runtime's audio module, created with the silent backend on first use.</summary>
    public static AudioSystem Of(GameRuntime runtime) =>
        runtime.GetModule(static rt => new AudioSystem(rt, new SilentAudioBackend()));

    /// <summary>Opens <paramref name="backend"/> and makes it the runtime's audio output. Call once, before any source plays.</summary>
    /// <exception cref="InvalidOperationException">The runtime already has an audio module.</exception>
    public static AudioSystem Install(GameRuntime runtime, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(backend);
        if (runtime.TryGetModule<AudioSystem>() is not null)
            throw new InvalidOperationException("The audio backend is installed before the first source plays; this runtime already has one.");
        var system = new AudioSystem(runtime, backend);
        runtime.SetModule(system);
        return system;
    }

    internal int FrameCount => runtime.Clock.FrameCount;

    internal void Track(AudioSource source) => playing.Add(source);

    internal void Untrack(AudioSource source) => playing.Remove(source);

    private void Advance()
    {
        var dt = runtime.Clock.UnscaledDeltaTime;
        var frame = runtime.Clock.FrameCount;
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            if (i >= playing.Count)
                continue;
            playing[i].Advance(dt, frame);
        }
        Backend.Update();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        runtime.RemoveFrameCallback(FramePhase.EndOfFrame, advance);
        for (var i = playing.Count - 1; i >= 0; i--)
            playing[i].ReleaseVoice();
        playing.Clear();
        try
        {
            Backend.Close();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            runtime.Logger.Write(LogLevel.Warning, $"Closing the audio device failed: {e.Message}");
        }
    }
}
