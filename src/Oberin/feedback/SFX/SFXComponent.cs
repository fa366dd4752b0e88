using Engine;

namespace Oberin.SFX;

/// <summary>Lets scene events play a configured sound.</summary>
public sealed class SFXComponent : Behaviour
{
    public SFXPlay SFX = new();

    public void Play() => SFX.Play();

    public void Stop() => SFX.Stop();
}
