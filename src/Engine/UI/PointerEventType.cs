namespace Engine.UI;

/// <summary>What happened to the pointer over an overlay element.</summary>
public enum PointerEventType
{
    PointerDown,
    PointerUp,
    PointerClick,
    PointerEnter,
    PointerExit,
    Drag,
    BeginDrag,
    EndDrag,
}
