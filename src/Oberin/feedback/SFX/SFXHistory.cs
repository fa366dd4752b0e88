using Engine.Audio;

namespace Oberin.SFX;

/// <summary>One sound effect that started on a channel: what, how loud, at what pitch and on which frame.</summary>
public readonly record struct SFXPlayed(SFXClip Sfx, AudioClip Clip, float Volume, float Pitch, int Frame);

/// <summary>
/// The most recent sound effects the manager started, oldest first: a fixed ring, so that keeping it costs a frame
/// nothing. Tests and diagnostics read it to tell which effect a moment of play gave.
/// </summary>
public sealed class SFXHistory
{
    /// <summary>Effects kept before the oldest is forgotten.</summary>
    public const int Capacity = 256;

    private readonly SFXPlayed[] ring = new SFXPlayed[Capacity];
    private int next;
    private int count;

    /// <summary>Effects kept now (at most <see cref="Capacity"/>).</summary>
    public int Count => count;

    /// <summary>Every effect started since the manager was made or last cleared, forgotten ones included.</summary>
    public long TotalCount { get; private set; }

    /// <summary>The <paramref name="index"/>-th kept effect, 0 being the oldest.</summary>
    public SFXPlayed this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
            return ring[(next - count + index + Capacity) % Capacity];
        }
    }

    internal void Add(in SFXPlayed played)
    {
        ring[next] = played;
        next = (next + 1) % Capacity;
        if (count < Capacity)
            count++;
        TotalCount++;
    }

    public void Clear()
    {
        Array.Clear(ring);
        next = 0;
        count = 0;
        TotalCount = 0;
    }
}
