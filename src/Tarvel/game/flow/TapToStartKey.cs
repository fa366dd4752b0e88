using Engine;
using Engine.UI;

namespace Tarvel.Flow;

/// <summary>
/// Lets the key that drives play (the space bar) start the run as a touch of the tap area would: keys never press the
/// interface themselves, so this raises the area's pointer-down listeners when the primary goes down by a key alone.
/// </summary>
public sealed class TapToStartKey : Behaviour
{
    public PointerEventTarget? Target;

    protected override void Update()
    {
        if (Target is null || !Input.PrimaryDown || Input.PointerDown)
            return;
        var entries = Target.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i] is { EventType: PointerEventType.PointerDown } entry)
                entry.Callback.Invoke(null!);
        }
    }
}
