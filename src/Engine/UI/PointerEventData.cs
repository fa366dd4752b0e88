using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The state of one pointer (the mouse or a finger) as the overlay routes it. One instance per pointer is reused
/// frame after frame: read it inside the handler, don't keep it.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>-1 for the mouse, the finger id for a touch.</summary>
    public int PointerId { get; }

    /// <summary>Position in pixels from the top-left corner of the screen.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, in pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Whether the pointer is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether a drag is under way (after the pointer moved past the drag threshold while held).</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The topmost raycast target under the pointer this frame, or none.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that received the press (its down handler, or its click handler), or none.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object the pointer went down on (the raycast hit, before looking for a handler).</summary>
    public GameObject? PointerPressRaycast { get; internal set; }

    /// <summary>The object that receives drag events, or none.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object that last received an enter, or none.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>Whether releasing over <see cref="PointerPress"/> still counts as a click (a drag that began elsewhere cancels it).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Frame in which the pointer went down.</summary>
    public int PressFrame { get; internal set; }

    /// <summary>Set by a handler to stop the event at its object (handlers on the same object still run).</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
