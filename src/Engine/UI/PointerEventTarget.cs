namespace Engine.UI;

/// <summary>A scene event raised with the pointer's data.</summary>
public sealed class PointerEvent : SceneEvent<PointerEventData>
{
}

/// <summary>One event type of a <see cref="PointerEventTarget"/> and the listeners it raises.</summary>
public sealed class PointerEventEntry
{
    public PointerEventType EventType;

    public PointerEvent Callback = new();

    public PointerEventEntry()
    {
    }

    public PointerEventEntry(PointerEventType eventType) => EventType = eventType;
}

/// <summary>
/// Turns pointer events on its object into scene events: a list of entries, each an event type with its listeners.
/// </summary>
/// <remarks>
/// It handles every event type, so the pointer's events stop at this object even for types it has no entry for.
/// Every entry of the event's type is raised, in list order. Entries may be added and removed at any time, also from
/// a listener; a change made while an event is raised applies from the next event.
/// </remarks>
public sealed class PointerEventTarget : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<PointerEventEntry> Entries = new();

    [NonSerialized] private PointerEventEntry[] raising = new PointerEventEntry[4];
    [NonSerialized] private int raisingTop;

    /// <summary>Raises every entry of <paramref name="type"/> with <paramref name="eventData"/>.</summary>
    public void Raise(PointerEventType type, PointerEventData eventData)
    {
        // Snapshot into a reused buffer: listeners may add or remove entries, or raise again, while they run.
        var start = raisingTop;
        for (var i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (e is null || e.EventType != type)
                continue;
            if (raisingTop == raising.Length)
                Array.Resize(ref raising, raising.Length * 2);
            raising[raisingTop++] = e;
        }
        var end = raisingTop;
        try
        {
            for (var i = start; i < end; i++)
                raising[i].Callback.Invoke(eventData);
        }
        finally
        {
            Array.Clear(raising, start, end - start);
            raisingTop = start;
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => Raise(PointerEventType.PointerDown, eventData);

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => Raise(PointerEventType.PointerUp, eventData);

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Raise(PointerEventType.PointerClick, eventData);

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData) => Raise(PointerEventType.PointerEnter, eventData);

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData) => Raise(PointerEventType.PointerExit, eventData);

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => Raise(PointerEventType.BeginDrag, eventData);

    void IDragHandler.OnDrag(PointerEventData eventData) => Raise(PointerEventType.Drag, eventData);

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => Raise(PointerEventType.EndDrag, eventData);
}
