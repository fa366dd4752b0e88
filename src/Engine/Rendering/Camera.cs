using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws the scene from its object's placement: looking along the object's forward (+Z), up along its up (+Y).
/// </summary>
/// <remarks>
/// <para>Conventions. Screen points are in pixels with (0, 0) the top-left corner and (PixelWidth, PixelHeight) the
/// bottom-right, as input reports the pointer; the z of a screen or viewport point is the distance in front of the
/// camera along its forward axis, in world units. Viewport points run from (0, 0) bottom-left to (1, 1) top-right.</para>
/// <para>Matrices are row-vector (<c>Vector4.Transform(v, M)</c>, System.Numerics order): <see cref="ViewMatrix"/>
/// maps world to view space (left-handed: +X right, +Y up, +Z forward, no scale); <see cref="ProjectionMatrix"/> maps
/// view space to clip space, and after the divide by w, x and y run from -1 (left, bottom) to +1 (right, top) and z
/// from 0 at the near plane to 1 at the far plane. A backend with other conventions converts.</para>
/// <para>All settings take effect on the next drawn frame; the conversions use the current values at once.</para>
/// </remarks>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    public bool Orthographic;

    /// <summary>Half the height of the view in world units (orthographic only).</summary>
    public float OrthographicSize = 5f;

    public ClearFlags ClearFlags = ClearFlags.SolidColor;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Draw order among cameras: lower depth draws first, higher draws on top.</summary>
    public float Depth;

    /// <summary>Layers drawn: bit i set draws layer i.</summary>
    public int CullingMask = -1;

    /// <summary>Where the camera draws; none draws to the screen.</summary>
    public RenderTexture? TargetTexture;

    private float? aspectOverride;

    /// <summary>
    /// The main camera of the current runtime: the first enabled one tagged "MainCamera", else the first enabled one,
    /// else none. While a scene is being built (its objects not awake yet, as in the hooks that run before the first
    /// scene wakes), a camera of that scene that will be enabled when it wakes counts too.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var runtime = GameRuntime.CurrentOrNull;
            if (runtime is null)
                return null;
            var cams = RenderRegistry.Of(runtime).Cameras;
            if (cams.Count == 0)
                return FindNotYetAwake(runtime);
            for (var i = 0; i < cams.Count; i++)
                if (cams[i].GameObject.CompareTag(MainCameraTag))
                    return cams[i];
            return cams[0];
        }
    }

    [ThreadStatic]
    private static List<Camera>? searchBuffer;

    private static Camera? FindNotYetAwake(GameRuntime runtime)
    {
        var found = searchBuffer ??= new List<Camera>();
        found.Clear();
        runtime.FindObjectsOfType(false, found);
        Camera? first = null;
        for (var i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (!c.Enabled || c.GameObject.Scene is not { IsAwake: false })
                continue;
            if (c.GameObject.CompareTag(MainCameraTag))
            {
                found.Clear();
                return c;
            }
            first ??= c;
        }
        found.Clear();
        return first;
    }

    /// <summary>Every enabled camera of the current runtime.</summary>
    public static RenderList<Camera>? AllCameras => RenderRegistry.Current?.Cameras;

    public int PixelWidth => TargetTexture?.Width ?? GameRuntime.CurrentOrNull?.Screen.Width ?? 1;

    public int PixelHeight => TargetTexture?.Height ?? GameRuntime.CurrentOrNull?.Screen.Height ?? 1;

    /// <summary>Width over height: of the target unless set; assigning fixes it until <see cref="ResetAspect"/>.</summary>
    public float Aspect
    {
        get => aspectOverride ?? (float)PixelWidth / PixelHeight;
        set => aspectOverride = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "An aspect ratio is positive.");
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>World to view space (see the remarks): the inverse of the camera's position and rotation.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    /// <summary>View to clip space (see the remarks for the ranges).</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? CreateOrthographic(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : CreatePerspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>A left-handed perspective projection: view +Z forward to clip space with depth 0 (near) to 1 (far).</summary>
    public static Matrix4x4 CreatePerspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var ys = 1f / MathF.Tan(fieldOfViewDegrees * (MathF.PI / 180f) * 0.5f);
        var xs = ys / aspect;
        var range = far / (far - near);
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, range, 1,
            0, 0, -near * range, 0);
    }

    /// <summary>A left-handed orthographic projection of half-height <paramref name="size"/>, depth 0 (near) to 1 (far).</summary>
    public static Matrix4x4 CreateOrthographic(float size, float aspect, float near, float far) => new(
        1f / (size * aspect), 0, 0, 0,
        0, 1f / size, 0, 0,
        0, 0, 1f / (far - near), 0,
        0, 0, -near / (far - near), 1);

    /// <summary>
    /// Fills <paramref name="planes"/> (at least 6) with the view volume's planes, normals pointing inwards: left,
    /// right, bottom, top, near, far. A point p is inside when <c>Plane.DotCoordinate(plane, p) ≥ 0</c> for all six.
    /// </summary>
    public void GetFrustumPlanes(Span<Plane> planes)
    {
        if (planes.Length < 6)
            throw new ArgumentException("The view volume has 6 planes.", nameof(planes));
        GetFrustumPlanes(ViewProjectionMatrix, planes);
    }

    /// <summary>The view volume's planes of any view-projection matrix <paramref name="m"/>, as <see cref="GetFrustumPlanes(Span{Plane})"/> gives them.</summary>
    public static void GetFrustumPlanes(Matrix4x4 m, Span<Plane> planes)
    {
        if (planes.Length < 6)
            throw new ArgumentException("The view volume has 6 planes.", nameof(planes));
        // Clip-space half-spaces -w ≤ x ≤ w, -w ≤ y ≤ w, 0 ≤ z ≤ w, read off the columns of the row-vector matrix.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Plane.Normalize(new Plane(c4 + c1));
        planes[1] = Plane.Normalize(new Plane(c4 - c1));
        planes[2] = Plane.Normalize(new Plane(c4 + c2));
        planes[3] = Plane.Normalize(new Plane(c4 - c2));
        planes[4] = Plane.Normalize(new Plane(c3));
        planes[5] = Plane.Normalize(new Plane(c4 - c3));
    }

    /// <summary>False only when <paramref name="bounds"/> lies wholly outside one of <paramref name="planes"/> (a cheap, conservative visibility test).</summary>
    public static bool IsInside(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        foreach (var p in planes)
        {
            // The box corner farthest along the plane's normal.
            var corner = bounds.Center + new Vector3(
                p.Normal.X >= 0 ? bounds.Extents.X : -bounds.Extents.X,
                p.Normal.Y >= 0 ? bounds.Extents.Y : -bounds.Extents.Y,
                p.Normal.Z >= 0 ? bounds.Extents.Z : -bounds.Extents.Z);
            if (Plane.DotCoordinate(p, corner) < 0f)
                return false;
        }
        return true;
    }

    /// <summary>Whether any part of the world box may be in view (see <see cref="IsInside"/>).</summary>
    public bool CanSee(Bounds worldBounds)
    {
        Span<Plane> planes = stackalloc Plane[6];
        GetFrustumPlanes(planes);
        return IsInside(planes, worldBounds);
    }

    /// <summary>The ray from the camera through a screen pixel (top-left origin), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 pixel) => ViewportPointToRay(ScreenToViewport(pixel));

    public Ray ScreenPointToRay(Vector3 pixel) => ScreenPointToRay(new Vector2(pixel.X, pixel.Y));

    /// <summary>The ray from the camera through a viewport point ((0, 0) bottom-left, (1, 1) top-right).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var t = Transform;
        var rotation = t.Rotation;
        var (nx, ny) = (viewport.X * 2f - 1f, viewport.Y * 2f - 1f);
        if (Orthographic)
        {
            var local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClipPlane);
            return new Ray(t.Position + Vector3.Transform(local, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        var tan = MathF.Tan(FieldOfView * (MathF.PI / 180f) * 0.5f);
        var dir = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var world = Vector3.Transform(dir, rotation);
        return new Ray(t.Position + world * NearClipPlane, world);
    }

    /// <summary>A world point as a screen point: pixels from the top-left, z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * PixelWidth, (1f - vp.Y) * PixelHeight, vp.Z);
    }

    /// <summary>A world point as a viewport point ((0, 0) bottom-left), z = distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float nx, ny;
        if (Orthographic)
        {
            nx = v.X / (OrthographicSize * Aspect);
            ny = v.Y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * (MathF.PI / 180f) * 0.5f);
            var z = MathF.Abs(v.Z) < 1e-7f ? 1e-7f : v.Z;
            nx = v.X / (z * tan * Aspect);
            ny = v.Y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, v.Z);
    }

    /// <summary>The world point at a screen point (pixels from the top-left) and z = distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var vp = ScreenToViewport(new Vector2(screen.X, screen.Y));
        return ViewportToWorldPoint(new Vector3(vp.X, vp.Y, screen.Z));
    }

    /// <summary>The world point at a viewport point ((0, 0) bottom-left) and z = distance in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (nx, ny) = (viewport.X * 2f - 1f, viewport.Y * 2f - 1f);
        Vector3 local;
        if (Orthographic)
        {
            local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, viewport.Z);
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * (MathF.PI / 180f) * 0.5f);
            local = new Vector3(nx * tan * Aspect * viewport.Z, ny * tan * viewport.Z, viewport.Z);
        }
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    public Vector2 ScreenToViewport(Vector2 pixel) => new(pixel.X / PixelWidth, 1f - pixel.Y / PixelHeight);

    public Vector2 ViewportToScreen(Vector2 viewport) => new(viewport.X * PixelWidth, (1f - viewport.Y) * PixelHeight);

    protected internal override void OnEnable()
    {
        if (GameRuntime.CurrentOrNull is { } rt)
            RenderRegistry.Of(rt).Cameras.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (GameRuntime.CurrentOrNull is { } rt)
            RenderRegistry.Of(rt).Cameras.Remove(this);
    }
}
