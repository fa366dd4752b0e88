using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Finds out, before the window library starts, whether an X display can really be opened. The window library only
/// warns when it cannot, and the process then dies inside the native code; asking X itself first lets the app say
/// what is wrong and leave with an exit status.
/// </summary>
internal static partial class DisplayProbe
{
    private const string Advice = "Run under 'xvfb-run -a', or use --headless --frames N.";

    /// <summary>Whether a window can be opened with these values of DISPLAY and WAYLAND_DISPLAY, and if not, why.</summary>
    /// <param name="tryOpen">Opens and closes a connection to the named X display; answers false when none answers.</param>
    public static bool CanOpen(string? display, string? waylandDisplay, Func<string, bool> tryOpen, out string reason)
    {
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = string.IsNullOrEmpty(waylandDisplay)
                ? $"No display to open a window on (DISPLAY is not set). {Advice}"
                : $"No X display to open a window on: only WAYLAND_DISPLAY is set, and windows open through X11 (XWayland sets DISPLAY). {Advice}";
            return false;
        }
        bool opened;
        try
        {
            opened = tryOpen(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"The display '{display}' cannot be opened: the X11 client library (libX11.so.6) is not installed. {Advice}";
            return false;
        }
        if (!opened)
        {
            reason = $"The display '{display}' (DISPLAY) cannot be opened: no X server answers there, or it refuses the connection. {Advice}";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>Connects to the X display <paramref name="name"/> through libX11 and disconnects at once.</summary>
    public static bool TryOpenX11(string name)
    {
        var connection = XOpenDisplay(name);
        if (connection == 0)
            return false;
        XCloseDisplay(connection);
        return true;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
