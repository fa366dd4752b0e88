/*
 * Builds the camera rig and the ground through WorldRig and checks them against a generated path
 * in a running host. The fixture owns the host, path manager and log stack that both tests use,
 * and each test generates its path before building anything on it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class WorldRigTests : IDisposable
{
    private readonly RunnerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void CameraRig_FromContent_FollowsTheCharacter_AndReblendsOnEveryStackChange()
    {
        fixture.Generate(PathNetworkFixture.Straight(60f));
        var controller = fixture.Character(logs: 7);

        var rig = WorldRig.BuildCameraRig(controller);
        // Time has to pass before the weight is read, as the blend moves over frames. Seven logs
        // give (7 - 2) / (12 - 2) = 0.5.
        fixture.Host.RunSeconds(0.7f);
        // The shipped rig blends from 2 logs (close) to 12 (far).
        Assert.Equal(0.5f, rig.MixingCamera!.GetWeight(rig.FarCamera!), 3);

        // The eighth log moves the far weight to (8 - 2) / 10 = 0.6, and the close camera keeps
        // the remaining 0.4.
        fixture.Stack.Add(EngineObject.Instantiate(RunnerFixture.LogTemplate()));
        fixture.Host.RunSeconds(0.7f);
        Assert.Equal(0.6f, rig.MixingCamera.GetWeight(rig.FarCamera!), 3);
        Assert.Equal(0.4f, rig.MixingCamera.GetWeight(rig.CloseCamera!), 3);

        controller.StartRun();
        fixture.Host.Input.Hold();
        fixture.Host.RunSeconds(1f);
        var camera = Camera.Main!;
        // Taken in the character's own space, so the check holds whatever way the path has turned
        // it: negative Z is behind, positive Y above.
        var behind = controller.Transform.InverseTransformPoint(camera.Transform.Position);
        Assert.Same(rig.GetComponent<Camera>(), camera);
        Assert.True(behind.Z < -3f && behind.Y > 3f, $"the camera stands at {behind} from the character");
        Assert.True(Vector3.Dot(camera.Transform.Forward, controller.Transform.Forward) > 0.5f);
    }

    [Fact]
    public void Ground_LiesUnderTheWholeNetwork_BelowTheRivers()
    {
        fixture.Generate(PathNetworkFixture.Straight(30f), PathNetworkFixture.Turn(45f), PathNetworkFixture.Straight(20f));

        var ground = WorldRig.SpawnGround(fixture.Manager).Transform.GetChild(0);

        var bounds = ground.GetComponent<MeshRenderer>()!.Bounds;
        // Samples the path every 2 units, requiring over 15 units of ground beyond each point on
        // both horizontal axes.
        for (var d = 0f; d < fixture.Manager.GetFinishLineDistance(); d += 2f)
        {
            var p = fixture.Manager.GetPointAtDistance(d).Position;
            Assert.True(p.X > bounds.Min.X + 15f && p.X < bounds.Max.X - 15f && p.Z > bounds.Min.Z + 15f && p.Z < bounds.Max.Z - 15f, $"{p} is near the edge of {bounds.Min} .. {bounds.Max}");
        }
        Assert.True(bounds.Max.Y < -0.3f, $"the ground's top at {bounds.Max.Y} shows above the rivers");
    }
}
