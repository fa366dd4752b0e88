using Engine;

namespace Oberin.SafeArea;

/// <summary>
/// The editor's aid for checking a layout on phones: each press of <see cref="KeySafeArea"/> simulates the next
/// device (after the last, none again). Outside the editor it removes itself.
/// </summary>
public sealed class SafeAreaTest : Behaviour
{
    public Key KeySafeArea = Key.A;

    [SerializeField] private SimDevice[] sims = Enum.GetValues<SimDevice>();

    // Starts at None, so the first press simulates the first phone.
    [SerializeField] private int simIdx;

    protected override void Awake()
    {
        if (!GameRuntime.Current.Options.IsEditor)
            Destroy(this);
    }

    protected override void Update()
    {
        if (!Input.KeyDown(KeySafeArea))
            return;
        simIdx = (simIdx + 1) % sims.Length;
        SafeArea.Sim = sims[simIdx];
        Log.Info(string.Format("Switched to sim device {0} with debug key '{1}'", sims[simIdx], KeySafeArea));
    }
}
