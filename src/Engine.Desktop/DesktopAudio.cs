using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The audio output device. When none can be opened (a machine without a sound card) the game runs silently and
/// says so once in the log.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    public const string NoDeviceWarning = "No audio device could be opened; the game runs without sound.";

    private DesktopAudio(bool available) => IsAvailable = available;

    /// <summary>True when sound plays through a real device.</summary>
    public bool IsAvailable { get; }

    /// <summary>Opens the default device; call once, after the window opened.</summary>
    public static DesktopAudio Open(Logger log)
    {
        if (!AudioProbe.MayHaveDevice())
        {
            log.Write(LogLevel.Warning, NoDeviceWarning);
            return new DesktopAudio(false);
        }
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
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready)
            log.Write(LogLevel.Warning, NoDeviceWarning);
        return new DesktopAudio(ready);
    }

    public void Dispose()
    {
        if (IsAvailable)
            Raylib.CloseAudioDevice();
    }
}
