namespace Engine.Particles;

/// <summary>Where new particles appear and which way they start moving.</summary>
public enum ParticleShape
{
    /// <summary>At the effect's origin, moving in a random direction.</summary>
    Point,

    /// <summary>Inside a sphere of <see cref="ParticleEffect.ShapeRadius"/>, moving outwards from the centre.</summary>
    Sphere,

    /// <summary>
    /// On a disc of <see cref="ParticleEffect.ShapeRadius"/> across the effect's up axis (+Y), moving up within
    /// <see cref="ParticleEffect.ConeAngle"/> degrees of it: a fountain.
    /// </summary>
    Cone,
}

/// <summary>Whether particles move with the effect's transform once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles are stored relative to the effect and follow it.</summary>
    Local,

    /// <summary>Particles are stored in world space and stay where they were emitted.</summary>
    World,
}

/// <summary>What <see cref="ParticleEffect.Stop"/> does to particles already alive.</summary>
public enum ParticleStopBehavior
{
    /// <summary>Stop emitting; alive particles live out their lifetime.</summary>
    StopEmitting,

    /// <summary>Stop emitting and remove every particle at once.</summary>
    StopEmittingAndClear,
}
