using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The open raylib window's mouse, keyboard and touch state.</summary>
internal sealed class RaylibWindowInput : IWindowInput
{
    public bool IsMouseButtonDown(int button) => Raylib.IsMouseButtonDown((MouseButton)button);

    public bool IsMouseButtonPressed(int button) => Raylib.IsMouseButtonPressed((MouseButton)button);

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public float MouseWheel => Raylib.GetMouseWheelMove();

    public bool IsKeyDown(Key key)
    {
        var k = KeyMap.ToRaylib(key);
        return k != KeyboardKey.Null && Raylib.IsKeyDown(k);
    }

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
