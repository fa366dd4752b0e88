using System.Numerics;

namespace Engine;

/// <summary>
/// What the engine saw of the input in one frame, and the frame's time step: the part of an <see cref="InputSample"/>
/// that a recording keeps. Equal frames in a row are kept once with a count.
/// </summary>
public readonly record struct InputFrame(
    float Step,
    bool PrimaryHeld,
    bool PrimaryHeldByKey,
    bool PrimaryTapped,
    bool SecondaryHeld,
    Vector2 PointerPosition,
    float ScrollDelta,
    ulong KeysHeld)
{
    /// <summary>The frame as a source filled <paramref name="sample"/>, with the step the clock was given.</summary>
    public static InputFrame From(InputSample sample, float step)
    {
        ulong keys = 0;
        for (var i = 0; i < sample.KeysHeld.Length; i++)
            if (sample.KeysHeld[i])
                keys |= 1UL << i;
        return new InputFrame(step, sample.PrimaryHeld, sample.PrimaryHeldByKey, sample.PrimaryTapped, sample.SecondaryHeld, sample.PointerPosition, sample.ScrollDelta, keys);
    }

    /// <summary>Puts this frame's input into <paramref name="sample"/>, replacing all it held (touches are not kept).</summary>
    public void CopyTo(InputSample sample)
    {
        sample.PrimaryHeld = PrimaryHeld;
        sample.PrimaryHeldByKey = PrimaryHeldByKey;
        sample.PrimaryTapped = PrimaryTapped;
        sample.SecondaryHeld = SecondaryHeld;
        sample.PointerPosition = PointerPosition;
        sample.ScrollDelta = ScrollDelta;
        for (var i = 0; i < sample.KeysHeld.Length; i++)
            sample.KeysHeld[i] = (KeysHeld & (1UL << i)) != 0;
        sample.Touches.Clear();
    }
}
