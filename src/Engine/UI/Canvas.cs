namespace Engine.UI;

/// <summary>
/// A screen overlay: the elements below it are drawn over the 3D view, in hierarchy order (later siblings on top),
/// canvases with a higher <see cref="SortingOrder"/> over those with a lower one.
/// </summary>
/// <remarks>
/// A top-level canvas covers the whole screen; its rectangle is the screen divided by <see cref="ScaleFactor"/>.
/// A canvas below another one is laid out like any rectangle and draws with its parent's order unless
/// <see cref="OverrideSorting"/> is set. Switching a canvas off hides and disables everything below it; the change
/// is seen by the next pointer routing (start of the next frame) and the next drawing.
/// </remarks>
public sealed class Canvas : Behaviour
{
    [SerializeField] private int sortingOrder;
    [SerializeField] private bool overrideSorting;

    [NonSerialized] internal CanvasScaler? scaler;

    /// <summary>Drawing order among canvases: higher draws on top and receives the pointer first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => UISystem.Change(ref sortingOrder, value);
    }

    /// <summary>For a canvas below another: use its own <see cref="SortingOrder"/> instead of the parent's.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => UISystem.Change(ref overrideSorting, value);
    }

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The nearest enabled canvas above this one, or none.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled)
                    return c;
            }
            return null;
        }
    }

    /// <summary>The top-level canvas this one belongs to (itself when it is top-level).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p)
                c = p;
            return c;
        }
    }

    /// <summary>The order this canvas draws with: its own when top-level or overriding, its parent's otherwise.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            if (overrideSorting)
                return sortingOrder;
            var parent = ParentCanvas;
            return parent is null ? sortingOrder : parent.EffectiveSortingOrder;
        }
    }

    /// <summary>Screen pixels per overlay unit, from the <see cref="CanvasScaler"/> on the same object (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            var s = scaler;
            if (s is null || s.IsDestroyed || !s.Enabled)
                return 1f;
            var screen = GameRuntime.Current.Screen;
            return s.ComputeScaleFactor(screen.Width, screen.Height);
        }
    }

    /// <summary>The rectangle of this canvas; one is added when the canvas wakes without it.</summary>
    public UIRect Rect => GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();

    protected internal override void Awake()
    {
        _ = Rect;
        scaler ??= GetComponent<CanvasScaler>();
    }

    protected internal override void OnEnable() => UISystem.Of(GameRuntime.Current).Register(this);

    protected internal override void OnDisable() => GameRuntime.CurrentOrNull?.TryGetModule<UISystem>()?.Unregister(this);
}
