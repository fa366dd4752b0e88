using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lines up the active child rectangles of its object one after the other, in sibling order, with padding and
/// spacing; optionally grows its own rectangle to fit them (a row of markers, the content of a scroll strip).
/// </summary>
/// <remarks>
/// <para>The group drives its children's anchors (to its top-left corner) and anchored positions, and with
/// <see cref="StretchChildren"/> their size across the line; their size along the line is their own
/// <see cref="UIRect.SizeDelta"/>. With <see cref="FitContent"/> it drives its own size along the line.</para>
/// <para>Layout is applied lazily whenever the group's rectangle (or one below it) is asked for its placement,
/// so children added, removed, shown or hidden are lined up by the next query, in the same frame.</para>
/// </remarks>
public abstract class LayoutGroup : Behaviour
{
    [SerializeField] private float paddingLeft;
    [SerializeField] private float paddingRight;
    [SerializeField] private float paddingTop;
    [SerializeField] private float paddingBottom;
    [SerializeField] private float spacing;
    [SerializeField] private TextAlignment childAlignment = TextAlignment.UpperLeft;
    [SerializeField] private bool fitContent;
    [SerializeField] private bool stretchChildren;

    [NonSerialized] private bool applying;
    [NonSerialized] private UIRect? own;

    /// <summary>True for a row (left to right), false for a column (top to bottom).</summary>
    protected abstract bool IsHorizontal { get; }

    public float PaddingLeft { get => paddingLeft; set => paddingLeft = value; }

    public float PaddingRight { get => paddingRight; set => paddingRight = value; }

    public float PaddingTop { get => paddingTop; set => paddingTop = value; }

    public float PaddingBottom { get => paddingBottom; set => paddingBottom = value; }

    /// <summary>Gap between two children, in overlay units.</summary>
    public float Spacing { get => spacing; set => spacing = value; }

    /// <summary>Where the line of children sits in the group's rectangle when it does not fill it.</summary>
    public TextAlignment ChildAlignment { get => childAlignment; set => childAlignment = value; }

    /// <summary>Size the group's own rectangle along the line to its children plus padding.</summary>
    public bool FitContent { get => fitContent; set => fitContent = value; }

    /// <summary>Give every child the group's inner size across the line.</summary>
    public bool StretchChildren { get => stretchChildren; set => stretchChildren = value; }

    protected internal override void Awake() => Attach();

    protected internal override void OnEnable() => Attach();

    protected internal override void OnDisable()
    {
        if (own is not null && own.group == this)
            own.group = null;
    }

    private void Attach()
    {
        own = GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();
        own.group = this;
    }

    internal void Apply(UIRect rect)
    {
        if (applying)
            return;
        applying = true;
        try
        {
            Lay(rect);
        }
        finally
        {
            applying = false;
        }
    }

    private void Lay(UIRect rect)
    {
        var horizontal = IsHorizontal;
        var children = Transform.Children;
        var count = 0;
        var along = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = Child(children[i]);
            if (child is null)
                continue;
            along += horizontal ? child.SizeDelta.X : child.SizeDelta.Y;
            count++;
        }
        if (count > 1)
            along += spacing * (count - 1);

        if (fitContent)
            rect.SetSizeWithCurrentAnchors(horizontal ? 0 : 1, along + (horizontal ? paddingLeft + paddingRight : paddingTop + paddingBottom));

        var size = rect.LayoutRectInParent.Size;
        var innerWidth = size.X - paddingLeft - paddingRight;
        var innerHeight = size.Y - paddingTop - paddingBottom;
        var (fx, fy) = Fractions(childAlignment);

        // Positions from the group's top-left corner: x to the right, y downwards.
        var cursor = horizontal ? paddingLeft + (innerWidth - along) * fx : paddingTop + (innerHeight - along) * fy;
        for (var i = 0; i < children.Count; i++)
        {
            var child = Child(children[i]);
            if (child is null)
                continue;
            var childSize = child.SizeDelta;
            if (stretchChildren)
                childSize = horizontal ? new Vector2(childSize.X, innerHeight) : new Vector2(innerWidth, childSize.Y);
            float left, top;
            if (horizontal)
            {
                left = cursor;
                top = paddingTop + (innerHeight - childSize.Y) * fy;
                cursor += childSize.X + spacing;
            }
            else
            {
                top = cursor;
                left = paddingLeft + (innerWidth - childSize.X) * fx;
                cursor += childSize.Y + spacing;
            }
            var pivot = child.Pivot;
            child.AnchorMin = new Vector2(0, 1);
            child.AnchorMax = new Vector2(0, 1);
            child.SizeDelta = childSize;
            child.AnchoredPosition = new Vector2(left + pivot.X * childSize.X, -top - (1f - pivot.Y) * childSize.Y);
        }
    }

    private static UIRect? Child(Transform t) => t.GameObject.ActiveSelf ? t.GameObject.GetComponent<UIRect>() : null;

    private static (float X, float Y) Fractions(TextAlignment alignment) => alignment switch
    {
        TextAlignment.UpperLeft => (0f, 0f),
        TextAlignment.UpperCenter => (0.5f, 0f),
        TextAlignment.UpperRight => (1f, 0f),
        TextAlignment.MiddleLeft => (0f, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 1f),
        TextAlignment.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}

/// <summary>Lines up its children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsHorizontal => true;
}

/// <summary>Lines up its children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsHorizontal => false;
}
