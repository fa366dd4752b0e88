namespace Engine.Desktop;

/// <summary>
/// Tells, without opening anything, whether this machine can have an audio device. Opening the device on a Linux
/// machine with no sound card makes the sound libraries print a page of errors; asking first keeps the log to the
/// engine's one warning.
/// </summary>
public static class AudioProbe
{
    /// <summary>False only when it is certain that no device exists: no sound card and no sound server.</summary>
    public static bool MayHaveDevice() => MayHaveDevice(ReadCards(), Environment.GetEnvironmentVariable, File.Exists, OperatingSystem.IsLinux());

    internal static bool MayHaveDevice(string? cards, Func<string, string?> environment, Func<string, bool> fileExists, bool isLinux)
    {
        if (!isLinux)
            return true;
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")) || !string.IsNullOrEmpty(environment("PIPEWIRE_REMOTE")))
            return true;
        var runtimeDir = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) &&
            (fileExists(Path.Combine(runtimeDir, "pulse", "native")) || fileExists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        return cards is not null && cards.Trim().Length > 0 && !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
    }

    private static string? ReadCards()
    {
        try
        {
            return File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
