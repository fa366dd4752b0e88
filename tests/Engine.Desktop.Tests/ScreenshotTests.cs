/*
 * Opens a real window through DesktopHost, runs frames by hand and checks three things: the pixels
 * of a capture, the files F12 leaves behind, and the press and release counts of a very short
 * click. Each test body goes through WindowThread.Run, builds a runtime and then a host on it, and
 * lets two frames pass before it acts. Key and mouse events are sent through XTestInput, and
 * PressAndRun gives them time to arrive before more frames run. A test returns early when the
 * display lacks what it needs.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

/// <summary>Captures and F12 screenshots in a real window: what they hold and where they go.</summary>
public partial class ScreenshotTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarvel-shot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    // A red square turned by 20 degrees on black: its slanted edges are where anti-aliasing shows.
    private sealed class SlantedSquare : IFrameDrawer
    {
        private readonly Mesh square = PrimitiveMeshes.CreateBox(new Vector3(3, 3, 0.1f));

        public void DrawWorld(SceneRenderer renderer, int width, int height)
        {
            // Fog could blend the red with another colour and so produce in-between values away
            // from the edges, which the edge count would take for anti-aliasing.
            renderer.Lighting.FogMode = null;
            renderer.Begin(new CameraView(Vector3.Zero, Quaternion.Identity, 60f), width, height);
            // System.Numerics applies the left matrix first, so the square turns about its own
            // centre (0.35 radians is about 20 degrees) and only then moves 6 units along z. Unlit
            // keeps its face one flat red, leaving mixed shades to the edges.
            renderer.DrawMesh(square, Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(0, 0, 6), new SurfaceStyle(new Color(1, 0, 0), Unlit: true));
            renderer.End();
        }

        public void DrawOverlay(OverlayPainter overlay, int width, int height)
        {
        }
    }

    /// <summary>
    /// OpenGL answers for the context current on the calling thread, so call this only inside
    /// WindowThread.Run while a host is open.
    /// </summary>
    [LibraryImport("libGL.so.1")]
    private static partial void glGetIntegerv(int name, out int value);

    [DisplayFact]
    public void Capture_HoldsTheAntiAliasedEdges_ThePlayerSees() => WindowThread.Run(() =>
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1, ScreenWidth = Width, ScreenHeight = Height, DataDirectory = folder });
        using var host = new DesktopHost(runtime, new AppOptions { WindowWidth = Width, WindowHeight = Height });
        runtime.Scenes.CreateScene("Edge");
        host.ClearColor = Color.Black;
        host.Drawers.Add(new SlantedSquare());
        host.RunFrames(2);
        // The request has to come before the frame that fulfils it: LastCapture is read only after
        // the following Step.
        host.RequestCapture();
        host.Step();
        var shot = host.LastCapture!;

        const int samplesName = 0x80A9;
        glGetIntegerv(samplesName, out var samples);
        if (samples <= 1)
            return; // this display gives no multisampling: there is no anti-aliasing to keep
        var between = 0;
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
            {
                var p = shot.GetPixel(x, y);
                // Counts pixels that are partly red. With four samples averaged evenly, an edge
                // pixel covered by one, two or three of them has red near 64, 128 or 191, all
                // inside the range, while plain black (0) and full red (255) fall outside.
                if (p.R is > 40 and < 215 && p.G < 20 && p.B < 20)
                    between++;
            }
        Assert.True(between > 100, $"only {between} edge pixels between red and black with {samples} samples: the capture is not the resolved picture");
    });

    [DisplayFact]
    public void F12_SavesOurScreenshotIntoTheDataFolder_AndNothingIntoTheCurrentFolder() => WindowThread.Run(() =>
    {
        using var x = XTestInput.Open();
        if (x is null)
            return; // no X test extension: keys cannot be pressed from here
        var saved = Directory.GetCurrentDirectory();
        var current = Directory.CreateDirectory(Path.Combine(folder, "current")).FullName;
        var data = Path.Combine(folder, "data");
        // The current directory belongs to the whole process. Pointing it at an empty folder makes
        // any stray file show up, such as one from raylib's own F12 screenshot.
        Directory.SetCurrentDirectory(current);
        try
        {
            using var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1, ScreenWidth = Width, ScreenHeight = Height, DataDirectory = data });
            using var host = new DesktopHost(runtime, new AppOptions { WindowWidth = Width, WindowHeight = Height, Title = "Tarvel" });
            runtime.Scenes.CreateScene("Keys");
            host.Drawers.Add(new SlantedSquare());
            host.RunFrames(2);
            var at = Raylib_cs.Raylib.GetWindowPosition();
            // The pointer is placed in screen coordinates, so the window's position is added: a
            // window at (100, 50) gives (260, 170), its centre.
            x.MovePointer((int)at.X + Width / 2, (int)at.Y + Height / 2);

            // F12 alone, then Ctrl+F12 twice (which would start and stop a GIF recording), each held over frames.
            PressAndRun(host, () => x.Key(XTestInput.F12, down: true));
            PressAndRun(host, () => x.Key(XTestInput.F12, down: false));
            PressAndRun(host, () => x.Key(XTestInput.LeftControl, down: true));
            for (var i = 0; i < 2; i++)
            {
                PressAndRun(host, () => x.Key(XTestInput.F12, down: true));
                PressAndRun(host, () => x.Key(XTestInput.F12, down: false));
            }
            PressAndRun(host, () => x.Key(XTestInput.LeftControl, down: false));
            // Wait until the screenshots are written; otherwise the files could be counted or read
            // too early.
            host.WaitForScreenshots();

            Assert.Empty(Directory.GetFileSystemEntries(current));
            var shots = Directory.GetFiles(Path.Combine(data, "Screenshots"), "Tarvel-*.png");
            // One from F12 alone and two with Control held. The files also need different names,
            // or a later shot would replace an earlier one and lower the count.
            Assert.Equal(3, shots.Length);
            Assert.All(shots, shot => Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(shot)[..4]));
        }
        finally
        {
            // Restore this before Dispose runs, because the directory being left lies inside the
            // folder that Dispose deletes.
            Directory.SetCurrentDirectory(saved);
        }
    });

    [DisplayFact]
    public void AClickWhosePressAndReleaseArriveTogether_IsOnePressAndOneRelease() => WindowThread.Run(() =>
    {
        using var x = XTestInput.Open();
        if (x is null)
            return;
        using var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1, ScreenWidth = Width, ScreenHeight = Height, DataDirectory = folder });
        using var host = new DesktopHost(runtime, new AppOptions { WindowWidth = Width, WindowHeight = Height });
        runtime.Scenes.CreateScene("Click");
        var downs = 0;
        var ups = 0;
        // Adds up the flags frame by frame, so a click reported twice gives 2 and a lost one gives
        // 0, which a look at the last frame alone would miss.
        runtime.AddFrameCallback(FramePhase.AfterInput, () =>
        {
            downs += runtime.Input.PrimaryDown ? 1 : 0;
            ups += runtime.Input.PrimaryUp ? 1 : 0;
        });
        host.RunFrames(2);
        var at = Raylib_cs.Raylib.GetWindowPosition();
        x.MovePointer((int)at.X + Width / 2, (int)at.Y + Height / 2);
        host.RunFrames(2);

        PressAndRun(host, () => x.Click(1));

        Assert.Equal((1, 1), (downs, ups));
    });

    // The events reach the window's connection asynchronously; a short wait lets them all arrive in one batch.
    private static void PressAndRun(DesktopHost host, Action press)
    {
        press();
        Thread.Sleep(50);
        // More than one frame is needed, since a press and release that arrive together are spread
        // over successive frames.
        host.RunFrames(4);
    }
}
