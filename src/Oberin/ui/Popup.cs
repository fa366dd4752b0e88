using Engine;
using Engine.UI;
using Oberin.Core;
using Oberin.Core.Utilities;
using Oberin.Haptics;

namespace Oberin.UI;

/// <summary>
/// A full-screen overlay on its own canvas: a dimmed background that catches every tap, and content above it.
/// Shown and hidden through <see cref="PopupManager"/>, which stacks it over the popups shown before it.
/// </summary>
/// <remarks>
/// The popup starts hidden (its canvas disabled, <see cref="OnHide"/> raised once when it wakes); its object stays
/// active while hidden, so its components keep their state. At its start the popup's own rectangle, the canvas's
/// and the background's are stretched over the whole screen and held there.
/// </remarks>
public sealed class Popup : SettingsAwareBehaviour<PopupSettings>
{
    /// <summary>The popup's own canvas; enabled while shown. The Canvas will be stretched to full screen on Play.</summary>
    public Canvas? Canvas;

    /// <summary>Full-screen background; its colour and tap handling are set by the popup. The Background Image will be stretched to full screen on Play.</summary>
    public Image? BackgroundImage;

    /// <summary>Raised each time the popup goes from hidden to shown.</summary>
    public SceneEvent OnShow = new();

    /// <summary>Raised each time the popup goes from shown to hidden.</summary>
    public SceneEvent OnHide = new();

    // True at first so that the hiding done at wake really hides the popup and raises OnHide once.
    [SerializeField] private bool shown = true;

    // The rectangles the popup holds full-screen; nothing else should lay them out while it does.
    [NonSerialized] private readonly List<UIRect> rectTracker = new();

    [NonSerialized] private Action<PointerEventData>? backgroundClicked;

    [NonSerialized] private PopupSettings? fallbackSettings;

    public bool IsShown => shown;

    /// <summary>The rectangles held full-screen by the popup since its start (none after it was disabled).</summary>
    public IReadOnlyList<UIRect> DrivenRects => rectTracker;

    /// <summary>The settings in use: the popup's own or the global asset, or the defaults when neither is loaded.</summary>
    public PopupSettings EffectiveSettings => Settings ?? (fallbackSettings ??= PopupSettings.Create());

    public void Show() => PopupManager.Instance.Show(this);

    public void Hide() => PopupManager.Instance.Hide(this);

    protected override void Awake()
    {
        var settings = EffectiveSettings;
        SetAutoDispose(settings.AutoDispose);
        if (BackgroundImage.Exists())
        {
            // The background is a tap target, so taps never reach what lies under the popup.
            BackgroundImage.RaycastTarget = true;
            BackgroundImage.Color = settings.BackgroundColor;
        }
        HideInternal();
    }

    protected override void Start()
    {
        ReleaseRects();
        Drive(GetComponent<UIRect>());
        if (Canvas.Exists())
            Drive(Canvas.GetComponent<UIRect>());
        if (BackgroundImage.Exists())
            Drive(BackgroundImage.Rect);
    }

    protected override void OnDisable() => ReleaseRects();

    /// <summary>
    /// True: a tap on the background hides the popup and plays the auto-dispose haptic (each call adds one more such
    /// listener). False: the background's click listeners are all removed.
    /// </summary>
    internal void SetAutoDispose(bool autoDispose)
    {
        if (!BackgroundImage.Exists())
            return;
        var target = BackgroundImage.GameObject.AddComponent<PointerEventTarget>(allowDuplicate: false);
        if (autoDispose)
            target.AddListener(PointerEventType.PointerClick, backgroundClicked ??= OnBackgroundClicked);
        else
            target.RemoveAllListenersForType(PointerEventType.PointerClick);
    }

    internal void ShowInternal()
    {
        if (shown)
            return;
        shown = true;
        if (Canvas.Exists())
            Canvas.Enabled = true;
        OnShow.Invoke();
    }

    internal void HideInternal()
    {
        if (!shown)
            return;
        shown = false;
        if (Canvas.Exists())
            Canvas.Enabled = false;
        OnHide.Invoke();
    }

    private void OnBackgroundClicked(PointerEventData eventData)
    {
        Hide();
        HapticsManager.Instance?.Play(EffectiveSettings.AutoDisposeHaptic);
    }

    private void Drive(UIRect? rect)
    {
        if (rect is null || rect.IsDestroyed || rectTracker.Contains(rect))
            return;
        rect.StretchFullScreen();
        rectTracker.Add(rect);
    }

    private void ReleaseRects() => rectTracker.Clear();
}
