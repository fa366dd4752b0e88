namespace Engine.Facilities;

/// <summary>
/// The device's haptic feedback: a haptic engine where there is one, the plain vibration motor otherwise.
/// </summary>
/// <remarks>
/// Called from the game thread at any time; every call takes effect at once. Nothing is felt before
/// <see cref="Initialize"/>, after <see cref="Release"/>, or while inactive.
/// </remarks>
public interface IHapticsFacility
{
    /// <summary>True between <see cref="Initialize"/> and <see cref="Release"/>.</summary>
    bool IsInitialized { get; }

    /// <summary>False while haptics are switched off; starts true.</summary>
    bool IsActive { get; }

    /// <summary>Prepares the device (needed where there is a haptic engine). Calling it again does nothing.</summary>
    void Initialize();

    /// <summary>Switches feedback on or off without releasing the device.</summary>
    void SetActive(bool active);

    /// <summary>
    /// Plays one haptic of <paramref name="type"/>. On a device without a haptic engine it vibrates plainly when
    /// <paramref name="fallBackToVibrate"/> is set and plays nothing otherwise. <see cref="HapticType.None"/> plays nothing.
    /// </summary>
    void Play(HapticType type, bool fallBackToVibrate);

    /// <summary>The device's plain vibration, independent of <see cref="IsActive"/> and initialisation.</summary>
    void Vibrate();

    /// <summary>Frees the device; <see cref="Initialize"/> may prepare it again.</summary>
    void Release();
}
