using Engine;

namespace Oberin.Haptics;

/// <summary>Lets scene events play a configured haptic.</summary>
public sealed class HapticComponent : Behaviour
{
    public Haptic Haptic = new();

    public void Play() => Haptic.Play();

    public void Stop() => Haptic.Stop();
}
