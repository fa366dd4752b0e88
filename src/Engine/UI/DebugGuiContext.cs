using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// The state behind <see cref="DebugGui"/> for one runtime: the draw commands of this frame and which control the
/// pointer holds. Created on first use.
/// </summary>
/// <remarks>
/// At the start of every frame (after input, after the overlay's routing) the commands of the previous frame are
/// cleared; the pointer counts as over the interface when it is over one of the controls drawn in the previous
/// frame. Controls are told apart by the order in which they are called in a frame, so a control that appears or
/// disappears mid-press may hand its press to its neighbour, as in any immediate-mode interface.
/// </remarks>
public sealed class DebugGuiContext : IDisposable
{
    private readonly GameRuntime runtime;
    private readonly List<DebugGuiCommand> commands = new(128);
    private readonly Action beginFrame;
    private Vector2[] offsets = new Vector2[8];
    private ScreenRect[] clips = new ScreenRect[8];
    private int depth;
    private int nextId;
    private int activeId;
    private float activeGrab;

    private DebugGuiContext(GameRuntime runtime)
    {
        this.runtime = runtime;
        // The overlay routes first, so what this adds to "pointer over interface" is not overwritten.
        UISystem.Of(runtime);
        beginFrame = BeginFrame;
        runtime.AddFrameCallback(FramePhase.AfterInput, beginFrame);
    }

    /// <summary>The debug interface of <paramref name="runtime"/>, created on first use.</summary>
    public static DebugGuiContext Of(GameRuntime runtime) => runtime.GetModule(static rt => new DebugGuiContext(rt));

    /// <summary>This frame's commands in call order (draw in this order, over the overlay). Valid until the next frame begins.</summary>
    public ReadOnlySpan<DebugGuiCommand> Commands => CollectionsMarshal.AsSpan(commands);

    /// <summary>Thickness of the scroll bars a scroll view draws, in pixels.</summary>
    public float ScrollbarThickness { get; set; } = 16f;

    /// <summary>Pixels a scroll view moves per wheel notch.</summary>
    public float WheelStep { get; set; } = 40f;

    /// <summary>Shortest scroll bar thumb, in pixels.</summary>
    public float MinimumThumb { get; set; } = 12f;

    private void BeginFrame()
    {
        var input = runtime.Input;
        var pointer = input.PointerPosition;
        var over = false;
        for (var i = 0; i < commands.Count && !over; i++)
        {
            var c = commands[i];
            over = c.Rect.Contains(pointer) && (!c.Clipped || c.Clip.Contains(pointer));
        }
        if (over)
        {
            input.SetPointerOverUi(-1, true);
            if (input.Touches.Count == 0)
                input.SetPointerOverUi(0, true);
        }
        commands.Clear();
        nextId = 0;
        depth = 0;
        if (!input.PointerHeld && !input.PointerUp)
            activeId = 0;
    }

    private ScreenRect Place(ScreenRect rect)
    {
        if (depth == 0)
            return rect;
        var o = offsets[depth - 1];
        return new ScreenRect(rect.X + o.X, rect.Y + o.Y, rect.Width, rect.Height);
    }

    private bool PointerIn(ScreenRect placed)
    {
        var p = runtime.Input.PointerPosition;
        return placed.Contains(p) && (depth == 0 || clips[depth - 1].Contains(p));
    }

    private void Add(DebugGuiCommandKind kind, ScreenRect placed, string? text, DebugGuiControlState state)
    {
        if (depth == 0)
            commands.Add(new DebugGuiCommand(kind, placed, text, state, false, default));
        else
            commands.Add(new DebugGuiCommand(kind, placed, text, state, true, clips[depth - 1]));
    }

    internal void Box(ScreenRect rect, string? text) => Add(DebugGuiCommandKind.Box, Place(rect), text, DebugGuiControlState.Normal);

    internal void Label(ScreenRect rect, string text) => Add(DebugGuiCommandKind.Label, Place(rect), text, DebugGuiControlState.Normal);

    internal bool Button(ScreenRect rect, string label)
    {
        var id = ++nextId;
        var placed = Place(rect);
        var input = runtime.Input;
        var inside = PointerIn(placed);
        if (input.PointerDown && inside)
            activeId = id;
        var clicked = false;
        var wasActive = activeId == id;
        if (input.PointerUp && activeId == id)
        {
            clicked = inside;
            activeId = 0;
        }
        var state = wasActive ? DebugGuiControlState.Active : inside ? DebugGuiControlState.Hover : DebugGuiControlState.Normal;
        Add(DebugGuiCommandKind.Button, placed, label, state);
        return clicked;
    }

    internal float Scrollbar(ScreenRect rect, float value, float size, float min, float max, bool vertical)
    {
        var id = ++nextId;
        if (min > max)
            (min, max) = (max, min);
        size = Math.Clamp(size, 0f, max - min);
        var travel = max - min - size;
        value = travel <= 0f ? min : Math.Clamp(value, min, max - size);

        var placed = Place(rect);
        var trackStart = vertical ? placed.Y : placed.X;
        var trackLength = vertical ? placed.Height : placed.Width;
        var range = max - min;
        var thumbLength = range <= 0f ? trackLength : MathF.Min(trackLength, MathF.Max(MinimumThumb, trackLength * size / range));
        var room = trackLength - thumbLength;
        var t = travel <= 0f ? 0f : (value - min) / travel;
        var thumbStart = trackStart + t * room;

        var input = runtime.Input;
        var p = input.PointerPosition;
        var along = vertical ? p.Y : p.X;
        var inside = PointerIn(placed);
        if (input.PointerDown && inside)
        {
            if (along >= thumbStart && along < thumbStart + thumbLength)
            {
                activeId = id;
                activeGrab = along - thumbStart;
            }
            else if (travel > 0f)
            {
                // A press on the track moves one page towards the pointer.
                var page = size > 0f ? size : travel * 0.1f;
                value = Math.Clamp(value + (along < thumbStart ? -page : page), min, max - size);
            }
        }
        if (activeId == id && input.PointerHeld && room > 0f)
        {
            var start = Math.Clamp(along - activeGrab, trackStart, trackStart + room);
            value = min + (start - trackStart) / room * travel;
        }
        if (activeId == id && input.PointerUp)
            activeId = 0;

        t = travel <= 0f ? 0f : (value - min) / travel;
        thumbStart = trackStart + t * room;
        var thumb = vertical
            ? new ScreenRect(placed.X, thumbStart, placed.Width, thumbLength)
            : new ScreenRect(thumbStart, placed.Y, thumbLength, placed.Height);
        var state = activeId == id ? DebugGuiControlState.Active : PointerIn(thumb) ? DebugGuiControlState.Hover : DebugGuiControlState.Normal;
        Add(DebugGuiCommandKind.ScrollbarTrack, placed, null, DebugGuiControlState.Normal);
        Add(DebugGuiCommandKind.ScrollbarThumb, thumb, null, state);
        return value;
    }

    internal Vector2 BeginScrollView(ScreenRect rect, Vector2 scrollPosition, ScreenRect contentRect)
    {
        var visibleWidth = rect.Width;
        var visibleHeight = rect.Height;
        var needVertical = contentRect.Height > visibleHeight;
        if (needVertical)
            visibleWidth -= ScrollbarThickness;
        var needHorizontal = contentRect.Width > visibleWidth;
        if (needHorizontal)
        {
            visibleHeight -= ScrollbarThickness;
            if (!needVertical && contentRect.Height > visibleHeight)
            {
                needVertical = true;
                visibleWidth -= ScrollbarThickness;
            }
        }
        var maxX = MathF.Max(0f, contentRect.Width - visibleWidth);
        var maxY = MathF.Max(0f, contentRect.Height - visibleHeight);

        var placed = Place(rect);
        var input = runtime.Input;
        if (input.ScrollDelta != 0f && PointerIn(placed))
        {
            if (needVertical)
                scrollPosition.Y -= input.ScrollDelta * WheelStep;
            else if (needHorizontal)
                scrollPosition.X -= input.ScrollDelta * WheelStep;
        }
        if (needVertical)
        {
            var bar = new ScreenRect(rect.X + visibleWidth, rect.Y, ScrollbarThickness, visibleHeight);
            scrollPosition.Y = Scrollbar(bar, scrollPosition.Y, visibleHeight, 0f, contentRect.Height, vertical: true);
        }
        if (needHorizontal)
        {
            var bar = new ScreenRect(rect.X, rect.Y + visibleHeight, visibleWidth, ScrollbarThickness);
            scrollPosition.X = Scrollbar(bar, scrollPosition.X, visibleWidth, 0f, contentRect.Width, vertical: false);
        }
        scrollPosition = new Vector2(Math.Clamp(scrollPosition.X, 0f, maxX), Math.Clamp(scrollPosition.Y, 0f, maxY));

        var visible = new ScreenRect(placed.X, placed.Y, visibleWidth, visibleHeight);
        if (depth == offsets.Length)
        {
            Array.Resize(ref offsets, depth * 2);
            Array.Resize(ref clips, depth * 2);
        }
        var parentClip = depth == 0 ? visible : clips[depth - 1].Intersect(visible);
        offsets[depth] = new Vector2(placed.X - contentRect.X - scrollPosition.X, placed.Y - contentRect.Y - scrollPosition.Y);
        clips[depth] = parentClip;
        depth++;
        return scrollPosition;
    }

    internal void EndScrollView()
    {
        if (depth == 0)
        {
            Log.Error("DebugGui.EndScrollView was called without a matching BeginScrollView.");
            return;
        }
        depth--;
    }

    public void Dispose() => runtime.RemoveFrameCallback(FramePhase.AfterInput, beginFrame);
}
