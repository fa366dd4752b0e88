using System.Numerics;

namespace Engine.UI;

/// <summary>
/// An immediate-mode developer interface: call the controls every frame from a component's Update (or later in
/// the frame); each call records what to draw this frame and answers what the user did with it this frame, from
/// the engine's input. Rectangles are screen pixels from the top-left corner (inside a scroll view: relative to its
/// content). Nothing is kept between frames but the scroll positions and values the caller passes back in.
/// </summary>
public static class DebugGui
{
    private static DebugGuiContext Context => DebugGuiContext.Of(GameRuntime.Current);

    /// <summary>A plain box, with an optional caption.</summary>
    public static void Box(ScreenRect rect, string? text = null) => Context.Box(rect, text);

    /// <summary>A line of text.</summary>
    public static void Label(ScreenRect rect, string text) => Context.Label(rect, text);

    /// <summary>A push button: true in the frame in which a press that began on it is released over it.</summary>
    public static bool Button(ScreenRect rect, string label) => Context.Button(rect, label);

    /// <summary>
    /// A vertical scroll bar showing <paramref name="size"/> out of <paramref name="topValue"/>..<paramref name="bottomValue"/>;
    /// answers the value after this frame's dragging or paging, within topValue..bottomValue − size.
    /// </summary>
    public static float VerticalScrollbar(ScreenRect rect, float value, float size, float topValue, float bottomValue) =>
        Context.Scrollbar(rect, value, size, topValue, bottomValue, vertical: true);

    /// <summary>A horizontal scroll bar; see <see cref="VerticalScrollbar"/>.</summary>
    public static float HorizontalScrollbar(ScreenRect rect, float value, float size, float leftValue, float rightValue) =>
        Context.Scrollbar(rect, value, size, leftValue, rightValue, vertical: false);

    /// <summary>
    /// Starts a scrolled area: controls until <see cref="EndScrollView"/> are placed relative to
    /// <paramref name="contentRect"/> moved by the scroll position, and clipped to <paramref name="rect"/>. Scroll bars
    /// appear along the axes on which the content is larger. Answers the scroll position after this frame's input.
    /// </summary>
    public static Vector2 BeginScrollView(ScreenRect rect, Vector2 scrollPosition, ScreenRect contentRect) =>
        Context.BeginScrollView(rect, scrollPosition, contentRect);

    /// <summary>Ends the innermost scrolled area.</summary>
    public static void EndScrollView() => Context.EndScrollView();
}
