using Engine;
using Engine.UI;

namespace Oberin.Core.Utilities;

public static class PointerTargetExtensions
{
    /// <summary>Adds the listener to the first entry of the type, appending an entry when there is none.</summary>
    public static void AddListener(this PointerEventTarget target, PointerEventType eventType, Action<PointerEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(listener, "listener");
        var entry = target.Entries.Find(e => e.EventType == eventType);
        if (entry is null)
        {
            entry = new PointerEventEntry(eventType);
            target.Entries.Add(entry);
        }
        entry.Callback.AddListener(listener);
    }

    /// <summary>Removes the listener from the first entry of the type, if there is one.</summary>
    public static void RemoveListener(this PointerEventTarget target, PointerEventType eventType, Action<PointerEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(listener, "listener");
        target.Entries.Find(e => e.EventType == eventType)?.Callback.RemoveListener(listener);
    }

    /// <summary>Removes every entry of the type.</summary>
    public static void RemoveAllListenersForType(this PointerEventTarget target, PointerEventType eventType)
    {
        for (var i = target.Entries.Count - 1; i >= 0; i--)
            if (target.Entries[i].EventType == eventType)
                target.Entries.RemoveAt(i);
    }
}
