using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Turns what the window reports into the engine's input: the left mouse button (or a finger, or the space bar held)
/// is the primary pointer, the right button the secondary, keys map one to one, touches keep their ids.
/// </summary>
/// <remarks>Read once at the start of every engine frame; the space bar lets a player run with the keyboard alone.</remarks>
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
        var mouseHeld = window.IsMouseButtonDown(LeftButton);
        var spaceHeld = window.IsKeyDown(Key.Space);
        var touchCount = window.TouchCount;

        sample.PrimaryHeld = mouseHeld || spaceHeld || touchCount > 0;
        // A click that went down and up between two frames still counts as one press.
        sample.PrimaryTapped = !sample.PrimaryHeld && window.IsMouseButtonPressed(LeftButton);
        sample.SecondaryHeld = window.IsMouseButtonDown(RightButton);
        sample.PointerPosition = touchCount > 0 ? window.GetTouch(0).Position : window.MousePosition;
        sample.ScrollDelta = window.MouseWheel;

        var keys = sample.KeysHeld;
        for (var k = 1; k < keys.Length; k++)
            keys[k] = window.IsKeyDown((Key)k);

        SampleTouches(sample.Touches, touchCount);
    }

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
