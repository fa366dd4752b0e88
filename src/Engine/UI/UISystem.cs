using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// The overlay of one runtime: the drawing order of every visible graphic and the routing of the pointer to the
/// elements under it. Created on first use (by the first canvas that is enabled).
/// </summary>
/// <remarks>
/// <para>Routing runs in <see cref="FramePhase.AfterInput"/>, right after input is read and before fixed steps and
/// frame updates, so Update sees this frame's clicks and <see cref="InputState.IsPointerOverUi"/> answers for this
/// frame. The press goes to the topmost raycast target under the pointer: canvases by sorting order, then hierarchy
/// order (parents under children, later siblings on top). The event goes to the nearest object from the hit upwards
/// that handles it; a click needs the release over the same object that received the press.</para>
/// <para>When touches are reported, each finger is routed under its id and the mouse pointer (-1) follows the first
/// finger; otherwise the mouse is routed as -1 and finger 0 follows the mouse, so code written for a finger works
/// with the mouse on desktop.</para>
/// <para>The drawing order is brought up to date before routing and again at the end of the frame, for the backend.
/// It is walked anew only when something it is made of changed since the last walk: an object's activity, a
/// component's enabled state or an object's components, a parent or sibling order, a canvas's sorting, a group's
/// alpha or blocking, a scroll view's clipping, or the rectangle of a clip (its layout, the screen, the safe area).</para>
/// </remarks>
public sealed class UISystem : IDisposable
{
    private const int PrefilledFingers = 10;

    private readonly GameRuntime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<OverlayDrawItem> items = new(256);
    private readonly PointerEventData mouse = new(-1);
    private readonly Dictionary<int, PointerEventData> fingers = new();
    private readonly List<int> fingersOverUi = new();
    private readonly List<int> fingersOverUiNext = new();
    private readonly List<int> fingersSeen = new();
    private readonly Action routeCallback;
    private readonly Action buildCallback;
    // A cached delegate: sorting through an IComparer would allocate one per call.
    private static readonly Comparison<OverlayDrawItem> Order = CompareDrawOrder;
    // The rectangles the last walk clipped to, with the layout revision each had then.
    private readonly List<(UIRect Rect, int Revision)> clipSources = new();
    private int sequence;
    private bool sorted;
    private int builtAtVersion = -1;
    private bool hasMousePosition;

    private UISystem(GameRuntime runtime)
    {
        this.runtime = runtime;
        for (var i = 0; i < PrefilledFingers; i++)
            fingers[i] = new PointerEventData(i);
        routeCallback = Route;
        buildCallback = RefreshDrawList;
        runtime.AddFrameCallback(FramePhase.AfterInput, routeCallback);
        runtime.AddFrameCallback(FramePhase.EndOfFrame, buildCallback);
    }

    /// <summary>The overlay of <paramref name="runtime"/>, created on first use.</summary>
    public static UISystem Of(GameRuntime runtime) => runtime.GetModule(static rt => new UISystem(rt));

    /// <summary>The current runtime's overlay.</summary>
    public static UISystem Current => Of(GameRuntime.Current);

    /// <summary>How far, in pixels, a held pointer moves before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>
    /// Every visible graphic, back to front, as of the last build (start of routing and end of frame, or the last
    /// <see cref="BuildDrawList"/>). Read it after a frame to draw; it is valid until the next frame begins.
    /// </summary>
    public ReadOnlySpan<OverlayDrawItem> DrawItems => CollectionsMarshal.AsSpan(items);

    /// <summary>The mouse pointer's routing state (pointer id -1).</summary>
    public PointerEventData MousePointer => mouse;

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            GameObject.StructureVersion++;
        }
    }

    internal void Unregister(Canvas canvas)
    {
        if (canvases.Remove(canvas))
            GameObject.StructureVersion++;
    }

    // Setters of what the drawing order is made of go through this, so that the next frame walks it again.
    internal static void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        GameObject.StructureVersion++;
    }

    /// <summary>Rebuilds <see cref="DrawItems"/> from the canvases now. The frame loop keeps it current by itself; tests may call it after changing the hierarchy.</summary>
    public void BuildDrawList()
    {
        // Taken before the walk: a rectangle the walk itself adds moves the version on and costs one more walk, never a stale list.
        builtAtVersion = GameObject.StructureVersion;
        items.Clear();
        clipSources.Clear();
        sequence = 0;
        sorted = true;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || c.ParentCanvas is not null)
                continue;
            Walk(c.Transform, c.SortingOrder, 1f, true, false, default, null);
        }
        // The walk adds in hierarchy order, which is the drawing order whenever the sorting orders already rise.
        if (!sorted)
            items.Sort(Order);
    }

    /// <summary>Walks the canvases again only when something the drawing order is made of changed since the last walk.</summary>
    private void RefreshDrawList()
    {
        if (builtAtVersion != GameObject.StructureVersion || ClipsMoved())
            BuildDrawList();
    }

    private bool ClipsMoved()
    {
        for (var i = 0; i < clipSources.Count; i++)
        {
            var (rect, revision) = clipSources[i];
            if (rect.IsDestroyed || rect.Refresh() != revision)
                return true;
        }
        return false;
    }

    /// <summary>The topmost raycast target under <paramref name="screenPoint"/> (pixels, top-left origin) in the current drawing order, or none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var g = item.Graphic;
            if (!item.BlocksRaycasts || !g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled)
                continue;
            if (item.Clipped && !item.Clip.Contains(screenPoint))
                continue;
            if (g.Rect.ScreenRect.Contains(screenPoint))
                return g;
        }
        return null;
    }

    private void Walk(Transform t, int sortingOrder, float alpha, bool blocks, bool clipped, ScreenRect clip, Transform? clipAt)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        var comps = go.Components;
        var clipHere = false;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when c.ParentCanvas is not null:
                    if (!c.IsActiveAndEnabled)
                        return;
                    if (c.OverrideSorting)
                        sortingOrder = c.SortingOrder;
                    break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    if (g.IgnoreParentGroups)
                    {
                        alpha = g.Alpha;
                        blocks = g.BlocksRaycasts;
                    }
                    else
                    {
                        alpha *= g.Alpha;
                        blocks &= g.BlocksRaycasts;
                    }
                    break;
                case ScrollView s when s.IsActiveAndEnabled && s.Clip:
                    clipAt = s.ViewportRect.Transform;
                    break;
                case RectClip m when m.IsActiveAndEnabled:
                    clipHere = true;
                    break;
            }
        }
        if (clipAt == t || clipHere)
        {
            var own = go.GetComponent<UIRect>();
            if (own is not null)
            {
                var r = own.ScreenRect;
                clipSources.Add((own, own.Refresh()));
                clip = clipped ? clip.Intersect(r) : r;
                clipped = true;
            }
            if (clipAt == t)
                clipAt = null;
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
            {
                if (items.Count > 0 && sortingOrder < items[^1].SortingOrder)
                    sorted = false;
                items.Add(new OverlayDrawItem(g, sortingOrder, sequence++, alpha, blocks, clipped, clip));
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], sortingOrder, alpha, blocks, clipped, clip, clipAt);
    }

    private void Route()
    {
        RefreshDrawList();
        var input = runtime.Input;
        var touches = input.Touches;
        if (touches.Count > 0)
        {
            fingersOverUiNext.Clear();
            fingersSeen.Clear();
            var firstOver = false;
            for (var i = 0; i < touches.Count; i++)
            {
                var touch = touches[i];
                var data = Finger(touch.FingerId);
                fingersSeen.Add(touch.FingerId);
                var down = touch.Phase == TouchPhase.Began;
                var up = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                if (touch.Phase == TouchPhase.Canceled)
                    data.EligibleForClick = false;
                var over = Process(data, touch.Position, down, up, hoverWhenUp: false, hasPosition: !down);
                if (over)
                    fingersOverUiNext.Add(touch.FingerId);
                if (i == 0)
                    firstOver = over;
            }
            CancelLostFingers();
            for (var i = 0; i < fingersOverUi.Count; i++)
                input.SetPointerOverUi(fingersOverUi[i], false);
            for (var i = 0; i < fingersOverUiNext.Count; i++)
                input.SetPointerOverUi(fingersOverUiNext[i], true);
            fingersOverUi.Clear();
            fingersOverUi.AddRange(fingersOverUiNext);
            input.SetPointerOverUi(-1, firstOver);
            return;
        }

        fingersSeen.Clear();
        CancelLostFingers();
        for (var i = 0; i < fingersOverUi.Count; i++)
            input.SetPointerOverUi(fingersOverUi[i], false);
        fingersOverUi.Clear();
        var mouseOver = Process(mouse, input.PointerPosition, input.PointerDown, input.PointerUp, hoverWhenUp: true, hasPosition: hasMousePosition);
        hasMousePosition = true;
        input.SetPointerOverUi(-1, mouseOver);
        input.SetPointerOverUi(0, mouseOver);
    }

    /// <summary>A finger that vanished without an end (the source lost it) is released without a click.</summary>
    private void CancelLostFingers()
    {
        foreach (var (id, data) in fingers)
        {
            if (!data.IsPressed && data.PointerEnter is null)
                continue;
            if (fingersSeen.Contains(id))
                continue;
            data.EligibleForClick = false;
            if (data.IsPressed)
                Process(data, data.Position, down: false, up: true, hoverWhenUp: false, hasPosition: true);
            else
                UpdateHover(data, null);
        }
    }

    private PointerEventData Finger(int id)
    {
        if (!fingers.TryGetValue(id, out var data))
            fingers[id] = data = new PointerEventData(id);
        return data;
    }

    /// <summary>Routes one pointer for this frame and answers whether it is over a raycast target.</summary>
    private bool Process(PointerEventData data, Vector2 position, bool down, bool up, bool hoverWhenUp, bool hasPosition)
    {
        data.Delta = hasPosition ? position - data.Position : Vector2.Zero;
        data.Position = position;
        var hitGraphic = Raycast(position);
        var hit = hitGraphic?.GameObject;
        data.PointerCurrentRaycast = hit;

        if (hoverWhenUp || down || data.IsPressed)
            UpdateHover(data, hit);

        if (down)
        {
            data.IsPressed = true;
            data.PressPosition = position;
            data.EligibleForClick = true;
            data.Dragging = false;
            data.PressFrame = runtime.Clock.FrameCount;
            data.PointerPressRaycast = hit;
            var press = ExecuteHierarchy(hit, PointerEventType.PointerDown, data) ?? FindHandler(hit, PointerEventType.PointerClick);
            data.PointerPress = press;
            data.PointerDrag = FindHandler(hit, PointerEventType.Drag);
        }

        if (data.IsPressed && data.PointerDrag is { } dragTarget)
        {
            if (!data.Dragging && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
            {
                Execute(dragTarget, PointerEventType.BeginDrag, data);
                data.Dragging = true;
                if (data.PointerPress is { } pressed && pressed != dragTarget)
                {
                    // The drag takes the pointer over: whatever was pressed is released without a click.
                    Execute(pressed, PointerEventType.PointerUp, data);
                    data.EligibleForClick = false;
                    data.PointerPress = null;
                }
            }
            if (data.Dragging && data.Delta != Vector2.Zero && !down)
                Execute(dragTarget, PointerEventType.Drag, data);
        }

        if (up && data.IsPressed)
        {
            var pressed = data.PointerPress;
            if (pressed is not null)
                Execute(pressed, PointerEventType.PointerUp, data);
            var clickHandler = FindHandler(hit, PointerEventType.PointerClick);
            if (pressed is not null && pressed == clickHandler && data.EligibleForClick)
                Execute(clickHandler, PointerEventType.PointerClick, data);
            if (data.Dragging && data.PointerDrag is { } dragged)
                Execute(dragged, PointerEventType.EndDrag, data);
            data.PointerPress = null;
            data.PointerPressRaycast = null;
            data.PointerDrag = null;
            data.Dragging = false;
            data.IsPressed = false;
            data.EligibleForClick = false;
            if (!hoverWhenUp)
                UpdateHover(data, null);
        }
        return hit is not null;
    }

    private static void UpdateHover(PointerEventData data, GameObject? hit)
    {
        var old = data.PointerEnter;
        if (old == hit)
            return;
        var common = old is null || hit is null ? null : CommonAncestor(old, hit);
        if (old is not null && !old.IsDestroyed)
        {
            for (var t = old.Transform; t is not null && t.GameObject != common; t = t.Parent)
                Execute(t.GameObject, PointerEventType.PointerExit, data);
        }
        data.PointerEnter = hit;
        if (hit is not null)
        {
            for (var t = hit.Transform; t is not null && t.GameObject != common; t = t.Parent)
                Execute(t.GameObject, PointerEventType.PointerEnter, data);
        }
    }

    private static GameObject? CommonAncestor(GameObject a, GameObject b)
    {
        if (a.IsDestroyed || b.IsDestroyed)
            return null;
        for (var ta = a.Transform; ta is not null; ta = ta.Parent)
        {
            for (var tb = b.Transform; tb is not null; tb = tb.Parent)
            {
                if (ta == tb)
                    return ta.GameObject;
            }
        }
        return null;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled handler of the type, or none.</summary>
    public static GameObject? FindHandler(GameObject? start, PointerEventType type)
    {
        if (start is null || start.IsDestroyed)
            return null;
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i].IsActiveAndEnabled && Handles(comps[i], type))
                    return t.GameObject;
            }
        }
        return null;
    }

    private static GameObject? ExecuteHierarchy(GameObject? start, PointerEventType type, PointerEventData data)
    {
        var target = FindHandler(start, type);
        if (target is not null)
            Execute(target, type, data);
        return target;
    }

    /// <summary>Calls the handlers of the type on every enabled component of <paramref name="target"/>, in component order.</summary>
    public static void Execute(GameObject target, PointerEventType type, PointerEventData data)
    {
        if (target.IsDestroyed)
            return;
        data.ResetUsed();
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || !Handles(c, type))
                continue;
            try
            {
                Dispatch(c, type, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, c);
            }
        }
    }

    private static bool Handles(Component c, PointerEventType type) => type switch
    {
        PointerEventType.PointerDown => c is IPointerDownHandler,
        PointerEventType.PointerUp => c is IPointerUpHandler,
        PointerEventType.PointerClick => c is IPointerClickHandler,
        PointerEventType.PointerEnter => c is IPointerEnterHandler,
        PointerEventType.PointerExit => c is IPointerExitHandler,
        PointerEventType.Drag => c is IDragHandler,
        PointerEventType.BeginDrag => c is IBeginDragHandler,
        PointerEventType.EndDrag => c is IEndDragHandler,
        _ => false,
    };

    private static void Dispatch(Component c, PointerEventType type, PointerEventData data)
    {
        switch (type)
        {
            case PointerEventType.PointerDown: ((IPointerDownHandler)c).OnPointerDown(data); break;
            case PointerEventType.PointerUp: ((IPointerUpHandler)c).OnPointerUp(data); break;
            case PointerEventType.PointerClick: ((IPointerClickHandler)c).OnPointerClick(data); break;
            case PointerEventType.PointerEnter: ((IPointerEnterHandler)c).OnPointerEnter(data); break;
            case PointerEventType.PointerExit: ((IPointerExitHandler)c).OnPointerExit(data); break;
            case PointerEventType.Drag: ((IDragHandler)c).OnDrag(data); break;
            case PointerEventType.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(data); break;
            case PointerEventType.EndDrag: ((IEndDragHandler)c).OnEndDrag(data); break;
        }
    }

    public void Dispose()
    {
        runtime.RemoveFrameCallback(FramePhase.AfterInput, routeCallback);
        runtime.RemoveFrameCallback(FramePhase.EndOfFrame, buildCallback);
        canvases.Clear();
        items.Clear();
        clipSources.Clear();
    }

    private static int CompareDrawOrder(OverlayDrawItem a, OverlayDrawItem b)
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
