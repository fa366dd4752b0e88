/*
 * Draws scenes in a real window and checks the pixels read back, from cameras, render targets and
 * culling to text, water, UI and skinning; it also checks mesh uploads, allocations, audio
 * start-up and a whole app run. The usual path is Open, create a scene, add objects, Capture, then
 * probe single pixels or let Centroid count and locate a colour. Expected places come from
 * projecting world points or from a UI element's ScreenRect, in pixels with y growing downwards.
 * The runtime and host belong to one test, as xUnit creates a new instance for each, and the work
 * on them goes through WindowThread.Run.
 */
using System.Numerics;
using Engine.Desktop.Tests.Fixtures;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using Image = Engine.UI.Image;
using Mesh = Engine.Rendering.Mesh;
using Material = Engine.Rendering.Material;

namespace Engine.Desktop.Tests;

/// <summary>Opens a real window (a virtual display in CI), draws, and reads the pixels back.</summary>
public class RenderSmokeTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;
    /// <summary>
    /// The runtime's screen is as large as the window, so a point projected by a camera can be used
    /// directly as a pixel position in a capture.
    /// </summary>
    private readonly GameRuntime runtime = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = Width, ScreenHeight = Height });
    /// <summary>
    /// Null until Open runs; the app test never calls it.
    /// </summary>
    private DesktopHost? host;

    public void Dispose() => WindowThread.Run(() =>
    {
        // The app test has disposed the runtime already, so this has to work as a second call.
        runtime.Dispose();
        host?.Dispose();
    });

    private DesktopHost Open()
    {
        host = new DesktopHost(runtime, new AppOptions { WindowWidth = Width, WindowHeight = Height });
        return host;
    }

    /// <summary>
    /// Draws straight through the renderer with a fixed view from the origin along +Z, so the
    /// projection is checked without a Camera component or scene objects. Its cube is also the mesh
    /// whose uploads are counted further down.
    /// </summary>
    private sealed class Calibration : IFrameDrawer
    {
        public readonly Mesh Cube = PrimitiveMeshes.CreateBox(Vector3.One);

        public void DrawWorld(SceneRenderer renderer, int width, int height)
        {
            // Without fog and lighting the colours reach the screen nearly pure, which the narrow
            // colour thresholds of the tests rely on.
            renderer.Lighting.FogMode = null;
            renderer.Begin(new CameraView(Vector3.Zero, Quaternion.Identity, 60f), width, height);
            renderer.DrawMesh(Cube, Matrix4x4.CreateTranslation(2.5f, 0, 8), new SurfaceStyle(new Color(1, 0, 0), Unlit: true));
            renderer.DrawMesh(Cube, Matrix4x4.CreateTranslation(-2.5f, 1.5f, 8), new SurfaceStyle(new Color(0, 0, 1), Unlit: true));
            renderer.End();
        }

        public void DrawOverlay(OverlayPainter overlay, int width, int height) =>
            overlay.DrawRect(new ScreenRect(10, height - 40, 100, 30), new Color(0, 1, 0), 8);
    }

    /// <summary>
    /// Averages the positions of the matching pixels, over the whole picture or the given area; the
    /// right and bottom edges are left out and the area is not clipped to the picture. Without a
    /// match the position is NaN and the count 0. Comparisons with NaN are false, so a check such
    /// as red.X &gt; 384 then fails instead of passing by chance.
    /// </summary>
    private static (float X, float Y, int Count) Centroid(ScreenCapture shot, Func<(byte R, byte G, byte B, byte A), bool> match, ScreenRect? within = null)
    {
        var area = within ?? new ScreenRect(0, 0, shot.Width, shot.Height);
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = (int)area.Y; y < (int)area.YMax; y++)
        {
            for (var x = (int)area.X; x < (int)area.XMax; x++)
            {
                if (!match(shot.GetPixel(x, y)))
                    continue;
                sx += x;
                sy += y;
                n++;
            }
        }
        return n == 0 ? (float.NaN, float.NaN, 0) : ((float)(sx / n), (float)(sy / n), n);
    }

    /// <summary>
    /// The low limits for green and blue keep white out, which lets the outline test count a red
    /// rim and white text apart.
    /// </summary>
    private static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G < 40 && p.B < 40;

    /// <summary>
    /// Runs the given number of frames in all and returns the picture of the last: 3 means two
    /// plain frames and one captured. The number must be at least 1.
    /// </summary>
    private static ScreenCapture Capture(DesktopHost host, int frames = 3)
    {
        host.RunFrames(frames - 1);
        // The request has to come before the step, as that frame's picture is the one wanted in
        // LastCapture.
        host.RequestCapture();
        host.Step();
        return host.LastCapture!;
    }

    /// <summary>
    /// Returns the renderer so that callers can go on to its layer, property block or mesh filter.
    /// </summary>
    private static MeshRenderer AddCube(string name, Vector3 position, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.CreateCube();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    [DisplayFact]
    public void ObjectAtPlusX_AppearsRightOfCentre_AndPlusYAbove_LookingAlongPlusZ() => WindowThread.Run(() =>
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Calibration");
        desk.Drawers.Add(new Calibration());

        var shot = Capture(desk);

        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        var red = Centroid(shot, IsRed);
        var blue = Centroid(shot, p => p.B > 200 && p.R < 40 && p.G < 40);
        var green = Centroid(shot, p => p.G > 200 && p.R < 40 && p.B < 40);
        Assert.True(red.Count > 500, $"the red cube covers {red.Count} pixels");
        Assert.True(blue.Count > 500, $"the blue cube covers {blue.Count} pixels");
        Assert.True(red.X > Width * 0.6f, $"the cube at +X is drawn at x={red.X}, not right of centre");
        Assert.True(blue.X < Width * 0.4f, $"the cube at -X is drawn at x={blue.X}, not left of centre");
        // Rows count from the top, so the higher cube has the smaller Y.
        Assert.True(blue.Y < red.Y, "the higher cube is not drawn higher");
        var expected = new CameraView(Vector3.Zero, Quaternion.Identity, 60f).WorldToScreen(new Vector3(2.5f, 0, 8), Width, Height)!.Value;
        // The centroid covers the visible faces, and perspective shows a side face of a cube that
        // is off the axis. It therefore lies a little away from the projected centre, hence the 4
        // pixels of slack.
        Assert.InRange(red.X, expected.X - 4, expected.X + 4);
        Assert.InRange(red.Y, expected.Y - 4, expected.Y + 4);
        // The overlay rectangle runs from x 10 to 110 and from y 320 to 350 in a window 360 high,
        // so its centre lies near (60, 335).
        Assert.InRange(green.X, 40, 80);
        Assert.True(green.Y > Height - 40, "the overlay is not drawn over the scene at the bottom left");
    });

    [DisplayFact]
    public void EngineCamera_DrawsRenderers_WhereItProjectsThem_WithOverridesTransparencyAndLayers() => WindowThread.Run(() =>
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Engine");
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        // Takes in every layer but 5: 1 << 5 is that layer's bit, and ~ turns it off and the
        // others on. The cube named Hidden is put on layer 5 for this.
        camera.CullingMask = ~(1 << 5);
        var red = new Material(Shader.UnlitName) { Color = new Color(1, 0, 0) };
        AddCube("Red", new Vector3(2, 0, 0), red);
        var overridden = AddCube("Overridden", new Vector3(-2, 0, 0), red);
        // The two cubes share one red material. Green on this one and red on the other shows that
        // the block overrides the colour for its own renderer and leaves the material alone.
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.BaseColorName, new Color(0, 1, 0));
        overridden.SetPropertyBlock(block);
        var glass = new Material(Shader.UnlitName) { Color = new Color(0, 0, 1, 0.5f) };
        glass.SetBlendMode(BlendMode.Alpha);
        AddCube("Glass", new Vector3(0, 2, 0), glass);
        AddCube("Hidden", new Vector3(0, -2, 0), red).GameObject.Layer = 5;

        var shot = Capture(desk);

        var redAt = camera.WorldToScreenPoint(new Vector3(2, 0, 0));
        var r = shot.GetPixel((int)redAt.X, (int)redAt.Y);
        Assert.True(IsRed(r), $"the red cube's centre pixel is {r}");
        Assert.True(redAt.X > Width / 2f);
        var greenAt = camera.WorldToScreenPoint(new Vector3(-2, 0, 0));
        var g = shot.GetPixel((int)greenAt.X, (int)greenAt.Y);
        Assert.True(g.G > 200 && g.R < 40, $"the overridden cube's centre pixel is {g}, not the block's green");
        var glassAt = camera.WorldToScreenPoint(new Vector3(0, 2, 0));
        var b = shot.GetPixel((int)glassAt.X, (int)glassAt.Y);
        // Half of full blue over a black background is about 128, in the middle of this range. A
        // cube drawn opaque would give about 255.
        Assert.InRange(b.B, 100, 160);
        Assert.True(b.R < 30 && b.G < 30, $"the half-transparent cube over black is {b}");
        var hiddenAt = camera.WorldToScreenPoint(new Vector3(0, -2, 0));
        var h = shot.GetPixel((int)hiddenAt.X, (int)hiddenAt.Y);
        Assert.True(h.R < 10 && h.G < 10 && h.B < 10, $"a renderer on a layer the camera leaves out shows as {h}");
        Assert.Equal(1, desk.SceneDrawer.CamerasDrawn);
    });

    /// <summary>
    /// Without a target the camera draws to the window, otherwise into the texture. It is not
    /// rotated and so looks along +Z, which is why callers place it at a negative z. A mask of -1
    /// has all bits set and takes in all layers.
    /// </summary>
    private static Camera AddCamera(string name, Vector3 position, int mask, RenderTexture? target = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        camera.CullingMask = mask;
        camera.TargetTexture = target;
        return camera;
    }

    /// <summary>
    /// The quad spans -2 to 2 in x and y around the origin, so y = -1 lies in the lower half of the
    /// texture and y = 1 in the upper half.
    /// </summary>
    private static MeshRenderer AddScreenQuad(Texture texture)
    {
        var quad = new GameObject("Quad");
        quad.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.CreateQuad(4f, 4f);
        var r = quad.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.UnlitName) { MainTexture = texture };
        return r;
    }

    /// <summary>
    /// Cuts the projected position down to whole pixels. The point has to be in the camera's view,
    /// as nothing here checks that it falls inside the picture.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(ScreenCapture shot, Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    [DisplayFact]
    public void CameraWithTargetTexture_DrawsIntoIt_AndAQuadShowsItUpright() => WindowThread.Run(() =>
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Targets");
        var target = new RenderTexture(64, 64) { Name = "View" };
        // The texture camera sees layer 3 alone and the screen camera everything else. The cubes
        // can therefore reach the window only by way of the quad's texture.
        AddCamera("Texture Camera", new Vector3(100, 0, -5), 1 << 3, target);
        var red = new Material(Shader.UnlitName) { Color = new Color(1, 0, 0) };
        var blue = new Material(Shader.UnlitName) { Color = new Color(0, 0, 1) };
        AddCube("Red", new Vector3(100, 0, 0), red).GameObject.Layer = 3;
        AddCube("Blue Above", new Vector3(100, 1.6f, 0), blue).GameObject.Layer = 3;
        var screen = AddCamera("Screen Camera", new Vector3(0, 0, -6), ~(1 << 3));
        AddScreenQuad(target);

        var shot = Capture(desk);

        var centre = At(shot, screen, Vector3.Zero);
        Assert.True(IsRed(centre), $"the quad's centre shows {centre}, not the red cube the texture camera sees");
        // The blue cube is above the red one and nothing is below it, so an upside-down picture
        // would show the black background here.
        var above = At(shot, screen, new Vector3(0, 1.28f, 0));
        Assert.True(above.B > 200 && above.R < 40, $"above the centre the quad shows {above}, not the blue cube: the picture is upside down");
        Assert.Equal(2, desk.SceneDrawer.CamerasDrawn);
    });

    [DisplayFact]
    public void RegisteredPassShader_RunsOnTheGpu_OverTheTarget_WithSourceRowsInOrder() => WindowThread.Run(() =>
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Passes");
        // The pass swaps red and blue and takes green from _Mix. With _Mix green at 0.5, red (1,
        // 0, 0) becomes (0, 0.5, 1) and blue (0, 0, 1) becomes (1, 0.5, 0). A plain copy cannot
        // pass, and the green shows that the material's value reached the shader.
        desk.RenderTargets.RegisterPassShader("Test Swap", """
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D texture0;
            uniform vec4 _Mix;
            out vec4 finalColor;
            void main() { vec4 c = texture(texture0, fragTexCoord); finalColor = vec4(c.b, _Mix.g, c.r, 1.0); }
            """);
        var source = new Texture2D(8, 8) { FilterMode = FilterMode.Point };
        var pixels = new Color[64];
        // Rows run from the bottom up, so the first 32 of the 64 pixels are the lower four rows.
        for (var i = 0; i < 64; i++)
            pixels[i] = i < 32 ? new Color(1, 0, 0) : new Color(0, 0, 1);
        source.SetPixels(pixels);
        source.Apply();
        var target = new RenderTexture(8, 8) { FilterMode = FilterMode.Point };
        // The shader bears the name the pass was registered under, which ties the material to the
        // GPU program.
        var material = new Material(new Shader("Test Swap", RenderQueue.Geometry, ["Swap"], [ShaderProperty.Color("_Mix", Color.Black)]));
        material.SetColor("_Mix", new Color(0, 0.5f, 0));
        var screen = AddCamera("Screen Camera", new Vector3(0, 0, -6), -1);
        AddScreenQuad(target);
        desk.Step();

        Graphics.Blit(source, target, material, 0);
        // A single frame is enough to draw the quad with the result of the blit just made.
        var shot = Capture(desk, frames: 1);

        Assert.Equal(1, desk.RenderTargets.GpuPassCount);
        var bottom = At(shot, screen, new Vector3(0, -1f, 0));
        var top = At(shot, screen, new Vector3(0, 1f, 0));
        // The 0.5 from _Mix comes out as about 128, hence the range for green.
        Assert.True(bottom.B > 200 && bottom.R < 40 && bottom.G is > 100 and < 150, $"the bottom half (red in the source) shows {bottom} after the swap");
        Assert.True(top.R > 200 && top.B < 40, $"the top half (blue in the source) shows {top} after the swap");
    });

    [DisplayFact]
    public void RenderersOutsideTheView_AreSkipped_UnlessTheirBoundsAreUnknown() => WindowThread.Run(() =>
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Culling");
        AddCamera("Camera", new Vector3(0, 0, -10), -1);
        var material = new Material(Shader.UnlitName);
        AddCube("In View", Vector3.Zero, material);
        AddCube("Behind", new Vector3(0, 0, -30), material);
        AddCube("Far Left", new Vector3(-200, 0, 0), material);
        var unknown = AddCube("No Bounds", new Vector3(0, 0, -30), material);
        var mesh = PrimitiveMeshes.CreateCube("No Bounds");
        // Empty bounds cannot tell whether the mesh is in view. This cube is behind the camera
        // like the one before it, yet it has to be drawn.
        mesh.Bounds = default;
        unknown.GetComponent<MeshFilter>()!.SharedMesh = mesh;

        desk.RunFrames(2);

        // Both numbers are for one frame, though two have run. Behind and Far Left are skipped; In
        // View and No Bounds are drawn.
        Assert.Equal(2, desk.SceneDrawer.CulledCount);
        Assert.Equal(2, desk.Renderer.DrawCount);
    });

    [DisplayFact]
    public void LinesLabelsAndParticles_DrawAtTheirPlaces() => WindowThread.Run(() =>
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Immediate");
        var camera = AddCamera("Camera", new Vector3(0, 0, -10), -1);
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-6, -3, 0), new Vector3(6, -3, 0)]);
        line.StartWidth = line.EndWidth = 0.4f;
        line.StartColor = line.EndColor = new Color(1, 0, 0);
        var label = new GameObject("Label").AddComponent<TextLabel>();
        label.Transform.Position = new Vector3(-3, 1, 0);
        label.Text = "MMM";
        label.FontSize = 1.5f;
        label.Color = new Color(0, 1, 0);
        var effect = new GameObject("Sparks").AddComponent<ParticleEffect>();
        effect.Transform.Position = new Vector3(3, 1, 0);
        // With no emission over time, no speed and a life of 100 seconds, the five particles stay
        // stacked at the emitter, so one pixel at its position is enough to find them.
        effect.Loop = false;
        effect.EmissionRate = 0;
        effect.StartSpeedMin = effect.StartSpeedMax = 0;
        effect.ShapeRadius = 0.01f;
        effect.StartSizeMin = effect.StartSizeMax = 1.5f;
        effect.LifetimeMin = effect.LifetimeMax = 100f;
        effect.StartColor = new Color(0, 0, 1);
        effect.Emit(5);

        var shot = Capture(desk);

        var onLine = At(shot, camera, new Vector3(2, -3, 0));
        Assert.True(IsRed(onLine), $"the line shows {onLine}");
        // Glyphs have gaps, so a single pixel could miss them. The green pixels are counted in a
        // box of 120 by 80 around the anchor instead.
        var labelArea = ScreenRects.Centered(new Vector2(camera.WorldToScreenPoint(label.Transform.Position).X, camera.WorldToScreenPoint(label.Transform.Position).Y), 120, 80);
        Assert.True(Centroid(shot, c => c.G > 200 && c.R < 60 && c.B < 60, labelArea).Count > 100, "the label drew no green glyphs around its anchor");
        var spark = At(shot, camera, effect.Transform.Position);
        Assert.True(spark.B > 150 && spark.R < 60, $"the particles show {spark} at their centre");
    });

    [DisplayFact]
    public void OutlinedLabel_DrawsItsRimRoundTheGlyphs_AndTheTextOverIt() => WindowThread.Run(() =>
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Outlines");
        var camera = AddCamera("Camera", new Vector3(0, 0, -10), -1);
        TextLabel Label(string name, float x, Color rim)
        {
            var label = new GameObject(name).AddComponent<TextLabel>();
            label.Transform.Position = new Vector3(x, 0, 0);
            label.Text = "x7";
            label.FontSize = 2f;
            label.Bold = true;
            label.Color = new Color(1, 1, 1);
            label.OutlineColor = rim;
            label.OutlineWidth = 0.08f;
            return label;
        }
        var outlined = Label("Outlined", -3, new Color(1, 0, 0));
        // Has the same outline width, but the rim's alpha is 0. Its red must then not show at all,
        // not even as a faint edge.
        var plain = Label("Plain", 3, new Color(1, 0, 0, 0));

        var shot = Capture(desk);

        // The two boxes must not overlap, or the red rim of one label would be counted for the
        // other.
        ScreenRect Around(TextLabel label)
        {
            var p = camera.WorldToScreenPoint(label.Transform.Position);
            return ScreenRects.Centered(new Vector2(p.X, p.Y), 150, 110);
        }
        static bool White((byte R, byte G, byte B, byte A) c) => c.R > 220 && c.G > 220 && c.B > 220;
        var rim = Centroid(shot, IsRed, Around(outlined)).Count;
        var text = Centroid(shot, White, Around(outlined)).Count;
        Assert.True(rim > 150, $"the outlined label drew {rim} rim pixels");
        Assert.True(text > 150, $"the outlined label's text covers {text} pixels: the rim was drawn over it");
        Assert.Equal(0, Centroid(shot, IsRed, Around(plain)).Count);
        Assert.True(Centroid(shot, White, Around(plain)).Count > 150, "the label without a rim drew no text");
    });

    [DisplayFact]
    public void WaterSurface_MovesFromFrameToFrame_WhileAPlainSurfaceStaysAsItIs() => WindowThread.Run(() =>
    {
        var desk = Open();
        runtime.Scenes.CreateScene("River");
        // Shaders are registered by name and one called Water may be there already, so it is added
        // only when the lookup finds none.
        if (Shader.TryFind("Water") is null)
            Shader.Register(new Shader("Water", RenderQueue.Transparent, ["Forward"], [ShaderProperty.Color(Material.BaseColorName, Color.White)]));
        var camera = AddCamera("Camera", new Vector3(0, 6, -6), -1);
        // Looks down at 45 degrees. From (0, 6, -6), six steps along (0, -1, 1) end at the origin,
        // so both planes lie on either side of the picture's centre.
        camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0, -1, 1));
        new GameObject("Sun").AddComponent<DirectionalLight>().Transform.Rotation = Rotations.LookRotation(new Vector3(-0.4f, -1f, 0.55f));
        MeshRenderer Plane(string name, float x, Material material)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(x, 0, 0);
            go.Transform.LocalScale = new Vector3(0.35f, 1, 0.6f);
            go.AddComponent<MeshFilter>().Primitive = PrimitiveShape.Plane;
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = material;
            return r;
        }
        var water = new Material("Water") { Color = new Color(0.25f, 0.62f, 0.95f, 0.85f) };
        water.SetFloat("_Cull", 0f);
        Plane("River", -2, water);
        Plane("Meadow", 2, new Material(Shader.LitName) { Color = new Color(0.42f, 0.76f, 0.32f) });

        var before = Capture(desk);
        // Copied so that the next capture cannot change these bytes, should it write to the same
        // buffer.
        var earlier = (byte[])before.Rgba.Clone();
        var after = Capture(desk, frames: 40);

        // Adds up the differences in red, green and blue over a box of 80 by 60 pixels around the
        // point; alpha, the fourth byte of a pixel, is left out. The box holds 14400 values, so
        // the limit of 40000 asks for an average change of nearly 3 in each.
        long Change(float x)
        {
            var centre = camera.WorldToScreenPoint(new Vector3(x, 0, 0));
            long sum = 0;
            for (var y = (int)centre.Y - 30; y < (int)centre.Y + 30; y++)
                for (var px = (int)centre.X - 40; px < (int)centre.X + 40; px++)
                {
                    var i = (y * after.Width + px) * 4;
                    for (var c = 0; c < 3; c++)
                        sum += Math.Abs(after.Rgba[i + c] - earlier[i + c]);
                }
            return sum;
        }
        Assert.True(Change(-2) > 40000, $"the river changed by {Change(-2)} over 37 frames");
        // The plain surface must not change by a single step. This shows that camera, light and
        // drawing are steady and that the river's change comes from the water itself.
        Assert.Equal(0, Change(2));
    });

    [DisplayFact]
    public void Overlay_DrawsSprites_Upright_AndGrayedByTheEffect() => WindowThread.Run(() =>
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Sprites");
        var texture = new Texture2D(4, 4) { FilterMode = FilterMode.Point };
        var pixels = new Color[16];
        // The first 8 of the 16 pixels are the lower two rows, so an upright sprite shows blue
        // above red.
        for (var i = 0; i < 16; i++)
            pixels[i] = i < 8 ? new Color(1, 0, 0) : new Color(0, 0, 1);
        texture.SetPixels(pixels);
        texture.Apply();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Image Add(string name, float x)
        {
            var go = new GameObject(name, canvas.Transform);
            var rect = go.AddComponent<UIRect>();
            // Anchors and pivot in the middle make AnchoredPosition count from the parent's
            // centre. At -100 and 100, two images 120 wide leave a gap of 80 between them.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
            rect.AnchoredPosition = new Vector2(x, 0);
            rect.SizeDelta = new Vector2(120, 120);
            var image = go.AddComponent<Image>();
            image.Sprite = Sprite.Create(texture);
            return image;
        }
        var plain = Add("Plain", -100);
        var grayed = Add("Grayed", 100);
        grayed.GameObject.AddComponent<GrayscaleEffect>();

        var shot = Capture(desk);

        var r = plain.Rect.ScreenRect;
        var top = shot.GetPixel((int)r.Center.X, (int)(r.Y + r.Height * 0.25f));
        var bottom = shot.GetPixel((int)r.Center.X, (int)(r.Y + r.Height * 0.75f));
        Assert.True(top.B > 200 && top.R < 40, $"the sprite's top half (blue rows) shows {top}");
        Assert.True(IsRed(bottom), $"the sprite's bottom half (red rows) shows {bottom}");
        var g = grayed.Rect.ScreenRect;
        var gray = shot.GetPixel((int)g.Center.X, (int)(g.Y + g.Height * 0.75f));
        // Equal channels mean gray. With the common brightness weight of 0.299 for red, 255 turns
        // into about 76, well inside the range.
        Assert.True(Math.Abs(gray.R - gray.G) < 8 && Math.Abs(gray.G - gray.B) < 8 && gray.R is > 60 and < 90, $"the grayed sprite's red shows {gray}");
    });

    /// <summary>
    /// Repeats its calls in every Update, as an immediate-mode interface is described anew for each
    /// frame. The button's result is ignored, since the test looks at the drawing alone.
    /// </summary>
    private sealed class DebugPanel : Component
    {
        protected override void Update()
        {
            DebugGui.Box(new ScreenRect(20, 20, 200, 120), "Debug");
            DebugGui.Button(new ScreenRect(40, 60, 160, 40), "Press");
        }
    }

    [DisplayFact]
    public void ClippedImages_AndTheDebugInterface_DrawOnlyWhereTheyShould() => WindowThread.Run(() =>
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Clips");
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var clipObject = new GameObject("Clip", canvas.Transform);
        var clipRect = clipObject.AddComponent<UIRect>();
        clipRect.AnchorMin = clipRect.AnchorMax = clipRect.Pivot = new Vector2(0.5f);
        clipRect.SizeDelta = new Vector2(100, 100);
        clipObject.AddComponent<RectClip>();
        var inner = new GameObject("Wide", clipObject.Transform);
        var innerRect = inner.AddComponent<UIRect>();
        innerRect.AnchorMin = innerRect.AnchorMax = innerRect.Pivot = new Vector2(0.5f);
        // Four times as wide as its clip, so it reaches 150 units past it on both sides. The probe
        // 40 pixels beyond the right edge thus lies where the image would show if it were not
        // clipped.
        innerRect.SizeDelta = new Vector2(400, 50);
        inner.AddComponent<Image>().Color = new Color(1, 0, 0);
        new GameObject("Debug").AddComponent<DebugPanel>();

        var shot = Capture(desk);

        var clip = clipRect.ScreenRect;
        Assert.True(IsRed(shot.GetPixel((int)clip.Center.X, (int)clip.Center.Y)), "the clipped image is missing inside its clip");
        var outside = shot.GetPixel((int)clip.XMax + 40, (int)clip.Center.Y);
        Assert.False(IsRed(outside), $"the clipped image shows outside its clip: {outside}");
        // The box covers x 20 to 220 and y 20 to 140. This pixel is inside it and clear of the
        // button, and the next one is just below it; the panel must be less than half as bright.
        var box = shot.GetPixel(30, 130);
        var behind = shot.GetPixel(30, 160);
        Assert.True(box.R + box.G + box.B < (behind.R + behind.G + behind.B) / 2, $"the debug box is {box} over {behind}: not a dark panel");
        var button = Centroid(shot, c => c.R > 200 && c.G > 200 && c.B > 200, new ScreenRect(40, 60, 160, 40));
        Assert.True(button.Count > 30, "the debug button's label is missing");
    });

    [DisplayFact]
    public void SkinnedRenderer_IsDrawnAsItsBonesPoseIt() => WindowThread.Run(() =>
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Skin");
        var camera = AddCamera("Camera", new Vector3(0, 0, -10), -1);
        var mesh = PrimitiveMeshes.CreateCube("Skinned Cube");
        // Ties each vertex to bone 0 with full weight, one entry for each vertex of the mesh. With
        // an identity bind pose the cube simply follows the bone, so moving the bone to x = 3 must
        // move the cube there and leave the origin empty.
        mesh.BoneWeights = Enumerable.Repeat(new BoneWeight(0, 0, 0, 0, 1, 0, 0, 0), mesh.VertexCount).ToArray();
        mesh.BindPoses = [Matrix4x4.Identity];
        var body = new GameObject("Body");
        var bone = new GameObject("Bone", body.Transform);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = [bone.Transform];
        skin.SharedMaterial = new Material(Shader.UnlitName) { Color = new Color(1, 0, 0) };
        bone.Transform.LocalPosition = new Vector3(3, 0, 0);

        var shot = Capture(desk);

        Assert.True(IsRed(At(shot, camera, new Vector3(3, 0, 0))), "the posed cube is not where its bone put it");
        Assert.False(IsRed(At(shot, camera, Vector3.Zero)), "the cube is drawn in its bind pose");
    });

    [DisplayFact]
    public void Overlay_DrawsImagesAndTexts_AtTheirRectangles_InCanvasOrder() => WindowThread.Run(() =>
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Overlay");
        Image Panel(string name, int order, Color color, Vector2 position)
        {
            var canvas = new GameObject(name).AddComponent<Canvas>();
            canvas.SortingOrder = order;
            var go = new GameObject(name + " Image", canvas.Transform);
            var rect = go.AddComponent<UIRect>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
            rect.AnchoredPosition = position;
            rect.SizeDelta = new Vector2(200, 120);
            var image = go.AddComponent<Image>();
            image.Color = color;
            return image;
        }
        // The panel with the higher sorting order is created first. Drawing in the order of
        // creation would put blue on top where the two overlap, so the test tells the two orders
        // apart.
        var top = Panel("Top", 2, new Color(1, 0, 0), new Vector2(50, 0));
        var under = Panel("Under", 1, new Color(0, 0, 1), new Vector2(-50, 0));
        var text = new GameObject("Text", top.Transform).AddComponent<Text>();
        // Anchors at opposite corners tie the text's rectangle to the size of its parent image.
        text.Rect.AnchorMin = Vector2.Zero;
        text.Rect.AnchorMax = Vector2.One;
        text.Value = "Hello";
        text.FontSize = 48;
        text.Color = Color.White;

        var shot = Capture(desk);

        var overlap = top.Rect.ScreenRect.Intersect(under.Rect.ScreenRect);
        // Four pixels in from the corner of the overlap keeps clear of its edges and of the text
        // in the middle of the panel.
        var p = shot.GetPixel((int)overlap.X + 4, (int)overlap.Y + 4);
        Assert.True(IsRed(p), $"where the canvases overlap the higher sorting order should show, not {p}");
        var underOnly = under.Rect.ScreenRect;
        var q = shot.GetPixel((int)underOnly.X + 4, (int)underOnly.Center.Y);
        Assert.True(q.B > 200 && q.R < 40, $"the lower canvas shows {q} where it is not covered");
        var white = Centroid(shot, c => c.R > 200 && c.G > 200 && c.B > 200, top.Rect.ScreenRect);
        Assert.True(white.Count > 200, $"the text drew only {white.Count} white pixels");
        Assert.InRange(white.X, top.Rect.ScreenRect.Center.X - 15, top.Rect.ScreenRect.Center.X + 15);
        // Two images and one text.
        Assert.Equal(3, desk.OverlayDrawer.GraphicsDrawn);
    });

    [DisplayFact]
    public void TestScene_Screenshot_IsNotBlank_AndShowsButtonSkyAndGrass() => WindowThread.Run(() =>
    {
        var desk = Open();
        var scene = DesktopTestScene.Build(runtime);

        var shot = Capture(desk, frames: 5);

        var distinct = new HashSet<int>();
        // Takes every 97th pixel, at 4 bytes each, which gives 2376 samples from 640 x 360. As 97
        // does not divide the width, the samples fall in different columns from row to row. Each
        // colour is packed into one int so that the set can count it.
        for (var i = 0; i < shot.Rgba.Length; i += 4 * 97)
            distinct.Add(shot.Rgba[i] << 16 | shot.Rgba[i + 1] << 8 | shot.Rgba[i + 2]);
        Assert.True(distinct.Count > 50, $"only {distinct.Count} colours: the picture is blank");

        var sky = shot.GetPixel(8, 8);
        Assert.True(sky.B > sky.R && sky.B > 180, $"the top-left corner is {sky}, not sky blue");
        var grass = shot.GetPixel(20, Height * 3 / 4);
        Assert.True(grass.G > grass.R + 40 && grass.G > grass.B + 40, $"the lower left is {grass}, not grass green");
        var button = scene.ButtonRect;
        // Near the left end of the button rather than in the middle, where a caption would cover
        // the face.
        var face = shot.GetPixel((int)(button.X + button.Width * 0.12f), (int)button.Center.Y);
        Assert.True(face.G > 180 && face.G > face.R + 60 && face.G > face.B + 60, $"the button face is {face}, not green");

        var tempPng = Path.Combine(Path.GetTempPath(), $"tarvel-shot-{Guid.NewGuid():N}.png");
        try
        {
            shot.SavePng(tempPng);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(tempPng)[..4]);
        }
        finally
        {
            File.Delete(tempPng);
        }
    });

    [DisplayFact]
    public void Meshes_UploadOnFirstDraw_AgainAfterAChange_AndReleaseWhenDestroyed() => WindowThread.Run(() =>
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Meshes");
        var calibration = new Calibration();
        desk.Drawers.Add(calibration);

        desk.RunFrames(2);
        // Calibration draws its cube twice a frame, so two frames make four draws from a single
        // upload.
        Assert.Equal(1, desk.Renderer.UploadedMeshCount);
        Assert.Equal(1, desk.Renderer.UploadCount);

        calibration.Cube.MarkChanged();
        desk.RunFrames(2);
        // The change costs one more upload and not one for each frame, or the total would be 3.
        // UploadCount keeps growing, while UploadedMeshCount tells how many meshes are held now.
        Assert.Equal(2, desk.Renderer.UploadCount);

        // The drawer stays in the list and still refers to the destroyed cube. A count of 0 after
        // the next frame shows that the mesh was released and that drawing did not upload it
        // again.
        EngineObject.DestroyImmediate(calibration.Cube);
        desk.Step();
        Assert.Equal(0, desk.Renderer.UploadedMeshCount);
    });

    [DisplayFact]
    public void DrawingSteadyFrames_OfTheTestScene_AllocatesNothingBeyondTheEngineFrame() => WindowThread.Run(() =>
    {
        var desk = Open();
        DesktopTestScene.Build(runtime);
        // Switched off so that their own work does not enter the comparison.
        foreach (var stats in runtime.FindObjectsOfType<StatsLabel>())
            stats.GameObject.SetActive(false);
        var glass = new Material(Shader.UnlitName) { Color = new Color(1, 1, 1, 0.3f) };
        glass.SetBlendMode(BlendMode.Alpha);
        // Blended cubes at three depths and a tiled texture add further kinds of drawing to what
        // is measured.
        for (var i = 0; i < 3; i++)
            AddCube($"Glass {i}", new Vector3(i - 1, 1, 2 + i), glass);
        var textured = new Material(Shader.LitName) { MainTexture = Texture2D.CreateSolid(new Color(1, 0.5f, 0)) };
        textured.MainTextureScaleOffset = new Vector4(2, 2, 0, 0);
        AddCube("Textured", new Vector3(0, 2, 3), textured);
        // A warm-up: uploads, caches and first calls allocate once and would otherwise be counted
        // as a steady cost.
        desk.RunFrames(30);

        // Counts this thread's allocations alone, which leaves out other threads but also means
        // that the measured frames must run here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        desk.RunFrames(30);
        var withDrawing = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        // The baseline is the same number of engine frames without the window. What the engine
        // allocates by itself is then in both figures, and a single extra byte from drawing breaks
        // the equality.
        for (var i = 0; i < 30; i++)
            runtime.Frame(1f / 60f);
        var engineOnly = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(engineOnly, withDrawing);
    });

    [DisplayFact]
    public void OpeningTheWindow_InstallsAudio_AndAMissingDeviceGivesOneWarning() => WindowThread.Run(() =>
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Audio");
        desk.RunFrames(3);

        var audio = runtime.TryGetModule<Engine.Audio.AudioSystem>();
        Assert.NotNull(audio);
        var warnings = runtime.LogMemory.Messages(LogLevel.Warning).Count(m => m.Contains("audio", StringComparison.OrdinalIgnoreCase));
        // Holds on machines with and without sound: no warning with a device, exactly one without.
        // A warning repeated in each frame would be counted three times by now.
        Assert.Equal(audio.HasDevice ? 0 : 1, warnings);
        Assert.Empty(runtime.LogMemory.Messages(LogLevel.Error));
    });

    [DisplayFact]
    public void FailingDrawer_IsReportedOnce_AndTheFrameGoesOn() => WindowThread.Run(() =>
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Failing");
        // Placed ahead of Calibration, so the red cube can be drawn only if the host carries on
        // after the exception.
        desk.Drawers.Insert(0, new Failing());
        desk.Drawers.Add(new Calibration());

        var shot = Capture(desk);

        // The drawer throws in each of the three frames, yet the log may hold one error for it.
        Assert.Single(runtime.LogMemory.Messages(LogLevel.Error), m => m.Contains("Failing failed"));
        Assert.True(Centroid(shot, IsRed).Count > 500);
    });

    private sealed class Failing : IFrameDrawer
    {
        public void DrawWorld(SceneRenderer renderer, int width, int height)
        {
            // Throws between Begin and End, the harder case: the renderer is left in the middle of
            // a view, and the next drawer must still be able to call Begin.
            renderer.Begin(new CameraView(Vector3.Zero, Quaternion.Identity), width, height);
            throw new InvalidOperationException("broken drawer");
        }

        public void DrawOverlay(OverlayPainter overlay, int width, int height)
        {
        }
    }

    [DisplayFact]
    public void App_WithFramesAndScreenshot_WritesThePngOfTheLastFrame() => WindowThread.Run(() =>
    {
        // The current runtime is an engine static, and the app run brings its own, so this
        // instance's runtime has to go first.
        runtime.Dispose();
        var dir = Path.Combine(Path.GetTempPath(), "tarvel-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder is not created here, so the run itself has to create it before it can
            // write the picture.
            var png = Path.Combine(dir, "shot.png");
            var output = new StringWriter();

            // The frame limit does two jobs: it ends the run, and its last frame, the fourth, is
            // the one saved.
            var status = DesktopApp.Run(["--frames", "4", "--screenshot", png, "--window", "400x300", "--data-dir", dir, "--stats"], DesktopTestScene.BuildForApp, output, new StringWriter());

            Assert.Equal(0, status);
            Assert.True(File.Exists(png), output.ToString());
            Assert.Contains("screenshot of frame 4", output.ToString());
            Assert.Contains("Frame time at 400x300", output.ToString());
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    });
}
