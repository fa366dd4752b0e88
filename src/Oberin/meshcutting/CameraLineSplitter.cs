using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Oberin.MeshCutting;

/// <summary>
/// A desktop demonstration controller on a camera: hold the space bar to enter cut mode, then press the primary
/// pointer, drag and release to draw a line; a plane through that line and the viewing direction cuts the first
/// splittable it touches. Where the space bar is itself the primary pointer, holding it starts the line at the
/// pointer and letting go cuts. Needs a <see cref="Camera"/> and a <see cref="LineRenderer"/> on its object.
/// </summary>
/// <remarks>The platform has no cursor locking; the cursor stays as the window shows it.</remarks>
public sealed class CameraLineSplitter : Behaviour
{
    /// <summary>Distance in front of the camera at which screen points become world points.</summary>
    public float CutPlaneDistance = 1f;

    /// <summary>Width and depth of the cut plane's box.</summary>
    public float CutPlaneSize = 2f;

    private LineRenderer? lineRenderer;
    private Camera? camera;
    private bool inCutMode;
    private bool hasStartPos;
    private Vector3 startPos;
    private Vector3 endPos;

    /// <summary>True while the space bar holds cut mode.</summary>
    public bool InCutMode => inCutMode;

    protected override void Awake()
    {
        lineRenderer = GetComponent<LineRenderer>();
        camera = GetComponent<Camera>();
        if (camera is null)
            Log.Error($"CameraLineSplitter on '{Name}' needs a Camera on its object: it makes no cut planes.", this);
        HideLine();
    }

    protected override void Update()
    {
        if (Input.KeyDown(Key.Space))
            inCutMode = true;
        if (inCutMode)
            DrawAndCut();
        // Leaving cut mode comes after the line's own release: where the space bar is itself the primary pointer, its
        // release both ends the line and leaves cut mode in one frame, and the line must be cut first.
        if (Input.KeyUp(Key.Space))
        {
            inCutMode = false;
            HideLine();
            hasStartPos = false;
        }
    }

    private void DrawAndCut()
    {
        if (Input.PrimaryDown)
        {
            startPos = GetMousePosInWorld();
            hasStartPos = true;
        }
        if (!hasStartPos)
            return;
        if (Input.PrimaryUp)
        {
            endPos = GetMousePosInWorld();
            if (endPos != startPos)
                CreateCutPlane();
            hasStartPos = false;
            HideLine();
            return;
        }
        ShowLine(startPos, GetMousePosInWorld());
    }

    /// <summary>The point <see cref="CutPlaneDistance"/> along the camera ray through the mouse.</summary>
    public Vector3 GetMousePosInWorld()
    {
        if (camera is null)
            return Transform.Position;
        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        return ray.Origin + ray.Direction * CutPlaneDistance;
    }

    /// <summary>Makes the single-cut plane through the drawn line and the viewing direction.</summary>
    public void CreateCutPlane()
    {
        var go = LineCutPlane.Create(startPos, endPos, Transform.Position, CutPlaneSize, out var view);
        if (go is null)
            return;
        var t = go.Transform;
        var normal = t.Up;
        // Square the box to the view, so that its depth runs along the viewing direction.
        var angle = Mathx.Angle(t.Forward, view);
        if (normal.Y < 0f)
            angle = -angle;
        t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(normal, angle * Mathx.Deg2Rad) * t.Rotation);
    }

    private void ShowLine(Vector3 from, Vector3 to) => LineCutPlane.ShowLine(lineRenderer, from, to);

    private void HideLine() => LineCutPlane.HideLine(lineRenderer);
}
