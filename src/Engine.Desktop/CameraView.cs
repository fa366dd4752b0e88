using System.Numerics;

namespace Engine.Desktop;

/// <summary>Where a 3D view is seen from: position, rotation (looking along local +Z, +Y up) and lens.</summary>
/// <param name="OrthographicSize">Half the view's height in world units for an orthographic view; 0 for perspective.</param>
public readonly record struct CameraView(Vector3 Position, Quaternion Rotation, float FieldOfView = 60f, float Near = 0.1f, float Far = 500f, float OrthographicSize = 0f)
{
    /// <summary>The view of an engine camera as its object is placed now.</summary>
    public static CameraView Of(Rendering.Camera camera)
    {
        var t = camera.Transform;
        return new CameraView(t.Position, t.Rotation, camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane,
            camera.Orthographic ? camera.OrthographicSize : 0f);
    }

    /// <summary>A view from <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static CameraView LookAt(Vector3 position, Vector3 target, float fieldOfView = 60f) =>
        new(position, Rotations.LookRotation(target - position, Vector3.UnitY), fieldOfView);

    /// <summary>World to view (row vectors): view space is left-handed like the world, +Z into the screen.</summary>
    public Matrix4x4 ViewMatrix()
    {
        var world = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>
    /// View to clip space for GL (row vectors). It maps +Z forward to depth -1..1 directly, so the world never gets
    /// mirrored: +X stays on the right of the screen, and front faces (clockwise seen from the front) stay clockwise.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var n0 = Near;
        var r0 = Far;
        if (OrthographicSize > 0f)
        {
            return new Matrix4x4(
                1f / (OrthographicSize * aspect), 0, 0, 0,
                0, 1f / OrthographicSize, 0, 0,
                0, 0, 2f / (r0 - n0), 0,
                0, 0, -(r0 + n0) / (r0 - n0), 1);
        }
        var f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        var n = Near;
        var r = Far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (r + n) / (r - n), 1,
            0, 0, -2f * r * n / (r - n), 0);
    }

    /// <summary>Screen pixel (top-left origin) of a world point, or null when it is behind the camera.</summary>
    public Vector2? WorldToScreen(Vector3 world, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix() * ProjectionMatrix(width / (float)height));
        if (clip.W <= 0f)
            return null;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X * 0.5f + 0.5f) * width, (0.5f - ndc.Y * 0.5f) * height);
    }
}
