/*
 * Checks the easing curves: common rules for the whole Ease enum, known midpoint values for some
 * curves, and real overshoot for the back and elastic ones. EaseCurves.Evaluate takes progress and
 * returns eased progress, so the tests only compare numbers and need no host or scene.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseCurvesTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added ease is tested without editing this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
            data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurve_StartsAtZero_EndsAtOne_AndHasNoJumps(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1.5f));
        var previous = EaseCurves.Evaluate(ease, 0f);
        for (var i = 1; i <= 1000; i++)
        {
            var current = EaseCurves.Evaluate(ease, i / 1000f);
            // Steps are 0.001 wide, so the limit allows a slope of up to 50: steep elastic curves
            // pass, a break in a curve does not.
            Assert.True(MathF.Abs(current - previous) < 0.05f, $"{ease} jumps from {previous} to {current} at {i / 1000f}");
            previous = current;
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Curves_AtHalfway_HaveTheirKnownValue(Ease ease, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, 0.5f), 5);

    [Theory]
    [InlineData(Ease.InBack, true)]
    [InlineData(Ease.OutBack, false)]
    [InlineData(Ease.InElastic, true)]
    [InlineData(Ease.OutElastic, false)]
    public void OvershootingCurves_LeaveTheUnitRange(Ease ease, bool below)
    {
        // Starts at the bound the curve should cross, so a curve that stays within 0 to 1 leaves
        // it there and fails the 0.02 margin.
        var extreme = below ? 0f : 1f;
        for (var i = 1; i < 100; i++)
        {
            var v = EaseCurves.Evaluate(ease, i / 100f);
            extreme = below ? MathF.Min(extreme, v) : MathF.Max(extreme, v);
        }
        Assert.True(below ? extreme < -0.02f : extreme > 1.02f, $"{ease} reached only {extreme}");
    }
}
