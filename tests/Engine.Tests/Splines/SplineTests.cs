/*
 * Checks the Spline class against shapes whose answers are known or can be measured separately.
 * Circle gives exact lengths, angles and tangents, while Wiggle gives an irregular open path that
 * is compared with a dense polyline or a dense scan. Positions are expressed in two ways: native,
 * where each span counts as 1, and distance, which is arc length; many tests convert between them.
 * The rest cover clamping at the ends, closest-point search, orientation, version counting and
 * degenerate inputs such as empty or coincident waypoints.
 */
using System.Numerics;
using Engine.Splines;

namespace Engine.Tests.Splines;

public class SplineTests
{
    private const float Radius = 10f;

    /// <summary>
    /// Waypoints start at (0, 0, radius) and turn towards +X, so a quarter of the way round is
    /// (radius, 0, 0). The first point is not repeated at the end, because looping adds the closing
    /// span; n waypoints therefore give n spans.
    /// </summary>
    private static Spline Circle(int waypointCount, float radius = Radius)
    {
        var waypoints = new Waypoint[waypointCount];
        for (var i = 0; i < waypointCount; i++)
        {
            var angle = 2f * MathF.PI * i / waypointCount;
            waypoints[i] = new Waypoint(new Vector3(radius * MathF.Sin(angle), 0f, radius * MathF.Cos(angle)));
        }
        return new Spline(waypoints, looped: true);
    }

    /// <summary>
    /// Six unevenly spaced waypoints on an open path make five spans, so native positions run from
    /// 0 to 5. Uneven spacing matters: native position and distance are then not proportional, and
    /// mixing them up would show.
    /// </summary>
    private static Spline Wiggle() => new(new[]
    {
        new Waypoint(new Vector3(0f, 0f, 0f)),
        new Waypoint(new Vector3(0.5f, 0f, 6f)),
        new Waypoint(new Vector3(4f, 1f, 7f)),
        new Waypoint(new Vector3(4.2f, 1f, 15f)),
        new Waypoint(new Vector3(-3f, 0f, 16f)),
        new Waypoint(new Vector3(-3f, -2f, 30f)),
    });

    // An independent measure: a dense polyline through positions at native steps.
    private static (float[] natives, float[] distances) Polyline(Spline spline, int steps)
    {
        // Entry 0 of both arrays keeps its default 0, which is the right value for the start of
        // the path, so the loop begins at 1.
        var natives = new float[steps + 1];
        var distances = new float[steps + 1];
        var previous = spline.GetPositionAtNative(0f);
        // Summed in double because adding hundreds of thousands of tiny steps in float would build
        // up a rounding error comparable to the tolerances tested.
        double total = 0;
        for (var i = 1; i <= steps; i++)
        {
            natives[i] = spline.MaxNativePosition * i / steps;
            var p = spline.GetPositionAtNative(natives[i]);
            total += Vector3.Distance(previous, p);
            distances[i] = (float)total;
            previous = p;
        }
        return (natives, distances);
    }

    private static float AngleOnCircle(Vector3 p)
    {
        // X comes first because the circle's angle is measured from +Z towards +X. Atan2 answers
        // from -pi to pi, so negative results are shifted by a full turn: a point at (-10, 0, 0)
        // gives -pi/2 and becomes 3pi/2.
        var a = MathF.Atan2(p.X, p.Z);
        return a < 0f ? a + 2f * MathF.PI : a;
    }

    [Theory]
    [InlineData(32, 2e-3f)]
    [InlineData(64, 2e-4f)]
    [InlineData(128, 2e-5f)]
    public void Length_OfLoopedCircle_ApproachesCircumference(int waypointCount, float tolerance)
    {
        var spline = Circle(waypointCount);

        Assert.Equal(waypointCount, spline.SpanCount);
        // The tolerance is a fraction of the circumference, about 62.83. With 32 waypoints the
        // length may be off by about 0.126, with 128 by about 0.0013.
        Assert.Equal(2f * MathF.PI * Radius, spline.Length, tolerance * 2f * MathF.PI * Radius);
    }

    [Fact]
    public void PositionAtDistance_OnFineCircle_LiesOnTheCircleAtTheArcAngle()
    {
        var spline = Circle(128);
        var length = spline.Length;

        // Stops at 49/50 of the length, since at the full length the position is back at the
        // start, where the angle reads 0 and not 2 pi.
        for (var i = 0; i < 50; i++)
        {
            var distance = length * i / 50f;
            var p = spline.GetPositionAtDistance(distance);
            Assert.Equal(Radius, p.Length(), 1e-4f);
            // On a circle the share of length travelled equals the share of the full turn, so a
            // quarter of the length must lie at pi/2.
            Assert.Equal(2f * MathF.PI * distance / length, AngleOnCircle(p), 1e-4f);
        }
    }

    [Fact]
    public void Orientation_OnFlatCircle_FacesAlongTheCircleWithWorldUp()
    {
        var spline = Circle(64);

        foreach (var distance in new[] { 0f, 7.3f, 31f, 55.5f })
        {
            var sample = spline.EvaluateAtDistance(distance);
            var angle = AngleOnCircle(sample.Position);
            // The derivative of (sin a, 0, cos a), which is the direction of travel as the angle
            // grows.
            var expectedForward = new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle));
            Assert.True(Vector3.Distance(expectedForward, sample.Tangent) < 1e-3f, $"tangent {sample.Tangent} at {distance}");
            Assert.True(Vector3.Distance(sample.Tangent, Vector3.Transform(Vector3.UnitZ, sample.Rotation)) < 1e-5f);
            Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, sample.Rotation)) < 1e-5f);
        }
    }

    [Fact]
    public void Distances_MatchADensePolyline_WellUnderAMillimetre()
    {
        var spline = Wiggle();
        // 200,000 steps over five spans are 40,000 straight pieces per span, fine enough to serve
        // as the reference length.
        var (natives, distances) = Polyline(spline, 200_000);

        Assert.Equal(distances[^1], spline.Length, 1e-4f);
        // The stride gives 21 checks, about four in each span, and does not divide the span's
        // 40,000 steps, so they fall at different places within the spans.
        for (var i = 0; i < natives.Length; i += 9_973)
        {
            Assert.Equal(distances[i], spline.NativeToDistance(natives[i]), 1e-4f);
            var walked = spline.GetPositionAtNative(natives[i]);
            Assert.True(Vector3.Distance(walked, spline.GetPositionAtDistance(distances[i])) < 1e-4f, $"at native {natives[i]}");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(1.999f)]
    [InlineData(2.5f)]
    [InlineData(4.0625f)]
    [InlineData(5f)]
    public void NativeAndDistance_RoundTrip(float native)
    {
        var spline = Wiggle();

        var distance = spline.NativeToDistance(native);

        // Checked in both directions, so that neither conversion can hide an error in the other.
        // The cases include both ends and a value just short of a waypoint.
        Assert.Equal(native, spline.DistanceToNative(distance), 1e-5f);
        Assert.Equal(distance, spline.NativeToDistance(spline.DistanceToNative(distance)), 1e-5f);
    }

    [Fact]
    public void NativeToDistance_OfEachWaypointOfACircle_IsAnEqualShareOfTheLength()
    {
        var spline = Circle(16);

        // Equal spans by symmetry, so waypoint k lies at k/16 of the length. At k = 16 the answer
        // must be the full length; a loop does not wrap its end back to 0.
        for (var k = 0; k <= 16; k++)
            Assert.Equal(spline.Length * k / 16f, spline.NativeToDistance(k), 1e-4f);
    }

    [Theory]
    [InlineData(15f, 0.3f)]
    [InlineData(15f, 2.9f)]
    [InlineData(4f, 4.4f)]
    [InlineData(10.5f, 6.1f)]
    public void ClosestPoint_OfPointOffACircle_IsAtItsAngle_AndSquareToThePath(float distanceFromCentre, float angle)
    {
        var spline = Circle(128);
        // Raised 2 above the circle's plane, which must not change the nearest angle. The cases
        // lie both outside and inside the radius of 10.
        var point = new Vector3(distanceFromCentre * MathF.Sin(angle), 2f, distanceFromCentre * MathF.Cos(angle));

        var distance = spline.FindClosestDistance(point);

        // Arc length is angle times radius: an angle of 0.3 gives distance 3, and 4.4 gives 44.
        Assert.Equal(angle * Radius, distance, 2e-3f);
        var sample = spline.EvaluateAtDistance(distance);
        // At the closest point of a smooth path, the line to the query point is perpendicular to
        // the tangent. Normalising makes the dot product the cosine of the angle between them, so
        // the tolerance does not depend on how far away the point is.
        Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(point - sample.Position), sample.Tangent), 1e-4f);
    }

    [Fact]
    public void ClosestPoint_NearTheSeamOfALoop_IsFoundAcrossIt()
    {
        var spline = Circle(128);
        // 0.002 radians short of a full turn is 0.02 units before the end at radius 10. The
        // nearest waypoint is the shared start, so a search that looked only at the first span
        // would answer 0 instead of nearly the full length.
        var justBeforeEnd = 2f * MathF.PI - 0.002f;
        var point = new Vector3(12f * MathF.Sin(justBeforeEnd), 0f, 12f * MathF.Cos(justBeforeEnd));

        var distance = spline.FindClosestDistance(point);

        Assert.Equal(spline.Length - 0.002f * Radius, distance, 2e-3f);
    }

    [Theory]
    [InlineData(1f, 2f, 3f)]
    [InlineData(-2f, 0.5f, 12f)]
    [InlineData(6f, 1f, 10f)]
    [InlineData(0f, -3f, 29f)]
    [InlineData(-8f, 0f, 40f)]
    [InlineData(0f, 0f, -5f)]
    public void ClosestPoint_IsNoFartherThanTheBestOfADenseScan(float x, float y, float z)
    {
        var spline = Wiggle();
        var point = new Vector3(x, y, z);
        var bestSq = float.PositiveInfinity;
        // Compares squared distances, which keep the same order, and takes a single square root at
        // the end.
        for (var i = 0; i <= 100_000; i++)
            bestSq = MathF.Min(bestSq, Vector3.DistanceSquared(point, spline.GetPositionAtNative(spline.MaxNativePosition * i / 100_000f)));

        var native = spline.FindClosestNative(point);

        // The bound is one-sided: a refined answer may be nearer than the best scanned sample, but
        // not farther beyond rounding.
        Assert.InRange(Vector3.Distance(point, spline.GetPositionAtNative(native)), 0f, MathF.Sqrt(bestSq) + 1e-5f);
    }

    [Fact]
    public void SamplesPerSpan_SetsHowFineTheSearchLooksBeforeRefining()
    {
        // Two long legs run side by side, at x = 0 and x = 8. The query point (3, 0, 10) is about
        // 3 from the first leg and 5 from the last waypoint, but more than 10 from the other three
        // waypoints.
        var hairpin = new Spline(new[]
        {
            new Waypoint(Vector3.Zero),
            new Waypoint(new Vector3(0f, 0f, 20f)),
            new Waypoint(new Vector3(8f, 0f, 20f)),
            new Waypoint(new Vector3(8f, 0f, 10f)),
        });
        var point = new Vector3(3f, 0f, 10f);

        // With one sample per span the search settles on the last leg, because the end waypoint
        // looks nearest. The default count finds the middle of the first leg, a native position
        // near 0.5.
        hairpin.SamplesPerSpan = 1;
        var coarse = hairpin.FindClosestNative(point);
        hairpin.SamplesPerSpan = Spline.DefaultSamplesPerSpan;
        var fine = hairpin.FindClosestNative(point);

        Assert.InRange(coarse, 2f, 3f);
        Assert.InRange(fine, 0.3f, 0.7f);
        Assert.True(Vector3.Distance(point, hairpin.GetPositionAtNative(fine)) < Vector3.Distance(point, hairpin.GetPositionAtNative(coarse)) - 0.5f);
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1e9f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0f)]
    public void DistanceQueries_ClampToTheEnds(float distance, float expectedFraction)
    {
        var spline = Wiggle();
        // Infinity clamps to the end and NaN falls to the start. The results are compared exactly,
        // so a clamped query must land on the end waypoint itself, not just near it.
        var expectedNative = expectedFraction * spline.MaxNativePosition;

        Assert.Equal(expectedNative, spline.DistanceToNative(distance));
        Assert.Equal(spline.GetPositionAtNative(expectedNative), spline.GetPositionAtDistance(distance));
        Assert.Equal(spline.GetWaypoint(expectedFraction == 0f ? 0 : 5).Position, spline.GetPositionAtDistance(distance));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(99f, 1f)]
    public void NativeQueries_ClampToTheEnds(float native, float expectedFraction)
    {
        var spline = Wiggle();

        Assert.Equal(expectedFraction * spline.Length, spline.NativeToDistance(native));
        Assert.Equal(spline.GetPositionAtNative(expectedFraction * spline.MaxNativePosition), spline.GetPositionAtNative(native));
    }

    [Fact]
    public void TwoWaypoints_MakeAnExactStraightSegment()
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(4f, 6f, 3f);
        var spline = new Spline(new[] { new Waypoint(a), new Waypoint(b) });
        // The points differ by (3, 4, 0), so the length is 5 and the direction (0.6, 0.8, 0). On a
        // straight segment native position is simply d / 5.
        var direction = Vector3.Normalize(b - a);

        Assert.Equal(1f, spline.MaxNativePosition);
        Assert.Equal(5f, spline.Length, 1e-5f);
        foreach (var d in new[] { 0f, 0.7f, 2.5f, 4.999f, 5f })
        {
            Assert.True(Vector3.Distance(a + d * direction, spline.GetPositionAtDistance(d)) < 1e-5f, $"at {d}");
            Assert.True(Vector3.Distance(direction, spline.GetTangentAtDistance(d)) < 1e-5f);
            Assert.Equal(d / 5f, spline.DistanceToNative(d), 1e-5f);
        }
        // An offset along Z is perpendicular to the segment, so it must not move the closest
        // point. Points beyond either end clamp to 0 and 5.
        Assert.Equal(2.5f, spline.FindClosestDistance(a + 2.5f * direction + new Vector3(0f, 0f, 7f)), 1e-4f);
        Assert.Equal(0f, spline.FindClosestDistance(a - 3f * direction));
        Assert.Equal(5f, spline.FindClosestDistance(b + 3f * direction));
    }

    [Fact]
    public void WaypointRoll_IsBlendedAlongTheSpan_WhileForwardFollowsThePath()
    {
        var spline = new Spline(new[]
        {
            new Waypoint(Vector3.Zero, Quaternion.Identity),
            new Waypoint(new Vector3(0f, 0f, 10f), Rotations.Euler(0f, 0f, 90f)),
        });

        // Halfway along, a roll from 0 to 90 degrees should be 45, while forward stays on +Z
        // because the path is straight.
        var middle = spline.GetRotationAtDistance(5f);

        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, middle)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, Rotations.Euler(0f, 0f, 45f)), Vector3.Transform(Vector3.UnitY, middle)) < 1e-4f);
    }

    [Fact]
    public void VerticalPath_FacesAlongIt_WithUpLeaningBackFromTheWaypointsForward()
    {
        // The path runs along world up, so up cannot also serve as the up direction. Tipping the
        // identity waypoint's +Z forward up to +Y carries its +Y up to -Z, which is the expected
        // result.
        var spline = new Spline(new[] { new Waypoint(Vector3.Zero), new Waypoint(new Vector3(0f, 8f, 0f)) });

        var rotation = spline.GetRotationAtDistance(4f);

        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, rotation)) < 1e-5f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, rotation)) < 1e-5f);
    }

    [Fact]
    public void ChangingAWaypoint_IncrementsVersion_AndTheNextQuerySeesTheNewShape()
    {
        var spline = new Spline(new[] { new Waypoint(Vector3.Zero), new Waypoint(new Vector3(0f, 0f, 10f)) });
        // Reading the length first makes the spline work out its shape once, so the later reads
        // prove that a change is noticed after an earlier query.
        Assert.Equal(10f, spline.Length, 1e-5f);
        var versions = new List<int> { spline.Version };

        spline.SetWaypoint(1, new Waypoint(new Vector3(0f, 0f, 4f)));
        versions.Add(spline.Version);
        Assert.Equal(4f, spline.Length, 1e-5f);

        spline.AddWaypoint(new Waypoint(new Vector3(0f, 0f, 8f)));
        versions.Add(spline.Version);
        Assert.Equal(8f, spline.Length, 1e-4f);
        Assert.Equal(2f, spline.MaxNativePosition);

        spline.Looped = true;
        versions.Add(spline.Version);
        // Closing the loop adds a way back of about 8 to the 8 going out. The upper limit leaves
        // room for the curve to bulge past the end waypoints.
        Assert.InRange(spline.Length, 16f - 1e-3f, 17f);

        spline.RemoveWaypointAt(0);
        spline.SamplesPerSpan = 5;
        spline.ClearWaypoints();
        versions.Add(spline.Version);

        // No duplicates and already sorted together mean the version rose strictly between the
        // recorded points. The last three edits share one record, so they are checked only as a
        // group.
        Assert.Equal(versions.Distinct().Count(), versions.Count);
        Assert.True(versions.SequenceEqual(versions.Order()));
        Assert.Equal(0f, spline.Length);
    }

    [Fact]
    public void SettingsThatDoNotChange_LeaveVersionAlone()
    {
        var spline = Wiggle();
        var before = spline.Version;

        // Writing the value a setting already has, or reading the length, is not a change of shape
        // and must not make watchers of Version rebuild.
        spline.Looped = false;
        spline.SamplesPerSpan = Spline.DefaultSamplesPerSpan;
        _ = spline.Length;

        Assert.Equal(before, spline.Version);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void FewerThanTwoWaypoints_HaveNoLength_AndAnswerTheWaypoint(int count)
    {
        var position = new Vector3(3f, 4f, 5f);
        var rotation = Rotations.Euler(0f, 30f, 0f);
        var spline = new Spline(count == 0 ? Array.Empty<Waypoint>() : new[] { new Waypoint(position, rotation) });
        // With no waypoints the answers are the origin and the identity rotation; with one, its
        // own position and rotation, whatever distance is asked.
        var expectedPosition = count == 0 ? Vector3.Zero : position;

        Assert.Equal(0, spline.SpanCount);
        Assert.Equal(0f, spline.Length);
        Assert.Equal(0f, spline.DistanceToNative(3f));
        Assert.Equal(0f, spline.FindClosestNative(new Vector3(9f, 9f, 9f)));
        Assert.Equal(expectedPosition, spline.GetPositionAtDistance(2f));
        Assert.True(Quaternion.Dot(count == 0 ? Quaternion.Identity : rotation, spline.GetRotationAtDistance(1f)) > 0.99999f);
    }

    [Fact]
    public void CoincidentWaypoints_GiveFiniteAnswers()
    {
        // The first and last spans have no length, so dividing by span length or normalising a
        // zero tangent would give NaN there.
        var spline = new Spline(new[]
        {
            new Waypoint(Vector3.Zero),
            new Waypoint(Vector3.Zero),
            new Waypoint(new Vector3(0f, 0f, 5f)),
            new Waypoint(new Vector3(0f, 0f, 5f)),
        });

        Assert.Equal(5f, spline.Length, 1e-3f);
        // 0.5 is exact in binary, so the loop reaches 5 exactly and tests both ends, 11 samples in
        // all.
        for (var d = 0f; d <= 5f; d += 0.5f)
        {
            var sample = spline.EvaluateAtDistance(d);
            // One sum is enough, since a NaN or infinity in any component makes the total
            // non-finite.
            Assert.True(float.IsFinite(sample.Position.X + sample.Position.Y + sample.Position.Z), $"position at {d}");
            Assert.True(float.IsFinite(sample.Rotation.W) && MathF.Abs(sample.Rotation.Length() - 1f) < 1e-4f, $"rotation at {d}");
        }
    }

    [Fact]
    public void SamplesPerSpan_BelowOne_IsRefused()
    {
        var spline = Wiggle();

        // The refused value must not be stored, so the property still reads the default
        // afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => spline.SamplesPerSpan = 0);
        Assert.Equal(Spline.DefaultSamplesPerSpan, spline.SamplesPerSpan);
    }
}
