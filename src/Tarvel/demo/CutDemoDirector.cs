using System.Numerics;
using Engine;
using Engine.Rendering;
using Oberin.MeshCutting;

namespace Tarvel.Demo;

/// <summary>
/// Runs the cut demonstration around its two line splitters (on the same camera object): Tab switches between the
/// orbiting swipe controller and the desktop one (hold Space, draw, let go), and until the viewer first presses anything
/// the scene cuts by itself, so that a screenshot of an untouched run shows cut objects.
/// </summary>
public sealed class CutDemoDirector : Behaviour
{
    public const string HelpText =
        "Drag a line across an object to cut it along that line (a line cuts the first object it meets); a short " +
        "click pushes the object under the pointer.\n" +
        "The buttons above replace the uncut object by a new one; the scroll bars turn the camera.\n" +
        "Tab switches to the still camera: there, hold Space and move the mouse to draw a line, let go to cut.\n" +
        "Cut faces are closed. A section made of several loops is filled loop by loop: a hollow tube cut across " +
        "shows a solid face, its bore covered over, rather than a ring.";

    /// <summary>
    /// Frames of the automatic cuts, the world point each line runs through and its tilt from the vertical on the
    /// screen in degrees: one line per object (a line's plane cuts only the first object it meets), left to right.
    /// </summary>
    private static readonly (int Frame, Vector3 Through, float Tilt)[] attractCuts =
    [
        (40, new Vector3(0.15f, 0.3f, 0f), 10f),
        (48, new Vector3(-2.8f, 0.4f, 0.2f), -20f),
        (56, new Vector3(-1.3f, 0.45f, -0.2f), 5f),
        (64, new Vector3(1.35f, 0.5f, 0.3f), 35f),
        (72, new Vector3(2.8f, 1.1f, 0f), 60f),
    ];

    /// <summary>Half the length of an automatic line, in pixels.</summary>
    private const float HalfLine = 120f;

    /// <summary>Degrees per second the untouched camera turns once the automatic cuts are made, to show the cut faces.</summary>
    private const float AttractTurn = 30f;

    private MobileLineSplitter? mobile;
    private CameraLineSplitter? desktop;
    private LineRenderer? line;
    private Camera? camera;
    private bool touched;
    private int framesRun;
    private int nextCut;

    /// <summary>True once the viewer pressed a key or the pointer: the automatic cuts stop for good.</summary>
    public bool Touched => touched;

    /// <summary>How many automatic cuts have been made.</summary>
    public int AutomaticCuts => nextCut;

    protected override void Awake()
    {
        mobile = GetComponent<MobileLineSplitter>();
        desktop = GetComponent<CameraLineSplitter>();
        line = GetComponent<LineRenderer>();
        camera = GetComponent<Camera>();
    }

    protected override void Update()
    {
        framesRun++;
        if (!touched && (Input.PrimaryDown || Input.SecondaryDown || AnyKeyDown()))
            touched = true;
        if (Input.KeyDown(Key.Tab))
            SwitchController();
        if (touched || mobile is null || !mobile.Enabled || camera is null)
            return;
        if (nextCut < attractCuts.Length)
        {
            if (framesRun < attractCuts[nextCut].Frame)
                return;
            var (_, through, tilt) = attractCuts[nextCut++];
            var p = camera.WorldToScreenPoint(through);
            var angle = tilt * Mathx.Deg2Rad;
            var half = new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * HalfLine;
            var centre = new Vector2(p.X, p.Y);
            mobile.SplitAlong(centre - half, centre + half);
        }
        else
        {
            mobile.View.Y += AttractTurn * Time.DeltaTime;
        }
    }

    private void SwitchController()
    {
        if (mobile is null || desktop is null)
            return;
        var toDesktop = mobile.Enabled;
        mobile.Enabled = !toDesktop;
        desktop.Enabled = toDesktop;
        if (line is not null)
            line.Enabled = false;
    }

    private static bool AnyKeyDown()
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (Input.KeyDown(k))
                return true;
        return false;
    }
}
