using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport, horizontally and/or vertically, by dragging (with optional
/// inertia), by the mouse wheel, or by setting the normalised position.
/// </summary>
/// <remarks>
/// <para>The normalised position is 0..1 per axis: horizontally 0 shows the content's left end and 1 its right end;
/// vertically 0 shows its bottom and 1 its top. Setting it moves the content's anchored position at once; when the
/// content is not larger than the viewport along an axis, that axis reads 0 and setting it does nothing.</para>
/// <para>With <see cref="Clip"/> set, what lies below the viewport is drawn and hit only inside the viewport.</para>
/// </remarks>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [SerializeField] private UIRect? content;
    [SerializeField] private UIRect? viewport;
    [SerializeField] private bool horizontal = true;
    [SerializeField] private bool vertical = true;
    [SerializeField] private bool inertia = true;
    [SerializeField] private float decelerationRate = 0.135f;
    [SerializeField] private float scrollSensitivity = 40f;
    [SerializeField] private bool clip = true;
    [SerializeField] private bool clamped = true;

    [NonSerialized] private bool dragging;
    [NonSerialized] private Vector2 dragStartPointer;
    [NonSerialized] private Vector2 dragStartPosition;
    [NonSerialized] private Vector2 previousPosition;
    [NonSerialized] private Vector2 velocity;
    [NonSerialized] private Vector2 lastNotified = new(float.NaN);

    /// <summary>Raised with the normalised position whenever the content moved this frame (checked after updates).</summary>
    public SceneEvent<Vector2> OnValueChanged = new();

    /// <summary>The rectangle that moves; usually a child of the viewport.</summary>
    public UIRect? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public UIRect? Viewport
    {
        get => viewport;
        set => UISystem.Change(ref viewport, value);
    }

    /// <summary>The rectangle the content is seen through: <see cref="Viewport"/>, or the scroll view's own.</summary>
    public UIRect ViewportRect => viewport ?? GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    /// <summary>Whether the content keeps moving after a drag is released, slowing down by <see cref="DecelerationRate"/>.</summary>
    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>Fraction of the velocity left after one second of coasting.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Overlay units moved per wheel notch.</summary>
    public float ScrollSensitivity
    {
        get => scrollSensitivity;
        set => scrollSensitivity = value;
    }

    /// <summary>Whether the backend clips the content to the viewport (and the pointer ignores what lies outside).</summary>
    public bool Clip
    {
        get => clip;
        set => UISystem.Change(ref clip, value);
    }

    /// <summary>Keep the normalised position within 0..1 while dragging and coasting.</summary>
    public bool Clamped
    {
        get => clamped;
        set => clamped = value;
    }

    /// <summary>Content velocity in overlay units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>0 = the content's left end shows, 1 = its right end; takes effect at once.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 = the content's bottom shows, 1 = its top; takes effect at once.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Stops any coasting.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    private float GetNormalized(int axis)
    {
        if (content is null)
            return 0f;
        var c = content.ScreenRect;
        var v = ViewportRect.ScreenRect;
        if (axis == 0)
        {
            var hidden = c.Width - v.Width;
            return hidden <= 0f ? 0f : (v.X - c.X) / hidden;
        }
        var hiddenY = c.Height - v.Height;
        return hiddenY <= 0f ? 0f : 1f - (v.Y - c.Y) / hiddenY;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null)
            return;
        var c = content.ScreenRect;
        var v = ViewportRect.ScreenRect;
        var scale = content.ParentPixelScale;
        var position = content.AnchoredPosition;
        if (axis == 0)
        {
            var hidden = c.Width - v.Width;
            if (hidden <= 0f || scale.X == 0f)
                return;
            var shift = v.X - value * hidden - c.X;
            content.AnchoredPosition = new Vector2(position.X + shift / scale.X, position.Y);
        }
        else
        {
            var hidden = c.Height - v.Height;
            if (hidden <= 0f || scale.Y == 0f)
                return;
            // Screen Y grows downwards, anchored Y upwards.
            var shift = v.Y - (1f - value) * hidden - c.Y;
            content.AnchoredPosition = new Vector2(position.X, position.Y - shift / scale.Y);
        }
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || !CanvasGroup.AllowsInteraction(GameObject))
            return;
        dragging = true;
        velocity = Vector2.Zero;
        // From the press, not from where the threshold was crossed, so the content stays under the finger.
        dragStartPointer = eventData.PressPosition;
        dragStartPosition = content.AnchoredPosition;
        previousPosition = dragStartPosition;
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (!dragging || content is null)
            return;
        var scale = content.ParentPixelScale;
        var moved = eventData.Position - dragStartPointer;
        var target = dragStartPosition;
        if (horizontal && scale.X != 0f)
            target.X += moved.X / scale.X;
        if (vertical && scale.Y != 0f)
            target.Y -= moved.Y / scale.Y;
        content.AnchoredPosition = target;
        if (clamped)
            ClampPosition();
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData)
    {
        dragging = false;
        if (!inertia)
            velocity = Vector2.Zero;
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void Update()
    {
        if (content is null)
            return;
        var dt = Time.UnscaledDeltaTime;
        if (dragging)
        {
            if (dt > 0f)
            {
                var position = content.AnchoredPosition;
                var frameVelocity = (position - previousPosition) / dt;
                velocity = Vector2.Lerp(velocity, frameVelocity, MathF.Min(1f, dt * 10f));
                previousPosition = position;
            }
        }
        else if (inertia && velocity != Vector2.Zero && dt > 0f)
        {
            if (!horizontal)
                velocity.X = 0f;
            if (!vertical)
                velocity.Y = 0f;
            content.AnchoredPosition += velocity * dt;
            velocity *= MathF.Pow(decelerationRate, dt);
            if (velocity.LengthSquared() < 1f)
                velocity = Vector2.Zero;
            if (clamped)
                ClampPosition();
        }
        ApplyWheel();
        NotifyIfMoved();
    }

    private void ApplyWheel()
    {
        var runtime = GameRuntime.Current;
        var wheel = runtime.Input.ScrollDelta;
        if (wheel == 0f || dragging)
            return;
        var over = runtime.TryGetModule<UISystem>()?.MousePointer.PointerCurrentRaycast;
        if (over is null || !over.Transform.IsChildOf(Transform) && over != GameObject)
            return;
        var position = content!.AnchoredPosition;
        if (vertical)
            position.Y -= wheel * scrollSensitivity;
        else if (horizontal)
            position.X += wheel * scrollSensitivity;
        content.AnchoredPosition = position;
        if (clamped)
            ClampPosition();
    }

    private void ClampPosition()
    {
        for (var axis = 0; axis < 2; axis++)
        {
            var n = GetNormalized(axis);
            if (n < 0f || n > 1f)
            {
                SetNormalized(axis, Math.Clamp(n, 0f, 1f));
                if (axis == 0)
                    velocity.X = 0f;
                else
                    velocity.Y = 0f;
            }
        }
    }

    private void NotifyIfMoved()
    {
        var now = NormalizedPosition;
        if (now == lastNotified)
            return;
        var first = float.IsNaN(lastNotified.X);
        lastNotified = now;
        if (!first)
            OnValueChanged.Invoke(now);
    }
}
