/*
 * Pins how a transform combines its own position, rotation and scale with its parent's, and how
 * rotations convert to and from Euler angles. Each test builds objects in the scene that the
 * constructor creates on a headless host, sets world or local values, and compares what the other
 * properties report. The expected numbers are worked by hand from scale first, then rotation, then
 * translation. Vectors are compared through Near, because values that pass through rotations carry
 * rounding.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public TransformTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The bound is on the length of the difference, so the error of the three axes together must
    /// stay below the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildOfRotatedScaledParent_HasComposedWorldPlacement()
    {
        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C", parent.Transform);
        // Local (0, 0, 1) is scaled by 2 to (0, 0, 2), turned by the yaw of 90 to (2, 0, 0), then
        // moved by the parent's (10, 0, 0), which gives world (12, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // +90 degrees about up turns forward into right.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(-Vector3.UnitZ, child.Transform.Right);
        // An object's own position is the origin of its local space, so the inverse gives zero and
        // the added (0, 0, 1) is all that remains.
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 1));
        // The way back undoes the steps in reverse: (12, 0, 0) less (10, 0, 0) is (2, 0, 0),
        // turned back to (0, 0, 2), divided by scale 2.
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(90, 0, 0)]
    [InlineData(0, 270, 15)]
    public void EulerAngles_RoundTrip_ToTheSameRotation(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        // Several triples of angles can describe one rotation, above all at a pitch of 90, so the
        // rotations are compared and not the angles.
        var back = Rotations.Euler(Rotations.ToEuler(q));
        Assert.True(Rotations.Angle(q, back) < 0.05f, $"{Rotations.ToEuler(q)}");
    }

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        // Roll 90 first turns right into up; the yaw of 90 after it leaves up alone.
        var q = Rotations.Euler(0, 90, 90);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        // Pitch 90 turns forward into down.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90, 0, 0)));
    }

    [Fact]
    public void SetParent_KeepsWorldPlacement_OrLocalValues()
    {
        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(0, 5, 0);
        parent.Transform.EulerAngles = new Vector3(0, 180, 0);
        var a = new GameObject("A");
        a.Transform.Position = new Vector3(1, 1, 1);
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(1, 1, 1);

        a.Transform.SetParent(parent.Transform, worldPositionStays: true);
        b.Transform.SetParent(parent.Transform, worldPositionStays: false);

        Near(new Vector3(1, 1, 1), a.Transform.Position);
        // The world offset (1, 1, 1) - (0, 5, 0) = (1, -4, 1), turned back by the parent's 180
        // about up, becomes (-1, -4, -1).
        Near(new Vector3(-1, -4, -1), a.Transform.LocalPosition);
        Near(new Vector3(1, 1, 1), b.Transform.LocalPosition);
        // Here the local (1, 1, 1) is kept and read under the new parent: turned to (-1, 1, -1),
        // then raised by 5.
        Near(new Vector3(-1, 6, -1), b.Transform.Position);
        Assert.Equal(new[] { a.Transform, b.Transform }, parent.Transform.Children);
        Assert.Equal(1, b.Transform.GetSiblingIndex());
        b.Transform.SetAsFirstSibling();
        Assert.Equal(0, b.Transform.GetSiblingIndex());
    }

    [Fact]
    public void ParentingUnderOwnDescendant_IsRefused()
    {
        var a = new GameObject("A");
        var b = new GameObject("B", a.Transform);
        // Accepting this would make a cycle, in which no world placement could be worked out by
        // walking up the parents.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Matrices_AreInverseOfEachOther()
    {
        var go = new GameObject("A");
        go.Transform.Position = new Vector3(3, -2, 7);
        go.Transform.EulerAngles = new Vector3(10, 20, 30);
        // The scale differs per axis because an even scale gives the same result before or after a
        // rotation and would hide a wrong order in the inverse.
        go.Transform.LocalScale = new Vector3(1, 2, 3);
        var p = new Vector3(0.5f, 0.25f, -4);
        Near(p, Vector3.Transform(Vector3.Transform(p, go.Transform.LocalToWorldMatrix), go.Transform.WorldToLocalMatrix));
    }
}
