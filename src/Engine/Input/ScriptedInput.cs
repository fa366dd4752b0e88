using System.Numerics;

namespace Engine;

/// <summary>
/// An input source that plays a script: hold, release, tap and move at given frames. Tests and autoplay runs use
/// it; actions at a frame take effect in that frame's input.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly SortedDictionary<int, List<Action<InputSample>>> actions = new();
    private readonly List<Action<InputSample>> immediate = new();

    public ScriptedInput At(int frame, Action<InputSample> action)
    {
        if (!actions.TryGetValue(frame, out var list))
            actions[frame] = list = new List<Action<InputSample>>();
        list.Add(action);
        return this;
    }

    public ScriptedInput HoldAt(int frame, Vector2? position = null) =>
        At(frame, s => { s.PrimaryHeld = true; if (position is { } p) s.PointerPosition = p; });

    public ScriptedInput ReleaseAt(int frame) => At(frame, s => s.PrimaryHeld = false);

    /// <summary>A press and release within one frame.</summary>
    public ScriptedInput TapAt(int frame, Vector2? position = null) =>
        At(frame, s => { s.PrimaryTapped = true; if (position is { } p) s.PointerPosition = p; });

    public ScriptedInput MoveAt(int frame, Vector2 position) => At(frame, s => s.PointerPosition = position);

    public ScriptedInput KeyAt(int frame, Key key, bool held) => At(frame, s => s.KeysHeld[(int)key] = held);

    /// <summary>Applies on the next frame sampled, whatever its number.</summary>
    public void Next(Action<InputSample> action) => immediate.Add(action);

    public void Hold(Vector2? position = null) => Next(s => { s.PrimaryHeld = true; if (position is { } p) s.PointerPosition = p; });

    public void Release() => Next(s => s.PrimaryHeld = false);

    public void Tap(Vector2? position = null) => Next(s => { s.PrimaryTapped = true; if (position is { } p) s.PointerPosition = p; });

    public void Sample(int frame, InputSample sample)
    {
        if (actions.TryGetValue(frame, out var list))
            foreach (var a in list)
                a(sample);
        foreach (var a in immediate)
            a(sample);
        immediate.Clear();
    }
}
