/*
 * Checks how the camera controller shares weight between a close and a far framing as the log
 * stack grows, and how it aims both at a target. The constructor builds a rig whose mixing camera
 * has three framings and hands two of them to the controller. The blend tests ask for a stack
 * count or a reset, run the headless host, then read the weights through Far and Close. The host
 * must run between the call and the check, because a blend is spread over time.
 */
using Engine;
using Engine.Cameras;
using Oberin.Core.Utilities;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class CameraControllerTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });
    private readonly CameraController controller;

    public CameraControllerTests()
    {
        host.Runtime.Scenes.CreateScene("Camera");
        var rig = new GameObject("Rig");
        var mixer = rig.AddComponent<MixingCamera>();
        // A third framing before the two, so a controller that found its cameras by position would blend the wrong ones.
        new GameObject("Spare", rig.Transform).AddComponent<VirtualCamera>();
        var close = new GameObject("Close", rig.Transform).AddComponent<VirtualCamera>();
        var far = new GameObject("Far", rig.Transform).AddComponent<VirtualCamera>();
        mixer.SetWeight(close, 1f);
        mixer.SetWeight(far, 0f);
        controller = rig.AddComponent<CameraController>();
        controller.MixingCamera = mixer;
        controller.CloseCamera = close;
        controller.FarCamera = far;
        controller.BlendTime = 0.5f;
        controller.LogCountRange = new IntRange(2, 10);
    }

    public void Dispose() => host.Dispose();

    private float Far => controller.MixingCamera!.GetWeight(controller.FarCamera!);

    private float Close => controller.MixingCamera!.GetWeight(controller.CloseCamera!);

    /// <summary>
    /// The expected far weight is (stack - min) / (max - min), held to 0..1: with 2..10 a stack of
    /// 4 gives 2 / 8 = 0.25, and a stack of 25 stops at 1. The range 5..5 has no width to divide by
    /// and must give 0, even for a stack of 9 above it.
    /// </summary>
    public static TheoryData<int, int, int, float> Stacks => new()
    {
        { 2, 10, 0, 0f },
        { 2, 10, 2, 0f },
        { 2, 10, 4, 0.25f },
        { 2, 10, 6, 0.5f },
        { 2, 10, 10, 1f },
        { 2, 10, 25, 1f },
        { 5, 5, 5, 0f },
        { 5, 5, 9, 0f },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void AfterTheBlend_FarWeighsTheStacksPlaceInTheRange_AndCloseTheRest(int min, int max, int stack, float far)
    {
        controller.LogCountRange = new IntRange(min, max);
        // Start away from the goal so a blend that never ran shows.
        controller.MixingCamera!.SetWeight(controller.FarCamera!, 0.7f);
        controller.MixingCamera.SetWeight(controller.CloseCamera!, 0.3f);

        controller.AdjustCameraForStackCount(stack);
        // Slightly longer than the 0.5 s BlendTime, so that the blend's last frame has run before
        // the weights are read.
        host.RunSeconds(0.55f);

        Assert.Equal(far, Far, 4);
        Assert.Equal(1f - far, Close, 4);
        // Index 0 is the spare framing, whose weight is not set here; the blend must leave it at
        // 0.5.
        Assert.Equal(0.5f, controller.MixingCamera.GetWeight(0), 4);
    }

    [Fact]
    public void Blend_TakesBlendTime_AndEasesFromWhereTheWeightsStand()
    {
        controller.AdjustCameraForStackCount(10);
        host.RunSeconds(0.25f);

        Assert.InRange(Far, 0.5f, 0.95f); // eased: more than half way after half the time, not there yet
        // The weights must add up to 1 part way through as well, not only at the ends.
        Assert.Equal(1f, Far + Close, 4);
        host.RunSeconds(0.3f);
        Assert.Equal(1f, Far, 4);
    }

    [Fact]
    public void SecondChangeWithinTheBlend_StartsFromTheWeightReachedSoFar_WithoutAJump()
    {
        controller.AdjustCameraForStackCount(10);
        host.RunSeconds(0.2f);
        var reached = Far;

        // A stack of 2 is the bottom of the range, so the goal turns from 1 to 0 in mid-blend.
        controller.AdjustCameraForStackCount(2);
        host.Step();

        // Killed where it stood: neither completed to 1 nor snapped back to 0, and heading down from there.
        Assert.InRange(Far, reached - 0.1f, reached);
        // Guards the check above: had the first blend not moved yet, or already ended, it would
        // say little about a blend that is interrupted.
        Assert.InRange(reached, 0.3f, 0.9f);
        host.RunSeconds(0.5f);
        Assert.Equal(0f, Far, 4);
        Assert.Equal(1f, Close, 4);
    }

    [Fact]
    public void Reset_BlendsToTheCloseFraming()
    {
        controller.MixingCamera!.SetWeight(controller.FarCamera!, 1f);
        controller.MixingCamera.SetWeight(controller.CloseCamera!, 0f);

        controller.Reset();
        host.RunSeconds(0.55f);

        Assert.Equal(0f, Far, 4);
        Assert.Equal(1f, Close, 4);
    }

    [Fact]
    public void SetTarget_BothFramingsFollowAndLookAtIt_AndNoneDetachesThem()
    {
        var character = new GameObject("Character").Transform;

        controller.SetTarget(character);
        Assert.All([controller.CloseCamera!, controller.FarCamera!], c =>
        {
            Assert.Same(character, c.Follow);
            Assert.Same(character, c.LookAt);
        });

        controller.SetTarget(null);
        Assert.All([controller.CloseCamera!, controller.FarCamera!], c =>
        {
            Assert.Null(c.Follow);
            Assert.Null(c.LookAt);
        });
    }
}
