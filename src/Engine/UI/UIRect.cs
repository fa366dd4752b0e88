using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The placement of an overlay element: a rectangle anchored to its parent rectangle (or, for a top-level canvas, to
/// the screen).
/// </summary>
/// <remarks>
/// <para>The anchors are fractions of the parent rectangle (0 = left / bottom, 1 = right / top). The pivot is the
/// point of this rectangle, as a fraction of its size, that <see cref="AnchoredPosition"/> places relative to the
/// anchor point; it is also the centre of the Transform's local scale. <see cref="SizeDelta"/> is what the rectangle
/// adds to the distance between its anchors. <see cref="OffsetMin"/> and <see cref="OffsetMax"/> are the distances
/// of the lower-left and upper-right corners from their anchors; they are another view of the same two values
/// (anchored position and size delta), so setting one keeps the other corner in place.</para>
/// <para>All of these are in overlay units with Y up; a canvas maps them to pixels through its scale factor. The
/// Transform's local scale scales the rectangle and its children around the pivot; its position and rotation are
/// not used. <see cref="ScreenRect"/> is computed when asked and cached until this rectangle, one above it, its
/// scale or the screen changes; asking allocates nothing. Changes take effect on the next query, in the same frame.</para>
/// </remarks>
public sealed class UIRect : Component
{
    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchoredPosition;
    [SerializeField] private Vector2 sizeDelta = new(100f, 100f);

    [NonSerialized] private int version = 1;
    [NonSerialized] private int cachedVersion;
    [NonSerialized] private int revision;
    [NonSerialized] private UIRect? cachedParent;
    [NonSerialized] private int cachedParentRevision;
    [NonSerialized] private Vector3 cachedScale;
    [NonSerialized] private Vector3 cachedScreen;
    [NonSerialized] private LayoutRect layoutRect;
    [NonSerialized] private Vector2 mapOffset;
    [NonSerialized] private Vector2 mapScale;
    [NonSerialized] private Vector2 parentMapScale;
    [NonSerialized] private int screenHeight;
    [NonSerialized] internal LayoutGroup? group;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin != value) { anchorMin = value; version++; } }
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax != value) { anchorMax = value; version++; } }
    }

    /// <summary>The point of the rectangle that the anchored position places, as a fraction of its size. Changing it moves the rectangle.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) { pivot = value; version++; } }
    }

    /// <summary>Position of the pivot relative to the anchor point (the anchors' frame interpolated at the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { if (anchoredPosition != value) { anchoredPosition = value; version++; } }
    }

    /// <summary>Size of the rectangle minus the distance between its anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta != value) { sizeDelta = value; version++; } }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor. Setting it keeps the upper-right corner in place.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var shift = value - OffsetMin;
            sizeDelta -= shift;
            anchoredPosition += shift * (Vector2.One - pivot);
            version++;
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor. Setting it keeps the lower-left corner in place.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var shift = value - OffsetMax;
            sizeDelta += shift;
            anchoredPosition += shift * pivot;
            version++;
        }
    }

    /// <summary>
    /// The rectangle in its own units relative to its pivot (so X = −pivot.x × width), as laid out against its parent
    /// now.
    /// </summary>
    public LayoutRect Rect
    {
        get
        {
            Refresh();
            return new LayoutRect(-pivot.X * layoutRect.Width, -pivot.Y * layoutRect.Height, layoutRect.Width, layoutRect.Height);
        }
    }

    public float Width
    {
        get { Refresh(); return layoutRect.Width; }
    }

    public float Height
    {
        get { Refresh(); return layoutRect.Height; }
    }

    /// <summary>The rectangle in its parent's layout space (Y up), before this rectangle's own scale.</summary>
    public LayoutRect LayoutRectInParent
    {
        get { Refresh(); return layoutRect; }
    }

    /// <summary>The rectangle on the screen in pixels, top-left origin, after every scale above and on it.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            Refresh();
            var min = mapOffset + mapScale * layoutRect.Min;
            var max = mapOffset + mapScale * layoutRect.Max;
            // Negative scales flip the rectangle; the screen rectangle is always the covered area.
            var x0 = MathF.Min(min.X, max.X);
            var x1 = MathF.Max(min.X, max.X);
            var y0 = MathF.Min(min.Y, max.Y);
            var y1 = MathF.Max(min.Y, max.Y);
            return new ScreenRect(x0, screenHeight - y1, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Pixels per overlay unit of this rectangle's content (its children, its text), per axis.</summary>
    public Vector2 PixelScale
    {
        get { Refresh(); return mapScale; }
    }

    /// <summary>Pixels per overlay unit of the space its anchored position is measured in (its parent's content).</summary>
    public Vector2 ParentPixelScale
    {
        get { Refresh(); return parentMapScale; }
    }

    /// <summary>The nearest rectangle above this one, or none for a top-level rectangle.</summary>
    public UIRect? ParentRect
    {
        get
        {
            for (var t = GameObject.Transform.Parent; t is not null; t = t.Parent)
            {
                var r = t.GameObject.GetComponent<UIRect>();
                if (r is not null)
                    return r;
            }
            return null;
        }
    }

    /// <summary>Where the pivot lies relative to the parent rectangle's pivot, in the parent's units (Y up).</summary>
    public Vector2 LocalPosition
    {
        get
        {
            var own = LayoutRectInParent;
            var pivotPoint = own.Min + pivot * own.Size;
            var parent = ParentRect;
            if (parent is null)
                return pivotPoint;
            var p = parent.LayoutRectInParent;
            return pivotPoint - (p.Min + parent.pivot * p.Size);
        }
    }

    /// <summary>Converts a screen point (pixels, top-left origin) to this rectangle's own units relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Refresh();
        var yUp = new Vector2(screenPoint.X, screenHeight - screenPoint.Y);
        var inLayout = (yUp - mapOffset) / mapScale;
        var pivotPoint = layoutRect.Min + pivot * layoutRect.Size;
        return inLayout - pivotPoint;
    }

    /// <summary>Sets the anchored position's X alone (for tweens and slides).</summary>
    public void SetAnchoredX(float x) => AnchoredPosition = new Vector2(x, anchoredPosition.Y);

    /// <summary>Sets the anchored position's Y alone (for tweens and slides).</summary>
    public void SetAnchoredY(float y) => AnchoredPosition = new Vector2(anchoredPosition.X, y);

    /// <summary>Sets the size along one axis (0 = horizontal, 1 = vertical) so that it holds whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Refresh();
        var parentSize = axis == 0 ? layoutRect.Width - sizeDelta.X : layoutRect.Height - sizeDelta.Y;
        if (axis == 0)
            SizeDelta = new Vector2(size - parentSize, sizeDelta.Y);
        else
            SizeDelta = new Vector2(sizeDelta.X, size - parentSize);
    }

    /// <summary>Brings the cached layout up to date and answers its revision, which changes whenever the layout does.</summary>
    internal int Refresh()
    {
        if (group is { } g && g.IsActiveAndEnabled)
            g.Apply(this);
        var parent = ParentRect;
        var parentRevision = parent?.Refresh() ?? 0;
        var scale = GameObject.Transform.LocalScale;
        var screen = ScreenKey(parent);
        if (cachedVersion == version && ReferenceEquals(cachedParent, parent) && cachedParentRevision == parentRevision &&
            cachedScale == scale && cachedScreen == screen)
            return revision;

        cachedVersion = version;
        cachedParent = parent;
        cachedParentRevision = parentRevision;
        cachedScale = scale;
        cachedScreen = screen;
        Compute(parent, scale, screen);
        revision++;
        return revision;
    }

    /// <summary>
    /// Screen size and canvas scale (0 when the object is no canvas), for the rectangles that lie against the
    /// screen; zero for the others. Adding or removing a canvas thus changes the key too.
    /// </summary>
    private Vector3 ScreenKey(UIRect? parent)
    {
        if (parent is not null)
            return Vector3.Zero;
        var screen = GameRuntime.Current.Screen;
        var canvas = GameObject.GetComponent<Canvas>();
        var factor = canvas is null ? 0f : canvas.ScaleFactor;
        return new Vector3(screen.Width, screen.Height, factor > 0f ? factor : canvas is null ? 0f : 1f);
    }

    private void Compute(UIRect? parent, Vector3 scale, Vector3 screen)
    {
        if (parent is null)
        {
            screenHeight = (int)screen.Y;
            var factor = screen.Z;
            if (factor > 0f)
            {
                // A top-level canvas is the screen: its own anchors, offsets and scale are not used.
                layoutRect = new LayoutRect(0, 0, screen.X / factor, screen.Y / factor);
                mapOffset = Vector2.Zero;
                mapScale = new Vector2(factor);
                parentMapScale = mapScale;
                return;
            }
            Place(new LayoutRect(0, 0, screen.X, screen.Y), Vector2.Zero, Vector2.One, scale);
            return;
        }
        screenHeight = parent.screenHeight;
        Place(parent.layoutRect, parent.mapOffset, parent.mapScale, scale);
    }

    private void Place(LayoutRect parentRect, Vector2 parentOffset, Vector2 parentScale, Vector3 scale)
    {
        var parentMin = parentRect.Min;
        var parentSize = parentRect.Size;
        var min = parentMin + parentSize * anchorMin + OffsetMin;
        var max = parentMin + parentSize * anchorMax + OffsetMax;
        layoutRect = new LayoutRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);

        // The local scale acts around the pivot: p -> pivotPoint + k (p - pivotPoint), then the parent's mapping.
        var k = new Vector2(scale.X, scale.Y);
        var pivotPoint = min + pivot * (max - min);
        mapOffset = parentOffset + parentScale * pivotPoint * (Vector2.One - k);
        mapScale = parentScale * k;
        parentMapScale = parentScale;
    }
}
