namespace Engine.UI;

/// <summary>
/// Something drawn on the overlay inside its <see cref="UIRect"/>; the pointer hits it when it is a raycast target.
/// </summary>
/// <remarks>
/// The rectangle is added when the graphic wakes if the object has none. A graphic is drawn and hit only while it is
/// enabled on an active object below an enabled canvas. The colour the backend uses is <see cref="DisplayColor"/>:
/// <see cref="Color"/> times the tint a button applies, times the alpha of the canvas groups above (given per draw
/// item by <see cref="UISystem.DrawItems"/>).
/// </remarks>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;

    [NonSerialized] private Color tint = Color.White;

    /// <summary>Base colour (for an image: multiplied with its sprite).</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether the pointer stops at this graphic; when false it passes through to what lies under it.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The colour a button's transition multiplies in (white when none).</summary>
    public Color TintColor
    {
        get => tint;
        set => tint = value;
    }

    /// <summary><see cref="Color"/> times <see cref="TintColor"/>.</summary>
    public Color DisplayColor => color * tint;

    /// <summary>The rectangle the graphic fills.</summary>
    public UIRect Rect => GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();

    /// <summary>The nearest enabled canvas on or above the graphic, or none.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled)
                    return c;
            }
            return null;
        }
    }

    protected internal override void Awake() => _ = Rect;
}
