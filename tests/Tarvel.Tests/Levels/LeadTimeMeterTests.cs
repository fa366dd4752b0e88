using System.Numerics;
using Engine;
using Engine.Rendering;
using Oberin.ColliderTrigger;
using Tarvel.Play;
using Tarvel.Tests.Paths;
using Tarvel.Tests.World;
using Tarvel.World;

namespace Tarvel.Tests.Levels;

/// <summary>
/// The lead time of things on a straight track, seen by a camera that chases the character from just behind and
/// below the top of its stack of 12 logs (9 units), the framing that used to hide the track ahead.
/// </summary>
public class LeadTimeMeterTests : IDisposable
{
    private const float Wide = 1280f / 720f;
    private const float Tall = 480f / 800f;

    private readonly RunnerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    public static TheoryData<string, Vector3, bool, bool> Blades() => new()
    {
        // Low on the path, 20 ahead: in the middle of the picture all along, but the column of logs stands in the way.
        { "behind the stack", new Vector3(0f, 1.1f, 20f), false, false },
        // The same place raised above the stack's top: seen from the first frame.
        { "above the stack", new Vector3(0f, 14f, 20f), true, true },
        // Off to the side and low: clear of the stack, in the wide picture, beyond the edge of the tall one.
        { "wide to the side", new Vector3(14f, 1.1f, 20f), true, false },
    };

    [Theory]
    [MemberData(nameof(Blades))]
    public void ABlade_HasALongLead_OnlyWhereItIsInThePictureAndNotHiddenByTheRunner(string where, Vector3 place, bool seenWide, bool seenTall)
    {
        var meter = Run(place);

        Assert.Equal(1, meter.Reached);
        var wide = meter.LeastLead(0)!.Value;
        var tall = meter.LeastLead(1)!.Value;
        Assert.StartsWith("Blade at 20", wide.What);
        // The run takes about 3 s to the blade; one never seen gets none of it.
        Assert.True(seenWide ? wide.Seconds > 2f : wide.Seconds < 0.1f, $"{where}: {wide.Seconds} s on the wide screen");
        Assert.True(seenTall ? tall.Seconds > 2f : tall.Seconds < 0.1f, $"{where}: {tall.Seconds} s on the tall screen");
    }

    [Fact]
    public void TheLeastLead_IsOfTheThingSeenLatest_AndAThingNotYetReachedCountsForNothing()
    {
        var meter = Run(new Vector3(0f, 14f, 20f), new Vector3(0f, 1.1f, 24f), new Vector3(0f, 14f, 55f));

        // The run stops at 30: the blade at 55 is still ahead.
        Assert.Equal(2, meter.Reached);
        Assert.Equal(3, meter.Count);
        Assert.StartsWith("Blade at 24", meter.LeastLead(0)!.Value.What);
        Assert.True(meter.LeastLead(0)!.Value.Seconds < 0.1f);
    }

    // Blades (volumes with nothing to trigger them, so they cut nothing) at the given places on a straight of 60; the
    // character holds on from a standstill until it is 30 along, the camera following it.
    private LeadTimeMeter Run(params Vector3[] blades)
    {
        fixture.Generate(PathNetworkFixture.Straight(60f));
        var controller = fixture.Character(logs: 12, inclination: 0f);
        // The game's top speed.
        controller.Movement.MaxSpeed = 8f;
        foreach (var place in blades)
        {
            var blade = new GameObject("Blade", fixture.Holder);
            blade.Transform.Position = place;
            var volume = blade.AddComponent<ColliderTrigger>();
            blade.AddComponent<TarvelHazard>().ColliderTrigger = volume;
        }
        var camera = new GameObject("Chase Camera").AddComponent<Camera>();
        camera.FieldOfView = 55f;
        var meter = new LeadTimeMeter(controller, Wide, Tall);
        meter.Watch(fixture.Manager);

        controller.StartRun();
        fixture.Host.Input.Hold();
        for (var frame = 0; frame < 600 && controller.Movement.Distance < 30f; frame++)
        {
            fixture.Host.Step();
            camera.Transform.Position = controller.Transform.Position + new Vector3(0f, 8f, -8f);
            camera.Transform.Rotation = Rotations.LookRotation(Vector3.UnitZ);
            meter.Sample(camera, fixture.Host.Runtime.Clock.GameTime);
        }
        Assert.True(controller.Movement.Distance >= 30f, "the run never got 30 along");
        return meter;
    }
}
