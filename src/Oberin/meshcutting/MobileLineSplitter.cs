using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Oberin.MeshCutting;

/// <summary>
/// A touch or mouse demonstration controller on a camera that orbits <see cref="Target"/>: a swipe longer than
/// <see cref="MinSplitDistance"/> pixels cuts along the swiped line, a shorter one (a tap) pushes the body under the
/// pointer, two scroll bars turn the view and one button per icon replaces the splittable object by a fresh one.
/// Needs a <see cref="Camera"/> and a <see cref="LineRenderer"/> on its object.
/// </summary>
/// <remarks>
/// Screen layout, with W × H the screen in pixels, w = W / 20 and h = H / 20: icon button k at (w + 2w·k, h), 2w
/// square; the vertical scroll bar at (W − h − 50, h), 50 × (H − 5h); the horizontal one at (h, H − h − 50),
/// (W − 5h) × 50. A press inside any of them is for the interface, not a swipe. The layout is fixed when the
/// controller is created. The interface is the platform's debug interface, whose buttons show the icon's name.
/// </remarks>
public sealed class MobileLineSplitter : Behaviour
{
    /// <summary>Where copies of the templates appear.</summary>
    public static readonly Vector3 SpawnPosition = new(0f, 2f, 0f);

    public float CutPlaneDistance = 5f;

    public float CutPlaneSize = 10f;

    /// <summary>A swipe of this many pixels or fewer is a tap.</summary>
    public float MinSplitDistance = 20f;

    /// <summary>x: pitch, y: yaw of the orbiting camera, in degrees.</summary>
    public Vector2 View = new(0f, 10f);

    /// <summary>Camera distance from <see cref="Target"/>.</summary>
    public float Distance = 5f;

    /// <summary>The orbit centre.</summary>
    public Vector3 Target = new(0f, 1f, 0f);

    /// <summary>Strength of a tap's push (a speed change along the pointer ray).</summary>
    public float ForcePush = 1f;

    /// <summary>One button per icon; the button shows the icon's name.</summary>
    public Texture?[] SplitableIcons = [];

    /// <summary>The spawnable objects, same index as the icons.</summary>
    public GameObject?[] SplitablePrefabs = [];

    private const float PitchThumb = 7f;
    private const float PitchTop = 70f - PitchThumb;

    private LineRenderer? lineRenderer;
    private Camera? camera;
    private bool hasStartPos;
    private Vector2 startPos;
    private Vector2 endPos;
    private ScreenRect[] rects = [];
    private string[] labels = [];
    private bool mouseDown;

    /// <summary>The button and scroll-bar areas, buttons first, then the vertical and the horizontal scroll bar.</summary>
    public IReadOnlyList<ScreenRect> InterfaceRects => rects;

    protected override void Awake()
    {
        lineRenderer = GetComponent<LineRenderer>();
        camera = GetComponent<Camera>();
        if (camera is null)
            Log.Error($"MobileLineSplitter on '{Name}' needs a Camera on its object: it makes no cut planes.", this);
        HideLine();
        if (SplitablePrefabs.Length > 0 && SplitablePrefabs[0] is { } first)
            Instantiate(first, SpawnPosition, Quaternion.Identity);
        BuildLayout();
    }

    private void BuildLayout()
    {
        int width = Screen.Width, height = Screen.Height;
        int w = width / 20, h = height / 20;
        rects = new ScreenRect[SplitableIcons.Length + 2];
        labels = new string[SplitableIcons.Length];
        for (var k = 0; k < SplitableIcons.Length; k++)
        {
            rects[k] = new ScreenRect(w + 2 * w * k, h, 2 * w, 2 * w);
            labels[k] = SplitableIcons[k]?.Name ?? (k < SplitablePrefabs.Length ? SplitablePrefabs[k]?.Name : null) ?? k.ToString();
        }
        rects[^2] = new ScreenRect(width - h - 50, h, 50, height - 5 * h);
        rects[^1] = new ScreenRect(h, height - h - 50, width - 5 * h, 50);
    }

    protected override void Update()
    {
        CalcPosition();

        var pointer = Input.PointerPosition;
        if (Input.PrimaryDown)
        {
            mouseDown = !IsOverInterface(pointer);
            if (mouseDown)
            {
                startPos = pointer;
                hasStartPos = true;
            }
        }
        if (!hasStartPos)
            return;
        if (Input.PrimaryUp && mouseDown)
        {
            endPos = pointer;
            if (Vector2.Distance(startPos, endPos) > MinSplitDistance)
                CreateCutPlane();
            else
                Push(pointer);
            hasStartPos = false;
            HideLine();
            return;
        }
        ShowLine(GetPosInWorld(startPos), GetPosInWorld(pointer));
    }

    protected override void LateUpdate()
    {
        // The platform's scroll bars run from their lower value at the top; the pitch runs from 70 at the top down to 0.
        View.X = PitchTop - DebugGui.VerticalScrollbar(rects[^2], PitchTop - View.X, PitchThumb, 0f, PitchTop + PitchThumb);
        View.Y = DebugGui.HorizontalScrollbar(rects[^1], View.Y, 36f, -180f, 180f);
        for (var i = 0; i < labels.Length; i++)
        {
            if (DebugGui.Button(rects[i], labels[i]))
                CreateNewObject(i);
        }
    }

    /// <summary>Places the camera on its orbit: <see cref="Distance"/> behind <see cref="Target"/> turned by <see cref="View"/>, looking at it.</summary>
    public void CalcPosition()
    {
        var rotation = Rotations.Euler(View.X, View.Y, 0f);
        Transform.Position = Target + Vector3.Transform(new Vector3(0f, 0f, -Distance), rotation);
        Transform.LookAt(Target);
    }

    /// <summary>The point <see cref="CutPlaneDistance"/> along the camera ray through the screen position <paramref name="pos"/>.</summary>
    public Vector3 GetPosInWorld(Vector2 pos)
    {
        if (camera is null)
            return Transform.Position;
        var ray = camera.ScreenPointToRay(pos);
        return ray.Origin + ray.Direction * CutPlaneDistance;
    }

    /// <summary>Cuts along the screen line from <paramref name="start"/> to <paramref name="end"/>, as a swipe would.</summary>
    public void SplitAlong(Vector2 start, Vector2 end)
    {
        startPos = start;
        endPos = end;
        CreateCutPlane();
    }

    /// <summary>Makes the single-cut plane through the swiped line and the viewing direction.</summary>
    public void CreateCutPlane()
    {
        var a = GetPosInWorld(startPos);
        var b = GetPosInWorld(endPos);
        var go = LineCutPlane.Create(a, b, Transform.Position, CutPlaneSize, out _);
        if (go is null)
            return;
        // The plane's turn about its normal follows the camera's; its up direction is the normal whatever the turn.
        var normal = go.Transform.Up;
        go.Transform.Rotation = Transform.Rotation;
        go.Transform.Up = normal;
    }

    /// <summary>
    /// Replaces the splittable object by a copy of template <paramref name="i"/> at <see cref="SpawnPosition"/>: any
    /// <see cref="Splitable"/> in the scene goes, with its parent object when it has one.
    /// </summary>
    public void CreateNewObject(int i)
    {
        if ((uint)i >= (uint)SplitablePrefabs.Length || SplitablePrefabs[i] is not { } template)
            return;
        var existing = GameRuntime.Current.FindObjectOfType<Splitable>();
        if (existing is not null)
            Destroy(existing.Transform.Parent is { } parent ? parent.GameObject : existing.GameObject);
        Instantiate(template, SpawnPosition, template.Transform.Rotation);
    }

    private void Push(Vector2 pointer)
    {
        if (camera is null)
            return;
        var ray = camera.ScreenPointToRay(pointer);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit))
            return;
        var body = hit.Collider?.AttachedRigidbody;
        if (body is not null)
            body.AddForce(ray.Direction * body.Mass * ForcePush, ForceMode.Impulse);
    }

    // Integer offsets, strictly inside on both axes, as the layout's pixel grid has it.
    private bool IsOverInterface(Vector2 pointer)
    {
        for (var i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            var dx = (int)(pointer.X - r.X);
            var dy = (int)(pointer.Y - r.Y);
            if (dx > 0 && dx < (int)r.Width && dy > 0 && dy < (int)r.Height)
                return true;
        }
        return false;
    }

    private void ShowLine(Vector3 from, Vector3 to) => LineCutPlane.ShowLine(lineRenderer, from, to);

    private void HideLine() => LineCutPlane.HideLine(lineRenderer);
}
