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
    private readonly int locFogMode, locFogDensity, locWaterTime, locTexScaleOffset;
    private readonly Vector4[] shadowBlobs = new Vector4[LitShaderSource.MaxShadowBlobs];
    private Transparent[] transparent = new Transparent[64];
    private int transparentCount;
    private int shadowCount;
    private bool inScene;
    private bool immediateAdditive;
    private Vector3 cameraPosition;
    private Matrix4x4 savedProjection;
    private Matrix4x4 savedModelView;
    private float currentUnlit = -1f;
    private float currentWater = -1f;
    private Vector4 currentScaleOffset;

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
        locFogMode = Raylib.GetShaderLocation(shader, "fogMode");
        locFogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        locWaterTime = Raylib.GetShaderLocation(shader, "waterTime");
        locTexScaleOffset = Raylib.GetShaderLocation(shader, "texScaleOffset");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public SceneLighting Lighting { get; } = new();

    /// <summary>Seconds that animate water surfaces; the host sets it from the game clock each frame.</summary>
    public float Time { get; set; }

    /// <summary>Meshes that have a GPU copy now.</summary>
    public int UploadedMeshCount => meshes.Count;

    /// <summary>Uploads so far, first ones and after changes.</summary>
    public int UploadCount => meshes.UploadCount;

    /// <summary>The camera of the pass begun last.</summary>
    public CameraView CurrentCamera { get; private set; }

    /// <summary>Draws of the current frame so far.</summary>
    public int DrawCount { get; private set; }

    /// <summary>
    /// Adds a soft round shadow on upward faces below <paramref name="position"/> for this frame (at most 16; more are
    /// ignored). Call before <see cref="Begin"/> or between draws; it applies to every draw after the next
    /// <see cref="Begin"/>.
    /// </summary>
    public void AddShadowBlob(Vector3 position, float radius)
    {
        if (shadowCount < shadowBlobs.Length && radius > 0f)
            shadowBlobs[shadowCount++] = new Vector4(position, radius);
    }

    /// <summary>How many more shadow blobs this frame takes.</summary>
    public int ShadowRoom => shadowBlobs.Length - shadowCount;

    /// <summary>Starts drawing the 3D scene from a camera into the current target of the given size.</summary>
    public void Begin(in CameraView camera, int width, int height)
    {
        if (inScene)
            throw new InvalidOperationException("Begin was called twice without End.");
        inScene = true;
        DrawCount = 0;
        transparentCount = 0;
        cameraPosition = camera.Position;
        CurrentCamera = camera;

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
        var fogMode = l.FogMode switch
        {
            null => 0,
            Rendering.FogMode.Linear => 1,
            Rendering.FogMode.Exponential => 2,
            _ => 3,
        };
        Raylib.SetShaderValue(shader, locFogMode, fogMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locFogDensity, l.FogDensity, ShaderUniformDataType.Float);
        currentWater = -1f;
        currentScaleOffset = new Vector4(float.NaN);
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
            SortFarthestFirst(transparent, transparentCount);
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

    /// <summary>Ends a pass left open by a drawer that failed, so the next frame starts clean.</summary>
    public void EndIfOpen()
    {
        if (inScene)
            End();
    }

    private unsafe void Draw(EngineMesh mesh, in Matrix4x4 world, in SurfaceStyle style, int subMesh)
    {
        var unlit = style.Unlit ? 1f : 0f;
        if (unlit != currentUnlit)
        {
            Raylib.SetShaderValue(shader, locUnlit, unlit, ShaderUniformDataType.Float);
            currentUnlit = unlit;
        }
        var water = style.Water ? MathF.Max(Time, 0.001f) : 0f;
        if (water != currentWater)
        {
            Raylib.SetShaderValue(shader, locWaterTime, water, ShaderUniformDataType.Float);
            currentWater = water;
        }
        if (style.TextureScaleOffset != currentScaleOffset)
        {
            Raylib.SetShaderValue(shader, locTexScaleOffset, style.TextureScaleOffset, ShaderUniformDataType.Vec4);
            currentScaleOffset = style.TextureScaleOffset;
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = GpuMeshCache.ToBytes(style.Color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = style.Texture.Id != 0 ? style.Texture : DefaultTexture;
        if (style.DoubleSided)
            Rlgl.DisableBackfaceCulling();
        if (style.Additive)
            Raylib.BeginBlendMode(BlendMode.Additive);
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
        if (style.Additive)
            Raylib.EndBlendMode();
        if (style.DoubleSided)
            Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Starts immediate geometry in the current 3D pass (camera-facing quads, ribbons, glyphs): blended, depth-tested,
    /// not writing depth, both sides drawn. Submit with raylib's immediate calls, then <see cref="EndImmediate"/>.
    /// </summary>
    public void BeginImmediate(bool additive = false)
    {
        if (!inScene)
            throw new InvalidOperationException("Immediate geometry is drawn between Begin and End.");
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (additive)
            Raylib.BeginBlendMode(BlendMode.Additive);
        immediateAdditive = additive;
    }

    public void EndImmediate()
    {
        Rlgl.DrawRenderBatchActive();
        if (immediateAdditive)
            Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetTexture(0);
    }

    /// <summary>A flat coloured (optionally textured) quad a-b-c-d in world space; between the immediate calls.</summary>
    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var k = GpuMeshCache.ToBytes(color);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(k.R, k.G, k.B, k.A);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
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

    internal readonly record struct Transparent(EngineMesh Mesh, Matrix4x4 World, SurfaceStyle Style, int SubMesh, float DistanceSquared);

    // Insertion sort: a frame has few transparent surfaces, they arrive nearly sorted from frame to frame, and the
    // library sorts allocate a comparison delegate per call.
    internal static void SortFarthestFirst(Transparent[] items, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].DistanceSquared < item.DistanceSquared)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
