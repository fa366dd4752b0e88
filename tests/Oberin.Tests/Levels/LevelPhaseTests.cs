/*
 * Checks what a level phase does around its transitions: moving the camera, and calling its
 * inject, reset, enable and exit hooks in a fixed order. Tests set flags on the stages before the
 * first step, then read the camera or the shared journal after completing or restarting.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Oberin.Levels;
using Oberin.Zoomable;

namespace Oberin.Tests.Levels;

public class LevelPhaseTests
{
    /// <summary>
    /// The camera is placed while the scene loads, so this position and the field of view of 60
    /// become the default zoom to which later phases return.
    /// </summary>
    private static LevelFixture WithCamera(string[] phases) => new(new[] { 1 }, phases, _ =>
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.FieldOfView = 60f;
    });

    private static Camera Cam => ZoomableManager.Instance!.MainCamera!;

    [Fact]
    public void CustomZoom_FliesTheCamera_AndTheNextPhaseReturnsToTheDefaultZoom()
    {
        using var f = WithCamera(new[] { "l:C", "l:D" });
        f.Stage("C").HasCustomZoom = true;
        f.Stage("C").ZoomData = new ZoomData(new Vector3(0, 2, -4), new Vector3(10, 0, 0), 40f);
        f.Host.Step();
        f.UntilEntered("C");
        Assert.Equal(new Vector3(0, 2, -4), Cam.Transform.Position);
        Assert.Equal(40f, Cam.FieldOfView, 3);

        // D has neither a custom zoom nor the keep flag, so its transition must fly the camera
        // back to the default.
        f.Stage("C").CompletePhase();
        f.UntilEntered("D");
        Assert.Equal(new Vector3(0, 10, -10), Cam.Transform.Position);
        Assert.Equal(60f, Cam.FieldOfView, 3);
    }

    /// <summary>
    /// Runs with both the animated and the instant transition, since the keep flag must hold in
    /// either.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KeepZoomFromPreviousPhase_LeavesTheCameraWhereItWas(bool instant)
    {
        using var f = WithCamera(new[] { "l:C", "l:D" });
        f.Stage("C").HasCustomZoom = true;
        f.Stage("C").ZoomData = new ZoomData(new Vector3(3, 3, 3), Vector3.Zero, 0f);
        f.Stage("D").KeepZoomFromPreviousPhase = true;
        f.Stage("D").InstantEnterTransition = instant;
        f.Host.Step();
        f.UntilEntered("C");
        f.Stage("C").CompletePhase();
        f.UntilEntered("D");
        Assert.Equal(new Vector3(3, 3, 3), Cam.Transform.Position);
    }

    [Fact]
    public void Exit_RunsThePhaseResetHookAfterOnExit()
    {
        using var f = WithCamera(new[] { "l:C", "l:D" });
        f.Stage("C").RecordPhaseReset = true;
        f.Host.Step();
        f.UntilEntered("C");
        LevelFixture.Journal.Clear();
        f.Stage("C").CompletePhase();
        // Both hooks run inside CompletePhase, before any further frame. D writes no phase reset
        // because only C has the recording switched on.
        Assert.Equal(new[] { "C.exit", "C.phasereset" }, LevelFixture.Journal);
    }

    [Fact]
    public void Reset_InjectsFirst_ThenRunsThePhaseReset_ThenTheLevelReset_AndEnableInjectsBeforeActivating()
    {
        using var f = WithCamera(new[] { "l:C" });
        var c = f.Stage("C");
        c.RecordPhaseReset = true;
        c.RecordInjectAndEnable = true;

        f.Host.Step();

        // Injection happens twice: before the resets, while the object is still active, and again
        // before it is enabled, when it is inactive. Hooks such as OnEnable can therefore rely on
        // injected values.
        Assert.Equal(new[]
        {
            "clear", "setup 0",
            "C.inject (active)", "C.phasereset", "C.reset",
            "C.inject", "C.onenable", "C.enablephase",
        }, LevelFixture.Journal);
    }

    [Fact]
    public void ResetWhileInFocus_SnapsThePhaseBackToTheRight()
    {
        using var f = WithCamera(new[] { "l:C", "l:D" });
        var c = f.Stage("C");
        f.Host.Step();
        f.UntilEntered("C");
        f.Controller.RestartLevel();
        // Checked without running a frame: the restart itself moves C from 0 back to the waiting
        // position and clears its entered state, so that it can enter again.
        Assert.Equal(3f, c.Transform.Position.X);
        Assert.False(c.HasEnteredPhase);
        Assert.False(f.Stage("D").GameObject.ActiveSelf);
    }
}
