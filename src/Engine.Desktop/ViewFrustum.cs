using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>The six planes of what a view sees, to skip drawing what lies wholly outside.</summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    /// <summary>The frustum of a world-to-clip matrix (row vectors, GL depth from -w to w).</summary>
    public ViewFrustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = c4 + c1;
        right = c4 - c1;
        bottom = c4 + c2;
        top = c4 - c2;
        near = c4 + c3;
        far = c4 - c3;
    }

    public static ViewFrustum Of(in CameraView view, float aspect) => new(view.ViewMatrix() * view.ProjectionMatrix(aspect));

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds box) =>
        Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box) && Inside(near, box) && Inside(far, box);

    private static bool Inside(Vector4 plane, in Bounds box)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        var reach = Vector3.Dot(box.Extents, Vector3.Abs(n));
        return Vector3.Dot(n, box.Center) + plane.W >= -reach;
    }
}
