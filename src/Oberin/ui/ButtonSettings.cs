using System.Numerics;
using Engine;
using Engine.Facilities;
using Oberin.Core;
using Oberin.SFX;

namespace Oberin.UI;

/// <summary>The numbers every <see cref="Dugme"/> presses, pulses and squashes by, unless it carries its own.</summary>
/// <remarks>The values are authored in the asset; the init accessors let tools and tests make one in code.</remarks>
public sealed class ButtonSettings : SettingsAsset<ButtonSettings>
{
    [SerializeField] private Vector3 punchStrength = new(0.15f, 0.15f, 0.15f);
    [SerializeField] private float punchDuration = 0.15f;
    [SerializeField] private int punchVibrato = 1;
    [SerializeField] private float punchElasticity = 1f;
    [SerializeField] private float wobbleDuration = 1f;
    [SerializeField] private float wobbleScaleUp = 1.08f;
    [SerializeField] private float wobbleOnceDuration = 0.5f;
    [SerializeField] private float wobbleOnceScaleUp = 1.08f;
    [SerializeField] private float wobbleOnceScaleDown = 0.8f;
    [SerializeField] private HapticType pressHaptic = HapticType.MediumImpact;
    [SerializeField] private SFXPlay pressSFX = new();

    /// <summary>How far the press punch pushes the local scale.</summary>
    public Vector3 PunchStrength { get => punchStrength; init => punchStrength = value; }

    /// <summary>Seconds the press punch lasts.</summary>
    public float PunchDuration { get => punchDuration; init => punchDuration = value; }

    /// <summary>How many times the punch swings around the rest scale.</summary>
    public int PunchVibrato { get => punchVibrato; init => punchVibrato = value; }

    /// <summary>How far (0..1) the punch overshoots the rest scale on its way back.</summary>
    public float PunchElasticity { get => punchElasticity; init => punchElasticity = value; }

    /// <summary>Seconds of one whole wobble cycle, half up and half down.</summary>
    public float WobbleDuration { get => wobbleDuration; init => wobbleDuration = value; }

    /// <summary>The uniform scale at the top of a wobble (absolute, not relative to the button's own scale).</summary>
    public float WobbleScaleUp { get => wobbleScaleUp; init => wobbleScaleUp = value; }

    /// <summary>Base length of the wobble once; its two steps take 0.6 and 0.3 of it.</summary>
    public float WobbleOnceDuration { get => wobbleOnceDuration; init => wobbleOnceDuration = value; }

    /// <summary>The uniform scale at the top of the wobble once.</summary>
    public float WobbleOnceScaleUp { get => wobbleOnceScaleUp; init => wobbleOnceScaleUp = value; }

    /// <summary>The uniform scale the wobble once starts squashed at.</summary>
    public float WobbleOnceScaleDown { get => wobbleOnceScaleDown; init => wobbleOnceScaleDown = value; }

    /// <summary>The haptic of every press.</summary>
    public HapticType PressHaptic { get => pressHaptic; init => pressHaptic = value; }

    /// <summary>The sound of every press.</summary>
    public SFXPlay PressSFX { get => pressSFX; init => pressSFX = value ?? new SFXPlay(); }
}
