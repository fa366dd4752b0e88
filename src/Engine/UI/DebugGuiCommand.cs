namespace Engine.UI;

/// <summary>What a debug interface command draws.</summary>
public enum DebugGuiCommandKind
{
    Box,
    Label,
    Button,
    ScrollbarTrack,
    ScrollbarThumb,
}

/// <summary>How a debug control looks this frame.</summary>
public enum DebugGuiControlState
{
    Normal,
    Hover,
    Active,
}

/// <summary>
/// One thing the debug interface asks the backend to draw: a kind, a screen rectangle (pixels, top-left origin),
/// an optional text, the control's state and the rectangle it is clipped to (inside a scroll view).
/// </summary>
public readonly record struct DebugGuiCommand(
    DebugGuiCommandKind Kind,
    ScreenRect Rect,
    string? Text,
    DebugGuiControlState State,
    bool Clipped,
    ScreenRect Clip);
