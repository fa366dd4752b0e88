using Engine;
using Engine.Desktop;
using Engine.UI;
using Oberin.Core;
using Tarvel.Flow;

namespace Tarvel.App.Tests;

/// <summary>Draws the game in a real window as a player first sees it, then once the run is under way.</summary>
public class GameSceneRenderTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-app-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [DisplayFact]
    public void TheFirstLevel_ShowsTheHintAndTheHud_AndTheRunnerSetsOffWhenHeld()
    {
        SceneWindow.Run(Width, Height, (runtime, host) => Draw(runtime, host), new GameRuntimeOptions
        {
            Seed = 1,
            DataDirectory = dataDir,
            HookAssemblies = new[] { typeof(BlackboardPopulator).Assembly, typeof(TarvelInventory).Assembly },
        });
    }

    private static ScreenCapture Capture(DesktopHost host, int frames)
    {
        host.RunFrames(frames);
        // The request is met by the next frame drawn, so the step has to come between it and
        // reading LastCapture.
        host.RequestCapture();
        host.Step();
        return host.LastCapture!;
    }

    // Text is drawn in the dark ink of the overlay: count such pixels inside the element's rectangle.
    private static int InkIn(ScreenCapture shot, Component c)
    {
        var r = c.GameObject.GetComponent<UIRect>()!.ScreenRect;
        var ink = 0;
        for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (var x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                // An element may reach past the window's edge; pixels out there are skipped, not
                // read.
                if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height)
                    continue;
                var p = shot.GetPixel(x, y);
                // All three channels must be dark: (60, 80, 100) counts as ink, (60, 80, 120) does
                // not.
                if (p.R < 70 && p.G < 90 && p.B < 110)
                    ink++;
            }
        return ink;
    }

    private static void Draw(GameRuntime runtime, DesktopHost host)
    {
        var game = GameScene.Build(runtime);
        var shot = Capture(host, 30);

        Assert.Equal("Day 1 · Level 1", game.LevelText.Value);
        Assert.True(InkIn(shot, game.LevelText) > 40, "the level number is drawn at the top");
        Assert.True(InkIn(shot, game.LogsText) > 20, "the log count is drawn");
        var hint = game.Canvas.TapTutorial!.GetComponentInChildren<Text>()!;
        Assert.True(InkIn(shot, hint) > 60, "the hold-to-run hint is drawn");
        // The camera looks down on the track: the top corner is the far meadow fading into the sky's blue haze.
        var sky = shot.GetPixel(Width - 4, 4);
        Assert.True(sky.B > sky.R + 20, $"the far meadow fades into the sky at the top, found {sky}");

        runtime.Input.Source = new Tarvel.Play.HoldAutoplay(game, runtime.Input.Source);
        shot = Capture(host, 90);
        // A log laid or cut flashes the count in colour for a moment; its ink is seen once it is at rest.
        for (var i = 0; i < 120 && game.Hud.LogsPunch.IsPunching; i++)
            shot = Capture(host, 0);
        Assert.False(game.Canvas.TapTutorial.ActiveSelf);
        Assert.True(game.Player.Movement.Distance > game.Player.StartDistance + 1f, "the runner set off");
        Assert.True(InkIn(shot, game.LogsText) > 20, "the log count stays drawn during the run");
    }
}
