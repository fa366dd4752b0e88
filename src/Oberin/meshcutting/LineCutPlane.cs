using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Oberin.MeshCutting;

/// <summary>The single-cut plane both line splitters make from a line drawn across the view, and the line they draw.</summary>
internal static class LineCutPlane
{
    public const string ObjectName = "CutPlane";

    /// <summary>
    /// Makes the plane through the world points <paramref name="a"/> and <paramref name="b"/> that also holds the
    /// direction from the camera to their middle: a thin kinematic trigger box, square in the plane, that cuts what it
    /// touches once. Answers the plane object with its up direction set, or none when the line and the view span no plane; <paramref name="view"/> is the viewing direction.
    /// </summary>
    public static GameObject? Create(Vector3 a, Vector3 b, Vector3 cameraPosition, float size, out Vector3 view)
    {
        var center = (a + b) * 0.5f;
        var line = Mathx.NormalizeSafe(b - a);
        view = Mathx.NormalizeSafe(center - cameraPosition);
        var normal = Mathx.NormalizeSafe(Vector3.Cross(view, line));
        // A line along the viewing direction (or of no length) spans no plane.
        if (normal == Vector3.Zero)
            return null;

        var go = new GameObject(ObjectName);
        var box = go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        go.AddComponent<SplitterSingleCut>();
        box.IsTrigger = true;
        body.UseGravity = false;
        body.IsKinematic = true;

        go.Transform.Position = center;
        go.Transform.LocalScale = new Vector3(size, 0.01f, size);
        go.Transform.Up = normal;
        return go;
    }

    /// <summary>Draws the line being dragged from <paramref name="from"/> to <paramref name="to"/> (nothing without a renderer).</summary>
    public static void ShowLine(LineRenderer? lineRenderer, Vector3 from, Vector3 to)
    {
        if (lineRenderer is null)
            return;
        lineRenderer.Enabled = true;
        if (lineRenderer.PositionCount != 2)
            lineRenderer.PositionCount = 2;
        lineRenderer.SetPosition(0, from);
        lineRenderer.SetPosition(1, to);
    }

    public static void HideLine(LineRenderer? lineRenderer)
    {
        if (lineRenderer is not null)
            lineRenderer.Enabled = false;
    }
}
