/*
 * Checks how WindowInputSource turns the polled state of a window into the engine's input: down,
 * held and up flags, touch phases, wheel and pointer position. A test edits the FakeWindow, steps
 * the host for one frame and reads the outcome through State. The fake keeps whatever it was
 * given, so tests must clear pressed flags and lifted fingers themselves. The final test needs no
 * frames and checks the key table directly.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

public class WindowInputSourceTests : IDisposable
{
    private readonly FakeWindow window = new();
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });

    public WindowInputSourceTests()
    {
        host.Runtime.Scenes.CreateScene("Test");
        host.Runtime.Input.Source = new WindowInputSource(window);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads the runtime's current input, so the values belong to the latest Step; check them
    /// before stepping again.
    /// </summary>
    private InputState State => host.Runtime.Input;

    private sealed class FakeWindow : IWindowInput
    {
        /// <summary>
        /// Indexed directly by button number, so only 0 to 2 are valid. Buttons holds what is down
        /// now, Pressed what went down since the last poll.
        /// </summary>
        public readonly bool[] Buttons = new bool[3];
        public readonly bool[] Pressed = new bool[3];
        public readonly HashSet<Key> Keys = new();
        public readonly HashSet<Key> KeysPressed = new();
        public readonly List<(int Id, Vector2 Position)> Touches = new();

        public Vector2 MousePosition { get; set; }
        public float MouseWheel { get; set; }
        public bool IsMouseButtonDown(int button) => Buttons[button];
        public bool IsMouseButtonPressed(int button) => Pressed[button];
        public bool IsKeyDown(Key key) => Keys.Contains(key);
        public bool WasKeyPressed(Key key) => KeysPressed.Contains(key);
        public int TouchCount => Touches.Count;
        public (int Id, Vector2 Position) GetTouch(int index) => Touches[index];
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("space")]
    [InlineData("touch")]
    public void PrimaryPointer_IsHeld_ByLeftButtonSpaceBarOrFinger(string by)
    {
        // Switches just the one source under test and leaves the others idle, so the held state
        // can have no other cause.
        void Set(bool held)
        {
            switch (by)
            {
                case "mouse": window.Buttons[WindowInputSource.LeftButton] = held; break;
                case "space": if (held) window.Keys.Add(Key.Space); else window.Keys.Remove(Key.Space); break;
                default: if (held) window.Touches.Add((5, new Vector2(10, 20))); else window.Touches.Clear(); break;
            }
        }

        Set(true);
        host.Step();
        Assert.True(State.PrimaryDown);
        Assert.True(State.PrimaryHeld);
        // Nothing changed in the window, so this frame shows that Down lasts a single frame while
        // Held goes on.
        host.Step();
        Assert.False(State.PrimaryDown);
        Assert.True(State.PrimaryHeld);
        Set(false);
        host.Step();
        Assert.True(State.PrimaryUp);
        Assert.False(State.PrimaryHeld);
    }

    // Between two frames the button or key went down and up again: only the "pressed since the last poll" flag tells.
    [Theory]
    [InlineData("left button")]
    [InlineData("right button")]
    [InlineData("F11")]
    [InlineData("space")]
    public void PressShorterThanAFrame_IsHeldThisFrame_AndReleasedTheNext(string what)
    {
        // Buttons and Keys stay empty, so the source is told that nothing is down in either frame
        // and has to work from the pressed flag alone.
        switch (what)
        {
            case "left button": window.Pressed[WindowInputSource.LeftButton] = true; break;
            case "right button": window.Pressed[WindowInputSource.RightButton] = true; break;
            case "F11": window.KeysPressed.Add(Key.F11); break;
            default: window.KeysPressed.Add(Key.Space); break;
        }
        (bool Down, bool Held, bool Up) Read() => what switch
        {
            "left button" => (State.PrimaryDown, State.PrimaryHeld, State.PrimaryUp),
            "right button" => (State.SecondaryDown, State.SecondaryHeld, State.SecondaryUp),
            "F11" => (State.KeyDown(Key.F11), State.KeyHeld(Key.F11), State.KeyUp(Key.F11)),
            _ => (State.PrimaryDown, State.PrimaryHeld, State.PrimaryUp),
        };

        host.Step();
        Assert.Equal((true, true, false), Read());

        // Plays the next poll, which finds no new press. With the flag still set, the release
        // expected below would not follow.
        Array.Clear(window.Pressed);
        window.KeysPressed.Clear();
        host.Step();
        Assert.Equal((false, false, true), Read());
    }

    [Fact]
    public void SpaceBar_DrivesThePrimaryForPlay_ButIsNoPointerPress()
    {
        window.Keys.Add(Key.Space);
        host.Step();

        Assert.True(State.PrimaryDown);
        Assert.False(State.PointerDown);
        Assert.False(State.PointerHeld);
        Assert.True(State.PrimaryHeldByKeyOnly);

        // The space bar is still down when the mouse button joins it. The pointer starts a press
        // of its own, but the primary was already held, so PrimaryDown must not fire a second
        // time.
        window.Buttons[WindowInputSource.LeftButton] = true;
        host.Step();
        Assert.True(State.PointerDown);
        Assert.True(State.PrimaryHeld);
        Assert.False(State.PrimaryDown);
        Assert.False(State.PrimaryHeldByKeyOnly);
    }

    [Fact]
    public void RightButton_IsSecondary_AndKeysWheelAndPointerPassThrough()
    {
        window.Buttons[WindowInputSource.RightButton] = true;
        window.Keys.Add(Key.F5);
        window.Keys.Add(Key.Escape);
        window.MousePosition = new Vector2(320, 240);
        window.MouseWheel = -2f;
        host.Step();

        Assert.True(State.SecondaryDown);
        // The right button must not leak into the primary, and Key.A below, which was not pressed,
        // shows that keys are told apart.
        Assert.False(State.PrimaryHeld);
        Assert.True(State.KeyDown(Key.F5));
        Assert.True(State.KeyHeld(Key.Escape));
        Assert.False(State.KeyHeld(Key.A));
        Assert.Equal(new Vector2(320, 240), State.PointerPosition);
        Assert.Equal(-2f, State.ScrollDelta);
    }

    [Fact]
    public void Touches_KeepTheirIds_AndGoThroughBeganMovedStationaryEnded()
    {
        window.Touches.Add((7, new Vector2(100, 100)));
        host.Step();
        Assert.Equal(new Touch(7, new Vector2(100, 100), TouchPhase.Began), Assert.Single(State.Touches));
        // The fake's mouse is still at (0, 0), so this position can only have come from the
        // finger.
        Assert.Equal(new Vector2(100, 100), State.PointerPosition);

        // Finger 7 shifts by 10 and becomes Moved, while 9 is new and becomes Began. In the next
        // frame 9 has not shifted and becomes Stationary.
        window.Touches[0] = (7, new Vector2(110, 100));
        window.Touches.Add((9, new Vector2(300, 50)));
        host.Step();
        Assert.Equal([new Touch(7, new Vector2(110, 100), TouchPhase.Moved), new Touch(9, new Vector2(300, 50), TouchPhase.Began)], State.Touches);

        window.Touches.RemoveAt(0);
        host.Step();
        // Fingers still down come first, ended ones after them. The window no longer reports 7, so
        // its last position (110, 100) has to be remembered from the frame before.
        Assert.Equal([new Touch(9, new Vector2(300, 50), TouchPhase.Stationary), new Touch(7, new Vector2(110, 100), TouchPhase.Ended)], State.Touches);
        // Finger 9 still holds the primary; lifting one finger of two is no release.
        Assert.True(State.PrimaryHeld);

        window.Touches.Clear();
        host.Step();
        Assert.Equal(TouchPhase.Ended, Assert.Single(State.Touches).Phase);
        Assert.True(State.PrimaryUp);
        // An ended touch is listed for one frame and then dropped.
        host.Step();
        Assert.Empty(State.Touches);
    }

    [Fact]
    public void KeyMap_GivesEveryEngineKeyItsOwnWindowKey()
    {
        var seen = new HashSet<Raylib_cs.KeyboardKey>();
        // Walks the enum from the value after None up to Count, so a key added between them is
        // checked too, and fails here until it has a window key of its own.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var mapped = KeyMap.ToRaylib(k);
            Assert.True(mapped != Raylib_cs.KeyboardKey.Null, $"{k} has no window key");
            // HashSet.Add returns false for a value it already holds, which exposes two engine
            // keys mapped to one window key.
            Assert.True(seen.Add(mapped), $"{k} shares its window key {mapped} with another key");
        }
        Assert.Equal(Raylib_cs.KeyboardKey.Null, KeyMap.ToRaylib(Key.None));
        // Uniqueness alone would accept two swapped keys, so a few pairs are checked by name.
        Assert.Equal(Raylib_cs.KeyboardKey.Q, KeyMap.ToRaylib(Key.Q));
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, KeyMap.ToRaylib(Key.Digit7));
        Assert.Equal(Raylib_cs.KeyboardKey.F12, KeyMap.ToRaylib(Key.F12));
    }
}
