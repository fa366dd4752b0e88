using System.Numerics;

namespace Engine.UI;

/// <summary>How a button shows that it is hovered, pressed or disabled.</summary>
public enum ButtonTransition
{
    /// <summary>No visual change of its own.</summary>
    None,

    /// <summary>The target graphic's tint fades to the colour of the state.</summary>
    ColorTint,

    /// <summary>The target graphic's local scale shrinks to <see cref="Button.PressedScale"/> while pressed.</summary>
    Scale,
}

/// <summary>The visual state of a button.</summary>
public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// A control that raises <see cref="OnClick"/> when the pointer is pressed and released over it.
/// </summary>
/// <remarks>
/// The press and the release must reach the same button; a drag that a scroll view takes over cancels the click.
/// While <see cref="Interactable"/> is false (or a <see cref="CanvasGroup"/> above forbids interaction) the button
/// still blocks the pointer but ignores it. Clicks are raised during the pointer routing at the start of the frame,
/// before any component's Update.
/// </remarks>
public sealed class Button : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField] private bool interactable = true;
    [SerializeField] private ButtonTransition transition = ButtonTransition.ColorTint;
    [SerializeField] private Graphic? targetGraphic;
    [SerializeField] private Color normalColor = Color.White;
    [SerializeField] private Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    [SerializeField] private Color pressedColor = new(0.78f, 0.78f, 0.78f);
    [SerializeField] private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [SerializeField] private float fadeDuration = 0.1f;
    [SerializeField] private float pressedScale = 0.95f;

    [NonSerialized] private bool pointerInside;
    [NonSerialized] private bool pointerDown;
    [NonSerialized] private bool scaled;
    [NonSerialized] private Vector3 restScale;
    [NonSerialized] private Transform? scaledTransform;
    [NonSerialized] private Color tintFrom = Color.White;
    [NonSerialized] private float tintTime = float.PositiveInfinity;

    /// <summary>Raised on every click while the button is interactable.</summary>
    public SceneEvent OnClick = new();

    /// <summary>Whether the button reacts to the pointer; takes effect at once.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            if (!value)
                pointerDown = false;
            ApplyState(instant: false);
        }
    }

    public ButtonTransition Transition
    {
        get => transition;
        set
        {
            if (transition == value)
                return;
            RestoreVisuals();
            transition = value;
            ApplyState(instant: true);
        }
    }

    /// <summary>The graphic the transition acts on; the first graphic on the button's object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            RestoreVisuals();
            targetGraphic = value;
            ApplyState(instant: true);
        }
    }

    public Color NormalColor
    {
        get => normalColor;
        set { normalColor = value; ApplyState(instant: true); }
    }

    public Color HighlightedColor
    {
        get => highlightedColor;
        set { highlightedColor = value; ApplyState(instant: true); }
    }

    public Color PressedColor
    {
        get => pressedColor;
        set { pressedColor = value; ApplyState(instant: true); }
    }

    public Color DisabledColor
    {
        get => disabledColor;
        set { disabledColor = value; ApplyState(instant: true); }
    }

    /// <summary>Seconds the tint takes to reach a new state's colour; 0 changes it at once.</summary>
    public float FadeDuration
    {
        get => fadeDuration;
        set => fadeDuration = MathF.Max(0f, value);
    }

    /// <summary>Local scale factor of the target while pressed, for <see cref="ButtonTransition.Scale"/>.</summary>
    public float PressedScale
    {
        get => pressedScale;
        set => pressedScale = value;
    }

    /// <summary>The state shown now.</summary>
    public ButtonState State
    {
        get
        {
            if (!IsInteractable())
                return ButtonState.Disabled;
            if (pointerDown && pointerInside)
                return ButtonState.Pressed;
            return pointerInside ? ButtonState.Highlighted : ButtonState.Normal;
        }
    }

    /// <summary>Whether the button and the canvas groups above it allow interaction.</summary>
    public bool IsInteractable() => interactable && GameObjectOrNull is { } go && CanvasGroup.AllowsInteraction(go);

    /// <summary>Raises <see cref="OnClick"/> as a click would, if the button is active and interactable.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable())
            OnClick.Invoke();
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        if (GetComponent<UIRect>() is null)
            GameObject.AddComponent<UIRect>();
    }

    protected internal override void OnEnable() => ApplyState(instant: true);

    protected internal override void OnDisable()
    {
        pointerDown = false;
        pointerInside = false;
        RestoreVisuals();
    }

    protected internal override void Update()
    {
        if (tintTime >= fadeDuration || transition != ButtonTransition.ColorTint || targetGraphic is null)
            return;
        tintTime += Time.UnscaledDeltaTime;
        var t = fadeDuration <= 0f ? 1f : Math.Clamp(tintTime / fadeDuration, 0f, 1f);
        targetGraphic.TintColor = Color.Lerp(tintFrom, StateColor(State), t);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        pointerDown = true;
        pointerInside = true;
        ApplyState(instant: false);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        ApplyState(instant: false);
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        OnClick.Invoke();
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        ApplyState(instant: false);
    }

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        ApplyState(instant: false);
    }

    private Color StateColor(ButtonState state) => state switch
    {
        ButtonState.Highlighted => highlightedColor,
        ButtonState.Pressed => pressedColor,
        ButtonState.Disabled => disabledColor,
        _ => normalColor,
    };

    private void ApplyState(bool instant)
    {
        if (GameObjectOrNull is null)
            return;
        var state = State;
        switch (transition)
        {
            case ButtonTransition.ColorTint when targetGraphic is not null:
                if (instant || fadeDuration <= 0f || !IsActiveAndEnabled)
                {
                    targetGraphic.TintColor = StateColor(state);
                    tintTime = float.PositiveInfinity;
                }
                else
                {
                    tintFrom = targetGraphic.TintColor;
                    tintTime = 0f;
                }
                break;
            case ButtonTransition.Scale:
                var target = targetGraphic is not null ? targetGraphic.Transform : Transform;
                if (state == ButtonState.Pressed && !scaled)
                {
                    scaledTransform = target;
                    restScale = target.LocalScale;
                    target.LocalScale = restScale * pressedScale;
                    scaled = true;
                }
                else if (state != ButtonState.Pressed && scaled)
                {
                    RestoreScale();
                }
                break;
        }
    }

    private void RestoreVisuals()
    {
        if (scaled)
            RestoreScale();
        if (transition == ButtonTransition.ColorTint && targetGraphic is not null)
            targetGraphic.TintColor = Color.White;
        tintTime = float.PositiveInfinity;
    }

    private void RestoreScale()
    {
        if (scaledTransform is not null && !scaledTransform.IsDestroyed)
            scaledTransform.LocalScale = restScale;
        scaledTransform = null;
        scaled = false;
    }
}
