/*
 * Checks the shipped content as the game would load it, on a headless runtime made afresh for each
 * test. One test walks the whole content folder and loads what it finds; the others start from the
 * settings singletons and follow their references to levels, sound effects and music. The audio
 * checks work on raw samples, with Peak and Rms as their measures of loudness. The constructor
 * must finish before a GlobalInstance or Resources is used, since both read through the runtime it
 * starts.
 */
using Engine;
using Engine.Audio;
using Engine.Content;
using Oberin.Core;
using Oberin.Haptics;
using Oberin.Inventory;
using Oberin.Levels;
using Oberin.Music;
using Oberin.SFX;
using Oberin.UI;
using Tarvel.Flow;

namespace Tarvel.Tests.Content;

public class GameContentTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    /// <summary>
    /// The order matters: the game's assembly first, then the host, then a scene for objects to
    /// live in.
    /// </summary>
    public GameContentTests()
    {
        // Content type names resolve among the loaded assemblies; the game's must be loaded before its files are read.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(TarvelLevel).TypeHandle);
        host = new HeadlessHost(new GameRuntimeOptions
        {
            Seed = 1,
            DataDirectory = dataDir,
            HookAssemblies = Array.Empty<System.Reflection.Assembly>(),
        });
        host.Runtime.Scenes.CreateScene("Test");
    }

    public void Dispose()
    {
        // The host goes first so that it no longer uses the directory being deleted. A directory
        // that was not created raises DirectoryNotFoundException, which is an IOException and so
        // is ignored here too.
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private string ContentRoot => host.Runtime.ContentRoot;

    /// <summary>
    /// Gives the path relative to the content root twice, with and without its extension:
    /// Sounds/Button.json yields "Sounds/Button.json" and "Sounds/Button", the second being the
    /// form Resources takes. Separators become '/' on all platforms, and the ordinal order keeps
    /// the walk the same from machine to machine.
    /// </summary>
    private IEnumerable<(string File, string Path)> ContentFiles()
    {
        foreach (var file in Directory.EnumerateFiles(ContentRoot, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(ContentRoot, file).Replace(Path.DirectorySeparatorChar, '/');
            yield return (relative, relative[..^Path.GetExtension(relative).Length]);
        }
    }

    [Fact]
    public void EveryContentFile_LoadsThroughResources_WithoutAnyWarningOrError()
    {
        var loaded = 0;
        foreach (var (file, path) in ContentFiles())
        {
            // Scene files are read as scenes; the level tests build them.
            if (path.StartsWith(TarvelLevelScenes.Folder + "/", StringComparison.Ordinal))
            {
                Assert.Equal(Path.GetFileNameWithoutExtension(file), SceneFiles.Load(path).Name);
                loaded++;
                continue;
            }
            // The extension picks the type to load. An unknown extension throws, so a new kind of
            // content file needs a case here before this test passes.
            EngineObject? obj = Path.GetExtension(file) switch
            {
                ".json" => Resources.Load<EngineObject>(path),
                ".wav" => Resources.Load<AudioClip>(path),
                ".png" => Resources.Load<Engine.Rendering.Texture2D>(path),
                _ => throw new Xunit.Sdk.XunitException($"{file}: no importer reads this kind of content file."),
            };
            Assert.True(obj is not null, $"{file} did not load.");
            loaded++;
        }

        // Without this floor an empty or missing copy of the content would pass, as the loop would
        // have nothing to fail on.
        Assert.True(loaded >= 20, $"Only {loaded} content files found under {ContentRoot}; is Content/ copied next to the binaries?");
        // A load can log a problem and still return an object, so the log is checked as well as
        // the results.
        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Warning));
        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The delegates put off reading the singletons until the test body runs. Theory data is
    /// gathered before the constructor has started the host, so plain values here would be read too
    /// early.
    /// </summary>
    public static TheoryData<string, Func<Asset?>> SettingsAssets => new()
    {
        { nameof(SFXSettings), () => SFXSettings.GlobalInstance },
        { nameof(MusicSettings), () => MusicSettings.GlobalInstance },
        { nameof(HapticsSettings), () => HapticsSettings.GlobalInstance },
        { nameof(LevelFlowSettings), () => LevelFlowSettings.GlobalInstance },
        { nameof(InventorySettings), () => InventorySettings.GlobalInstance },
        { nameof(AssetsBlackboardSettings), () => AssetsBlackboardSettings.GlobalInstance },
        { nameof(PopupSettings), () => PopupSettings.GlobalInstance },
    };

    [Theory]
    [MemberData(nameof(SettingsAssets))]
    public void SettingsAsset_IsFoundByItsTypeName(string typeName, Func<Asset?> globalInstance)
    {
        var asset = globalInstance();

        Assert.NotNull(asset);
        Assert.Equal(typeName, asset.GetType().Name);
        // The resource path equals the bare type name, so a settings file has to stay at the
        // content root under that name; moving or renaming it breaks the lookup.
        Assert.Equal(typeName, asset.ResourcePath);
    }

    [Fact]
    public void Settings_ReferToTheirSeriesInventoryAndMusic_WithTheUsualDefaults()
    {
        // Two more than the framework's default: one channel for each of the game's sounds, with room to spare.
        Assert.Equal(12, SFXSettings.GlobalInstance!.SoundChannelCount);
        Assert.Equal(1f, SFXSettings.GlobalInstance.MasterVolume);
        Assert.NotNull(MusicSettings.GlobalInstance!.AudioClip);
        Assert.InRange(MusicSettings.GlobalInstance.MasterVolume, 0.1f, 1f);
        Assert.Equal(Engine.Facilities.HapticType.LightImpact, HapticsSettings.GlobalInstance!.ContinuousHapticType);
        var flow = LevelFlowSettings.GlobalInstance!;
        Assert.NotNull(flow.LevelSeries);
        Assert.Equal((0.5f, 0.5f, 3f), (flow.PhaseAppearDuration, flow.PhaseDisappearDuration, flow.PhaseDistanceFromOutOfScreen));
        var initial = InventorySettings.GlobalInstance!.InitialInventory;
        Assert.NotNull(initial);
        Assert.True(initial.InitialMoney >= 0);
        Assert.DoesNotContain(null, initial.InitialUnlockedInventoryItems);
        Assert.NotNull(InventorySettings.GlobalInstance.ItemCollectionRepository);
        Assert.DoesNotContain(null, AssetsBlackboardSettings.GlobalInstance!.Assets);
        var popups = PopupSettings.GlobalInstance!;
        Assert.Equal((100, true, Engine.Facilities.HapticType.MediumImpact), (popups.StartingSortingLayer, popups.AutoDispose, popups.AutoDisposeHaptic));
        Assert.Equal((0f, 0f, 0f), (popups.BackgroundColor.R, popups.BackgroundColor.G, popups.BackgroundColor.B));
        // The alpha is compared to five decimals because 110 / 255, about 0.43137, has no exact
        // float value.
        Assert.Equal(110f / 255f, popups.BackgroundColor.A, 5);
    }

    [Fact]
    public void LevelSeries_HasDaysOfGameLevels_AndValidatesWithoutAnAdsService()
    {
        var series = LevelFlowSettings.GlobalInstance!.LevelSeries!;

        Assert.Empty(series.Validate());
        Assert.DoesNotContain(series.GetLevels(), level => level.SpecialAfterLevel);
        Assert.True(series.Days.Count >= 3, $"{series.Days.Count} days");
        Assert.All(series.Days, day => Assert.True(day.Levels.Count >= 2));
        Assert.All(series.GetLevels(), level => Assert.IsType<TarvelLevel>(level));
        // Equal counts before and after Distinct mean that no level object stands in the series
        // twice.
        Assert.Equal(series.GetLevels().Count, series.GetLevels().Distinct().Count());
    }

    [Fact]
    public void EverySfxClip_HasAnAudibleMonoClipOfPlausibleLength_AndSettingsInTheirRanges()
    {
        var clips = Resources.LoadAll<SFXClip>("Sounds");

        // Comparing with the number of JSON files catches one that did not load as an SFXClip,
        // which the loop below would not see.
        Assert.Equal(Directory.GetFiles(Path.Combine(ContentRoot, "Sounds"), "*.json").Length, clips.Count);
        Assert.All(clips, sfx =>
        {
            var clip = sfx.Clip;
            Assert.True(clip is not null, $"{sfx.ResourcePath} has no clip.");
            Assert.Equal(1, clip.Channels);
            Assert.True(clip.Length is > 0.03f and < 3f, $"{sfx.ResourcePath}: {clip.Length} s");
            Assert.True(Peak(clip.Samples) > 0.1f, $"{sfx.ResourcePath} is nearly silent.");
            // A last sample far from zero makes the speaker jump when playback ends, which is
            // heard as a click.
            Assert.True(Math.Abs(clip.Samples[^1]) < 0.005f, $"{sfx.ResourcePath} stops abruptly and clicks.");
            Assert.InRange(sfx.Volume, 0.05f, 1f);
            Assert.InRange(sfx.VolumeVariation, 0f, 0.2f);
            Assert.InRange(sfx.Pitch, 0.5f, 2f);
            Assert.InRange(sfx.PitchVariation, 0f, 0.2f);
            Assert.False(sfx.Loop, $"{sfx.ResourcePath} loops; a one-shot effect would hold its channel until stopped.");
        });
    }

    [Fact]
    public void EverySound_IsUsedByAnSfxClipOrTheMusic()
    {
        // Holds the resource paths of the clips in use. A sound effect without a clip adds null,
        // which matches no file.
        var used = new HashSet<string?>(Resources.LoadAll<SFXClip>("Sounds").Select(s => s.Clip?.ResourcePath))
        {
            MusicSettings.GlobalInstance!.AudioClip!.ResourcePath,
        };

        foreach (var (file, path) in ContentFiles().Where(f => f.File.EndsWith(".wav", StringComparison.Ordinal)))
            Assert.True(used.Contains(path), $"{file} is not used by any sound effect or the music.");
    }

    [Fact]
    public void Music_IsAnEightToSixteenSecondTrack_WhoseEndJoinsItsStartWithoutAClickOrAGap()
    {
        var clip = MusicSettings.GlobalInstance!.AudioClip!;
        var s = clip.Samples;
        var n = s.Length;
        // A twentieth of a second of samples: at 44100 Hz that is 2205. The seam is judged against
        // the sound right beside it, so a loud passage tolerates a larger step than a quiet one.
        var near = clip.Frequency / 20;

        // The step is the difference of two neighbouring samples; the bend is the second
        // difference, how much that step changes. The loop adds one value from the start and one
        // from the end on each of its near - 1 turns, hence the division by 2 * (near - 1).
        double meanStep = 0, meanBend = 0;
        for (var i = 1; i < near; i++)
        {
            meanStep += Math.Abs(s[i] - s[i - 1]) + Math.Abs(s[n - i] - s[n - i - 1]);
            meanBend += Math.Abs(s[i + 1] - 2 * s[i] + s[i - 1]) + Math.Abs(s[n - i] - 2 * s[n - i - 1] + s[n - i - 2]);
        }
        meanStep /= 2 * (near - 1);
        meanBend /= 2 * (near - 1);
        // Looping puts s[0] right after s[n - 1], so this is the step the listener hears at the
        // join.
        var seamStep = Math.Abs(s[0] - s[n - 1]);
        // Two triples span the join, (n-2, n-1, 0) and (n-1, 0, 1), and the worse one counts. An
        // end of 0.02, 0.01 followed by a start of 0, -0.01 steps by 0.01 but bends by 0: a
        // straight line through the seam.
        var seamBend = Math.Max(Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]), Math.Abs(s[1] - 2 * s[0] + s[n - 1]));

        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 8f, 16f);
        Assert.True(seamStep <= 3 * meanStep, $"The loop point jumps by {seamStep:F4}; steps near it average {meanStep:F4}.");
        Assert.True(seamBend <= 3 * meanBend, $"The slope breaks at the loop point by {seamBend:F4}; near it {meanBend:F4} on average.");
        // A track that fades out and in would join without a click, so the step and bend checks
        // cannot catch the gap; loudness on both sides does.
        Assert.True(Rms(s[^near..]) > 0.01f, "The music fades to silence before its end, which leaves a gap in the loop.");
        Assert.True(Rms(s[..near]) > 0.01f, "The music starts with silence, which leaves a gap in the loop.");
        Assert.InRange(Peak(s), 0.2f, 0.95f);
    }

    /// <summary>
    /// The largest distance from zero, whichever the sign; an empty span gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var x in samples)
            peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    /// <summary>
    /// Root mean square, the loudness over a stretch: samples of 0.3 and -0.3 give 0.3, where a
    /// plain mean would give 0. An empty span gives NaN, which fails the comparisons made with it.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var x in samples)
            sum += x * x;
        return (float)Math.Sqrt(sum / samples.Length);
    }
}
