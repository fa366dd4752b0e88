namespace Engine.Facilities;

/// <summary>
/// The platform services of one runtime that are not part of the frame loop: haptics and the publisher's analytics.
/// Headless defaults are a <see cref="RecordingHapticsFacility"/> and a <see cref="FileAnalyticsSdk"/> in the
/// runtime's data directory; a host replaces them before the first scene loads.
/// </summary>
public sealed class PlatformFacilities
{
    private PlatformFacilities(GameRuntime runtime)
    {
        Haptics = new RecordingHapticsFacility();
        Analytics = FileAnalyticsSdk.ForRuntime(runtime);
    }

    /// <summary>The haptics facility; replace it before anything plays a haptic.</summary>
    public IHapticsFacility Haptics { get; set; }

    /// <summary>The analytics service; replace it before the first event.</summary>
    public IAnalyticsSdk Analytics { get; set; }

    /// <summary>The facilities of <paramref name="runtime"/>, made with the headless defaults on first use.</summary>
    public static PlatformFacilities Of(GameRuntime runtime) =>
        runtime.GetModule(static rt => new PlatformFacilities(rt));

    /// <summary>The facilities of the current runtime.</summary>
    public static PlatformFacilities Current => Of(GameRuntime.Current);
}
