using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.UI;
using Oberin.Levels;
using Tarvel.Flow;
using Oberin.UI;
using Oberin.Haptics;
using Oberin.SFX;
using Tarvel.World;

namespace Tarvel.Feedback;

/// <summary>
/// Gives the game its feedback from the content: the run's sounds, haptics, chips and pops
/// (<see cref="RunFeedbackPath"/>), each phase's enter sound and the sound and haptic of the money's count
/// (<see cref="FlowSoundsPath"/>), and every button's press feedback (a <see cref="Dugme"/>, whose punch, sound and
/// haptic the content's ButtonSettings give).
/// </summary>
public static class GameFeedback
{
    public const string RunFeedbackPath = "World/RunFeedback";

    public const string FlowSoundsPath = "FlowSounds";

    // What runs only at the run's moments (a log laid, a cut, a pickup, a tile): compiled as the game is built, so
    // the first of each moment in a run does not stall its frame.
    private static readonly Type[] MomentCode =
    [
        typeof(RunFeedback), typeof(RisingPitch), typeof(LogStack), typeof(TarvelBridge), typeof(SceneEvent),
        typeof(SceneEvent<LogLaid>), typeof(SFXPlay), typeof(SFXManager), typeof(SFXHistory), typeof(SFXClip),
        typeof(SFXComponent), typeof(SFXSettings), typeof(AudioSource), typeof(Haptic), typeof(HapticsManager),
    ];

    /// <summary>
    /// The run's feedback on <paramref name="player"/> (and on the cheer of its animation switch, when it has one),
    /// the enter sounds of <paramref name="controller"/>'s phases, and a <see cref="Dugme"/> on every button of the game built
    /// so far, shown or hidden (the level end popups' among them).
    /// </summary>
    /// <exception cref="ContentException">A content file is missing, or names a phase the controller does not have.</exception>
    public static RunFeedback Build(TarvelController player, TarvelLevelController controller)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(controller);
        var template = Resources.Load<RunFeedback>(RunFeedbackPath)
            ?? throw new ContentException(RunFeedbackPath + ".json", "", "the run's feedback template is missing.");
        var feedback = EngineObject.Instantiate(template);
        feedback.GameObject.Name = "Run Feedback";
        feedback.Attach(player, player.GetComponent<CharacterAnimatorController>());

        var sounds = Resources.Load<FlowSounds>(FlowSoundsPath)
            ?? throw new ContentException(FlowSoundsPath + ".json", "", "the flow's sounds are missing.");
        SetEnterSounds(controller.GameObject, sounds);
        foreach (var button in GameRuntime.Current.FindObjectsOfType<Button>(includeInactive: true))
        {
            if (button.GameObject.GetComponent<Dugme>() is null)
                button.GameObject.AddComponent<Dugme>();
        }
        foreach (var counter in GameRuntime.Current.FindObjectsOfType<MoneyCounter>(includeInactive: true))
        {
            counter.MoneySound = sounds.MoneySound;
            counter.MoneyHaptic = sounds.MoneyHaptic;
        }
        CodeWarmup.Prepare(MomentCode);
        return feedback;
    }

    /// <summary>Gives each phase below <paramref name="phasesRoot"/> the enter sound <paramref name="sounds"/> names for its class.</summary>
    /// <exception cref="ContentException"><paramref name="sounds"/> names a phase that is not there.</exception>
    internal static void SetEnterSounds(GameObject phasesRoot, FlowSounds sounds)
    {
        var phases = phasesRoot.GetComponentsInChildren<LevelPhase>(includeInactive: true);
        foreach (var (name, sound) in sounds.PhaseEnterSounds)
        {
            var found = false;
            foreach (var phase in phases)
            {
                if (phase.GetType().Name != name)
                    continue;
                phase.EnterSfx = sound;
                found = true;
            }
            if (!found)
                throw new ContentException(FlowSoundsPath + ".json", nameof(FlowSounds.PhaseEnterSounds) + "." + name,
                    "names no level phase of the game; the phases are " + string.Join(", ", phases.Select(p => p.GetType().Name)) + ".");
        }
    }
}
