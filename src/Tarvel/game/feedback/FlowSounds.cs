using Engine;
using Oberin.Haptics;
using Oberin.SFX;

namespace Tarvel.Feedback;

/// <summary>
/// The sounds of the level's flow: the sound each level phase plays as it comes into focus, by the phase's class name
/// (a phase not named plays none), and the money's count. A button's press sound and haptic are the ButtonSettings'.
/// </summary>
public sealed class FlowSounds : Asset
{
    /// <summary>Enter sound of each phase, by the phase's class name ("PlayPhase", "ReachFinishPhase", …).</summary>
    public Dictionary<string, SFXPlay> PhaseEnterSounds = new();

    /// <summary>Plays as a completion's coins start counting up into the HUD's money counter.</summary>
    public SFXPlay MoneySound = new();

    /// <summary>Felt as the counted coins land in the counter.</summary>
    public Haptic MoneyHaptic = new(oneTime: true, Engine.Facilities.HapticType.Success);
}
