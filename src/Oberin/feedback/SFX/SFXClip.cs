using Engine;
using Engine.Audio;

namespace Oberin.SFX;

/// <summary>A sound effect: clip, volume, pitch, their random variation, and looping.</summary>
public sealed class SFXClip : Asset
{
    public AudioClip? Clip;

    /// <summary>0 to 1.</summary>
    public float Volume = 1f;

    /// <summary>0 to 0.2: half-width of the random volume offset.</summary>
    public float VolumeVariation;

    /// <summary>0 to 2.</summary>
    public float Pitch = 1f;

    /// <summary>0 to 0.2: half-width of the random pitch offset.</summary>
    public float PitchVariation;

    public bool Loop;
}
