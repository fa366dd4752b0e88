using Engine;

namespace Tarvel.Demo;

/// <summary>
/// An input source in front of the real one that holds the primary pointer by itself until the viewer touches
/// anything (a button, a key, a finger); from then on the real input passes through untouched.
/// </summary>
public sealed class AttractInput : IInputSource
{
    private readonly InputSample real = new();

    public AttractInput(IInputSource? inner) => Inner = inner;

    /// <summary>The real source.</summary>
    public IInputSource? Inner { get; }

    /// <summary>Whether the pointer is still held by the demo.</summary>
    public bool Holding { get; private set; } = true;

    public void Sample(int frame, InputSample sample)
    {
        real.PrimaryTapped = false;
        real.ScrollDelta = 0f;
        Inner?.Sample(frame, real);
        if (Holding && Touched(real))
            Holding = false;
        sample.PrimaryHeld = real.PrimaryHeld || Holding;
        sample.PrimaryTapped = real.PrimaryTapped;
        sample.SecondaryHeld = real.SecondaryHeld;
        sample.PointerPosition = real.PointerPosition;
        sample.ScrollDelta = real.ScrollDelta;
        Array.Copy(real.KeysHeld, sample.KeysHeld, sample.KeysHeld.Length);
        sample.Touches.Clear();
        for (var i = 0; i < real.Touches.Count; i++)
            sample.Touches.Add(real.Touches[i]);
    }

    private static bool Touched(InputSample s)
    {
        if (s.PrimaryHeld || s.PrimaryTapped || s.SecondaryHeld || s.Touches.Count > 0)
            return true;
        for (var i = 0; i < s.KeysHeld.Length; i++)
            if (s.KeysHeld[i])
                return true;
        return false;
    }
}
