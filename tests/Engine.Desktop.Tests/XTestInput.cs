using System.Runtime.InteropServices;

namespace Engine.Desktop.Tests;

/// <summary>
/// Real key and button events through the X server (its test extension), so a window under test receives them
/// exactly as it would from a player: through the window library's callbacks, batched between frames.
/// </summary>
internal sealed partial class XTestInput : IDisposable
{
    public const ulong F11 = 0xFFC8;
    public const ulong F12 = 0xFFC9;
    public const ulong LeftControl = 0xFFE3;

    private readonly nint display;

    private XTestInput(nint display) => this.display = display;

    /// <summary>A connection to the display the tests run on; null where there is no X server or no test extension.</summary>
    public static XTestInput? Open()
    {
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
                return null;
            if (!XTestQueryExtension(display, out _, out _, out _, out _))
            {
                XCloseDisplay(display);
                return null;
            }
            return new XTestInput(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, false);
    }

    public void Key(ulong keysym, bool down)
    {
        XTestFakeKeyEvent(display, XKeysymToKeycode(display, keysym), down, 0);
        XSync(display, false);
    }

    /// <summary>Presses and releases a key at once, so both reach the window in one batch.</summary>
    public void Tap(ulong keysym)
    {
        var code = XKeysymToKeycode(display, keysym);
        XTestFakeKeyEvent(display, code, true, 0);
        XTestFakeKeyEvent(display, code, false, 0);
        XSync(display, false);
    }

    /// <summary>Presses and releases a mouse button at once, so both reach the window in one batch.</summary>
    public void Click(uint button)
    {
        XTestFakeButtonEvent(display, button, true, 0);
        XTestFakeButtonEvent(display, button, false, 0);
        XSync(display, false);
    }

    public void Dispose() => XCloseDisplay(display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, ulong keysym);

    [LibraryImport("libXtst.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool down, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, [MarshalAs(UnmanagedType.Bool)] bool down, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
}
