/*
 * Tests sound effects, music, haptics, the stored on/off switches, camera zoom and the settings
 * buttons against a running scene. FeedbackTestBase sets the global settings, loads a scene in
 * which start hooks make the managers, and steps one frame so that stored switches are restored;
 * derived classes then drive the managers directly. Anything that must exist before that frame,
 * such as a camera, buttons or stored preferences, goes into the build callback. Time passes only
 * when a test steps or runs the host, so playback and tweens are deterministic.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Facilities;
using Engine.Rendering;
using Oberin.GameplaySettings;
using Oberin.Haptics;
using Oberin.Music;
using Oberin.SFX;
using Oberin.Tests.Support;
using Oberin.Zoomable;

namespace Oberin.Tests.Feedback;

/// <summary>A game scene with the framework's services made by their start hooks.</summary>
public abstract class FeedbackTestBase : IDisposable
{
    /// <summary>
    /// The hooks create the manager instances that the tests fetch through their static Instance
    /// properties.
    /// </summary>
    internal readonly TestWorld World = new(frameworkHooks: true);

    /// <summary>
    /// The order matters: settings go in before the scene loads, because the services made during
    /// loading read them. Setting them afterwards would leave, for example, the channel count
    /// unheeded.
    /// </summary>
    protected FeedbackTestBase(Action<Scene>? build = null, int channels = 3, AudioClip? music = null, float musicVolume = 1f)
    {
        SFXSettings.SetGlobalInstance(new SFXSettings { SoundChannelCount = channels, MasterVolume = 0.5f });
        MusicSettings.SetGlobalInstance(new MusicSettings { AudioClip = music, MasterVolume = musicVolume });
        HapticsSettings.SetGlobalInstance(new HapticsSettings());
        World.Load(scene => build?.Invoke(scene));
        // The settings manager restores the switches at its start, on the first frame.
        World.Host.Step();
    }

    /// <summary>
    /// A silent mono clip at 1000 samples a second, so 0.1 s becomes 100 samples and the length in
    /// seconds is exact enough to time against.
    /// </summary>
    protected static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    protected static SFXClip Sfx(AudioClip clip, bool loop = false) => new() { Clip = clip, Loop = loop };

    /// <summary>
    /// The cast relies on the test world having installed the recording facility as the current
    /// one.
    /// </summary>
    protected RecordingHapticsFacility HapticsDevice => (RecordingHapticsFacility)PlatformFacilities.Current.Haptics;

    public void Dispose() => World.Dispose();
}

public class SfxManagerTests : FeedbackTestBase
{
    [Fact]
    public void Pool_HasTheConfiguredChannels_NamedInOrder()
    {
        var manager = SFXManager.Instance!;
        // Three is the default channel count of the base constructor, and the numbering starts at
        // 1.
        Assert.Equal(new[] { "Sound Channel 1", "Sound Channel 2", "Sound Channel 3" }, manager.SoundChannels.Select(c => c.GameObject.Name));
        Assert.All(manager.SoundChannels, c => Assert.False(c.IsPlaying));
    }

    [Fact]
    public void RequestWhenEveryChannelIsBusy_IsDroppedWithTheError()
    {
        var manager = SFXManager.Instance!;
        // Four clips for three channels. At 5 s each, and with no time passing, none can end and
        // free a channel before the fourth request.
        var clips = Enumerable.Range(0, 4).Select(i => Sfx(Clip($"c{i}", 5f))).ToArray();
        foreach (var c in clips.Take(3))
            manager.PlaySFX(c, null);
        manager.PlaySFX(clips[3], null);

        // The spelling is that of the logged message and has to match it exactly.
        Assert.Contains("All audio channels playing. Skiping playing sound", World.Errors);
        Assert.False(manager.IsPlaying(clips[3]));
        // The busy channels keep their clips: a request too many is dropped and does not steal a
        // channel.
        Assert.All(clips.Take(3), c => Assert.True(manager.IsPlaying(c)));
    }

    [Fact]
    public void Channel_IsFreeAgainWhenItsClipEnds_ButALoopKeepsIt()
    {
        var manager = SFXManager.Instance!;
        var shortSound = Sfx(Clip("short", 0.1f));
        var loop = Sfx(Clip("loop", 0.1f), loop: true);
        manager.PlaySFX(shortSound, null);
        manager.PlaySFX(loop, null);
        // Five times the length of either clip, so the plain one has ended and the loop has
        // wrapped around several times.
        World.Host.RunSeconds(0.5f);
        Assert.False(manager.IsPlaying(shortSound));
        Assert.True(manager.IsPlaying(loop));
        // The short sound was requested first and so took channel 0, which is now available again.
        Assert.False(manager.SoundChannels[0].IsPlaying);
    }

    [Fact]
    public void WithoutVariation_VolumeIsBaseTimesMaster_AndPitchIsBase()
    {
        var manager = SFXManager.Instance!;
        var sfx = new SFXClip { Clip = Clip("c", 1f), Volume = 0.8f, Pitch = 1.5f };
        manager.PlaySFX(sfx, null);
        var channel = manager.SoundChannels[0];
        // 0.8 from the clip times the master volume 0.5 of the base class gives 0.4. The pitch has
        // no master factor.
        Assert.Equal(0.4f, channel.Volume, 5);
        Assert.Equal(1.5f, channel.Pitch, 5);
    }

    [Fact]
    public void Variation_StaysWithinItsHalfWidth()
    {
        var manager = SFXManager.Instance!;
        // The variation is the distance to either side of the base value, not the whole width.
        // Volume is (1 ± 0.2) × 0.5, so 0.4 to 0.6, and pitch is 1 ± 0.1, so 0.9 to 1.1.
        var sfx = new SFXClip { Clip = Clip("c", 0.01f), Volume = 1f, VolumeVariation = 0.2f, Pitch = 1f, PitchVariation = 0.1f };
        // The values are random, so one play would prove little; the small margins in the range
        // checks absorb float rounding.
        for (var i = 0; i < 30; i++)
        {
            manager.PlaySFX(sfx, null);
            var channel = manager.SoundChannels.First(c => c.IsPlaying);
            Assert.InRange(channel.Volume, 0.4f - 1e-5f, 0.6f + 1e-5f);
            Assert.InRange(channel.Pitch, 0.9f - 1e-5f, 1.1f + 1e-5f);
            // Frees the channel by hand. No time passes in this loop, so without it the three
            // channels would be full after three rounds.
            channel.Stop();
        }
    }

    [Fact]
    public void StopAndIsPlaying_LookOnlyAtThePool_AndStopOnlyTheFirstChannel()
    {
        var manager = SFXManager.Instance!;
        var clip = Clip("c", 5f);
        var sfx = Sfx(clip);
        var own = new GameObject("Own").AddComponent<AudioSource>();
        // Playback has to come from the Play call below and not from the source waking up.
        own.PlayOnAwake = false;
        // Given a source of its own, the request goes past the pool, and so the manager does not
        // know that the clip is playing.
        new SFXPlay(sfx, own).Play();
        Assert.True(own.IsPlaying);
        Assert.False(manager.IsPlaying(sfx));

        manager.PlaySFX(sfx, null);
        manager.PlaySFX(sfx, null);
        // The same clip sits on channels 0 and 1. One Stop call ends the first match and leaves
        // the second, so a caller must call again for further copies.
        manager.Stop(sfx);
        Assert.False(manager.SoundChannels[0].IsPlaying);
        Assert.True(manager.SoundChannels[1].IsPlaying);
        Assert.True(own.IsPlaying);
    }

    /// <summary>
    /// No request, a request without a clip, one at zero volume, and a play object with nothing in
    /// it are all accepted as silence. Callers can leave sounds unassigned without filling the
    /// error log.
    /// </summary>
    [Fact]
    public void IgnoredRequests_PlayNothingAndSayNothing()
    {
        var manager = SFXManager.Instance!;
        manager.PlaySFX(null, null);
        manager.PlaySFX(new SFXClip(), null);
        manager.PlaySFX(new SFXClip { Clip = Clip("c", 1f), Volume = 0f }, null);
        new SFXPlay().Play();
        Assert.All(manager.SoundChannels, c => Assert.False(c.IsPlaying));
        Assert.Empty(World.Errors);
    }

    [Fact]
    public void SwitchingSoundOff_StopsLoops_AndIgnoresRequestsUntilOn()
    {
        var manager = SFXManager.Instance!;
        var loop = Sfx(Clip("loop", 0.1f), loop: true);
        manager.PlaySFX(loop, null);
        // Toggle answers the new state, so false means the sound is now off.
        Assert.False(GameplaySettingsManager.Instance!.Toggle("SFXManager"));
        Assert.False(manager.IsPlaying(loop));
        manager.PlaySFX(loop, null);
        // The request made while off is discarded and not queued for later.
        Assert.False(manager.IsPlaying(loop));
        // The default of 1 makes the 0 meaningful: it can only come from a value that was really
        // written.
        Assert.Equal(0, Prefs.GetInt("SFXManager", 1));

        GameplaySettingsManager.Instance.Toggle("SFXManager");
        manager.PlaySFX(loop, null);
        Assert.True(manager.IsPlaying(loop));
    }
}

public class MusicTests
{
    /// <summary>
    /// One second long, so music that still plays after three seconds must have looped.
    /// </summary>
    private static AudioClip Track() => AudioClip.Create("music", new float[1000], 1, 1000);

    /// <summary>
    /// Lets each test choose the clip, volume and stored switches, which have to be fixed before
    /// the scene loads and so cannot be changed on a shared fixture.
    /// </summary>
    private sealed class World : FeedbackTestBase
    {
        public World(AudioClip? music, float volume = 1f, Action<Scene>? build = null) : base(build, music: music, musicVolume: volume)
        {
        }

        public TestWorld Inner => World;
    }

    [Fact]
    public void MusicLoopsFromTheStart_WhenTheSettingIsOn()
    {
        using var w = new World(Track());
        var source = MusicManager.Instance!.AudioSource!;
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        w.Inner.Host.RunSeconds(3f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void StoredOff_KeepsMusicSilent_UntilToggledOn_WhichWritesOne()
    {
        var track = Track();
        // Written from the build callback, since the store belongs to the new world and the switch
        // is restored on the first step after loading.
        using var w = new World(track, build: _ => Prefs.SetInt("MusicManager", 0));
        var source = MusicManager.Instance!.AudioSource!;
        Assert.False(source.IsPlaying);

        Assert.True(GameplaySettingsManager.Instance!.Toggle("MusicManager"));
        Assert.True(source.IsPlaying);
        // Read without a default of 1, so the value has to come from the toggle, which replaced
        // the stored 0.
        Assert.Equal(1, Prefs.GetInt("MusicManager"));
        Assert.Same(track, source.Clip);
    }

    [Fact]
    public void TogglingOffAndOn_PausesAndPlaysTheSameLoopOnTheSameSource()
    {
        var track = Track();
        using var w = new World(track);
        var source = MusicManager.Instance!.AudioSource!;
        GameplaySettingsManager.Instance!.Toggle("MusicManager");
        Assert.False(source.IsPlaying);
        // Paused and not stopped, so that switching on again continues on the same source with the
        // same clip.
        Assert.True(source.IsPaused);
        GameplaySettingsManager.Instance.Toggle("MusicManager");
        Assert.True(source.IsPlaying);
        Assert.Same(source, MusicManager.Instance.AudioSource);
        Assert.Same(track, source.Clip);
    }

    /// <summary>
    /// Both settings are legal but give silence, so each is explained by a warning. Single fails if
    /// the warning is repeated as well as if it is missing.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, "MusicSettings::AudioClip is null. Set it if you want to hear some music")]
    [InlineData(true, 0f, "MusicSettings::MasterVolume is 0. If you are not hearing any music, this is why!")]
    public void ConfigurationProblems_AreWarnedOnce(bool withClip, float volume, string warning)
    {
        using var w = new World(withClip ? Track() : null, volume);
        Assert.Single(w.Inner.Warnings, warning);
    }
}

public class HapticsTests : FeedbackTestBase
{
    [Fact]
    public void Manager_InitialisesAndActivatesTheFacility()
    {
        Assert.True(HapticsDevice.IsInitialized);
        Assert.True(HapticsDevice.IsActive);
    }

    [Fact]
    public void SingleHaptic_PlaysItsKindWithTheFallbackSetting()
    {
        // The flag is changed after the manager has started and still reaches the pulse, so it is
        // read when the haptic is played.
        HapticsSettings.GlobalInstance!.DefaultToRegularVibrate = true;
        new Haptic(oneTime: true, HapticType.HeavyImpact).Play();
        var played = Assert.Single(HapticsDevice.Played);
        Assert.Equal(HapticType.HeavyImpact, played.Type);
        Assert.True(played.FallBackToVibrate);
    }

    [Fact]
    public void ContinuousSeries_PulsesWithTheConfiguredKind_NeverCloserThanTheDelay()
    {
        // The delay is in milliseconds: 200 here is the 0.2 s of the gap checks. The HeavyImpact
        // asked for is not used by a series, which pulses as LightImpact.
        new Haptic(oneTime: false, HapticType.HeavyImpact, delay: 200f).Play();
        World.Host.RunSeconds(1.05f);
        var pulses = HapticsDevice.Played;
        // Four gaps of at most 0.225 s fit into 1.05 s, so a series that pulses at once gives five
        // pulses and one that waits first gives four.
        Assert.InRange(pulses.Count, 4, 5);
        Assert.All(pulses, p => Assert.Equal(HapticType.LightImpact, p.Type));
        Assert.All(pulses, p => Assert.False(p.FallBackToVibrate));
        for (var i = 1; i < pulses.Count; i++)
        {
            var gap = pulses[i].GameTime - pulses[i - 1].GameTime;
            Assert.True(gap > 0.2f, $"pulses {i - 1} and {i} are {gap} s apart");
            // Pulses fall on frames, so a gap may overshoot the delay a little. The allowance is
            // 1.5/60 = 0.025 s, making the upper limit 0.225 s.
            Assert.True(gap < 0.2f + 1.5f / 60f, $"pulse {i} came late: {gap} s");
        }
    }

    [Fact]
    public void PlayContinuousWhileRunning_OnlyChangesTheInterval_AndStopEndsIt()
    {
        var manager = HapticsManager.Instance!;
        manager.PlayContinuous(200f);
        World.Host.Step();
        // A second call does not start a second series; the running one goes on with the new
        // interval.
        manager.PlayContinuous(50f);
        Assert.True(manager.IsPlayingContinuous);
        Assert.Equal(50f, manager.ContinuousDelay);
        // Stop on an unrelated, default Haptic ends the series, because there is one series in the
        // manager and not one for each Haptic.
        new Haptic().Stop();
        var count = HapticsDevice.Played.Count;
        World.Host.RunSeconds(1f);
        // A full second is twenty intervals of 50 ms, so a series still alive would have raised
        // the count.
        Assert.Equal(count, HapticsDevice.Played.Count);
    }

    [Fact]
    public void SwitchingHapticsOff_DeactivatesTheFacility_WithoutStoppingTheSeries()
    {
        var manager = HapticsManager.Instance!;
        manager.PlayContinuous(100f);
        Assert.False(GameplaySettingsManager.Instance!.Toggle("HapticsManager"));
        Assert.False(HapticsDevice.IsActive);
        // The switch acts on the facility alone. The series keeps running unheard, which is why
        // pulses come back below without another PlayContinuous.
        Assert.True(manager.IsPlayingContinuous);
        World.Host.RunSeconds(0.5f);
        Assert.Empty(HapticsDevice.Played);

        GameplaySettingsManager.Instance.Toggle("HapticsManager");
        World.Host.RunSeconds(0.5f);
        Assert.NotEmpty(HapticsDevice.Played);
    }
}

public class GameplaySettingsTests : FeedbackTestBase
{
    [Fact]
    public void FreshInstall_StartsWithEverythingOn_AndWritesNothing()
    {
        var settings = GameplaySettingsManager.Instance!;
        Assert.True(settings.IsEnabled("SFXManager"));
        Assert.True(settings.IsEnabled("MusicManager"));
        Assert.True(settings.IsEnabled("HapticsManager"));
        // Being on is the default for a missing key, and starting up does not store that default.
        Assert.False(Prefs.HasKey("SFXManager"));
        // A manager can be given in place of its name and leads to the same switch.
        Assert.True(settings.IsEnabled(SFXManager.Instance!));
    }

    [Fact]
    public void UnknownName_IsALookupFailure_AndChangesNothing()
    {
        var settings = GameplaySettingsManager.Instance!;
        // The exception comes before anything is stored, so a misspelt name cannot leave a stray
        // key behind.
        Assert.Throws<KeyNotFoundException>(() => settings.Toggle("Nope"));
        Assert.False(Prefs.HasKey("Nope"));
    }
}

public class StoredSettingsTests
{
    private sealed class World(Action<Scene> build) : FeedbackTestBase(build)
    {
        public TestWorld Inner => World;
    }

    [Fact]
    public void StoredValueOtherThanOne_ReadsAsOff_AndTheNextToggleWritesOne()
    {
        // Only a stored 1 counts as on. The 7 reads as off, so the next toggle goes to on and
        // writes 1, not 0 or some change of the 7.
        using var w = new World(_ => Prefs.SetInt("HapticsManager", 7));
        Assert.False(GameplaySettingsManager.Instance!.IsEnabled("HapticsManager"));
        Assert.False(((RecordingHapticsFacility)PlatformFacilities.Current.Haptics).IsActive);
        GameplaySettingsManager.Instance.Toggle("HapticsManager");
        Assert.Equal(1, Prefs.GetInt("HapticsManager"));
    }
}

public class ZoomableTests : FeedbackTestBase
{
    /// <summary>
    /// The camera is made while the scene loads, because the manager records its pose at the start.
    /// It needs the main camera tag to be found.
    /// </summary>
    public ZoomableTests() : base(_ =>
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Transform.EulerAngles = new Vector3(20, 0, 0);
        cam.FieldOfView = 50f;
    })
    {
    }

    private static Camera Cam => ZoomableManager.Instance!.MainCamera!;

    [Fact]
    public void StartingPose_IsTheCamerasPoseWhenTheSceneStarted()
    {
        var original = ZoomableManager.Instance!.OriginalZoomData;
        Assert.Equal(new Vector3(0, 5, -10), original.Position);
        // The rotation in zoom data is held as angles in degrees, compared loosely because it
        // comes back from the camera's orientation.
        Assert.Equal(20f, original.Rotation.X, 3);
        Assert.Equal(50f, original.FieldOfView);
    }

    [Fact]
    public void ZoomTween_MovesPositionRotationAndFieldOfView_AndZeroFovKeepsIt()
    {
        var manager = ZoomableManager.Instance!;
        manager.ZoomTween(new ZoomData(new Vector3(1, 2, 3), new Vector3(0, 90, 0), 30f), 0.5f);
        // A little longer than the 0.5 s tween, so the exact end values can be expected.
        World.Host.RunSeconds(0.6f);
        Assert.Equal(new Vector3(1, 2, 3), Cam.Transform.Position);
        Assert.Equal(90f, Cam.Transform.EulerAngles.Y, 1);
        Assert.Equal(30f, Cam.FieldOfView, 3);

        // Empty zoom data means the origin and no rotation, but its field of view of 0 means
        // "leave as it is", so the 30 from the tween remains.
        manager.InstantZoom(new ZoomData());
        Assert.Equal(Vector3.Zero, Cam.Transform.Position);
        Assert.True(Rotations.Angle(System.Numerics.Quaternion.Identity, Cam.Transform.Rotation) < 0.01f);
        Assert.Equal(30f, Cam.FieldOfView);
    }

    [Fact]
    public void InstantZoomAfterATween_LeavesTheTweenRunning()
    {
        var manager = ZoomableManager.Instance!;
        manager.ZoomTween(new ZoomData(new Vector3(4, 4, 4), Vector3.Zero, 0f), 0.5f);
        // Without an argument the camera jumps to the starting pose. The running tween is not
        // cancelled and pulls it to (4, 4, 4) in the end, so a jump lasts only if no tween is
        // under way.
        manager.InstantZoom();
        Assert.Equal(new Vector3(0, 5, -10), Cam.Transform.Position);
        World.Host.RunSeconds(0.6f);
        Assert.Equal(new Vector3(4, 4, 4), Cam.Transform.Position);
    }

    [Fact]
    public void StartingPose_StaysTheFirstCamerasWhenAnotherCameraTakesOver()
    {
        var manager = ZoomableManager.Instance!;
        var first = manager.MainCamera!;
        // Once the first camera is gone, the manager finds the next tagged one by itself, while
        // the recorded starting pose is not taken again.
        EngineObject.Destroy(first.GameObject);
        World.Host.Step();
        var next = new GameObject("Other Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        next.Transform.Position = new Vector3(9, 9, 9);
        Assert.Same(next, manager.MainCamera);
        Assert.Equal(new Vector3(0, 5, -10), manager.OriginalZoomData.Position);
    }

    [Fact]
    public void ZeroDuration_CompletesOnTheNextUpdate()
    {
        ZoomableManager.Instance!.ZoomTween(new ZoomData(new Vector3(7, 0, 0), Vector3.Zero, 0f), 0f);
        // Even with no duration the call itself does not move the camera; the move happens in the
        // following update.
        Assert.NotEqual(new Vector3(7, 0, 0), Cam.Transform.Position);
        World.Host.Step();
        Assert.Equal(new Vector3(7, 0, 0), Cam.Transform.Position);
    }
}

public class SettingsButtonTests : FeedbackTestBase
{
    /// <summary>
    /// The tests compare these two by reference, so the same instances must be given to each
    /// button.
    /// </summary>
    private static readonly Engine.Rendering.Sprite On = Engine.Rendering.Sprite.CreateFlat(Color.Green, name: "on");
    private static readonly Engine.Rendering.Sprite Off = Engine.Rendering.Sprite.CreateFlat(Color.Red, name: "off");

    /// <summary>
    /// Builds the button while its object is inactive and activates it last, so that the components
    /// wake with their images and setting name already assigned.
    /// </summary>
    private static GameplaySettingsButton MakeButton(string name, string setting)
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        var image = obj.AddComponent<Engine.UI.Image>();
        obj.AddComponent<Engine.UI.Button>();
        var toggle = obj.AddComponent<Oberin.UI.ToggleButton>();
        toggle.OnImage = On;
        toggle.OnImage = On;
        toggle.OffImage = Off;
        var button = obj.AddComponent<GameplaySettingsButton>();
        button.SettingName = setting;
        obj.SetActive(true);
        return button;
    }

    private static Engine.Rendering.Sprite? Shown(GameplaySettingsButton b) => b.GetComponent<Engine.UI.Image>()!.Sprite;

    /// <summary>
    /// Two buttons share one setting and exist before the first step, so they see the stored value
    /// being restored.
    /// </summary>
    public SettingsButtonTests() : base(_ =>
    {
        MakeButton("Sound A", "SFXManager");
        MakeButton("Sound B", "SFXManager");
    })
    {
    }

    private GameplaySettingsButton Button(string name) => GameObject.Find(name)!.GetComponent<GameplaySettingsButton>()!;

    [Fact]
    public void ButtonsPresentAtStart_ShowTheRestoredValue()
    {
        Assert.Same(On, Shown(Button("Sound A")));
        Assert.Same(On, Shown(Button("Sound B")));
    }

    [Fact]
    public void Pressing_TogglesAndStores_ButOnlyUpdatesItsOwnImageUntilTheOtherRefreshes()
    {
        Button("Sound A").GetComponent<Engine.UI.Button>()!.Click();
        Assert.Same(Off, Shown(Button("Sound A")));
        // Buttons do not listen to each other: B shows the old state until it is refreshed,
        // although the stored value has already changed.
        Assert.Same(On, Shown(Button("Sound B")));
        Assert.Equal(0, Prefs.GetInt("SFXManager", 1));

        Button("Sound B").Refresh();
        Assert.Same(Off, Shown(Button("Sound B")));
    }

    [Fact]
    public void ButtonWithoutASettingsManager_LogsInsteadOfFailing()
    {
        // Destroys the manager component only, and the step completes the removal before the
        // button looks for it.
        EngineObject.Destroy(GameplaySettingsManager.Instance!);
        World.Host.Step();
        Button("Sound A").GetComponent<Engine.UI.Button>()!.Click();
        Button("Sound A").Refresh();
        Assert.Contains(World.Errors, e => e.Contains("No GameplaySettingsManager"));
    }

    [Fact]
    public void ButtonForAnUnknownSetting_LogsAnError_AndTogglesNothing()
    {
        // Made after loading, so this one is outside the start-up restore. Toggling an unknown
        // name throws in the manager, but the button turns that into a logged error.
        var stray = MakeButton("Stray", "VibrationManager");
        stray.GetComponent<Engine.UI.Button>()!.Click();
        Assert.Contains(World.Errors, e => e.Contains("VibrationManager"));
        Assert.True(GameplaySettingsManager.Instance!.IsEnabled("SFXManager"));
        Assert.False(Prefs.HasKey("VibrationManager"));
    }
}
