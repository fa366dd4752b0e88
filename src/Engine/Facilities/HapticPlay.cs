namespace Engine.Facilities;

/// <summary>One haptic that was felt: its kind (null for a plain vibration), the fall-back flag, and when.</summary>
public readonly record struct HapticPlay(HapticType? Type, bool FallBackToVibrate, int Frame, float GameTime)
{
    public bool IsPlainVibration => Type is null;
}
