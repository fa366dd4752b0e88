using Engine;
using Engine.UI;

namespace Oberin.UI;

/// <summary>
/// Lets a key press a popup's main button while the popup is the top one shown. Keys never reach the interface on
/// their own (the key that drives play clicks nothing), so a popup that a key should confirm says so with this.
/// </summary>
/// <remarks>
/// One press of the key answers one popup: the popup below a confirmed one waits for the next press. The key with
/// Alt or Control held presses nothing.
/// </remarks>
public sealed class PopupSubmitKey : Behaviour
{
    public Key Key = Key.Enter;

    /// <summary>The button the key presses.</summary>
    public Button? Button;

    /// <summary>The popup that must be on top; the one on the same object when not set.</summary>
    public Popup? Popup;

    // The press a popup already answered this frame, shared by every popup of the runtime.
    private static GameRuntime? usedRuntime;
    private static int usedFrame = -1;

    protected override void Awake() => Popup ??= GetComponent<Popup>();

    protected override void Update()
    {
        if (!Input.KeyDown(Key) || !Popup.Exists() || !Button.Exists())
            return;
        if (!Popup.IsShown || !ReferenceEquals(PopupManager.Instance.Top, Popup))
            return;
        // With Alt or Control held the key is a command of the window (Alt+Enter toggles fullscreen), not an answer.
        if (Input.KeyHeld(Key.LeftAlt) || Input.KeyHeld(Key.RightAlt) || Input.KeyHeld(Key.LeftControl) || Input.KeyHeld(Key.RightControl))
            return;
        var runtime = GameRuntime.Current;
        if (ReferenceEquals(usedRuntime, runtime) && usedFrame == Time.FrameCount)
            return;
        usedRuntime = runtime;
        usedFrame = Time.FrameCount;
        Button.Click();
    }
}
