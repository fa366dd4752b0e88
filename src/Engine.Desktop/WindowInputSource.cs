using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Turns what the window reports into the engine's input: the left mouse button (or a finger) is the primary
/// pointer, the space bar holds the primary for play only, the right button is the secondary, keys map one to one,
/// touches keep their ids.
/// </summary>
/// <remarks>
/// Read once at the start of every engine frame. A press that went down and up again between two frames (a quick
/// tap, a touchpad click) is seen late but still counts: the button or key is held for this frame and released the
/// next. The space bar lets a player run with the keyboard alone; it is no click on the interface.
/// </remarks>
public sealed class WindowInputSource : IInputSource
{
    public const int LeftButton = 0;
    public const int RightButton = 1;

    private readonly IWindowInput window;
    private readonly Dictionary<int, Vector2> previousTouches = new();
    private readonly Dictionary<int, Vector2> currentTouches = new();

    public WindowInputSource(IWindowInput window) => this.window = window;

    public void Sample(int frame, InputSample sample)
    {
        var touchCount = window.TouchCount;

        sample.PrimaryHeld = ButtonHeld(LeftButton) || touchCount > 0;
        sample.PrimaryHeldByKey = KeyHeld(Key.Space);
        sample.SecondaryHeld = ButtonHeld(RightButton);
        sample.PointerPosition = touchCount > 0 ? window.GetTouch(0).Position : window.MousePosition;
        sample.ScrollDelta = window.MouseWheel;

        var keys = sample.KeysHeld;
        for (var k = 1; k < keys.Length; k++)
            keys[k] = KeyHeld((Key)k);

        SampleTouches(sample.Touches, touchCount);
    }

    private bool ButtonHeld(int button) => window.IsMouseButtonDown(button) || window.IsMouseButtonPressed(button);

    private bool KeyHeld(Key key) => window.IsKeyDown(key) || window.WasKeyPressed(key);

    private void SampleTouches(List<Touch> touches, int count)
    {
        touches.Clear();
        currentTouches.Clear();
        for (var i = 0; i < count; i++)
        {
            var (id, position) = window.GetTouch(i);
            currentTouches[id] = position;
            TouchPhase phase;
            if (!previousTouches.TryGetValue(id, out var before))
                phase = TouchPhase.Began;
            else
                phase = before == position ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(id, position, phase));
        }
        foreach (var (id, position) in previousTouches)
            if (!currentTouches.ContainsKey(id))
                touches.Add(new Touch(id, position, TouchPhase.Ended));
        previousTouches.Clear();
        foreach (var (id, position) in currentTouches)
            previousTouches[id] = position;
    }
}
