/*
 * Drives the platform's haptics facility, for single haptics on request and for a series of timed
 * pulses. The manager is created before the scene loads and registered with its object's settings
 * provider, through which GameplaySettingsManager applies the stored switch by SetEnabled.
 * PlayContinuous and StopContinuous only set fields, which Update reads to send the pulses.
 */
using Engine;
using Engine.Facilities;
using Oberin.Core;
using Oberin.GameplaySettings;

namespace Oberin.Haptics;

/// <summary>Plays single haptics and a continuous series of pulses; the "HapticsManager" gameplay setting switches the facility.</summary>
public sealed class HapticsManager : SingletonBehaviour<HapticsManager>, IGameplaySettings
{
    [SerializeField] private float continuousDelay;
    [SerializeField] private bool isPlayingContinuous;
    [SerializeField] private float lastContinuousTimestamp;

    public bool IsPlayingContinuous => isPlayingContinuous;

    /// <summary>Milliseconds between continuous pulses.</summary>
    public float ContinuousDelay => continuousDelay;

    [RunBeforeSceneLoad]
    public static void OnBeforeSceneLoad() => CreateIfDoesntExist().RegisterToSettingsProvider();

    private static IHapticsFacility Facility => PlatformFacilities.Current.Haptics;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyPending)
            return;
        Facility.Initialize();
        Facility.SetActive(true);
        // Loaded now rather than by the first haptic, which comes in the middle of a run.
        _ = HapticsSettings.GlobalInstance;
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed while another instance lives must not release the facility that
        // instance is using.
        if (ReferenceEquals(Instance, this) || Instance is null)
            Facility.Release();
    }

    protected override void Update()
    {
        if (!isPlayingContinuous)
            return;
        var now = Time.GameTime;
        // Seconds become milliseconds: with a delay of 200, a frame 0.21 s after the last pulse
        // gives 210 and pulses.
        if ((now - lastContinuousTimestamp) * 1000f > continuousDelay)
        {
            lastContinuousTimestamp = now;
            Facility.Play(HapticsSettings.GlobalInstance?.ContinuousHapticType ?? HapticType.LightImpact, fallBackToVibrate: false);
        }
    }

    public void Play(HapticType type) => Facility.Play(type, HapticsSettings.GlobalInstance?.DefaultToRegularVibrate ?? false);

    /// <summary>
    /// Keeps the last pulse's timestamp, so a repeated call changes the delay without restarting
    /// the wait.
    /// </summary>
    public void PlayContinuous(float delay)
    {
        continuousDelay = delay;
        isPlayingContinuous = true;
    }

    public void StopContinuous() => isPlayingContinuous = false;

    public void SetEnabled(bool enabled) => Facility.SetActive(enabled);
}
