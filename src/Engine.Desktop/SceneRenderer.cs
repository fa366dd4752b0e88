using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Draws meshes with the lit shader from one camera. Call <see cref="Begin"/>, any number of
/// <see cref="DrawMesh"/>, then <see cref="End"/>, between the window's begin and end of drawing.
/// </summary>
/// <remarks>
/// The world stays in the engine's left-handed coordinates all the way to the GPU: the camera's projection maps
/// +Z forward to GL depth (see <see cref="CameraView.ProjectionMatrix"/>), which is the only place the two
/// conventions meet. Because nothing is mirrored, front faces arrive clockwise on screen, so GL's "front"
/// (counter-clockwise) faces are the ones culled. Matrices go to raylib transposed: it stores column vectors.
/// </remarks>
public sealed class SceneRenderer : IDisposable
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private readonly GpuMeshCache meshes = new();
    private readonly Shader shader;
    private readonly Material material;
    private readonly int locSunDirection, locSunColor, locSkyAmbient, locGroundAmbient, locCameraPosition;
    private readonly int locFogColor, locFogRange, locUnlit, locShadowCount, locShadowBlobs;
    private readonly Vector4[] shadowBlobs = new Vector4[LitShaderSource.MaxShadowBlobs];
    private Transparent[] transparent = new Transparent[64];
    private int transparentCount;
    private int shadowCount;
    private bool inScene;
    private Vector3 cameraPosition;
    private Matrix4x4 savedProjection;
    private Matrix4x4 savedModelView;
    private float currentUnlit = -1f;

    /// <summary>Compiles the shader; needs an open window.</summary>
    public SceneRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        if (!Raylib.IsShaderValid(shader))
            throw new InvalidOperationException("The lit surface shader did not compile; see the GL messages above.");
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        }
        locSunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        locSkyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
        locGroundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
        locCameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locShadowCount = Raylib.GetShaderLocation(shader, "shadowCount");
        locShadowBlobs = Raylib.GetShaderLocation(shader, "shadowBlobs");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public SceneLighting Lighting { get; } = new();

    /// <summary>Meshes that have a GPU copy now.</summary>
    public int UploadedMeshCount => meshes.Count;

    /// <summary>Uploads so far, first ones and after changes.</summary>
    public int UploadCount => meshes.UploadCount;

    /// <summary>Draws of the current frame so far.</summary>
    public int DrawCount { get; private set; }

    /// <summary>
    /// Adds a soft round shadow on upward faces below <paramref name="position"/> for this frame (at most 8; more are
    /// ignored). Call before <see cref="Begin"/> or between draws; it applies to every draw after the next
    /// <see cref="Begin"/>.
    /// </summary>
    public void AddShadowBlob(Vector3 position, float radius)
    {
        if (shadowCount < shadowBlobs.Length && radius > 0f)
            shadowBlobs[shadowCount++] = new Vector4(position, radius);
    }

    /// <summary>Starts drawing the 3D scene from a camera into the current target of the given size.</summary>
    public void Begin(in CameraView camera, int width, int height)
    {
        if (inScene)
            throw new InvalidOperationException("Begin was called twice without End.");
        inScene = true;
        DrawCount = 0;
        transparentCount = 0;
        cameraPosition = camera.Position;

        Rlgl.DrawRenderBatchActive();
        savedProjection = Rlgl.GetMatrixProjection();
        savedModelView = Rlgl.GetMatrixModelview();
        var aspect = height > 0 ? width / (float)height : 1f;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix(aspect)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix()));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);

        var l = Lighting;
        SetVec3(locSunDirection, l.SunDirection);
        SetColor3(locSunColor, l.SunColor);
        SetColor3(locSkyAmbient, l.SkyAmbient);
        SetColor3(locGroundAmbient, l.GroundAmbient);
        SetColor3(locFogColor, l.FogColor);
        SetVec3(locCameraPosition, camera.Position);
        Raylib.SetShaderValue(shader, locFogRange, new Vector2(l.FogStart, l.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locShadowCount, shadowCount, ShaderUniformDataType.Int);
        if (shadowCount > 0)
            Raylib.SetShaderValueV(shader, locShadowBlobs, shadowBlobs, ShaderUniformDataType.Vec4, shadowCount);
        currentUnlit = -1f;
    }

    /// <summary>Draws one sub-mesh (or all, with -1) placed by <paramref name="localToWorld"/>; transparent ones wait for <see cref="End"/>.</summary>
    public void DrawMesh(EngineMesh mesh, in Matrix4x4 localToWorld, in SurfaceStyle style, int subMesh = -1)
    {
        if (!inScene)
            throw new InvalidOperationException("DrawMesh is called between Begin and End.");
        if (style.Transparent)
        {
            if (transparentCount == transparent.Length)
                Array.Resize(ref transparent, transparent.Length * 2);
            var centre = Vector3.Transform(mesh.Bounds.Center, localToWorld);
            transparent[transparentCount++] = new Transparent(mesh, localToWorld, style, subMesh, Vector3.DistanceSquared(centre, cameraPosition));
            return;
        }
        Draw(mesh, localToWorld, style, subMesh);
    }

    /// <summary>Draws the transparent surfaces, farthest first, and gives the drawing state back for 2D.</summary>
    public void End()
    {
        if (!inScene)
            throw new InvalidOperationException("End was called without Begin.");
        if (transparentCount > 0)
        {
            Array.Sort(transparent, 0, transparentCount, FarthestFirst.Instance);
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparentCount; i++)
            {
                ref var t = ref transparent[i];
                Draw(t.Mesh, t.World, t.Style, t.SubMesh);
                t = default;
            }
            Rlgl.EnableDepthMask();
        }
        transparentCount = 0;
        shadowCount = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        meshes.EndFrame();
        inScene = false;
    }

    private unsafe void Draw(EngineMesh mesh, in Matrix4x4 world, in SurfaceStyle style, int subMesh)
    {
        var unlit = style.Unlit ? 1f : 0f;
        if (unlit != currentUnlit)
        {
            Raylib.SetShaderValue(shader, locUnlit, unlit, ShaderUniformDataType.Float);
            currentUnlit = unlit;
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = GpuMeshCache.ToBytes(style.Color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = style.Texture.Id != 0 ? style.Texture : DefaultTexture;
        if (style.DoubleSided)
            Rlgl.DisableBackfaceCulling();
        var transform = Matrix4x4.Transpose(world);
        var first = subMesh < 0 ? 0 : subMesh;
        var last = subMesh < 0 ? mesh.SubMeshCount - 1 : subMesh;
        for (var s = first; s <= last; s++)
        {
            if (!meshes.TryGet(mesh, s, out var gpu))
                continue;
            Raylib.DrawMesh(gpu, material, transform);
            DrawCount++;
        }
        if (style.DoubleSided)
            Rlgl.EnableBackfaceCulling();
    }

    private static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    private void SetColor3(int loc, Color c) => SetVec3(loc, new Vector3(c.R, c.G, c.B));

    public void Dispose()
    {
        meshes.Dispose();
        // Unloading the material unloads its shader and any texture left in its maps: hand the texture back first.
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = DefaultTexture;
        }
        Raylib.UnloadMaterial(material);
    }

    private readonly record struct Transparent(EngineMesh Mesh, Matrix4x4 World, SurfaceStyle Style, int SubMesh, float DistanceSquared);

    private sealed class FarthestFirst : IComparer<Transparent>
    {
        public static readonly FarthestFirst Instance = new();

        public int Compare(Transparent a, Transparent b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }
}
