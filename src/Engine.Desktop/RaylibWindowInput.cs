using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The open raylib window's mouse, keyboard and touch state, with the presses since the last <see cref="Poll"/>.</summary>
/// <remarks>
/// Raylib keeps only each key's and button's last state, so a press released again before the frame reads it is
/// taken from its queue of pressed keys and from <see cref="MouseButtonLatch"/>. F12 belongs to our screenshot:
/// raylib is kept believing it is held (see <see cref="HoldBackLibraryScreenshotKey"/>), so its held state is
/// not raylib's to answer and its presses come from the queue alone.
/// </remarks>
internal sealed class RaylibWindowInput : IWindowInput
{
    private readonly bool[] pressedKeys = new bool[(int)Key.Count];
    private int pressedButtons;

    /// <summary>Collects the presses that arrived since the previous poll; call once a frame before the input is read.</summary>
    public void Poll()
    {
        Array.Clear(pressedKeys);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib((KeyboardKey)k);
            if (key != Key.None)
                pressedKeys[(int)key] = true;
        }
        pressedButtons = MouseButtonLatch.TakePresses();
    }

    /// <summary>
    /// Keeps raylib believing F12 is held, so the check it makes after polling at the end of every frame (F12 just
    /// pressed: write its own screenshot, with Ctrl its GIF recorder) never fires; call right before <c>EndDrawing</c>.
    /// </summary>
    /// <remarks>A real F12 press still reaches raylib's queue of pressed keys, where <see cref="Poll"/> finds it.</remarks>
    public static void HoldBackLibraryScreenshotKey()
    {
        // raylib's automation event kinds: 0 none, 1 key up, 2 key down (the header's enum, not bound in C#).
        const uint keyDown = 2;
        var held = new AutomationEvent { Type = keyDown };
        unsafe
        {
            held.Params[0] = (int)KeyboardKey.F12;
        }
        Raylib.PlayAutomationEvent(held);
    }

    public bool IsMouseButtonDown(int button) => Raylib.IsMouseButtonDown((MouseButton)button);

    public bool IsMouseButtonPressed(int button) =>
        ((uint)button < 31 && (pressedButtons & (1 << button)) != 0) || Raylib.IsMouseButtonPressed((MouseButton)button);

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public float MouseWheel => Raylib.GetMouseWheelMove();

    public bool IsKeyDown(Key key)
    {
        if (key == Key.F12)
            return false;
        var k = KeyMap.ToRaylib(key);
        return k != KeyboardKey.Null && Raylib.IsKeyDown(k);
    }

    public bool WasKeyPressed(Key key) => (uint)key < (uint)pressedKeys.Length && pressedKeys[(int)key];

    // On desktop, raylib reports the mouse as touch point 0 while its button is held; only real touch screens
    // report more, and those are told apart by their ids.
    public int TouchCount
    {
        get
        {
            var n = Raylib.GetTouchPointCount();
            return n == 1 && Raylib.GetTouchPointId(0) == 0 && Raylib.IsMouseButtonDown(MouseButton.Left) ? 0 : n;
        }
    }

    public (int Id, Vector2 Position) GetTouch(int index) => (Raylib.GetTouchPointId(index), Raylib.GetTouchPosition(index));
}
