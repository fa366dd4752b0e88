using System.Numerics;
using Engine;
using Engine.Rendering;
using Oberin.MeshCutting;

namespace Tarvel.Demo;

/// <summary>
/// Runs the cut demonstration around its two line splitters (on the same camera object): Tab switches between the
/// orbiting swipe controller and the desktop one (hold Space and drag), and until the viewer first presses anything
/// the scene cuts by itself, so that a screenshot of an untouched run shows cut objects.
/// </summary>
public sealed class CutDemoDirector : Behaviour
{
    public const string HelpText =
        "Drag a line across the objects to cut them along it; a short click pushes the object under the pointer.\n" +
        "The buttons above replace the uncut object by a new one; the scroll bars turn the camera.\n" +
        "Tab switches to the still camera: there, hold Space and drag to cut.\n" +
        "Cut faces are closed. A section made of several loops is filled loop by loop: a hollow tube cut across " +
        "shows a solid face, its bore covered over, rather than a ring.";

    /// <summary>Frames of the automatic cuts, and the screen line of each (fractions of the screen, from the top-left).</summary>
    private static readonly (int Frame, Vector2 From, Vector2 To)[] attractCuts =
    [
        (40, new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.95f)),
        (60, new Vector2(0.03f, 0.6f), new Vector2(0.97f, 0.56f)),
        (75, new Vector2(0.33f, 0.45f), new Vector2(0.65f, 0.31f)),
    ];

    private MobileLineSplitter? mobile;
    private CameraLineSplitter? desktop;
    private LineRenderer? line;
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
    }

    protected override void Update()
    {
        framesRun++;
        if (!touched && (Input.PrimaryDown || Input.SecondaryDown || AnyKeyDown()))
            touched = true;
        if (Input.KeyDown(Key.Tab))
            SwitchController();
        if (!touched && mobile is not null && mobile.Enabled && nextCut < attractCuts.Length && framesRun >= attractCuts[nextCut].Frame)
        {
            var (_, from, to) = attractCuts[nextCut++];
            var screen = new Vector2(Screen.Width, Screen.Height);
            mobile.SplitAlong(from * screen, to * screen);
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
