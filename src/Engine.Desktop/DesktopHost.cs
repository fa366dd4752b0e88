using System.Diagnostics;
using Engine.Audio;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs a game runtime in a desktop window: each frame polls the window's input into the engine, runs the engine
/// frame, draws the 3D scene and the overlay of every <see cref="IFrameDrawer"/>, and presents.
/// </summary>
/// <remarks>
/// One window per process at a time, opened, stepped and closed on one thread. F11 or Alt+Enter toggles fullscreen;
/// F12 saves a screenshot into the data folder (raylib's own F12 capture and GIF recorder are held back, see
/// <see cref="RaylibWindowInput"/>). The time step comes from <see cref="Pacer"/>: the clock stands still while the
/// window is minimised and moves on by one normal step after a pause. Closing the window ends <see cref="Run"/>.
/// </remarks>
public sealed class DesktopHost : IDisposable
{

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long lastFrameStart;
    private bool capApplied;
    private readonly string capMessage;
    private bool captureRequested;
    private bool screenshotKeyPressed;
    private bool disposed;
    private bool quitRequested;
    private readonly HashSet<(IFrameDrawer, Type, string)> failedDrawers = new();
    private readonly RaylibWindowInput windowInput = new();
    private readonly List<Task<(LogLevel Level, string Message)>> screenshotSaves = new();
    private readonly int ownerThread = Environment.CurrentManagedThreadId;

    /// <summary>Opens the window for <paramref name="runtime"/>; throws <see cref="InvalidOperationException"/> when none can be opened.</summary>
    public DesktopHost(GameRuntime runtime, AppOptions options)
    {
        Runtime = runtime;
        Options = options;
        if (!CanOpenWindow(out var reason))
            throw new InvalidOperationException(reason);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened: the display refused an OpenGL 3.3 context.");
        // Escape belongs to the game (a back button), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (options.Fullscreen)
            Raylib.ToggleBorderlessWindowed();

        runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        nint handle;
        unsafe
        {
            handle = (nint)Raylib.GetWindowHandle();
        }
        if (!MouseButtonLatch.TryInstall(handle, out var why))
            runtime.Logger.Write(LogLevel.Info, $"Mouse clicks shorter than a frame can be missed: the button callback could not be reached ({why}).");
        runtime.Input.Source = new WindowInputSource(windowInput);
        Renderer = new SceneRenderer();
        Overlay = new OverlayPainter(Path.Combine(AppContext.BaseDirectory, "Fonts"), runtime.Logger);
        Textures = new GpuTextureCache();
        RenderTargets = new GpuRenderTargets(runtime.Logger) { Uploads = Textures };
        Textures.RenderTargets = RenderTargets;
        var passes = GraphicsCommands.Of(runtime);
        RenderTargets.Commands = passes;
        passes.Readback = RenderTargets;
        BrushPassShaders.Install(RenderTargets, passes);
        SceneDrawer = new EngineSceneDrawer(runtime, Textures, RenderTargets, Overlay);
        OverlayDrawer = new EngineOverlayDrawer(runtime, Textures);
        Drawers.Add(SceneDrawer);
        Drawers.Add(OverlayDrawer);
        if (runtime.TryGetModule<AudioSystem>() is null)
            AudioSystem.Install(runtime, new RaylibAudioBackend());
        Pacer = new FramePacer(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        // Made up front (and the native call bound once, uncapped): the cap may come in any frame, and frames allocate nothing.
        capMessage = $"Vsync is not holding the frame rate; capped at the display's {Pacer.RefreshRate} Hz.";
        Raylib.SetTargetFPS(0);
        lastFrameStart = clock.ElapsedTicks;
    }

    public GameRuntime Runtime { get; }

    public AppOptions Options { get; }

    public SceneRenderer Renderer { get; }

    public OverlayPainter Overlay { get; }

    /// <summary>GPU copies of the engine's textures and render textures.</summary>
    public GpuTextureCache Textures { get; }

    /// <summary>GPU targets of render textures: camera targets and passes with GLSL registered here.</summary>
    public GpuRenderTargets RenderTargets { get; }

    /// <summary>Draws the engine's cameras, renderers, lines, particles and labels (first in <see cref="Drawers"/>).</summary>
    public EngineSceneDrawer SceneDrawer { get; }

    /// <summary>Draws the engine's canvases and debug interface (second in <see cref="Drawers"/>).</summary>
    public EngineOverlayDrawer OverlayDrawer { get; }

    /// <summary>
    /// Drawn every frame in this order (the engine's world and overlay first); add and remove between frames.
    /// </summary>
    public List<IFrameDrawer> Drawers { get; } = new();

    public FrameStats Stats { get; } = new();

    /// <summary>Chooses each frame's time step and whether the frame rate must be capped at the display's.</summary>
    public FramePacer Pacer { get; }

    /// <summary>Background of frames where nothing covers the screen; follows the scene's fog colour by default.</summary>
    public Color? ClearColor { get; set; }

    /// <summary>The capture of the last frame drawn with a capture requested (see <see cref="RequestCapture"/>).</summary>
    public ScreenCapture? LastCapture { get; private set; }

    /// <summary>True once the window's close button was pressed.</summary>
    public bool CloseRequested => quitRequested || Raylib.WindowShouldClose();

    /// <summary>Ends <see cref="Run"/> (and <see cref="RunFrames"/>) after the frame in progress.</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>
    /// Whether a window can be opened here, and if not, why. On Linux and BSD the X display named by DISPLAY is
    /// knocked at, so a display that is set but dead is told apart from a working one.
    /// </summary>
    public static bool CanOpenWindow(out string reason)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return DisplayProbe.CanOpen(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), DisplayProbe.TryConnectX11, out reason);
        reason = "";
        return true;
    }

    /// <summary>Keeps the pixels of the next frame drawn in <see cref="LastCapture"/>.</summary>
    public void RequestCapture() => captureRequested = true;

    /// <summary>Runs one frame: input, engine frame, drawing, presenting.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Environment.CurrentManagedThreadId != ownerThread)
            throw new InvalidOperationException("The window is stepped on the thread that opened it: the window system and GL belong to that thread.");
        var start = clock.ElapsedTicks;
        if (screenshotSaves.Count > 0)
            ReportScreenshotSaves(wait: false);
        windowInput.Poll();
        HandleWindowKeys();

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0 && (width != Runtime.Screen.Width || height != Runtime.Screen.Height))
            Runtime.Screen.Resize(width, height);

        var minimised = Raylib.IsWindowMinimized();
        Runtime.Clock.Paused = minimised;
        // The step comes from our own clock: the window library's frame time would hand the game a whole pause.
        Runtime.Frame(Pacer.Step((double)(start - lastFrameStart) / Stopwatch.Frequency, minimised));
        var afterEngine = clock.ElapsedTicks;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(GpuMeshCache.ToBytes(ClearColor ?? Renderer.Lighting.FogColor));
        var passes = Runtime.TryGetModule<GraphicsCommands>();
        if (passes is not null && passes.Commands.Count > 0)
        {
            try
            {
                RenderTargets.Execute(passes.Commands);
            }
            catch (Exception e)
            {
                ReportDrawFailure(SceneDrawer, e);
            }
        }
        if (!minimised)
        {
            for (var i = 0; i < Drawers.Count; i++)
            {
                try
                {
                    Drawers[i].DrawWorld(Renderer, Runtime.Screen.Width, Runtime.Screen.Height);
                }
                catch (Exception e)
                {
                    Renderer.EndIfOpen();
                    ReportDrawFailure(Drawers[i], e);
                }
            }
            for (var i = 0; i < Drawers.Count; i++)
            {
                try
                {
                    Drawers[i].DrawOverlay(Overlay, Runtime.Screen.Width, Runtime.Screen.Height);
                }
                catch (Exception e)
                {
                    ReportDrawFailure(Drawers[i], e);
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
        Textures.EndFrame();
        RenderTargets.EndFrame();
        passes?.Clear();
        var afterDraw = clock.ElapsedTicks;

        if (captureRequested || screenshotKeyPressed)
        {
            var capture = ScreenCapture.FromScreen();
            if (captureRequested)
                LastCapture = capture;
            if (screenshotKeyPressed)
                SaveScreenshotToDataFolder(capture);
            captureRequested = screenshotKeyPressed = false;
        }
        RaylibWindowInput.HoldBackLibraryScreenshotKey();
        Raylib.EndDrawing();
        if (minimised)
            Raylib.WaitTime(1.0 / 30);
        if (Pacer.CapNeeded && !capApplied)
        {
            capApplied = true;
            Raylib.SetTargetFPS(Pacer.RefreshRate);
            Runtime.Logger.Write(LogLevel.Info, capMessage);
        }

        var end = clock.ElapsedTicks;
        Stats.Add(afterEngine - start, afterDraw - afterEngine, end - start, end);
        lastFrameStart = start;
    }

    /// <summary>Runs <paramref name="frames"/> frames (fewer if the window closes).</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !CloseRequested; i++)
            Step();
    }

    /// <summary>
    /// Runs frames until the window closes or the frame count of the options is reached; saves the screenshot the
    /// options ask for from the last frame. Returns the process exit status.
    /// </summary>
    public int Run(TextWriter output)
    {
        var frames = 0;
        while (!CloseRequested)
        {
            var last = Options.Frames is { } limit && frames + 1 >= limit;
            if (last && Options.ScreenshotPath is not null)
                RequestCapture();
            Step();
            frames++;
            if (last)
                break;
        }
        if (Options.ScreenshotPath is { } path && LastCapture is { } capture)
        {
            try
            {
                capture.SavePng(path);
                output.WriteLine($"Saved a {capture.Width}x{capture.Height} screenshot of frame {frames} to {Path.GetFullPath(path)}.");
            }
            catch (IOException e)
            {
                Runtime.Logger.Write(LogLevel.Error, e.Message);
                return 1;
            }
        }
        if (Options.Stats)
            output.WriteLine($"Frame time at {Runtime.Screen.Width}x{Runtime.Screen.Height}: {Stats}");
        return 0;
    }

    // A drawer that fails every frame is reported once, not sixty times a second; the frame goes on without it.
    private void ReportDrawFailure(IFrameDrawer drawer, Exception e)
    {
        if (failedDrawers.Add((drawer, e.GetType(), e.Message)))
            Runtime.Logger.Write(LogLevel.Error, $"Drawing with {drawer.GetType().Name} failed: {e}");
    }

    private void HandleWindowKeys()
    {
        var alt = windowInput.IsKeyDown(Key.LeftAlt) || windowInput.IsKeyDown(Key.RightAlt);
        if (windowInput.WasKeyPressed(Key.F11) || (alt && windowInput.WasKeyPressed(Key.Enter)))
            Raylib.ToggleBorderlessWindowed();
        if (windowInput.WasKeyPressed(Key.F12))
            screenshotKeyPressed = true;
    }

    // The pixels are read on the frame; the PNG is encoded and written off it, so F12 does not stall the game.
    private void SaveScreenshotToDataFolder(ScreenCapture capture)
    {
        var path = Path.Combine(Runtime.DataDirectory, "Screenshots", $"{Options.Title}-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        screenshotSaves.Add(Task.Run(() =>
        {
            try
            {
                capture.SavePng(path);
                return (LogLevel.Info, $"Screenshot saved to {path}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (LogLevel.Error, e.Message);
            }
        }));
    }

    /// <summary>Logs the screenshots saved since the last frame (the log belongs to this thread); with <paramref name="wait"/> waits for all.</summary>
    private void ReportScreenshotSaves(bool wait)
    {
        for (var i = screenshotSaves.Count - 1; i >= 0; i--)
        {
            var save = screenshotSaves[i];
            if (!wait && !save.IsCompleted)
                continue;
            var (level, message) = save.GetAwaiter().GetResult();
            Runtime.Logger.Write(level, message);
            screenshotSaves.RemoveAt(i);
        }
    }

    /// <summary>Waits until every screenshot asked for with F12 is on disk.</summary>
    public void WaitForScreenshots() => ReportScreenshotSaves(wait: true);

    /// <summary>Releases the GPU resources and closes the window; the runtime (and its audio) stays with its owner.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        ReportScreenshotSaves(wait: true);
        if (Runtime.Input.Source is WindowInputSource)
            Runtime.Input.Source = null;
        if (Runtime.TryGetModule<GraphicsCommands>() is { } passes && ReferenceEquals(passes.Readback, RenderTargets))
        {
            passes.Readback = null;
            BrushPassShaders.Uninstall(passes);
        }
        SceneDrawer.Release();
        RenderTargets.Dispose();
        Textures.Dispose();
        Overlay.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
