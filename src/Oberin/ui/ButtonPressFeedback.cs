using Engine;
using Engine.Facilities;
using Engine.UI;
using Oberin.Haptics;
using Oberin.SFX;

namespace Oberin.UI;

/// <summary>
/// What a player hears and feels on every click of a button: its press sound and its press haptic, each through its
/// manager (so the player's sound and haptics switches hold for them too).
/// </summary>
/// <remarks>
/// Clicks made by code (a key that presses a popup's button) are clicks like any other and give the same feedback.
/// </remarks>
public sealed class ButtonPressFeedback : Behaviour
{
    /// <summary>The button listened to; the one on the same object when not set.</summary>
    public Button? Button;

    public SFXPlay PressSFX = new();

    public Haptic PressHaptic = new(oneTime: true, HapticType.LightImpact);

    private readonly Action handleClick;

    public ButtonPressFeedback() => handleClick = HandleClick;

    protected override void Awake() => Button ??= GetComponent<Button>();

    protected override void OnEnable() => Button?.OnClick.AddListener(handleClick);

    protected override void OnDisable() => Button?.OnClick.RemoveListener(handleClick);

    private void HandleClick()
    {
        PressSFX.Play();
        PressHaptic.Play();
    }
}
