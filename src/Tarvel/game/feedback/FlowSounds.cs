using Engine;
using Oberin.Haptics;
using Oberin.SFX;

namespace Tarvel.Feedback;

/// <summary>
/// The sounds of the level's flow and of its buttons: the sound each level phase plays as it comes into focus, by the
/// phase's class name (a phase not named plays none), and what every button gives on a press.
/// </summary>
public sealed class FlowSounds : Asset
{
    /// <summary>Enter sound of each phase, by the phase's class name ("PlayPhase", "ReachFinishPhase", …).</summary>
    public Dictionary<string, SFXPlay> PhaseEnterSounds = new();

    public SFXPlay ButtonPressSound = new();

    public Haptic ButtonPressHaptic = new(oneTime: true, Engine.Facilities.HapticType.LightImpact);
}
