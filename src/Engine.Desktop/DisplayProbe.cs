using System.Globalization;
using System.Net.Sockets;

namespace Engine.Desktop;

/// <summary>
/// Finds out, before the window library starts, whether an X display can really be opened. The window library only
/// warns when it cannot, and the process then dies inside the native code; knocking at the X server first lets the
/// app say what is wrong and leave with an exit status.
/// </summary>
/// <remarks>
/// The knock is a plain socket connection, not the X client library: that library keeps per-process state the
/// window library relies on (its thread setup must come first), so opening a connection with it beforehand, or
/// from another thread, can crash the window library later.
/// </remarks>
internal static class DisplayProbe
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
        var opened = tryOpen(display);
        if (!opened)
        {
            reason = $"The display '{display}' (DISPLAY) cannot be opened: no X server answers there, or it refuses the connection. {Advice}";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// Whether an X server listens for the display <paramref name="name"/> ("[host]:number[.screen]"): its local
    /// socket (abstract or under /tmp/.X11-unix) for a local display, TCP port 6000 + number for a remote one.
    /// </summary>
    public static bool TryConnectX11(string name)
    {
        var colon = name.LastIndexOf(':');
        if (colon < 0)
            return false;
        var host = name[..colon];
        var numberText = name[(colon + 1)..];
        var dot = numberText.IndexOf('.');
        if (dot >= 0)
            numberText = numberText[..dot];
        if (!int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number > 59535)
            return false;
        if (host is "" or "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            return (OperatingSystem.IsLinux() && TryConnect(new UnixDomainSocketEndPoint("\0" + path))) || (File.Exists(path) && TryConnect(new UnixDomainSocketEndPoint(path)));
        }
        if (host.Contains('/'))
            return false;
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(3)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static bool TryConnect(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
