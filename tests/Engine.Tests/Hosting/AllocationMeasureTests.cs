/*
 * Checks the helper that counts the bytes a piece of work allocates, on which the tests for
 * allocation-free code rely.
 */
namespace Engine.Tests.Hosting;

public class AllocationMeasureTests
{
    /// <summary>
    /// Storing the array in a static field keeps the allocation from being optimised away.
    /// </summary>
    private static byte[]? kept;

    [Fact]
    public void AllocatedBytesDuring_CountsWhatTheWorkAllocates_AndNothingElse()
    {
        Action allocating = () => kept = new byte[10_000];
        Action idle = () => { };

        // The extra 200 bytes leave room for the array's header.
        Assert.InRange(HeadlessHost.AllocatedBytesDuring(allocating), 10_000, 10_200);
        Assert.Equal(0, HeadlessHost.AllocatedBytesDuring(idle));
        Assert.NotNull(kept);
    }

    [Fact]
    public void AllocatedBytesDuring_WorkLargerThanItsBudget_StillCounts_AndLeavesCollectionsOn()
    {
        Action large = () => kept = new byte[4 * 1024 * 1024];

        // Four megabytes against a budget of one: the count must hold, and the no-collection mode
        // must not be left switched on.
        Assert.True(HeadlessHost.AllocatedBytesDuring(large, budget: 1024 * 1024) >= 4 * 1024 * 1024);
        Assert.NotEqual(System.Runtime.GCLatencyMode.NoGCRegion, System.Runtime.GCSettings.LatencyMode);
    }
}
