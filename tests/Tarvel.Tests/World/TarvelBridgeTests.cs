using System.Numerics;
using Engine;
using Tarvel.Paths;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class TarvelBridgeTests : IDisposable
{
    private readonly PathNetworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Half a log is 0.375, so the window runs from 10 + 0.375 = 10.375 to 12.25 + 0.375 = 12.625,
    /// both ends included. A log is due strictly past 10.375, and stays due beyond the window
    /// because none has been laid.
    /// </summary>
    public static TheoryData<float, bool, bool> CarrierDistances => new()
    {
        // distance, over the gap (window), needs a log (none laid yet) for the bridge [10, 12.25]
        { 10.3f, false, false },
        { 10.375f, true, false },
        { 10.4f, true, true },
        { 12.625f, true, true },
        { 12.63f, false, true },
    };

    [Theory]
    [MemberData(nameof(CarrierDistances))]
    public void Window_OpensHalfALogPastTheStart_AndClosesHalfALogPastTheEnd(float distance, bool within, bool needsLog)
    {
        var bridge = new TarvelBridge(10f, 12.25f, 0.75f);

        Assert.Equal(within, bridge.IsWithinDistance(distance));
        Assert.Equal(needsLog, bridge.NeedLogAtDistance(distance));
    }

    public static TheoryData<float, float, int> Steps => new()
    {
        // from, to, logs a step asks of the bridge [10, 12.25] (three log lengths) with none laid
        { 2f, 10.3f, 0 },
        { 2f, 10.4f, 1 },
        { 10.4f, 11.9f, 3 },
        // Over the whole gap in one step, either way: the three of its places, never a fourth.
        { 9f, 30f, 3 },
        { 30f, 9f, 3 },
        // A step that begins past the gap: nothing.
        { 12.7f, 30f, 0 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void OneStep_AsksALogForEveryPlaceItPassedOverTheGap(float from, float to, int logs)
    {
        var bridge = new TarvelBridge(10f, 12.25f, 0.75f);
        var log = new GameObject("Log").Transform;
        var at = new Point(Vector3.Zero, Quaternion.Identity);

        var laid = 0;
        while (bridge.NeedLogPassing(from, to) && laid < 10)
        {
            bridge.SetLogAtPoint(log, at);
            laid++;
        }

        Assert.Equal(logs, laid);
    }

    [Fact]
    public void LaidLogs_MoveTheNextLogCentreOnByALog_AndLieHalfALogBelowThePath()
    {
        var bridge = new TarvelBridge(10f, 12.25f, 0.75f);
        var log = new GameObject("Log");
        // This rotation must survive the laying: the point gives the position and the down
        // direction, not the log's rotation.
        log.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var tilted = new Point(new Vector3(1, 2, 3), Rotations.Euler(0, 0, 90));

        Assert.Equal(10.375f, bridge.NextLogDistance);
        bridge.SetLogAtPoint(log.Transform, tilted);

        Assert.Equal(1, bridge.CurrentLogs);
        // One log moves the centre on by a full size: 10.375 + 0.75 = 11.125.
        Assert.Equal(11.125f, bridge.NextLogDistance);
        Assert.False(bridge.NeedLogAtDistance(11.1f));
        Assert.True(bridge.NeedLogAtDistance(11.2f));
        // Down in the path's own frame, here rolled onto its side.
        Assert.True(Vector3.Distance(new Vector3(1.375f, 2, 3), log.Transform.Position) < 1e-5f, log.Transform.Position.ToString());
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), log.Transform.Rotation) < 1e-3f);
        Assert.Equal("Bridge [10, 12.25]", bridge.ToString());
    }

    [Fact]
    public void Bridges_StandWhereTheHolesAreOnTheNetwork()
    {
        var manager = fixture.Generate(PathNetworkFixture.Straight(20), PathNetworkFixture.Straight(10, new Hole(4f, 3)));

        var bridge = Assert.Single(manager.Bridges.Bridges);
        // The hole starts 4 into the second piece, so at 20 + 4 = 24, and three logs of 0.75 end
        // it at 26.25.
        Assert.Equal((24f, 26.25f, 0.75f, 0), (bridge.StartDistance, bridge.EndDistance, bridge.LogSize, bridge.CurrentLogs));
        Assert.Same(bridge, manager.GetBridgeAtDistance(24.375f));
        Assert.Null(manager.GetBridgeAtDistance(24.3f));
    }

    /// <summary>
    /// An expected index of -1 stands for no bridge. The gaps are [3, 6], [6, 7.5] and [11.5,
    /// 12.25], so the windows are [3.375, 6.375], [6.375, 7.875] and [11.875, 12.625].
    /// </summary>
    public static TheoryData<float, int> TouchingWindows => new()
    {
        { 1.0f, -1 },
        { 3.375f, 0 },
        { 6.375f, 0 },   // both windows hold it: the first bridge in network order answers
        { 6.4f, 1 },
        { 7.875f, 1 },
        { 8f, -1 },
        { 12.5f, 2 },
        { 14f, -1 },
    };

    [Theory]
    [MemberData(nameof(TouchingWindows))]
    public void GetBridgeAtDistance_FindsTheFirstBridgeWhoseWindowHoldsTheCarrier(float distance, int expected)
    {
        // A gap to the end of the first piece, one from the start of the second, and one later on.
        var manager = fixture.Generate(PathNetworkFixture.Straight(6, new Hole(3f, 4)), PathNetworkFixture.Straight(10, new Hole(0f, 2), new Hole(5.5f, 1)));
        var bridges = manager.Bridges.Bridges;

        var found = manager.GetBridgeAtDistance(distance);

        Assert.Same(expected < 0 ? null : bridges[expected], found);
    }
}
