namespace Engine.Facilities;

/// <summary>The kinds of haptic feedback the haptics facility plays; the numbers are the values stored in settings and scenes.</summary>
public enum HapticType
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
    None = 9,
}
