namespace Engine.Physics;

/// <summary>What a dynamic body's transform shows between fixed physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The pose of the last step.</summary>
    None,

    /// <summary>A blend between the last two steps' poses (smooth, one step behind).</summary>
    Interpolate,

    /// <summary>The last step's pose moved on by the body's velocities for the time since that step.</summary>
    Extrapolate,
}
