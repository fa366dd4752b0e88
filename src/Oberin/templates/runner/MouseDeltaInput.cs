using System.Numerics;
using Engine;

namespace Oberin.Runner;

/// <summary>
/// How far the pointer (a finger or the left mouse button) was dragged since the last frame, in screen fractions, so
/// the same drag steers alike on every screen size. Optionally the left and right arrow keys stand in for a drag.
/// </summary>
public sealed class MouseDeltaInput : Behaviour
{
    /// <summary>
    /// Screen widths per second that a held left or right arrow key counts as dragged while the pointer is up
    /// (0: the keys do nothing).
    /// </summary>
    public float KeySteerSpeed;

    private Vector2 lastTouchPosition;
    private Vector2 delta;

    public Vector2 GetDelta() => delta;

    protected override void Update()
    {
        var position = ScreenFraction(Input.PointerPosition);
        if (Input.PointerDown)
            lastTouchPosition = position;
        if (Input.PointerUp)
            delta = Vector2.Zero;
        if (Input.PointerHeld)
        {
            delta = position - lastTouchPosition;
            lastTouchPosition = position;
            return;
        }
        if (KeySteerSpeed > 0f)
            delta = new Vector2(KeyAxis() * KeySteerSpeed * Time.DeltaTime, 0f);
    }

    private static float KeyAxis() => (Input.KeyHeld(Key.Right) ? 1f : 0f) - (Input.KeyHeld(Key.Left) ? 1f : 0f);

    private static Vector2 ScreenFraction(Vector2 pixels)
    {
        var width = Screen.Width;
        var height = Screen.Height;
        return width > 0 && height > 0 ? new Vector2(pixels.X / width, pixels.Y / height) : Vector2.Zero;
    }
}
