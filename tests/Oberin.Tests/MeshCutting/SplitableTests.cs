/*
 * Tests the cutting of whole game objects in a running host. A test builds an object, calls Split
 * with a plane node, which only marks the cut as pending, and steps the host, which carries it
 * out. The original object stays on as the lower half and a copy under the same name becomes the
 * upper one, unless a target object is set and both halves are copies of that. Tests therefore
 * find the results by name, through Named and Halves, and compare their mass, motion, parents,
 * meshes, colliders, materials, animation and bones.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Oberin.MeshCutting;

namespace Oberin.Tests.MeshCutting;

public class SplitableTests : CutFixture
{
    /// <summary>
    /// Returns the first object with exactly this name that is not destroyed, or null. Both halves
    /// carry the same name after a cut, so callers pass extra to rule out the original, which
    /// leaves the copied upper half.
    /// </summary>
    private static GameObject? Named(string name, Func<GameObject, bool>? extra = null)
    {
        foreach (var t in All<Transform>())
            if (t.GameObject.Name == name && !t.GameObject.IsDestroyed && (extra?.Invoke(t.GameObject) ?? true))
                return t.GameObject;
        return null;
    }

    private static List<GameObject> Halves(string name)
    {
        var list = new List<GameObject>();
        foreach (var t in All<Transform>())
            if (t.GameObject.Name == name)
                list.Add(t.GameObject);
        return list;
    }

    /// <summary>
    /// The box weighs 10 and is 2 high, from y = 4 to y = 6, so a fraction f puts the plane at 4 +
    /// 2f. For 0.25 that is y = 4.5: the lower part is 0.5 high and gets 10 × 0.5 / 2 = 2.5, the
    /// upper part the remaining 7.5.
    /// </summary>
    public static TheoryData<float, float, float> CutHeights => new()
    {
        // fraction of the height from the bottom, upper mass, lower mass
        { 0.25f, 7.5f, 2.5f },
        { 0.5f, 5f, 5f },
        { 0.75f, 2.5f, 7.5f },
    };

    [Theory]
    [MemberData(nameof(CutHeights))]
    public void BoxCutAcross_HalvesShareItsMassByBoxVolume_AndSpeedApartAlongTheNormal(float fraction, float upperMass, float lowerMass)
    {
        var box = SplittableBox<Splitable>("Box", new Vector3(0, 5, 0), new Vector3(1, 2, 1), mass: 10f);
        box.SplitForce = 2f;
        Host.Step();
        var body = box.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(1, 0, 0);

        box.Split(PlaneNode(new Vector3(0, 4 + 2 * fraction, 0), Vector3.UnitY));
        Host.Step();

        var lower = box.GameObject;
        var upper = Named("Box", g => g != lower)!;
        var upperBody = upper.GetComponent<Rigidbody>()!;
        var lowerBody = lower.GetComponent<Rigidbody>()!;
        Assert.Equal(upperMass, upperBody.Mass, 3);
        Assert.Equal(lowerMass, lowerBody.Mass, 3);
        // SplitForce is added to the speed the object already had: 2 along the normal for the
        // upper half, 2 against it for the lower. Both change by the full amount whatever their
        // mass, as all three rows expect the same speeds.
        AssertClose(new Vector3(1, 2, 0), upperBody.Velocity);
        AssertClose(new Vector3(1, -2, 0), lowerBody.Velocity);
        Assert.False(upperBody.UseGravity);
        Assert.True(upper.Transform.Position.Y > 4f);
    }

    [Fact]
    public void WithoutSplitForce_HalvesKeepTheObjectsMotion()
    {
        var box = SplittableBox<Splitable>("Box", new Vector3(0, 5, 0), Vector3.One);
        Host.Step();
        box.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 3);
        box.Split(PlaneNode(new Vector3(0, 5, 0), Vector3.UnitY));
        Host.Step();

        foreach (var half in Halves("Box"))
            AssertClose(new Vector3(0, 0, 3), half.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void ObjectWithoutParent_BothHalvesEndUnderANewHolderAtTheOrigin()
    {
        var box = SplittableBox<Splitable>("Crate", new Vector3(2, 5, 1), Vector3.One);
        box.Split(PlaneNode(new Vector3(2, 5, 1), Vector3.UnitX));
        Host.Step();

        // A root object has no parent for the two halves to share, so they get a new one. It has
        // to be a root with an identity transform: local and world placement then agree, and a
        // half put under it neither moves, turns nor changes size.
        var holder = Named("Parent: Crate");
        Assert.NotNull(holder);
        Assert.Null(holder.Transform.Parent);
        Assert.Equal(Vector3.Zero, holder.Transform.Position);
        Assert.Equal(Quaternion.Identity, holder.Transform.Rotation);
        Assert.Equal(Vector3.One, holder.Transform.LocalScale);
        var halves = Halves("Crate");
        Assert.Equal(2, halves.Count);
        Assert.All(halves, h => Assert.Same(holder.Transform, h.Transform.Parent));
        // World placement is kept through the re-parenting.
        Assert.All(halves, h => AssertClose(new Vector3(2, 5, 1), h.Transform.Position));
    }

    [Fact]
    public void ObjectWithAParent_HalvesStayUnderThatParent()
    {
        var group = new GameObject("Group");
        group.Transform.Position = new Vector3(0, 1, 0);
        var box = SplittableBox<Splitable>("Crate", new Vector3(0, 5, 0), Vector3.One);
        // The box must keep its world position here, since the plane at y = 5 is a world position
        // too. With 5 kept as a local offset it would sit at y = 6, reach from 5.5 to 6.5, and be
        // missed by the plane.
        box.Transform.SetParent(group.Transform, true);
        box.Split(PlaneNode(new Vector3(0, 5, 0), Vector3.UnitY));
        Host.Step();

        Assert.Null(Named("Parent: Crate"));
        Assert.All(Halves("Crate"), h => Assert.Same(group.Transform, h.Transform.Parent));
    }

    [Fact]
    public void Halves_CarryNoSplittable_ButTheirOwnMeshInCollider()
    {
        var box = SplittableBox<Splitable>("Box", new Vector3(0, 5, 0), Vector3.One);
        var source = box.GetComponent<MeshFilter>()!.SharedMesh;
        box.Split(PlaneNode(new Vector3(0, 5.2f, 0), Vector3.UnitY));
        Host.Step();

        var halves = Halves("Box");
        Assert.Equal(2, halves.Count);
        Assert.Empty(All<Splitable>());
        foreach (var half in halves)
        {
            var mesh = half.GetComponent<MeshFilter>()!.SharedMesh;
            Assert.NotSame(source, mesh);
            Assert.Same(mesh, half.GetComponent<MeshCollider>()!.Mesh);
            Assert.NotNull(half.GetComponent<Rigidbody>());
            Assert.NotNull(half.GetComponent<MeshRenderer>());
        }
        // Bounds are in the mesh's own frame, where the plane at world y = 5.2 cuts at 0.2. The
        // upper half still reaches the box's old top at 0.5, which shows that cutting does not
        // recentre the vertices.
        var upperTop = halves.Max(h => h.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Max.Y);
        Assert.Equal(0.5f, upperTop, 4);
    }

    public static TheoryData<string, bool, bool> ColliderCases => new()
    {
        // mesh, Convex option, convex collider expected on the halves
        { "box", true, true },
        { "box", false, false },
        { "sphere", true, false },
    };

    [Theory]
    [MemberData(nameof(ColliderCases))]
    public void HalvesMeshColliders_FollowConvex_UpToTheIndexLimit(string shape, bool convex, bool expected)
    {
        var mesh = shape == "sphere" ? PrimitiveMeshes.CreateSphere(0.5f, 24, 16) : PrimitiveMeshes.CreateBox(Vector3.One);
        var splittable = SplittableBox<Splitable>("Thing", new Vector3(0, 5, 0), Vector3.One, mesh: mesh);
        splittable.Convex = convex;
        // The plane lies only 0.01 above the centre, so each half keeps roughly half of the
        // sphere's triangles and both stay above the index limit. A thin slice could fall below it
        // and be given a convex collider.
        splittable.Split(PlaneNode(new Vector3(0, 5.01f, 0), Vector3.UnitY));
        Host.Step();

        var halves = Halves("Thing");
        Assert.Equal(2, halves.Count);
        foreach (var half in halves)
        {
            var collider = half.GetComponent<MeshCollider>()!;
            Assert.Equal(expected, collider.Convex);
            if (shape == "sphere")
                Assert.True(collider.Mesh!.TriangleIndexCount > SplitableBehaviour.ConvexColliderIndexLimit);
        }
    }

    public static TheoryData<Vector3, Vector3> MissingPlanes => new()
    {
        { new Vector3(0, 7, 0), Vector3.UnitY },
        { new Vector3(0, 2, 0), Vector3.UnitY },
        { new Vector3(3, 5, 0), Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(MissingPlanes))]
    public void PlaneThatDividesNoMesh_LeavesTheObjectAsItWas_AndAcceptsTheNextCut(Vector3 point, Vector3 normal)
    {
        var box = SplittableBox<Splitable>("Box", new Vector3(0, 5, 0), Vector3.One);
        var mesh = box.GetComponent<MeshFilter>()!.Mesh;
        box.Split(PlaneNode(point, normal));
        Host.Step();

        Assert.False(box.IsSplitting);
        Assert.Single(Halves("Box"));
        Assert.Null(Named("Parent: Box"));
        Assert.Same(mesh, box.GetComponent<MeshFilter>()!.SharedMesh);

        // A cut that divides nothing must clear its pending state as well. If IsSplitting stayed
        // set, this call would be ignored like a second Split before the step, and the count would
        // remain one.
        box.Split(PlaneNode(new Vector3(0, 5, 0), Vector3.UnitY));
        Host.Step();
        Assert.Equal(2, Halves("Box").Count);
    }

    [Fact]
    public void SecondSplitBeforeTheCut_IsIgnored()
    {
        var box = SplittableBox<Splitable>("Box", new Vector3(0, 5, 0), new Vector3(1, 2, 1), mass: 10f);
        box.Split(PlaneNode(new Vector3(0, 4.5f, 0), Vector3.UnitY));
        box.Split(PlaneNode(new Vector3(0, 5f, 0), Vector3.UnitY));
        Assert.True(box.IsSplitting);
        Host.Step();

        // 2.5 belongs to the first plane at y = 4.5, a quarter of the way up the box. Had the
        // second plane at y = 5 replaced it, the lower half would weigh 5.
        Assert.Equal(2.5f, box.GetComponent<Rigidbody>()!.Mass, 3);
        Assert.Equal(4.5f, box.SplitPlane!.Point.Y, 4);
    }

    [Fact]
    public void PlaneIsFixedWhenSplitIsCalled_EvenIfItsNodeMovesBeforeTheCut()
    {
        var box = SplittableBox<Splitable>("Box", new Vector3(0, 5, 0), new Vector3(1, 2, 1), mass: 10f);
        var plane = PlaneNode(new Vector3(0, 4.5f, 0), Vector3.UnitY);
        box.Split(plane);
        // Moves the node between the call and the cut. A plane read only at cut time would leave
        // 1.5 of the box's height of 2 below it, a mass of 7.5, so the expected 2.5 shows that
        // Split takes the plane when it is called.
        plane.Position = new Vector3(0, 5.5f, 0);
        Host.Step();

        Assert.Equal(2.5f, box.GetComponent<Rigidbody>()!.Mass, 3);
    }

    [Fact]
    public void MeshWhollyOnOneSide_GoesWithThatHalfOnly()
    {
        var box = SplittableBox<Splitable>("Box", new Vector3(0, 5, 0), Vector3.One);
        var lid = new GameObject("Lid", box.Transform);
        lid.Transform.LocalPosition = new Vector3(0, 2, 0);
        lid.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.CreateBox(new Vector3(0.5f), "Lid");
        lid.AddComponent<MeshRenderer>();
        box.Split(PlaneNode(new Vector3(0, 5, 0), Vector3.UnitY));
        Host.Step();

        var lower = box.GameObject;
        var upper = Named("Box", g => g != lower)!;
        Assert.NotNull(upper.Transform.Find("Lid")!.GetComponent<MeshFilter>());
        Assert.NotNull(upper.Transform.Find("Lid")!.GetComponent<MeshRenderer>());
        // The child object itself stays in the lower half and can still be found by its path; only
        // the filter and renderer go, because the lid, from y = 6.75 to 7.25, lies wholly above
        // the plane.
        var lowerLid = lower.Transform.Find("Lid")!.GameObject;
        Assert.Null(lowerLid.GetComponent<MeshFilter>());
        Assert.Null(lowerLid.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void WithATargetObject_HalvesAreItsCopies_AndTheObjectStaysSplittable()
    {
        var target = GameObject.CreateTemplate("Shard");
        target.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.CreateBox(Vector3.One);
        target.AddComponent<MeshRenderer>();
        target.AddComponent<MeshCollider>();
        target.AddComponent<Rigidbody>().UseGravity = false;
        var box = SplittableBox<Splitable>("Box", new Vector3(0, 5, 0), Vector3.One);
        box.OptionalTargetObject = target;
        var mesh = box.GetComponent<MeshFilter>()!.Mesh;
        box.Split(PlaneNode(new Vector3(0, 5, 0), Vector3.UnitY));
        Host.Step();

        // Exactly two are found, so the template itself is not in the list from All and its copies
        // keep its name unchanged. The box is left whole, which is why the second cut adds another
        // two to make four.
        Assert.Equal(2, Halves("Shard").Count);
        Assert.Same(mesh, box.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.False(box.IsDestroyed);

        box.Split(PlaneNode(new Vector3(0, 5, 0), Vector3.UnitY));
        Host.Step();
        Assert.Equal(4, Halves("Shard").Count);
    }

    [Fact]
    public void CopiedHalf_GoesOnAnimatingWhereTheOriginalIs()
    {
        var box = SplittableBox<Splitable>("Box", new Vector3(0, 5, 0), Vector3.One);
        new GameObject("Pivot", box.Transform);
        var animation = box.GameObject.AddComponent<LegacyAnimation>();
        var clip = new SpinClip { Name = "Spin", Bone = "Pivot", Length = 4f };
        animation.Clip = clip;
        animation.AddClip(clip);
        animation.Play("Spin");
        // Takes the clip well past its start, so that a copied state which began again at 0 would
        // fail the comparison of times below.
        Host.RunFrames(30);
        var before = animation["Spin"]!.Time;
        Assert.True(before > 0.3f);

        box.Split(PlaneNode(new Vector3(0, 5, 0), Vector3.UnitY));
        Host.Step();

        var upper = Named("Box", g => g != box.GameObject)!;
        var copied = upper.GetComponent<LegacyAnimation>()!["Spin"]!;
        Assert.True(copied.Enabled);
        Assert.Equal(animation["Spin"]!.Time, copied.Time, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ForceNoBatching_GivesEachHalfItsOwnMaterials(bool noBatching)
    {
        var box = SplittableBox<Splitable>("Box", new Vector3(0, 5, 0), Vector3.One);
        box.ForceNoBatching = noBatching;
        var shared = box.GetComponent<MeshRenderer>()!.SharedMaterial;
        box.Split(PlaneNode(new Vector3(0, 5, 0), Vector3.UnitY));
        Host.Step();

        foreach (var half in Halves("Box"))
        {
            var renderer = half.GetComponent<MeshRenderer>()!;
            Assert.Equal(noBatching, renderer.OwnsMaterial(0));
            Assert.Equal(!noBatching, ReferenceEquals(shared, renderer.SharedMaterial));
        }
    }

    /// <summary>
    /// The bones stand at world y = 1, 2 and 3, each a child of the one below, to fit a bar 2 long;
    /// callers choose their planes by these heights. The mesh may be null, which gives a renderer
    /// with bones but nothing to cut.
    /// </summary>
    private static Splitable SkinnedBar(Mesh? mesh)
    {
        var go = new GameObject("Bar");
        go.Transform.Position = new Vector3(0, 1, 0);
        var foot = new GameObject("Foot", go.Transform);
        var middle = new GameObject("Middle", foot.Transform);
        middle.Transform.LocalPosition = new Vector3(0, 1, 0);
        var top = new GameObject("Top", middle.Transform);
        top.Transform.LocalPosition = new Vector3(0, 1, 0);
        var skinned = go.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = mesh;
        skinned.Bones = [foot.Transform, middle.Transform, top.Transform];
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 10f;
        return go.AddComponent<Splitable>();
    }

    [Fact]
    public void SkinnedObject_BothHalvesKeepTheirRendererOnTheirOwnBones()
    {
        var source = MeshShapes.CreateBendingBar(0.3f, 2f, 8, 3);
        var bar = SkinnedBar(source);
        bar.Split(PlaneNode(new Vector3(0, 1.5f, 0), Vector3.UnitY));
        Host.Step();

        var halves = Halves("Bar");
        Assert.Equal(2, halves.Count);
        foreach (var half in halves)
        {
            var renderer = half.GetComponent<SkinnedMeshRenderer>()!;
            Assert.NotSame(source, renderer.SharedMesh);
            // Weights refer to bones by index, so a half keeps all bind poses, even those of bones
            // that lie in the other half. The cut adds vertices, and each of them needs its
            // weights too, hence the equal counts on the next line.
            Assert.Equal(source.BindPoses.Length, renderer.SharedMesh!.BindPoses.Length);
            Assert.Equal(renderer.SharedMesh.VertexCount, renderer.SharedMesh.BoneWeights.Length);
            for (var b = 0; b < renderer.BoneCount; b++)
                Assert.True(renderer.GetBone(b)!.IsChildOf(half.Transform), "each half moves with its own bones");
        }
        var lowerMass = bar.GetComponent<Rigidbody>()!.Mass;
        Assert.Equal(2.5f, lowerMass, 2);
    }

    [Fact]
    public void SkinnedRendererWithoutMesh_IsLeftUncutWithAWarning()
    {
        var bar = SkinnedBar(null);
        // Gives the object a second mesh that the plane at y = 1 can divide. Without it nothing
        // would be cut and no second half would appear, so the count of two shows that the empty
        // renderer does not hold up the rest.
        var box = new GameObject("Box", bar.Transform);
        box.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.CreateBox(Vector3.One);
        bar.Split(PlaneNode(new Vector3(0, 1, 0), Vector3.UnitY));
        Host.Step();

        Assert.Contains(Host.Runtime.LogMemory.Messages(LogLevel.Warning), m => m.Contains("has no mesh"));
        Assert.Empty(Host.Runtime.LogMemory.Messages(LogLevel.Error));
        Assert.Equal(2, Halves("Bar").Count);
        Assert.False(bar.IsSplitting);
    }

    [Fact]
    public void FlatBox_SharesItsMassWithoutFailing()
    {
        // With no volume at all the share is one half, where a plain division would be 0 / 0. A
        // part without volume in a body that has some still gets a mass above zero. Otherwise the
        // ratio counts: 10 × 0.5 / 2 = 2.5.
        Assert.Equal(5f, SplitableBehaviour.MassShare(10f, 0f, 0f), 4);
        Assert.True(SplitableBehaviour.MassShare(10f, 0f, 2f) > 0f);
        Assert.Equal(2.5f, SplitableBehaviour.MassShare(10f, 0.5f, 2f), 4);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}.");
}
