using Engine;
using Engine.Facilities;

namespace Oberin.Haptics;

/// <summary>A haptic as configured in a component or settings asset: one single haptic, or the continuous series.</summary>
public sealed class Haptic
{
    [SerializeField] private bool oneTime = true;
    [SerializeField] private HapticType hapticType = HapticType.MediumImpact;
    [SerializeField] private float delay = 200f;
    [SerializeField] private List<string> modeList = new() { "One Time", "Continous" };

    public Haptic()
    {
    }

    public Haptic(bool oneTime, HapticType hapticType, float delay = 200f)
    {
        this.oneTime = oneTime;
        this.hapticType = hapticType;
        this.delay = delay;
    }

    public bool OneTime { get => oneTime; set => oneTime = value; }

    public HapticType HapticType { get => hapticType; set => hapticType = value; }

    /// <summary>Milliseconds between pulses of the continuous series.</summary>
    public float Delay { get => delay; set => delay = value; }

    public void Play()
    {
        var manager = HapticsManager.Instance;
        if (manager is null)
            return;
        if (oneTime)
            manager.Play(hapticType);
        else
            manager.PlayContinuous(delay);
    }

    public void Stop() => HapticsManager.Instance?.StopContinuous();
}
