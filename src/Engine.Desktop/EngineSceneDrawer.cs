using System.Numerics;
using Engine.Particles;
using Engine.Rendering;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using Material = Engine.Rendering.Material;
using Shader = Engine.Rendering.Shader;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's 3D world as its components describe it: every enabled camera (lowest depth first) sees the
/// mesh and skinned renderers with their materials and property blocks, line renderers as camera-facing ribbons,
/// particle effects as camera-facing soft quads and text labels as glyph quads, lit by the first directional light
/// and the render settings' ambient colour and fog.
/// </summary>
/// <remarks>
/// Cameras with a target texture draw into its GPU target first (see <see cref="GpuRenderTargets"/>). Skinned renderers are
/// posed on the CPU every frame and cast a soft blob shadow. Nothing here allocates per frame once the lists have
/// grown to the scene's size.
/// </remarks>
public sealed class EngineSceneDrawer : IFrameDrawer
{
    private const int SoftDotSize = 64;

    private readonly GameRuntime runtime;
    private readonly GpuTextureCache textures;
    private readonly GpuRenderTargets renderTargets;
    private readonly OverlayPainter fonts;
    private readonly List<Camera> cameras = new();
    /// <summary>
    /// Holds the planes of the camera being drawn. DrawCamera refills it before DrawRenderers reads
    /// it, so it means nothing outside that span.
    /// </summary>
    private readonly Plane[] frustum = new Plane[6];
    private readonly List<ParticleEffect> particles = new();
    /// <summary>
    /// One entry per skinned renderer, matched by reference. The value is normally a mesh created
    /// by Bake, but after a failed pose it is the renderer's own shared mesh, which ForgetGoneSkins
    /// must not destroy.
    /// </summary>
    private readonly Dictionary<SkinnedMeshRenderer, EngineMesh> baked = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keys to drop, gathered first so that entries are removed only after the walk over the
    /// dictionary has ended.
    /// </summary>
    private readonly List<SkinnedMeshRenderer> bakedGone = new();
    private Raylib_cs.Texture2D softDot;

    /// <summary>Needs an open window; <paramref name="fonts"/> gives the typeface of text labels.</summary>
    public EngineSceneDrawer(GameRuntime runtime, GpuTextureCache textures, GpuRenderTargets renderTargets, OverlayPainter fonts)
    {
        this.runtime = runtime;
        this.textures = textures;
        this.renderTargets = renderTargets;
        this.fonts = fonts;
        softDot = MakeSoftDot();
    }

    /// <summary>Cameras drawn in the last frame.</summary>
    public int CamerasDrawn { get; private set; }

    public void DrawWorld(SceneRenderer renderer, int width, int height)
    {
        var registry = RenderRegistry.Of(runtime);
        CollectCameras(registry);
        // Both counters are cleared before the early return, so a scene without cameras reports
        // zeros.
        CamerasDrawn = 0;
        CulledCount = 0;
        if (cameras.Count == 0)
            return;
        renderer.Time = runtime.Clock.GameTime;
        ApplyLighting(renderer.Lighting, registry);
        particles.Clear();
        // Gathered once per frame and shared by all cameras; each camera then applies its own
        // layer mask in DrawImmediate.
        runtime.FindObjectsOfType(includeInactive: false, particles);

        // Cameras that draw into textures go first, so the screen's cameras see this frame's pictures.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var c = 0; c < cameras.Count; c++)
            {
                var camera = cameras[c];
                var target = camera.TargetTexture;
                // Skips the camera when pass and kind disagree: pass 0 takes only cameras with a
                // target, pass 1 only those without. Each camera is thus drawn in one pass, and
                // depth order holds within a pass.
                if ((pass == 0) != (target is not null))
                    continue;
                if (target is not null)
                {
                    // Skipping a destroyed target here, before BeginDraw, means there is no
                    // EndDraw to match.
                    if (target.IsDestroyed)
                        continue;
                    target.Create();
                    renderTargets.BeginDraw(target);
                }
                try
                {
                    // A camera with a target uses the texture's size, not the window's, which sets
                    // its aspect ratio and the pixel height of its labels.
                    DrawCamera(renderer, registry, camera, target?.Width ?? width, target?.Height ?? height);
                }
                finally
                {
                    // In a finally block so that a camera that throws does not leave its target
                    // open for whatever is drawn next.
                    if (target is not null)
                        renderTargets.EndDraw(target);
                }
            }
        }
        // Emptied again after drawing so the list does not keep effects alive until the next
        // frame.
        particles.Clear();
        ForgetGoneSkins();
    }

    private void DrawCamera(SceneRenderer renderer, RenderRegistry registry, Camera camera, int width, int height)
    {
        if (camera.ClearFlags == ClearFlags.SolidColor)
            Raylib.ClearBackground(GpuMeshCache.ToBytes(camera.TargetTexture is null ? camera.BackgroundColor with { A = 1f } : camera.BackgroundColor));
        camera.GetFrustumPlanes(frustum);
        AddShadows(renderer, registry, camera);
        renderer.Begin(CameraView.Of(camera), width, height);
        DrawRenderers(renderer, registry, camera.CullingMask);
        DrawImmediate(renderer, registry, camera, height);
        renderer.End();
        CamerasDrawn++;
    }

    public void DrawOverlay(OverlayPainter overlay, int width, int height)
    {
    }

    private void CollectCameras(RenderRegistry registry)
    {
        cameras.Clear();
        foreach (var camera in registry.Cameras)
        {
            if (!camera.IsActiveAndEnabled)
                continue;
            // Insertion keeps equal depths in the order they were enabled.
            var i = cameras.Count;
            // Walks back only past strictly greater depths. With 0 and 5 in the list, another 0
            // passes the 5, stops at index 1 and gives 0, 0, 5.
            while (i > 0 && cameras[i - 1].Depth > camera.Depth)
                i--;
            cameras.Insert(i, camera);
        }
    }

    private static void ApplyLighting(SceneLighting lighting, RenderRegistry registry)
    {
        var settings = RenderSettings.Current;
        lighting.SkyAmbient = settings.AmbientColor;
        // Light from below is three quarters of the ambient colour, so undersides look a little
        // darker than tops.
        lighting.GroundAmbient = settings.AmbientColor * 0.75f;
        // A null mode is how the renderer is told that fog is off; the fog values below are copied
        // either way.
        lighting.FogMode = settings.Fog ? settings.FogMode : null;
        lighting.FogColor = settings.FogColor;
        lighting.FogStart = settings.FogStart;
        lighting.FogEnd = settings.FogEnd;
        lighting.FogDensity = settings.FogDensity;
        DirectionalLight? sun = null;
        // The first enabled light in registry order wins, and further ones are ignored.
        foreach (var light in registry.Lights)
        {
            if (light.IsActiveAndEnabled)
            {
                sun = light;
                break;
            }
        }
        if (sun is null)
        {
            // Black adds no light, so the direction can stay as it was.
            lighting.SunColor = Color.Black;
            return;
        }
        lighting.SunDirection = sun.Direction;
        lighting.SunColor = sun.Radiance;
    }

    /// <summary>
    /// Bit n of the mask stands for layer n. Layer 5 tests the value 32, so a mask of 33 (bits 0
    /// and 5) shows it and a mask of 1 does not.
    /// </summary>
    private static bool Visible(Component c, int mask) => (mask & (1 << c.GameObject.Layer)) != 0;

    private void AddShadows(SceneRenderer renderer, RenderRegistry registry, Camera camera)
    {
        var mask = camera.CullingMask;
        foreach (var r in registry.Renderers)
        {
            if (r is SkinnedMeshRenderer skin && skin.CastShadows && skin.IsActiveAndEnabled && Visible(skin, mask))
            {
                var b = skin.Bounds;
                renderer.AddShadowBlob(new Vector3(b.Center.X, b.Min.Y + 0.05f, b.Center.Z), MathF.Max(0.3f, MathF.Max(b.Extents.X, b.Extents.Z)));
            }
        }
        // The blobs left room for go to the casters nearest the eye: far ones are small on screen and fogged.
        var room = renderer.ShadowRoom;
        if (room == 0 || registry.Shadows.Count == 0)
            return;
        Span<Vector4> picked = stackalloc Vector4[room];
        var count = BlobShadow.PickNearest(registry.Shadows, camera.Transform.Position, frustum, picked, mask);
        for (var i = 0; i < count; i++)
            renderer.AddShadowBlob(new Vector3(picked[i].X, picked[i].Y, picked[i].Z), picked[i].W);
    }

    /// <summary>Renderers skipped in the last frame because they were outside every camera's view.</summary>
    public int CulledCount { get; private set; }

    private void DrawRenderers(SceneRenderer renderer, RenderRegistry registry, int mask)
    {
        foreach (var r in registry.Renderers)
        {
            if (!r.IsActiveAndEnabled || !Visible(r, mask))
                continue;
            EngineMesh? mesh;
            switch (r)
            {
                case MeshRenderer mr:
                    mesh = mr.Mesh;
                    break;
                case SkinnedMeshRenderer sr:
                    // Posing comes before the cull test and is repeated for each camera whose mask
                    // includes the renderer.
                    mesh = Bake(sr);
                    break;
                default:
                    continue;
            }
            // Bake returns null for a skin without a shared mesh, so that case ends here too.
            if (mesh is null || mesh.IsDestroyed || mesh.VertexCount == 0)
                continue;
            // A mesh whose bounds were never computed (all zero) is always drawn rather than guessed at.
            var known = mesh.Bounds.Extents != Vector3.Zero;
            // A skinned renderer supplies its own world bounds, since its pose can reach beyond
            // the mesh at rest. A plain mesh has local bounds, which must be moved into the world
            // first.
            if (known && !Camera.IsInside(frustum, r is SkinnedMeshRenderer ? r.Bounds : Renderer.TransformBounds(mesh.Bounds, r.Transform.LocalToWorldMatrix)))
            {
                // Counts per camera: one renderer outside the view of two cameras adds 2.
                CulledCount++;
                continue;
            }
            var world = r.Transform.LocalToWorldMatrix;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                // When there are fewer materials than submeshes, the last one is reused: three
                // submeshes with two materials take slots 0, 1, 1. With no materials the slot is
                // -1, which StyleOf turns into plain lit white.
                var slot = r.MaterialCount == 0 ? -1 : Math.Min(s, r.MaterialCount - 1);
                renderer.DrawMesh(mesh, world, StyleOf(r, slot), s);
            }
        }
    }

    /// <summary>What a renderer's material slot looks like: drawn colour and texture (property block first), blending, lighting.</summary>
    internal SurfaceStyle StyleOf(Renderer r, int slot)
    {
        if (slot < 0)
            return SurfaceStyle.Lit(Color.White);
        var material = r.GetSharedMaterial(slot);
        // A missing material shows as bright magenta, so it stands out in the scene.
        if (material is null)
            return SurfaceStyle.Lit(new Color(1f, 0f, 1f));
        var texture = r.GetDrawnTexture(slot);
        textures.TryGet(texture, out var gpu);
        var shader = material.ShaderName;
        var unlit = shader is Shader.UnlitName or Shader.SpriteName or Shader.TextName or Shader.LineName;
        // A material without the property counts as single-sided; HasFloat is asked first so that
        // an absent value is not read.
        var doubleSided = material.HasFloat("_Cull") && material.GetFloat("_Cull") == (float)CullMode.Off;
        // Additive needs both transparency and a destination factor of One, so an opaque material
        // with that factor still draws as opaque. Tiling is looked up only when there is a texture
        // to tile.
        return new SurfaceStyle(
            r.GetDrawnColor(slot),
            gpu,
            Transparent: material.IsTransparent,
            Unlit: unlit,
            DoubleSided: doubleSided,
            Additive: material.IsTransparent && material.DestinationBlend == BlendFactor.One,
            TextureScaleOffset: texture is null ? default : TilingOf(material),
            Water: shader.Contains("Water", StringComparison.OrdinalIgnoreCase));
    }

    // The material's own accessor builds the property name each call; the name is fixed for the main texture.
    private const string MainTexTilingName = Material.MainTexName + "_ST";

    /// <summary>
    /// Without the property the texture is used at scale 1 by 1 with no offset.
    /// </summary>
    private static Vector4 TilingOf(Material material) =>
        material.HasProperty(MainTexTilingName) ? material.GetVector(MainTexTilingName) : new Vector4(1, 1, 0, 0);

    private EngineMesh? Bake(SkinnedMeshRenderer skin)
    {
        if (skin.SharedMesh is null)
            return null;
        // The posed mesh is made on first use and refilled on later calls, so a steady scene
        // creates no new meshes.
        if (!baked.TryGetValue(skin, out var mesh))
        {
            mesh = new EngineMesh(skin.SharedMesh.Name + " (Posed)");
            baked[skin] = mesh;
        }
        try
        {
            skin.BakeMesh(mesh);
        }
        catch (InvalidOperationException e)
        {
            // A broken rig is reported once and then drawn in its bind pose.
            runtime.Logger.Write(LogLevel.Error, e.Message, skin);
            baked[skin] = skin.SharedMesh;
            return skin.SharedMesh;
        }
        return mesh;
    }

    private void ForgetGoneSkins()
    {
        if (baked.Count == 0)
            return;
        bakedGone.Clear();
        foreach (var (skin, _) in baked)
            if (skin.IsDestroyed)
                bakedGone.Add(skin);
        foreach (var skin in bakedGone)
        {
            // Only a mesh made by Bake belongs to this drawer. The shared mesh may be in use by
            // other renderers and must survive.
            if (baked[skin] != skin.SharedMesh)
                EngineObject.DestroyImmediate(baked[skin]);
            baked.Remove(skin);
        }
    }

    private void DrawImmediate(SceneRenderer renderer, RenderRegistry registry, Camera camera, int viewHeight)
    {
        var mask = camera.CullingMask;
        // Valid only between the renderer's Begin and End, which is why DrawCamera calls this
        // method there.
        var view = renderer.CurrentCamera;
        // The camera's right and up axes in world space. Particle quads are built from them and so
        // face the viewer.
        var right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);

        renderer.BeginImmediate();
        foreach (var line in registry.Lines)
            if (line.IsActiveAndEnabled && Visible(line, mask))
                DrawLine(line, view.Position);
        // The height handed on is in screen pixels and only picks the glyph atlas; the label's
        // size in the world does not depend on it.
        foreach (var label in registry.Labels)
            if (label.IsActiveAndEnabled && Visible(label, mask) && label.Text.Length > 0)
                DrawLabel(label, label.RotationFor(camera), LabelPixelHeight(view, label.Position, label.FontSize * label.Transform.LossyScaleOrOne().Y, viewHeight));
        renderer.EndImmediate();

        if (particles.Count == 0)
            return;
        // Particles get a batch of their own because they all share the soft dot texture, while
        // lines use none and labels use a font atlas.
        renderer.BeginImmediate();
        Rlgl.SetTexture(softDot.Id);
        foreach (var effect in particles)
            if (effect.ParticleCount > 0 && Visible(effect, mask))
                DrawParticles(effect, right, up);
        // Unbinds the dot so that later quads are not drawn with it.
        Rlgl.SetTexture(0);
        renderer.EndImmediate();
    }

    private static void DrawLine(LineRenderer line, Vector3 eye)
    {
        var points = line.Positions;
        var n = points.Length;
        // A single point has no direction, so there is nothing to draw.
        if (n < 2)
            return;
        var tint = line.MaterialCount == 0 ? Color.White : line.GetDrawnColor(0, Material.ColorName);
        var toWorld = line.UseWorldSpace ? Matrix4x4.Identity : line.Transform.LocalToWorldMatrix;
        // A loop has one more segment, from the last point back to the first: four points give 4
        // segments closed and 3 open. The modulo below wraps index 4 to 0.
        var segments = line.Loop ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = Vector3.Transform(points[i], toWorld);
            var b = Vector3.Transform(points[(i + 1) % n], toWorld);
            // Width and colour follow the point index, not the distance: with 4 segments each
            // covers a quarter of the gradient, however long it is.
            float ta = (float)i / segments, tb = (float)(i + 1) / segments;
            var along = b - a;
            // Perpendicular to both the segment and the sight line, which turns the ribbon's flat
            // side to the eye. The cross product is zero for coinciding points or a segment aimed
            // at the eye, where a plain normalise would divide by zero.
            var side = Mathx.NormalizeSafe(Vector3.Cross(along, eye - (a + b) * 0.5f));
            var wa = side * (line.WidthAt(ta) * 0.5f);
            var wb = side * (line.WidthAt(tb) * 0.5f);
            var ca = GpuMeshCache.ToBytes(line.ColorAt(ta) * tint);
            var cb = GpuMeshCache.ToBytes(line.ColorAt(tb) * tint);
            // The corners go round the quad, two at each end. Giving each end its own colour lets
            // the GPU blend along the segment.
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
            Vertex(a - wa);
            Vertex(a + wa);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
            Vertex(b + wb);
            Vertex(b - wb);
            Rlgl.End();
        }
    }

    private void DrawParticles(ParticleEffect effect, Vector3 right, Vector3 up)
    {
        var sizes = effect.Sizes;
        var colors = effect.Colors;
        var rotations = effect.Rotations;
        Rlgl.Begin((int)DrawMode.Quads);
        // The arrays run in parallel by particle index, and only the first ParticleCount entries
        // are read.
        for (var i = 0; i < effect.ParticleCount; i++)
        {
            var p = effect.GetWorldPosition(i);
            var half = sizes[i] * 0.5f;
            var angle = rotations[i] * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(angle);
            // Turns the camera axes by the particle's rotation and scales them to half its size.
            // At 90 degrees r points along up and u along minus right, so the quad turns within
            // the plane facing the camera.
            var r = (right * cos + up * sin) * half;
            var u = (up * cos - right * sin) * half;
            var c = GpuMeshCache.ToBytes(colors[i]);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // Texture v runs downwards, so the bottom corners take 1 and the top corners 0.
            Rlgl.TexCoord2f(0, 1);
            Vertex(p - r - u);
            Rlgl.TexCoord2f(1, 1);
            Vertex(p + r - u);
            Rlgl.TexCoord2f(1, 0);
            Vertex(p + r + u);
            Rlgl.TexCoord2f(0, 0);
            Vertex(p - r + u);
        }
        Rlgl.End();
    }

    /// <summary>
    /// How many pixels tall a line of <paramref name="worldHeight"/> world units at <paramref name="position"/> stands on
    /// a view <paramref name="viewHeight"/> pixels tall; zero behind the camera.
    /// </summary>
    internal static float LabelPixelHeight(in CameraView view, Vector3 position, float worldHeight, int viewHeight)
    {
        // An orthographic view is twice OrthographicSize units tall at any depth. One unit at size
        // 5 on 1000 pixels is 100 pixels.
        if (view.OrthographicSize > 0f)
            return worldHeight * viewHeight / (2f * view.OrthographicSize);
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var depth = Vector3.Dot(position - view.Position, forward);
        // Anything at or before the near plane gives 0, which also keeps the division below away
        // from a zero or negative depth.
        if (depth <= view.Near)
            return 0f;
        // The factor turns degrees into radians and halves the angle in one step. With a 90 degree
        // view at depth 10 the half height is 10, so one unit on 1000 pixels is 50 pixels.
        var halfHeight = depth * MathF.Tan(view.FieldOfView * (MathF.PI / 360f));
        return MathF.Abs(worldHeight) * viewHeight / (2f * halfHeight);
    }

    // Glyphs come from an atlas picked by the size the label has on screen: a far, small label sampled from the
    // largest atlas would drop most of its texels and look pixelated next to the overlay's text. Half as large
    // again keeps thin strokes solid when the quad is turned or shrinks between atlas sizes.
    private void DrawLabel(TextLabel label, Quaternion rotation, float pixelHeight)
    {
        var t = label.Transform;
        var scale = t.LossyScaleOrOne();
        var right = Vector3.Transform(Vector3.UnitX, rotation) * scale.X;
        var up = Vector3.Transform(Vector3.UnitY, rotation) * scale.Y;
        var font = (label.Bold ? fonts.Bold : fonts.Regular).ForSize(pixelHeight * 1.5f);
        Rlgl.SetTexture(font.Texture.Id);
        if (label.HasOutline)
        {
            // The rim is the text drawn in its colour a little out of place all round, under the text itself: no
            // second atlas, and it follows every glyph's own shape.
            var reach = label.OutlineWidth * label.FontSize;
            var rim = GpuMeshCache.ToBytes(label.OutlineColor);
            for (var i = 0; i < OutlineDirections.Length; i++)
            {
                var d = OutlineDirections[i] * reach;
                DrawLabelText(label, font, t.Position + right * d.X + up * d.Y, right, up, rim);
            }
        }
        DrawLabelText(label, font, t.Position, right, up, GpuMeshCache.ToBytes(label.Color));
        Rlgl.SetTexture(0);
    }

    // Eight ways round, the diagonals shortened onto the circle.
    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private static void DrawLabelText(TextLabel label, Font font, Vector3 anchor, Vector3 right, Vector3 up, Raylib_cs.Color color)
    {
        var text = label.Text;
        var k = label.FontSize / font.BaseSize;
        var lineCount = 1;
        foreach (var ch in text)
            if (ch == '\n')
                lineCount++;

        var lineStart = 0;
        var lineIndex = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
                continue;
            var width = LineWidth(font, text, lineStart, i) * k;
            var x = label.Alignment switch
            {
                Rendering.TextAlignment.Left => 0f,
                Rendering.TextAlignment.Right => -width,
                _ => -width * 0.5f,
            };
            // Lines stack downwards, the block centred vertically on the anchor.
            var top = (lineCount * 0.5f - lineIndex) * label.FontSize;
            for (var j = lineStart; j < i; j++)
            {
                var index = Raylib.GetGlyphIndex(font, text[j]);
                GlyphQuad(font, index, anchor, right, up, x, top, k, color);
                x += Advance(font, index) * k;
            }
            lineStart = i + 1;
            lineIndex++;
        }
    }

    /// <summary>
    /// In atlas pixels. An advance of 0 falls back to the glyph's width in the atlas. The arrays
    /// are raw pointers without bounds checks, so the index must come from GetGlyphIndex on the
    /// same font.
    /// </summary>
    private static unsafe float Advance(Font font, int index)
    {
        var g = font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
    }

    /// <summary>
    /// The end is exclusive, and an empty line gives 0.
    /// </summary>
    private static float LineWidth(Font font, string text, int start, int end)
    {
        var w = 0f;
        for (var i = start; i < end; i++)
            w += Advance(font, Raylib.GetGlyphIndex(font, text[i]));
        return w;
    }

    private static unsafe void GlyphQuad(Font font, int index, Vector3 anchor, Vector3 right, Vector3 up, float x, float top, float k, Raylib_cs.Color color)
    {
        var rec = font.Recs[index];
        var glyph = font.Glyphs[index];
        // A glyph with no picture draws nothing, but the caller still moves on by its advance.
        if (rec.Width <= 0 || rec.Height <= 0)
            return;
        // Quad and texture area grow by the same padding, so the glyph keeps its size and its soft
        // edges are not cut off. A glyph 10 wide with padding 4 covers 18 atlas pixels.
        var pad = font.GlyphPadding;
        var left = x + (glyph.OffsetX - pad) * k;
        var width = (rec.Width + 2 * pad) * k;
        // Glyph offsets count downwards from the line's top while the label's up axis points
        // upwards, hence the subtraction.
        var y0 = top - (glyph.OffsetY - pad) * k;
        var y1 = y0 - (rec.Height + 2 * pad) * k;
        float tw = font.Texture.Width, th = font.Texture.Height;
        // Texture coordinates run from 0 to 1, so atlas pixels are divided by the atlas size.
        float u0 = (rec.X - pad) / tw, u1 = (rec.X + rec.Width + pad) / tw;
        float v0 = (rec.Y - pad) / th, v1 = (rec.Y + rec.Height + pad) / th;
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0);
        Vertex(anchor + right * left + up * y0);
        Rlgl.TexCoord2f(u0, v1);
        Vertex(anchor + right * left + up * y1);
        Rlgl.TexCoord2f(u1, v1);
        Vertex(anchor + right * (left + width) + up * y1);
        Rlgl.TexCoord2f(u1, v0);
        Vertex(anchor + right * (left + width) + up * y0);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private static unsafe Raylib_cs.Texture2D MakeSoftDot()
    {
        var bytes = new byte[SoftDotSize * SoftDotSize * 4];
        for (var y = 0; y < SoftDotSize; y++)
        {
            for (var x = 0; x < SoftDotSize; x++)
            {
                // Takes the pixel's centre and maps it to between -1 and 1: column 0 gives about
                // -0.98 and column 63 about 0.98, so the dot is symmetric.
                var dx = (x + 0.5f) / SoftDotSize * 2f - 1f;
                var dy = (y + 0.5f) / SoftDotSize * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Full at the centre and zero from distance 1 outwards, which leaves the corners
                // of the square transparent.
                var a = Mathx.Clamp01(1f - d);
                var i = (y * SoftDotSize + x) * 4;
                // White, so that the particle's own colour alone decides the tint.
                bytes[i] = bytes[i + 1] = bytes[i + 2] = 255;
                // The power below 1 lifts the middle of the falloff: halfway out, alpha is about
                // 156 where a linear fade would give 127.
                bytes[i + 3] = (byte)(255 * MathF.Pow(a, 0.7f));
            }
        }
        // The array is pinned only while its pixels are uploaded. It is managed memory, so the
        // image must not be handed to Raylib to unload.
        fixed (byte* data = bytes)
        {
            var image = new Image { Data = data, Width = SoftDotSize, Height = SoftDotSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>Releases the drawer's own GPU texture; call before the window closes.</summary>
    public void Release()
    {
        if (softDot.Id != 0)
            Raylib.UnloadTexture(softDot);
        // Clearing the handle makes a second call do nothing.
        softDot = default;
    }
}

internal static class TransformScale
{
    /// <summary>The world scale along the object's own axes (the local scales multiplied up the hierarchy).</summary>
    public static Vector3 LossyScaleOrOne(this Transform t)
    {
        // Multiplies axis by axis from the object to the root and ignores rotation: a local scale
        // of (1, 3, 1) under a parent of (2, 2, 2) gives (2, 6, 2).
        var s = Vector3.One;
        for (var x = t; x is not null; x = x.Parent)
            s *= x.LocalScale;
        return s;
    }
}
