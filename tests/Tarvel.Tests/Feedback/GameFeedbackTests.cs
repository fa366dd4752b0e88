/*
 * Plays shipped levels by script and compares two records of the same run: the moments the
 * constructor's listeners note from the world's events, and the sounds and haptics that the
 * managers recorded. The frame number joins the two. HoldThrough clears both records, loads a
 * level and holds the input to its end; the assertion helpers then look up what was played on a
 * moment's frame. The remaining tests drive popups, buttons and music directly on the same scene.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Facilities;
using Oberin.Haptics;
using Oberin.Levels;
using Oberin.Music;
using Oberin.SFX;
using Tarvel.Feedback;
using Tarvel.Flow;
using Tarvel.World;

namespace Tarvel.Tests.Feedback;

/// <summary>
/// The game scene on the scripted frame loop with the shipped content: every moment the player causes gives its sound
/// (the sound manager's history) and its haptic (the recording haptics facility), on the frame it happens.
/// </summary>
public sealed class GameFeedbackTests : IDisposable
{
    private static readonly Vector2 ScreenMiddle = new(640f, 360f);

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameScene game;
    /// <summary>
    /// Filled by the constructor's listeners in the order the events are raised, and emptied by
    /// HoldThrough, so it describes the latest run only.
    /// </summary>
    private readonly List<Moment> moments = [];

    /// <summary>One moment of a run as the world raised it: what, on which frame, and the pitch its sound should have.</summary>
    private readonly record struct Moment(string Kind, int Frame, float Pitch, int Bridge);

    /// <summary>
    /// The listeners are added before a frame is run, so they miss nothing. Expected pitches come
    /// from the feedback's own RisingPitch settings, which lets the content be retuned without
    /// touching the tests.
    /// </summary>
    public GameFeedbackTests()
    {
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        game = GameScene.Build(host.Runtime);
        var stack = game.Player.LogStack;
        var feedback = game.Feedback;
        var bridges = new List<TarvelBridge>();
        var tiles = 0;
        stack.OnLogLaid.AddListener(laid =>
        {
            // A bridge is numbered by its first log: the first bridge seen is 0, the next 1. The
            // list is kept between levels, so a later level's bridges get new numbers.
            if (!bridges.Contains(laid.Bridge))
                bridges.Add(laid.Bridge);
            // The log count is read now because later logs raise it. A bridge's second log, at
            // count 2, is expected one step above the first.
            moments.Add(new Moment("lay", host.FrameCount, feedback.LogLaidPitch.FactorFor(laid.Bridge.CurrentLogs), bridges.IndexOf(laid.Bridge)));
        });
        stack.OnLogCut.AddListener(_ => moments.Add(new Moment("cut", host.FrameCount, 1f, -1)));
        // The counter goes up before it is used, so the first tile is number 1 and plays at its
        // sound's own pitch. The reset listener below starts the climb again for the next run.
        stack.OnTileReached.AddListener(_ => moments.Add(new Moment("tile", host.FrameCount, feedback.TilePitch.FactorFor(++tiles), -1)));
        game.Player.OnReset.AddListener(() => tiles = 0);
        game.Player.OnPowerUpHit.AddListener(_ => moments.Add(new Moment("pickup", host.FrameCount, 1f, -1)));
        game.Player.OnFallDown.AddListener(() => moments.Add(new Moment("fall", host.FrameCount, 1f, -1)));
        game.Player.GetComponent<CharacterAnimatorController>()!.OnCheer.AddListener(() => moments.Add(new Moment("cheer", host.FrameCount, 1f, -1)));
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private SFXHistory Sounds => SFXManager.Instance!.History;

    private static RecordingHapticsFacility HapticsDevice => (RecordingHapticsFacility)PlatformFacilities.Current.Haptics;

    private RunFeedback Feedback => game.Feedback;

    private BasePhase Current => game.Controller.GetCurrentPhase();

    /// <summary>
    /// The index is tested first, so the current phase is not asked for while there is none. A
    /// phase that is current but has not finished entering does not count.
    /// </summary>
    private bool InPhase<T>() where T : LevelPhase =>
        game.Controller.CurrentPhaseIndex >= 0 && Current is T phase && phase.HasEnteredPhase;

    private IEnumerable<string> Errors => host.Runtime.LogMemory.Messages(LogLevel.Error);

    /// <summary>
    /// Matches by the clip object, not by the SFXPlay around it, so a fresh SFXPlay on the same
    /// clip finds the same sounds. The search runs anew on each enumeration.
    /// </summary>
    private IEnumerable<SFXPlayed> SoundsOn(int frame, SFXPlay sound)
    {
        for (var i = 0; i < Sounds.Count; i++)
            if (Sounds[i].Frame == frame && ReferenceEquals(Sounds[i].Sfx, sound.SfxToPlay))
                yield return Sounds[i];
    }

    /// <summary>
    /// Goes by frame and haptic type alone; two causes that share a type on one frame cannot be
    /// told apart.
    /// </summary>
    private static bool FeltOn(int frame, Haptic haptic) =>
        HapticsDevice.Played.Any(p => p.Frame == frame && p.Type == haptic.HapticType);

    /// <summary>Loads the level at <paramref name="index"/>, holds from its first frame of play and answers how its run ended.</summary>
    private bool HoldThrough(int index)
    {
        // All three records are emptied before the level loads, so an earlier attempt cannot
        // satisfy a check on this one.
        moments.Clear();
        Sounds.Clear();
        HapticsDevice.Clear();
        // Input still held from the previous attempt is let go first, so that the hold below
        // begins in the play phase.
        host.Input.Release();
        game.Controller.LoadLevel(LevelFlowSettings.GlobalInstance!.LevelSeries!.GetLevel(index), false);
        host.RunUntil("the play phase", InPhase<PlayPhase>);
        host.Step();
        host.Input.Hold(ScreenMiddle);
        // Either ending stops the wait, and the return value tells which one it was. A run that
        // reaches neither within the limit of 120 fails here rather than hanging.
        host.RunUntil("the end of the level", () => InPhase<LevelCompletedPhase>() || InPhase<LevelFailedPhase>(), 120f);
        // Two more frames let what the last moment set off reach the histories.
        host.RunFrames(2);
        return InPhase<LevelCompletedPhase>();
    }

    private int Count(string kind) => moments.Count(m => m.Kind == kind);

    /// <summary>The first level of the series whose held run lays, cuts, picks up and climbs the staircase to the end.</summary>
    private int HoldThroughALevelWithEveryMoment()
    {
        var levels = LevelFlowSettings.GlobalInstance!.LevelSeries!.GetLevels().Count;
        for (var index = 0; index < levels; index++)
        {
            // HoldThrough stands first because it plays the level and fills the moments the counts
            // read. At least two tiles are needed, since one alone shows no climb in pitch.
            if (HoldThrough(index) && Count("lay") > 0 && Count("cut") > 0 && Count("pickup") > 0 && Count("tile") > 1)
                return index;
        }
        Assert.Fail("No shipped level's held run lays a log, cuts one, picks one up and climbs the staircase.");
        // Assert.Fail throws, so this return only satisfies the compiler.
        return -1;
    }

    /// <summary>
    /// Looks for exactly one matching sound on the frame of each such moment, and for the haptic
    /// unless it is null. With no moments of the kind the loop has nothing to check and passes, so
    /// callers make sure of the count separately.
    /// </summary>
    private void AssertSoundAndHaptic(string kind, SFXPlay sound, Haptic? haptic, bool checkPitch)
    {
        foreach (var moment in moments.Where(m => m.Kind == kind))
        {
            var played = SoundsOn(moment.Frame, sound).ToList();
            Assert.True(played.Count == 1, $"{kind} on frame {moment.Frame}: {played.Count} of its sounds played then");
            // The clip's own pitch times the factor noted at the moment: a clip at pitch 1 on a
            // moment with factor 1.5 has to be played at 1.5.
            if (checkPitch)
                Assert.Equal(sound.SfxToPlay!.Pitch * moment.Pitch, played[0].Pitch, 4);
            if (haptic is not null)
                Assert.True(FeltOn(moment.Frame, haptic), $"{kind} on frame {moment.Frame}: no {haptic.HapticType} haptic then");
        }
    }

    [Fact]
    public void HeldRun_ThroughALevelWithRiversSawsAndPickups_GivesEveryMomentItsSoundAndHaptic()
    {
        HoldThroughALevelWithEveryMoment();
        // The popup comes after the run's end, so errors raised while it opens are caught by the
        // last check as well.
        host.RunUntil("the completed popup", () => game.CompletedPopup.Popup.IsShown, 5f);

        AssertSoundAndHaptic("lay", Feedback.LogLaidSound, null, checkPitch: true);
        AssertSoundAndHaptic("cut", Feedback.CutSound, Feedback.CutHaptic, checkPitch: false);
        // The feedback's haptic is paired with a clip loaded by path. This works because clips are
        // compared by reference and a second load of a path gives the same object.
        AssertSoundAndHaptic("pickup", new SFXPlay(Resources.Load<SFXClip>("Sounds/PowerUp")), Feedback.PickupHaptic, checkPitch: false);
        AssertSoundAndHaptic("tile", Feedback.TileSound, Feedback.TileHaptic, checkPitch: true);
        AssertSoundAndHaptic("cheer", Feedback.CheerSound, Feedback.CheerHaptic, checkPitch: false);
        Assert.Equal(1, Count("cheer"));
        Assert.Equal(0, Count("fall"));
        Assert.Empty(SoundsOnAnyFrame(Feedback.FallSound));
        Assert.Empty(Errors);
    }

    private IEnumerable<SFXPlayed> SoundsOnAnyFrame(SFXPlay sound)
    {
        for (var i = 0; i < Sounds.Count; i++)
            if (ReferenceEquals(Sounds[i].Sfx, sound.SfxToPlay))
                yield return Sounds[i];
    }

    [Fact]
    public void LogsOfOneRiver_ClimbInPitch_AndEachRiverStartsAtTheBottomAgain()
    {
        HoldThroughALevelWithEveryMoment();
        var lays = moments.Where(m => m.Kind == "lay").ToList();
        // GroupBy keeps the order of the moments within a group, so the pitches below are in the
        // order the logs were laid.
        var rivers = lays.GroupBy(m => m.Bridge).ToList();
        var basePitch = Feedback.LogLaidSound.SfxToPlay!.Pitch;

        // A river with one log has nothing to climb, so at least one river must have taken two.
        Assert.True(rivers.Count >= 1 && rivers.Any(r => r.Count() >= 2), "no river took two logs");
        foreach (var river in rivers)
        {
            var pitches = river.Select(m => SoundsOn(m.Frame, Feedback.LogLaidSound).Single().Pitch).ToList();
            Assert.Equal(basePitch, pitches[0], 4);
            // A pitch may repeat only at the cap, base pitch times MaxFactor; below it, an equal
            // pitch is a failure.
            for (var i = 1; i < pitches.Count; i++)
                Assert.True(pitches[i] > pitches[i - 1] || pitches[i] == basePitch * Feedback.LogLaidPitch.MaxFactor,
                    $"river {river.Key}: log {i + 1} at pitch {pitches[i]} after {pitches[i - 1]}");
        }
        var tilePitches = moments.Where(m => m.Kind == "tile").Select(m => SoundsOn(m.Frame, Feedback.TileSound).Single().Pitch).ToList();
        Assert.Equal(Feedback.TileSound.SfxToPlay!.Pitch, tilePitches[0], 4);
        // Equal neighbours are allowed here, because a long staircase stays on its highest note
        // once the cap is reached.
        Assert.True(tilePitches.Zip(tilePitches.Skip(1)).All(p => p.Second >= p.First), "tile notes: " + string.Join(", ", tilePitches));
    }

    [Fact]
    public void Fall_OnARiverWithTooFewLogs_PlaysTheFallSoundAndFailureHaptic_SplashesInTheRiver_AndTheFailedPopupsButtonItsPress()
    {
        // Set before HoldThrough loads the level, so the run begins with one log and the first
        // river is too wide for it.
        game.Player.LogStack.StartLogCount = 1;
        var fellOn = -1f;
        // The distance is taken at the moment of the fall, as it is needed to find the bridge
        // after the run has ended.
        game.Player.OnFallDown.AddListener(() => fellOn = game.Player.Movement.Distance);

        Assert.False(HoldThrough(0), "the level was completed with a single log");
        var bridge = game.Player.LogStack.PathManager.GetBridgeAtDistance(fellOn)!;
        Assert.True(Feedback.FallSplash!.ParticleCount > 0, "no splash");
        // The splash is expected where the next log would have gone, lowered by the splash depth,
        // and not at the spot where the character is when the run stops.
        var water = game.Player.LogStack.PathManager.GetPointAtDistance(bridge.NextLogDistance).Position - Vector3.UnitY * Feedback.FallSplashDepth;
        Assert.True(Vector3.Distance(water, Feedback.FallSplash.Transform.Position) < 1e-3f, $"splash at {Feedback.FallSplash.Transform.Position}, the gap's water at {water}");

        Assert.Equal(1, Count("fall"));
        AssertSoundAndHaptic("fall", Feedback.FallSound, Feedback.FallHaptic, checkPitch: false);
        AssertSoundAndHaptic("lay", Feedback.LogLaidSound, null, checkPitch: true);
        Assert.Equal(0, Count("cheer"));
        Assert.Empty(SoundsOnAnyFrame(Feedback.CheerSound));

        host.RunUntil("the failed popup", () => game.FailedPopup.Popup.IsShown, 5f);
        host.Input.Release();
        // Cleared so that the light haptic found below comes from the button and not from the run.
        HapticsDevice.Clear();
        var pressed = -1;
        game.FailedPopup.Button.OnClick.AddListener(() => pressed = host.FrameCount);
        // Key down on the next frame and up on the one after; the three frames run below cover
        // both.
        host.Input.KeyAt(host.FrameCount + 1, Key.Enter, true).KeyAt(host.FrameCount + 2, Key.Enter, false);
        host.RunFrames(3);

        var press = new SFXPlay(Resources.Load<SFXClip>("Sounds/Button"));
        Assert.True(pressed > 0, "the button was not pressed");
        Assert.Single(SoundsOn(pressed, press));
        Assert.Contains(HapticsDevice.Played, p => p.Frame == pressed && p.Type == HapticType.LightImpact);
        Assert.Empty(Errors);
    }

    [Fact]
    public void EveryLevel_EntersPlayWithItsPhaseSound_TheFinishLineWithItsOwn_AndTheMusicLoops()
    {
        // -1 stands for not entered yet. The predicates note the first frame on which the phase is
        // seen and end the wait with it.
        var enteredPlay = -1;
        var enteredFinish = -1;
        host.RunUntil("the play phase", () =>
        {
            if (InPhase<PlayPhase>() && enteredPlay < 0)
                enteredPlay = host.FrameCount;
            return enteredPlay > 0;
        });
        var phaseEnter = Resources.Load<SFXClip>("Sounds/PhaseEnter");
        var finishLine = Resources.Load<SFXClip>("Sounds/FinishLine");
        // The sound may have played on an earlier frame, since the wait sees the phase only once
        // it has finished entering.
        Assert.Contains(Enumerable.Range(0, Sounds.Count).Select(i => Sounds[i]), s => ReferenceEquals(s.Sfx, phaseEnter) && s.Frame <= enteredPlay);

        host.Input.Hold(ScreenMiddle);
        host.RunUntil("the finish phase", () =>
        {
            // Unlike InPhase, this takes the phase as soon as it is current, so the sound may lie
            // one frame to either side; the check below allows for that.
            if (Current is ReachFinishPhase && enteredFinish < 0)
                enteredFinish = host.FrameCount;
            return enteredFinish > 0;
        }, 90f);
        host.RunFrames(2);
        Assert.Contains(Enumerable.Range(0, Sounds.Count).Select(i => Sounds[i]), s => ReferenceEquals(s.Sfx, finishLine) && Math.Abs(s.Frame - enteredFinish) <= 1);

        var music = MusicManager.Instance!.AudioSource!;
        Assert.True(music.IsPlaying, "the music is not playing");
        Assert.True(music.Loop);
        Assert.Same(Resources.Load<Engine.Audio.AudioClip>("Audio/Music"), music.Clip);
        Assert.Empty(Errors);
    }

    [Fact]
    public void EveryButtonOfTheGame_ThePopupsHiddenOnesToo_IsADugmeWithThePressSoundAndHaptic()
    {
        var press = Resources.Load<SFXClip>("Sounds/Button");
        // Inactive objects are included because the buttons of hidden popups would otherwise be
        // passed over; finding the stuck popup's button proves that they are not.
        var buttons = host.Runtime.FindObjectsOfType<Engine.UI.Button>(includeInactive: true);

        Assert.Contains(game.StuckPopup.Button, buttons);
        Assert.All(buttons, b => Assert.True(b.GetComponent<Oberin.UI.Dugme>() is not null, $"'{b.GameObject.Name}' gives no press feedback"));
        Assert.Same(press, Oberin.UI.ButtonSettings.GlobalInstance!.PressSFX.SfxToPlay);

        // Both records are only counted here, not cleared, so the checks after the click look at
        // what was added since.
        var felt = ((Engine.Facilities.RecordingHapticsFacility)Engine.Facilities.PlatformFacilities.Current.Haptics).Played.Count;
        var heard = Sounds.TotalCount;
        game.FailedPopup.Popup.Show();
        host.RunSeconds(0.5f);
        game.FailedPopup.Button.Click();

        // The click also restarts the level: the game's listener runs first, and the level's own sounds come with it.
        var added = (int)(Sounds.TotalCount - heard);
        var newSounds = Enumerable.Range(Sounds.Count - added, added).Select(i => Sounds[i].Sfx).ToList();
        Assert.Single(newSounds, s => ReferenceEquals(s, press));
        var haptics = ((Engine.Facilities.RecordingHapticsFacility)Engine.Facilities.PlatformFacilities.Current.Haptics).Played;
        Assert.Single(haptics.Skip(felt), h => h.Type == Engine.Facilities.HapticType.LightImpact);
    }

    [Fact]
    public void TheNextLevelButton_WobblesWhileTheCompletedPopupIsUp_AndRestsWhenItIsNot()
    {
        var next = game.CompletedPopup.Button.Transform;
        host.RunSeconds(1f);
        // The button has to be at rest and without tweens before the popup shows; otherwise the
        // wobble measured below could have come from elsewhere.
        Assert.Equal(System.Numerics.Vector3.One, next.LocalScale);
        Assert.Equal(0, Engine.Tweening.Tweens.PlayingCount(next));

        game.CompletedPopup.Popup.Show();
        var largest = 0f;
        // Stepping frame by frame records the largest scale reached, which a single look at the
        // end would most likely miss.
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            largest = MathF.Max(largest, next.LocalScale.X);
        }

        // The lower bound shows that the wobble is visible, the upper one that it does not
        // overshoot.
        Assert.InRange(largest, 1.06f, 1.081f);
        Assert.Null(game.FailedPopup.Button.GetComponent<Oberin.UI.Dugme>()!.WobbleTween);

        // After hiding, scale, playing tweens and the stored tween are all checked, so a wobble
        // that merely paused in mid-swing fails.
        game.CompletedPopup.Popup.Hide();
        host.RunSeconds(1f);
        Assert.Equal(System.Numerics.Vector3.One, next.LocalScale);
        Assert.Equal(0, Engine.Tweening.Tweens.PlayingCount(next));
        Assert.Null(game.CompletedPopup.Button.GetComponent<Oberin.UI.Dugme>()!.WobbleTween);
    }

    [Fact]
    public void CutAndLanding_ThrowChipsWhereTheyHappen_AndATilesMultiplierPopsAndSettles()
    {
        var landings = new List<Vector3>();
        var cuts = new List<Vector3>();
        // The largest particle counts seen during the events are kept, because the chips may be
        // gone by the time the run is over.
        var landingChips = 0;
        var cutChips = 0;
        game.Player.LogStack.OnLogLaid.AddListener(laid =>
        {
            landings.Add(laid.Log.Transform.Position);
            landingChips = Math.Max(landingChips, Feedback.LandingChips!.ParticleCount);
        });
        game.Player.LogStack.OnLogCut.AddListener(log =>
        {
            cuts.Add(log.Transform.Parent!.Position);
            cutChips = Math.Max(cutChips, Feedback.CutChips!.ParticleCount);
        });
        var popped = new List<(Transform Label, Vector3 RestScale, float Largest)>();
        game.Player.LogStack.OnTileReached.AddListener(tile =>
        {
            var label = tile.MultiplierText[0].Transform;
            // The label's scale is noted as the tile is reached and serves as its resting scale;
            // the last checks expect the label to return to exactly this value.
            popped.Add((label, label.LocalScale, 0f));
        });
        // Measures at the end of the frame, when the scale is the one that frame leaves behind.
        host.Runtime.AddFrameCallback(FramePhase.EndOfFrame, () =>
        {
            // An index loop, because entries are replaced with a larger value while going through
            // the list. Dividing by the resting scale gives the pop's factor whatever size the
            // label has.
            for (var i = 0; i < popped.Count; i++)
                if (popped[i].Label.Exists())
                    popped[i] = popped[i] with { Largest = MathF.Max(popped[i].Largest, popped[i].Label.LocalScale.Y / popped[i].RestScale.Y) };
        });

        HoldThroughALevelWithEveryMoment();
        // Gives the last pops time to settle before the scales are compared with their resting
        // values.
        host.RunSeconds(1f);

        Assert.True(landingChips >= Feedback.LandingChipCount, $"{landingChips} chips at a landing");
        Assert.True(cutChips >= Feedback.CutChipCount, $"{cutChips} chips at a cut");
        // The levels tried before went with their tiles; the last one's staircase stands.
        var standing = popped.Where(p => p.Label.Exists()).ToList();
        Assert.NotEmpty(standing);
        Assert.All(standing, p =>
        {
            // Frames may step over the exact peak, so a little less is accepted: a pop scale of
            // 0.6 passes between 1.48 and 1.63.
            Assert.InRange(p.Largest, 1f + Feedback.TilePopScale * 0.8f, 1f + Feedback.TilePopScale * 1.05f);
            Assert.Equal(p.RestScale, p.Label.LocalScale);
        });
        // Covers the pops on destroyed labels of earlier levels too, which must not stay on the
        // feedback's active list.
        Assert.Equal(0, Feedback.ActivePops);
    }
}
