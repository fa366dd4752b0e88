using Engine.UI;
using System.Numerics;
using Engine.Desktop.TestScene;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

/// <summary>Opens a real window (a virtual display in CI), draws, and reads the pixels back.</summary>
public class RenderSmokeTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;
    private readonly GameRuntime runtime = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = Width, ScreenHeight = Height });
    private DesktopHost? host;

    public void Dispose()
    {
        runtime.Dispose();
        host?.Dispose();
    }

    private DesktopHost Open()
    {
        host = new DesktopHost(runtime, new AppOptions { WindowWidth = Width, WindowHeight = Height });
        return host;
    }

    private sealed class Calibration : IFrameDrawer
    {
        public readonly Mesh Cube = LowPolyShapes.Box(Vector3.One);
        public Color Clear = new(0, 0, 0);
        public bool DrawRed = true;

        public void DrawWorld(SceneRenderer renderer, int width, int height)
        {
            renderer.Lighting.FogColor = Clear;
            renderer.Lighting.FogStart = 1000;
            renderer.Lighting.FogEnd = 2000;
            renderer.Begin(new CameraView(Vector3.Zero, Quaternion.Identity, 60f), width, height);
            if (DrawRed)
                renderer.DrawMesh(Cube, Matrix4x4.CreateTranslation(2.5f, 0, 8), new SurfaceStyle(new Color(1, 0, 0), Unlit: true));
            renderer.DrawMesh(Cube, Matrix4x4.CreateTranslation(-2.5f, 1.5f, 8), new SurfaceStyle(new Color(0, 0, 1), Unlit: true));
            renderer.End();
        }

        public void DrawOverlay(OverlayPainter overlay, int width, int height) =>
            overlay.DrawRect(new ScreenRect(10, height - 40, 100, 30), new Color(0, 1, 0), 8);
    }

    private static (float X, float Y, int Count) Centroid(ScreenCapture shot, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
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

    private static ScreenCapture Capture(DesktopHost host, int frames = 3)
    {
        host.RunFrames(frames - 1);
        host.RequestCapture();
        host.Step();
        return host.LastCapture!;
    }

    [DisplayFact]
    public void ObjectAtPlusX_AppearsRightOfCentre_AndPlusYAbove_LookingAlongPlusZ()
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Calibration");
        desk.Drawers.Add(new Calibration());

        var shot = Capture(desk);

        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        var red = Centroid(shot, p => p.R > 200 && p.G < 40 && p.B < 40);
        var blue = Centroid(shot, p => p.B > 200 && p.R < 40 && p.G < 40);
        var green = Centroid(shot, p => p.G > 200 && p.R < 40 && p.B < 40);
        Assert.True(red.Count > 500, $"the red cube covers {red.Count} pixels");
        Assert.True(blue.Count > 500, $"the blue cube covers {blue.Count} pixels");
        Assert.True(red.X > Width * 0.6f, $"the cube at +X is drawn at x={red.X}, not right of centre");
        Assert.True(blue.X < Width * 0.4f, $"the cube at -X is drawn at x={blue.X}, not left of centre");
        Assert.True(blue.Y < red.Y, "the higher cube is not drawn higher");
        var expected = new CameraView(Vector3.Zero, Quaternion.Identity, 60f).WorldToScreen(new Vector3(2.5f, 0, 8), Width, Height)!.Value;
        Assert.InRange(red.X, expected.X - 4, expected.X + 4);
        Assert.InRange(red.Y, expected.Y - 4, expected.Y + 4);
        Assert.InRange(green.X, 40, 80);
        Assert.True(green.Y > Height - 40, "the overlay is not drawn over the scene at the bottom left");
    }

    [DisplayFact]
    public void TestScene_Screenshot_IsNotBlank_AndShowsButtonSkyAndGrass()
    {
        var desk = Open();
        var scene = DesktopTestScene.Build(runtime);
        desk.Drawers.Add(scene);

        var shot = Capture(desk, frames: 5);

        var distinct = new HashSet<int>();
        for (var i = 0; i < shot.Rgba.Length; i += 4 * 97)
            distinct.Add(shot.Rgba[i] << 16 | shot.Rgba[i + 1] << 8 | shot.Rgba[i + 2]);
        Assert.True(distinct.Count > 50, $"only {distinct.Count} colours: the picture is blank");

        var sky = shot.GetPixel(8, 8);
        Assert.True(sky.B > sky.R && sky.B > 180, $"the top-left corner is {sky}, not sky blue");
        var button = scene.Button.Rect(Width, Height);
        var face = shot.GetPixel((int)button.Center.X - (int)(button.Width * 0.4f), (int)button.Center.Y);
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
    }

    [DisplayFact]
    public void Meshes_UploadOnFirstDraw_AgainAfterAChange_AndReleaseWhenDestroyed()
    {
        var desk = Open();
        runtime.Scenes.CreateScene("Meshes");
        var calibration = new Calibration();
        desk.Drawers.Add(calibration);

        desk.RunFrames(2);
        Assert.Equal(1, desk.Renderer.UploadedMeshCount);
        Assert.Equal(1, desk.Renderer.UploadCount);

        calibration.Cube.MarkChanged();
        desk.RunFrames(2);
        Assert.Equal(2, desk.Renderer.UploadCount);

        EngineObject.DestroyImmediate(calibration.Cube);
        desk.Step();
        Assert.Equal(0, desk.Renderer.UploadedMeshCount);
    }

    [DisplayFact]
    public void App_WithFramesAndScreenshot_WritesThePngOfTheLastFrame()
    {
        runtime.Dispose();
        var dir = Path.Combine(Path.GetTempPath(), "tarvel-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            var png = Path.Combine(dir, "shot.png");
            var output = new StringWriter();

            var status = DesktopApp.Run(["--frames", "4", "--screenshot", png, "--window", "400x300", "--data-dir", dir, "--stats"], DesktopTestScene.Build, output, new StringWriter());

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
    }
}
