using System.Numerics;

namespace Engine;

/// <summary>Where a touch is in its life.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen. Positions are pixels from the top-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>What an input source reports for one frame: which buttons are held and where the pointer is.</summary>
public sealed class InputSample
{
    /// <summary>Primary pointer held: the left mouse button, or a finger.</summary>
    public bool PrimaryHeld;

    /// <summary>
    /// A key that drives play held in place of the primary pointer (the space bar): play sees the primary held,
    /// the interface sees no press, so holding it to run clicks nothing under the idle mouse.
    /// </summary>
    public bool PrimaryHeldByKey;

    /// <summary>Set when the primary button went down and up again between two samples (a click shorter than a frame).</summary>
    public bool PrimaryTapped;

    public bool SecondaryHeld;

    /// <summary>Pointer position in pixels from the top-left corner.</summary>
    public Vector2 PointerPosition;

    /// <summary>Mouse wheel movement since the previous sample.</summary>
    public float ScrollDelta;

    public readonly bool[] KeysHeld = new bool[(int)Key.Count];

    public readonly List<Touch> Touches = new();

    public void Clear()
    {
        PrimaryHeld = false;
        PrimaryHeldByKey = false;
        PrimaryTapped = false;
        SecondaryHeld = false;
        ScrollDelta = 0;
        Array.Clear(KeysHeld);
        Touches.Clear();
    }
}

/// <summary>Feeds the engine's input once per frame: the desktop window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="sample"/> with the state for frame <paramref name="frame"/>; the sample keeps the previous frame's values.</summary>
    void Sample(int frame, InputSample sample);
}

/// <summary>
/// The engine's input for the current frame: held, pressed this frame and released this frame, for the primary
/// pointer, the secondary button and keys. Read through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    private readonly InputSample sample = new();
    private readonly bool[] keysPrevious = new bool[(int)Key.Count];
    private bool primaryPrevious;
    private bool pointerPrevious;
    private bool secondaryPrevious;
    private readonly HashSet<int> pointersOverUi = new();

    /// <summary>The source read at the start of every frame; none leaves every button up.</summary>
    public IInputSource? Source { get; set; }

    public bool PrimaryDown { get; private set; }
    public bool PrimaryHeld { get; private set; }
    public bool PrimaryUp { get; private set; }

    /// <summary>The primary pointer itself (mouse button or finger, never a key standing in for it) went down this frame; what the interface clicks with.</summary>
    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }

    /// <summary>The primary is held by a key alone, no pointer pressed: whether the pointer is over the interface does not matter to it.</summary>
    public bool PrimaryHeldByKeyOnly => PrimaryHeld && !PointerHeld;
    public bool SecondaryDown { get; private set; }
    public bool SecondaryHeld { get; private set; }
    public bool SecondaryUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => sample.Touches;

    public bool KeyHeld(Key key) => sample.KeysHeld[(int)key];

    public bool KeyDown(Key key) => sample.KeysHeld[(int)key] && !keysPrevious[(int)key];

    public bool KeyUp(Key key) => !sample.KeysHeld[(int)key] && keysPrevious[(int)key];

    /// <summary>Answers whether the pointer with this id (-1 for the mouse) is over an interface element; the overlay sets it.</summary>
    public bool IsPointerOverUi(int pointerId = -1) => pointersOverUi.Contains(pointerId);

    public void SetPointerOverUi(int pointerId, bool over)
    {
        if (over)
            pointersOverUi.Add(pointerId);
        else
            pointersOverUi.Remove(pointerId);
    }

    internal void BeginFrame(int frame)
    {
        Array.Copy(sample.KeysHeld, keysPrevious, keysPrevious.Length);
        primaryPrevious = PrimaryHeld;
        pointerPrevious = PointerHeld;
        secondaryPrevious = SecondaryHeld;
        var previousPosition = PointerPosition;
        sample.PrimaryTapped = false;
        sample.ScrollDelta = 0;
        try
        {
            Source?.Sample(frame, sample);
        }
        catch (Exception e)
        {
            // A failing source leaves the previous frame's state in place; the frame goes on.
            Log.Exception(e);
        }

        PrimaryHeld = sample.PrimaryHeld || sample.PrimaryHeldByKey;
        PrimaryDown = (PrimaryHeld && !primaryPrevious) || (sample.PrimaryTapped && !primaryPrevious);
        PrimaryUp = (!PrimaryHeld && primaryPrevious) || (sample.PrimaryTapped && !PrimaryHeld);
        PointerHeld = sample.PrimaryHeld;
        PointerDown = (PointerHeld && !pointerPrevious) || (sample.PrimaryTapped && !pointerPrevious);
        PointerUp = (!PointerHeld && pointerPrevious) || (sample.PrimaryTapped && !PointerHeld);
        SecondaryHeld = sample.SecondaryHeld;
        SecondaryDown = SecondaryHeld && !secondaryPrevious;
        SecondaryUp = !SecondaryHeld && secondaryPrevious;
        PointerPosition = sample.PointerPosition;
        PointerDelta = frame <= 1 ? Vector2.Zero : PointerPosition - previousPosition;
        ScrollDelta = sample.ScrollDelta;
    }
}

/// <summary>The current runtime's input.</summary>
public static class Input
{
    private static InputState State => GameRuntime.Current.Input;

    /// <summary>The primary pointer (left mouse button or finger) went down this frame.</summary>
    public static bool PrimaryDown => State.PrimaryDown;

    public static bool PrimaryHeld => State.PrimaryHeld;

    public static bool PrimaryUp => State.PrimaryUp;

    /// <summary>The mouse button or finger itself went down this frame (not a key standing in for it): for interface clicks.</summary>
    public static bool PointerDown => State.PointerDown;

    public static bool PointerHeld => State.PointerHeld;

    public static bool PointerUp => State.PointerUp;

    /// <summary>The primary is held by a key alone (the space bar), not by a pointer at some place on the screen.</summary>
    public static bool PrimaryHeldByKeyOnly => State.PrimaryHeldByKeyOnly;

    public static bool SecondaryDown => State.SecondaryDown;

    public static bool SecondaryHeld => State.SecondaryHeld;

    public static bool SecondaryUp => State.SecondaryUp;

    public static Vector2 PointerPosition => State.PointerPosition;

    public static float ScrollDelta => State.ScrollDelta;

    public static IReadOnlyList<Touch> Touches => State.Touches;

    public static int TouchCount => State.Touches.Count;

    public static bool KeyHeld(Key key) => State.KeyHeld(key);

    public static bool KeyDown(Key key) => State.KeyDown(key);

    public static bool KeyUp(Key key) => State.KeyUp(key);

    public static bool IsPointerOverUi(int pointerId = -1) => State.IsPointerOverUi(pointerId);
}
