using System.Numerics;

namespace Engine.Desktop.TestScene;

/// <summary>
/// A button of the test overlay, laid out at the bottom centre of the screen. A press that starts and ends on it
/// counts as a tap; while the pointer is over it the engine knows the pointer is over the interface.
/// </summary>
public sealed class TapButton : Component
{
    public string Label = "Tap me";
    public Vector2 Size = new(280, 84);

    /// <summary>Distance of the button's centre above the bottom edge of the screen, in pixels.</summary>
    public float BottomMargin = 110f;

    private bool pressedHere;

    public int Taps { get; private set; }

    public bool IsPressed => pressedHere && Input.PrimaryHeld;

    /// <summary>Seconds since the last tap (large before the first).</summary>
    public float SinceTap { get; private set; } = 100f;

    public ScreenRect Rect(int screenWidth, int screenHeight) =>
        ScreenRect.Centered(new Vector2(screenWidth * 0.5f, screenHeight - BottomMargin), Size.X, Size.Y);

    protected internal override void Update()
    {
        SinceTap += Time.DeltaTime;
        var state = GameRuntime.Current.Input;
        var over = Rect(Screen.Width, Screen.Height).Contains(state.PointerPosition);
        state.SetPointerOverUi(-1, over);
        if (state.PrimaryDown)
            pressedHere = over;
        if (state.PrimaryUp)
        {
            if (pressedHere && over)
            {
                Taps++;
                SinceTap = 0f;
            }
            pressedHere = false;
        }
    }
}
