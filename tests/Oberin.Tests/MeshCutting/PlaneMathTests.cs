/*
 * Pins the tolerances and edge cases of the plane arithmetic behind the mesh cutter. The tests
 * cover when two points count as one, which corner decides a triangle's side, and what fraction of
 * a segment LineIntersect returns. Only the last test builds a plane from a node, so it alone sets
 * up a TestWorld.
 */
using System.Numerics;
using Engine;
using Oberin.MeshCutting;
using Oberin.Tests.Support;

namespace Oberin.Tests.MeshCutting;

public class PlaneMathTests
{
    /// <summary>
    /// A gap of 0.0000099 still counts as the same place and one of 0.00001 doesn't, in either
    /// direction. Near 3 the nearest float makes the last gap about 0.00000954, still inside the
    /// limit.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Comparisons => new()
    {
        { Vector3.Zero, new Vector3(0.0000099f, 0f, 0f), true },
        { Vector3.Zero, new Vector3(0.00001f, 0f, 0f), false },
        { Vector3.Zero, new Vector3(0f, -0.00001f, 0f), false },
        { new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3.0000095f), true },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void CompareVector3_TakesPointsCloserThanTheThresholdOnEveryAxisAsOne(Vector3 a, Vector3 b, bool same)
    {
        Assert.Equal(same, SplitterHelper.CompareVector3(a, b));
        // CompareVector2 sees two axes at a time, so Z goes through a second call, paired with 0.
        Assert.Equal(same, SplitterHelper.CompareVector2(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) && SplitterHelper.CompareVector2(new Vector2(a.Z, 0f), new Vector2(b.Z, 0f)));
    }

    public static TheoryData<Vector3, Vector3, Vector3, float> Sides => new()
    {
        // First corner on the plane, the others above: the first corner clearly off the plane decides.
        { new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 0f), new Vector3(0f, -3f, 1f), 2f },
        // Two corners within the tolerance: the third decides, whatever its value.
        { new Vector3(0f, 0.000001f, 0f), new Vector3(1f, -0.000001f, 0f), new Vector3(0f, -0.5f, 1f), -0.5f },
        // All three in the plane: the third corner's value as it is.
        { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f), 0f },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void GetPlaneSide_TakesTheFirstCornerClearlyOffThePlane(Vector3 a, Vector3 b, Vector3 c, float expected)
    {
        var plane = new PlaneMath();
        // With this plane a corner's side value is its Y. In the first case 0, 2 and -3 give 2:
        // the order of the corners decides, not the largest distance.
        Assert.Equal(expected, SplitterHelper.GetPlaneSide(plane, [a, b, c]), 6);
    }

    [Fact]
    public void LineIntersect_SegmentsEndingOnThePlaneAreNotCrossings()
    {
        var plane = new PlaneMath(new Vector3(0f, 1f, 0f), Vector3.UnitY);
        // The result is the fraction of the way from the first point to the second, and a crossing
        // lies strictly between 0 and 1. From height 0.5 to 2.5 the plane at 1 is met at 0.5 / 2 =
        // 0.25.
        Assert.Equal(0f, plane.LineIntersect(new Vector3(0f, 1f, 0f), new Vector3(0f, 3f, 0f)));
        Assert.Equal(1f, plane.LineIntersect(new Vector3(0f, 3f, 0f), new Vector3(5f, 1f, 0f)));
        Assert.Equal(0.25f, plane.LineIntersect(new Vector3(0f, 0.5f, 0f), new Vector3(0f, 2.5f, 0f)));
        var parallel = plane.LineIntersect(new Vector3(0f, 2f, 0f), new Vector3(1f, 2f, 0f));
        Assert.False(parallel > 0f && parallel < 1f);
    }

    [Fact]
    public void PlaneOfANode_IsItsPositionAndUpAxis_SoAQuarterTurnAboutForwardLaysTheNormalFlat()
    {
        using var world = new TestWorld();
        world.Empty();
        var node = new GameObject("Cut Plane").Transform;
        node.Position = new Vector3(1f, 2f, 3f);
        node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var plane = new PlaneMath(node);
        Assert.Equal(new Vector3(1f, 2f, 3f), plane.Point);
        Assert.Equal(0f, plane.Normal.Y, 5);
        // The turn takes up to (-1, 0, 0); the absolute value lets either direction along X pass.
        Assert.Equal(1f, MathF.Abs(plane.Normal.X), 5);
        Assert.Equal(plane.Normal, new PlaneMath(plane).Normal);
    }
}
