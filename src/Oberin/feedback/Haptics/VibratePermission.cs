using Engine;
using Engine.Facilities;

namespace Oberin.Haptics;

/// <summary>References the device's plain vibrate call so that builds ask for the vibrate permission; it never vibrates.</summary>
public sealed class VibratePermission : Behaviour
{
    [SerializeField]
    private bool dummyBoolean;

    protected override void Awake()
    {
        if (dummyBoolean)
            PlatformFacilities.Current.Haptics.Vibrate();
    }
}
