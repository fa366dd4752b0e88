/*
 * Exercises a haptics facility that records requests instead of vibrating a device. The tests call
 * it directly and read the outcome from two places: its Played list, and the log memory of a
 * headless runtime, which its lines reach although the facility is never handed that host. Play
 * takes effect only between Initialize and Release and while the facility is active, so most tests
 * initialise first. The host is created per test and disposed after it.
 */
using Engine.Facilities;

namespace Engine.Tests.Facilities;

public class HapticsFacilityTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });
    private readonly RecordingHapticsFacility haptics = new();

    public HapticsFacilityTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Casting each kind to int pins its number, so reordering or inserting members fails here.
    /// None is 9, not 0, which makes the default value of the enum Selection.
    /// </summary>
    [Theory]
    [InlineData(HapticType.Selection, 0)]
    [InlineData(HapticType.Success, 1)]
    [InlineData(HapticType.Warning, 2)]
    [InlineData(HapticType.Failure, 3)]
    [InlineData(HapticType.LightImpact, 4)]
    [InlineData(HapticType.MediumImpact, 5)]
    [InlineData(HapticType.HeavyImpact, 6)]
    [InlineData(HapticType.RigidImpact, 7)]
    [InlineData(HapticType.SoftImpact, 8)]
    [InlineData(HapticType.None, 9)]
    public void HapticType_KeepsItsStoredValue(HapticType type, int stored) => Assert.Equal(stored, (int)type);

    [Fact]
    public void Play_RecordsKindFlagAndFrame_AndLogsOneLine()
    {
        haptics.Initialize();
        // Three frames make the recorded frame number 3. The clock stands still between Play and
        // the assertion, so its GameTime can serve as the expected value.
        host.RunFrames(3);
        haptics.Play(HapticType.MediumImpact, fallBackToVibrate: true);
        haptics.Play(HapticType.Success, fallBackToVibrate: false);

        Assert.Equal(new[]
        {
            new HapticPlay(HapticType.MediumImpact, true, 3, host.Runtime.Clock.GameTime),
            new HapticPlay(HapticType.Success, false, 3, host.Runtime.Clock.GameTime),
        }, haptics.Played);
        Assert.Equal(new[] { "Haptic MediumImpact (fall back to vibrate: on)", "Haptic Success (fall back to vibrate: off)" },
            host.Runtime.LogMemory.Messages(LogLevel.Info).Where(m => m.StartsWith("Haptic")));
    }

    /// <summary>
    /// The line changes only when the engine is missing and the fall back is on. Undefined values
    /// such as 42 and -1 print as their number rather than throwing, and playing twice must give
    /// two equal lines, so repeats are not merged.
    /// </summary>
    [Theory]
    [InlineData(HapticType.Selection, false, true, "Haptic Selection (fall back to vibrate: off)")]
    [InlineData(HapticType.SoftImpact, true, true, "Haptic SoftImpact (fall back to vibrate: on)")]
    [InlineData(HapticType.Warning, true, false, "Haptic Warning: no haptic engine, vibrating instead")]
    [InlineData((HapticType)42, false, true, "Haptic 42 (fall back to vibrate: off)")]
    [InlineData((HapticType)(-1), true, false, "Haptic -1: no haptic engine, vibrating instead")]
    public void Play_LogsTheKindAndTheFallBack_EveryTime(HapticType type, bool fallBack, bool hasEngine, string line)
    {
        haptics.Initialize();
        haptics.HasHapticEngine = hasEngine;
        haptics.Play(type, fallBack);
        haptics.Play(type, fallBack);

        Assert.Equal(new[] { line, line }, host.Runtime.LogMemory.Messages(LogLevel.Info).Where(m => m.StartsWith("Haptic")));
    }

    [Fact]
    public void Inactive_PlaysNothing_UntilActiveAgain()
    {
        haptics.Initialize();
        haptics.SetActive(false);
        haptics.Play(HapticType.LightImpact, false);
        Assert.Empty(haptics.Played);

        haptics.SetActive(true);
        haptics.Play(HapticType.LightImpact, false);
        Assert.Single(haptics.Played);
    }

    /// <summary>
    /// Two plays before Initialize leave a single warning, so that warning is not repeated per
    /// call. The second Initialize is not counted either, which keeps InitializeCount at 1.
    /// </summary>
    [Fact]
    public void BeforeInitialiseAndAfterRelease_NothingIsFelt_WithOneWarning()
    {
        haptics.Play(HapticType.HeavyImpact, false);
        haptics.Play(HapticType.HeavyImpact, false);
        Assert.Empty(haptics.Played);
        Assert.Single(host.Runtime.LogMemory.Messages(LogLevel.Warning));

        haptics.Initialize();
        haptics.Initialize();
        haptics.Release();
        haptics.Play(HapticType.HeavyImpact, false);

        Assert.Empty(haptics.Played);
        Assert.Equal(1, haptics.InitializeCount);
        Assert.Equal(1, haptics.ReleaseCount);
        Assert.False(haptics.IsInitialized);
    }

    /// <summary>
    /// A null expectation means nothing is recorded at all. With an engine present the fall back
    /// flag makes no difference: both rows expect a real haptic.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(false, false, null)]
    public void WithoutHapticEngine_OnlyTheFallBackFlagVibrates(bool hasEngine, bool fallBack, bool? expectPlainVibration)
    {
        haptics.HasHapticEngine = hasEngine;
        haptics.Initialize();
        haptics.Play(HapticType.RigidImpact, fallBack);

        if (expectPlainVibration is null)
            Assert.Empty(haptics.Played);
        else
            Assert.Equal(expectPlainVibration, Assert.Single(haptics.Played).IsPlainVibration);
    }

    [Fact]
    public void NoneKind_PlaysNothing_ButVibrateAlwaysDoes()
    {
        haptics.Initialize();
        haptics.SetActive(false);
        haptics.Play(HapticType.None, true);
        // Vibrate ignores the inactive state that silences Play, so the single record is its own.
        haptics.Vibrate();

        Assert.True(Assert.Single(haptics.Played).IsPlainVibration);
    }

    [Fact]
    public void PlatformFacilities_DefaultToHeadlessImplementations_AndCanBeReplaced()
    {
        var facilities = PlatformFacilities.Of(host.Runtime);
        Assert.IsType<RecordingHapticsFacility>(facilities.Haptics);
        Assert.IsType<FileAnalyticsSdk>(facilities.Analytics);

        // The replacement is read back through Current, which shows that Of and Current reach the
        // same set of facilities for this runtime.
        facilities.Haptics = haptics;
        Assert.Same(haptics, PlatformFacilities.Current.Haptics);
    }
}
