/*
 * Drives immediate-mode debug controls through a headless host, with no window. The Menu behaviour
 * issues its controls again in each Update, so input queued on the host only matters once a frame
 * is stepped; Press, Move and Release each queue one change and run one frame. Results are read
 * back from the click frames Menu records, from the values its Extra callback returns, or from the
 * command list of the runtime's DebugGuiContext.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class DebugGuiTests : IDisposable
{
    /// <summary>
    /// Covers x 100 to 180 and y 100 to 130, so OnButton lies inside it and OffButton far outside.
    /// </summary>
    private static readonly ScreenRect ButtonRect = new(100, 100, 80, 30);
    private static readonly Vector2 OnButton = new(120, 110);
    private static readonly Vector2 OffButton = new(400, 400);

    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });

    public DebugGuiTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    private sealed class Menu : Behaviour
    {
        /// <summary>
        /// Holds frame numbers rather than a count, so a test can tell on which frame the button
        /// answered true as well as how often.
        /// </summary>
        public readonly List<int> ClickFrames = new();
        /// <summary>
        /// Runs after the button in the same Update, which lets a test add controls that are also
        /// issued once per frame.
        /// </summary>
        public Action? Extra;

        protected internal override void Update()
        {
            if (DebugGui.Button(ButtonRect, "Level 1"))
                ClickFrames.Add(Time.FrameCount);
            Extra?.Invoke();
        }
    }

    private void Press(Vector2 at)
    {
        host.Input.Hold(at);
        host.Step();
    }

    private void Move(Vector2 to)
    {
        host.Input.Next(s => s.PointerPosition = to);
        host.Step();
    }

    private void Release()
    {
        host.Input.Release();
        host.Step();
    }

    [Fact]
    public void Button_AnswersTrue_OnlyOnTheFrameOfTheRelease()
    {
        var menu = new GameObject("Menu").AddComponent<Menu>();
        host.Step();

        Press(OnButton);
        host.RunFrames(3);
        Release();
        // Read directly after the release step and before more frames run, so it names the frame
        // in which the release was handled.
        var releaseFrame = host.FrameCount;
        host.RunFrames(3);

        Assert.Equal(new[] { releaseFrame }, menu.ClickFrames);
    }

    [Theory]
    [InlineData("pressed on, released off")]
    [InlineData("pressed off, released on")]
    public void Button_StaysFalse_WithoutPressAndReleaseOnIt(string how)
    {
        var menu = new GameObject("Menu").AddComponent<Menu>();
        host.Step();
        var (from, to) = how == "pressed on, released off" ? (OnButton, OffButton) : (OffButton, OnButton);

        Press(from);
        Move(to);
        Release();

        Assert.Empty(menu.ClickFrames);
    }

    [Fact]
    public void TapWithinOneFrame_Clicks_AndCommandsAreRebuiltEveryFrame()
    {
        var menu = new GameObject("Menu").AddComponent<Menu>();
        host.Input.Tap(OnButton);
        host.Step();
        Assert.Equal(new[] { host.FrameCount }, menu.ClickFrames);

        host.Step();
        var commands = DebugGuiContext.Of(host.Runtime).Commands;
        Assert.Equal(1, commands.Length);
        Assert.Equal(new DebugGuiCommand(DebugGuiCommandKind.Button, ButtonRect, "Level 1", DebugGuiControlState.Hover, false, default), commands[0]);

        // A disabled Menu gets no Update and issues no controls; the empty list shows that
        // commands of the previous frame are not kept.
        menu.Enabled = false;
        host.Step();
        Assert.Equal(0, DebugGuiContext.Of(host.Runtime).Commands.Length);
    }

    [Fact]
    public void PointerOverDrawnControl_CountsAsOverInterface()
    {
        new GameObject("Menu").AddComponent<Menu>();
        Move(OffButton);
        Assert.False(Input.IsPointerOverUi());

        Move(OnButton);
        host.Step();

        Assert.True(Input.IsPointerOverUi());
    }

    [Fact]
    public void VerticalScrollbar_FollowsThumbDrag_AndPagesOnTrackPress()
    {
        var value = 0f;
        var menu = new GameObject("Menu").AddComponent<Menu>();
        // The returned value is fed back in on the next frame, as the caller holds the scrollbar's
        // state. A size of 10 in a range of 100 gives a 20 pixel thumb on the 200 pixel track,
        // leaving 180 pixels of travel for values 0 to 90.
        menu.Extra = () => value = DebugGui.VerticalScrollbar(new ScreenRect(0, 0, 20, 200), value, 10, 0, 100);
        host.Step();

        Press(new Vector2(10, 5));
        // The press at y 5 grabbed the thumb, so moving 90 of 180 pixels gives 90 / 180 * 90 = 45.
        Move(new Vector2(10, 95));
        Assert.Equal(45f, value, 3);
        // Far past the track's end the value stops at 100 - 10 = 90, the range less the visible
        // size.
        Move(new Vector2(10, 1000));
        Assert.Equal(90f, value, 3);
        Release();

        // At value 90 the thumb fills y 180 to 200, so this press hits bare track and pages back
        // by one size, from 90 to 80.
        Press(new Vector2(10, 10));
        Assert.Equal(80f, value, 3);
        Release();
    }

    [Fact]
    public void HorizontalScrollbar_ClampsValueIntoRange()
    {
        var value = 500f;
        var menu = new GameObject("Menu").AddComponent<Menu>();
        menu.Extra = () => value = DebugGui.HorizontalScrollbar(new ScreenRect(0, 300, 200, 20), value, 25, 0, 100);

        host.Step();

        // The upper limit is the range end less the size, 100 - 25 = 75, and it applies without
        // any pointer input.
        Assert.Equal(75f, value);
    }

    [Fact]
    public void ScrollView_MovesAndClipsControlsInside()
    {
        var scroll = new Vector2(0, 30);
        var clicked = false;
        var menu = new GameObject("Menu").AddComponent<Menu>();
        menu.Extra = () =>
        {
            scroll = DebugGui.BeginScrollView(new ScreenRect(300, 100, 200, 100), scroll, new ScreenRect(0, 0, 180, 400));
            // Uses |= because the callback runs every frame, and a later false would otherwise
            // wipe out the click.
            clicked |= DebugGui.Button(new ScreenRect(0, 40, 100, 20), "Inside");
            DebugGui.Button(new ScreenRect(0, 300, 100, 20), "Hidden");
            DebugGui.EndScrollView();
        };
        host.Step();

        var commands = DebugGuiContext.Of(host.Runtime).Commands.ToArray();
        var inside = Array.Find(commands, c => c.Text == "Inside");
        // Content y 40 becomes 100 + 40 - 30 = 110: view origin plus position less scroll.
        Assert.Equal(new ScreenRect(300, 110, 100, 20), inside.Rect);
        Assert.True(inside.Clipped);
        Assert.Equal(new ScreenRect(300, 100, 184, 100), inside.Clip);

        host.Input.Tap(new Vector2(320, 115));
        host.Step();
        Assert.True(clicked);
        Assert.Equal(new Vector2(0, 30), scroll);

        var hidden = Array.Find(DebugGuiContext.Of(host.Runtime).Commands.ToArray(), c => c.Text == "Hidden");
        // At 100 + 300 - 30 = 370 the button lies below the view's bottom edge of 200, yet its
        // command is still listed.
        Assert.Equal(370f, hidden.Rect.Y);
        host.Input.Next(s => { s.PointerPosition = new Vector2(320, 150); s.ScrollDelta = -100; });
        host.Step();
        // The large wheel step is cut off at content height less view height, 400 - 100 = 300.
        Assert.Equal(300f, scroll.Y);
    }
}
