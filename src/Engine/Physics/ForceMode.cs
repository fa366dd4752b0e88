namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force (mass × length / s²), applied over the next physics step.</summary>
    Force,

    /// <summary>An acceleration (length / s²), applied over the next physics step whatever the mass.</summary>
    Acceleration,

    /// <summary>An instant change of momentum (mass × length / s): velocity changes at once by impulse / mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity (length / s) whatever the mass.</summary>
    VelocityChange,
}
