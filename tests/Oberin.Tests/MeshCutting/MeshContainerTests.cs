/*
 * Checks the container that holds a mesh while it is cut: posing its vertices in world space,
 * adding blended and cap vertices, and building the two halves. MeshInitialize has to come first
 * and CalculateWorldSpace next, before world positions are read or vertices blended. Added
 * vertices live in separate lists and are numbered on from the source's vertex count, so list
 * entry k has index VertexCount + k. The triangle lists trisUp and trisDown refer to both kinds by
 * that index, and each half is built from its own list.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Oberin.MeshCutting;
using Oberin.Tests.Support;

namespace Oberin.Tests.MeshCutting;

public sealed class MeshContainerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets a fresh world,
    /// emptied in the constructor and disposed at its end.
    /// </summary>
    private readonly TestWorld world = new();

    public MeshContainerTests() => world.Empty();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Compares by distance rather than equality, because the two sides reach the same point
    /// through different float operations.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>The bending bar on three bones, the top two turned so that the bar bends.</summary>
    private SkinnedMeshRenderer BentBar(Mesh mesh)
    {
        // The bones form a chain, each the child of the one before. The first lies at the bar's
        // origin; the next two sit one unit up their parent's y axis and turn 0.4 radians about z,
        // so the last is turned by 0.8 in all. The node stands away from the origin so that
        // leaving out its own transform would show.
        var go = new GameObject("Bar");
        go.Transform.Position = new Vector3(2f, 0f, 1f);
        var bones = new Transform[3];
        Transform parent = go.Transform;
        for (var i = 0; i < 3; i++)
        {
            bones[i] = new GameObject("Bone" + i).Transform;
            // The bone's local values are set right after this, relative to the new parent, so
            // nothing of its world place needs keeping.
            bones[i].SetParent(parent, worldPositionStays: false);
            bones[i].LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0f, 1f, 0f);
            if (i > 0)
                bones[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
            parent = bones[i];
        }
        var skin = go.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = bones;
        return skin;
    }

    [Fact]
    public void StaticWorldPositions_ApplyTheNodesScaleRotationAndPlace()
    {
        // A different scale on each axis, a turn and an offset together make a skipped or swapped
        // step give wrong points.
        var go = CutHarness.Place(PrimitiveMeshes.CreateCube(), new Vector3(1f, 2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), new Vector3(2f, 3f, 4f));
        var container = new MeshContainer(go.GetComponent<MeshFilter>()!);
        container.MeshInitialize();
        container.CalculateWorldSpace();
        for (var i = 0; i < container.VertexCount; i++)
            Near(go.Transform.TransformPoint(container.vertices[i]), container.WorldPosition(i));
        // World positions must go to an array of their own: the mesh still has to hold the cube's
        // local points afterwards, since the halves are built in that frame.
        Assert.NotSame(container.Mesh.Vertices, container.wsVerts);
        Assert.Equal(PrimitiveMeshes.CreateCube().Vertices, container.Mesh.Vertices);
    }

    [Fact]
    public void SkinnedWorldPositions_FollowTheBones_AsTheRendererDrawsThem()
    {
        var skin = BentBar(MeshShapes.CreateBendingBar());
        var baked = new Mesh();
        // Baking gives the posed vertices in the renderer's frame, so TransformPoint below takes
        // them to world space as an independent reference.
        skin.BakeMesh(baked);
        var container = new MeshContainer(skin);
        container.MeshInitialize();
        container.CalculateWorldSpace();
        Assert.True(container.IsAnimated);
        for (var i = 0; i < container.VertexCount; i++)
            Near(skin.Transform.TransformPoint(baked.Vertices[i]), container.WorldPosition(i));
    }

    /// <summary>
    /// The text only names the case in a failure message; the flag picks what is removed, the
    /// weights or the last bind pose.
    /// </summary>
    public static TheoryData<string, bool> BrokenSkins => new()
    {
        { "no bone weights", true },
        { "fewer bind poses than bones", false },
    };

    [Theory]
    [MemberData(nameof(BrokenSkins))]
    public void SkinnedMeshThatCantBePosed_IsCutAsStatic_WithOneWarning(string fault, bool dropWeights)
    {
        // The mesh is damaged before the container sees it. Keeping two bind poses leaves the
        // third bone without one.
        var mesh = MeshShapes.CreateBendingBar();
        if (dropWeights)
            mesh.BoneWeights = [];
        else
            mesh.BindPoses = mesh.BindPoses[..2];
        var skin = BentBar(mesh);
        var container = new MeshContainer(skin);
        container.MeshInitialize();
        container.CalculateWorldSpace();

        Assert.False(container.IsAnimated, fault);
        // The warning must name the mesh and come once, not once per vertex or per bone.
        Assert.Single(world.Warnings, w => w.Contains("cut as a static mesh") && w.Contains(mesh.Name));
        for (var i = 0; i < container.VertexCount; i++)
            Near(skin.Transform.TransformPoint(mesh.Vertices[i]), container.WorldPosition(i));
    }

    [Fact]
    public void CuttingASkinnedBar_KeepsEveryAttributeInBothHalves_AndTheCapGetsItsOwnNormals()
    {
        var mesh = MeshShapes.CreateBendingBar();
        var skin = BentBar(mesh);
        var container = new MeshContainer(skin);
        // The bar's node is at height 0 and its second bone starts at height 1, so a plane at 1.2
        // cuts above the first bend.
        var plane = new Vector3(2f, 1.2f, 1f);
        var cut = CutHarness.Cut(container, plane, Vector3.UnitY, concave: true);
        Assert.True(cut.IsSplit);
        foreach (var half in new[] { cut.Upper!, cut.Lower! })
        {
            // Attributes run parallel to the vertices: an array of another length would mean that
            // some cut or cap vertex was added without that attribute.
            var n = half.VertexCount;
            Assert.Equal(n, half.Normals.Length);
            Assert.Equal(n, half.Tangents.Length);
            Assert.Equal(n, half.UV.Length);
            Assert.Equal(n, half.UV2.Length);
            Assert.Equal(n, half.Colors.Length);
            Assert.Equal(n, half.BoneWeights.Length);
            // Bind poses belong to the bones, not to the vertices, so a half keeps the whole set
            // even if it uses only some bones.
            Assert.Equal(mesh.BindPoses, half.BindPoses);
            Assert.Equal(1, half.SubMeshCount);
        }
        // The cut points lie on the plane in world space, where the bones put the bar.
        for (var k = 0; k < container.wsVertsNew!.Count; k++)
            Assert.Equal(1.2f, container.WorldPosition(container.VertexCount + k).Y, 3);
        // Cap normals: the plane normal in the mesh's frame, down for the upper half and up for the lower.
        Assert.Contains(cut.Upper!.Normals, x => Vector3.Distance(x, -Vector3.UnitY) < 1e-5f);
        Assert.Contains(cut.Lower!.Normals, x => Vector3.Distance(x, Vector3.UnitY) < 1e-5f);
    }

    [Fact]
    public void AMeshWithPositionsOnly_GivesHalvesWithPositionsOnly()
    {
        // Only positions and triangles are carried over, so all optional attributes are absent
        // from the source.
        var cube = PrimitiveMeshes.CreateCube();
        var bare = new Mesh("Bare") { Vertices = cube.Vertices };
        bare.Triangles = cube.Triangles;
        var go = CutHarness.Place(bare);
        var cut = CutHarness.Cut(go.GetComponent<MeshFilter>()!, Vector3.Zero, Vector3.UnitY, concave: false);
        Assert.True(cut.IsSplit);
        foreach (var half in new[] { cut.Upper!, cut.Lower! })
        {
            Assert.True(half.VertexCount > 0);
            Assert.Empty(half.Normals);
            Assert.Empty(half.Tangents);
            Assert.Empty(half.UV);
            Assert.Empty(half.UV2);
            Assert.Empty(half.Colors);
            Assert.Empty(half.BoneWeights);
        }
        // For an absent attribute the list of new values is not even created, so code that adds
        // vertices has to allow for null here.
        Assert.Null(cut.Container.normalsNew);
        Assert.Null(cut.Container.colorsNew);
    }

    /// <summary>Two vertices with every attribute, the second bound to another bone.</summary>
    private MeshContainer Pair()
    {
        // Vertices 0 and 1 differ in each attribute, so a blend between them shows in all of them.
        // Vertex 2 repeats the attributes of 0 at another place and completes the one triangle.
        var mesh = new Mesh("Pair") { Vertices = [Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 1f)] };
        mesh.Normals = [Vector3.UnitY, Vector3.UnitX, Vector3.UnitY];
        mesh.Tangents = [new Vector4(1, 0, 0, 1), new Vector4(0, 0, 1, -1), new Vector4(1, 0, 0, 1)];
        mesh.UV = [Vector2.Zero, Vector2.One, Vector2.Zero];
        mesh.UV2 = [Vector2.One, Vector2.Zero, Vector2.One];
        mesh.Colors = [Color.Black, Color.White, Color.Black];
        // Only the first bone index differs, which makes BoneIndex0 tell from which end a new
        // vertex took its weights.
        mesh.BoneWeights = [new BoneWeight(0, 0, 0, 0, 1, 0, 0, 0), new BoneWeight(1, 0, 0, 0, 1, 0, 0, 0), new BoneWeight(0, 0, 0, 0, 1, 0, 0, 0)];
        mesh.Triangles = [0, 2, 1];
        var container = new MeshContainer(CutHarness.Place(mesh).GetComponent<MeshFilter>()!);
        container.MeshInitialize();
        container.CalculateWorldSpace();
        return container;
    }

    /// <summary>
    /// The second end wins from 0.5 on and the first below it, also outside 0 to 1. Weights are not
    /// blended because the two ends may refer to different bones in the same slot.
    /// </summary>
    public static TheoryData<float, int> WeightFractions => new()
    {
        { 0.5f, 1 },
        { 0.49f, 0 },
        { 1.5f, 1 },
        { -0.5f, 0 },
    };

    [Theory]
    [MemberData(nameof(WeightFractions))]
    public void LerpVertex_BlendsAttributesUnclamped_ButTakesBoneWeightsWholeFromTheNearerEnd(float t, int bone)
    {
        var c = Pair();
        var index = c.AddLerpVertex(0, 1, t);
        Assert.Equal(c.VertexCount, index);
        Assert.Equal(bone, c.boneWeightsNew![0].BoneIndex0);
        // The ends lie at x = 0 and x = 2, so t = 1.5 gives 3 and t = -0.5 gives -1, both beyond
        // the edge.
        Near(new Vector3(2f * t, 0f, 0f), c.verticesNew![0]);
        Near(new Vector3(2f * t, 0f, 0f), c.wsVertsNew![0]);
        Assert.Equal(new Vector2(t, t), c.uvNew![0]);
        Assert.Equal(new Vector2(1f - t, 1f - t), c.uv2New![0]);
        Assert.Equal(t, c.colorsNew![0].R, 5);
        // Normals are not renormalised: half way between two unit axes is shorter than one.
        Near(new Vector3(t, 1f - t, 0f), c.normalsNew![0]);
        // W runs from 1 to -1 and is blended like the other components: at t = 0.5 it is 0, not a
        // sign.
        Assert.Equal(1f - 2f * t, c.tangentsNew![0].W, 5);
    }

    /// <summary>
    /// The tangent follows the longer of normal × up and normal × z, in that operand order: z × y
    /// is -x, -y × z is -x, and x × y is z. W is 0 in each case.
    /// </summary>
    public static TheoryData<Vector3, Vector4> CapTangents => new()
    {
        // Parallel to z the cross product with z vanishes, so the one with up gives the tangent.
        { Vector3.UnitZ, new Vector4(-1f, 0f, 0f, 0f) },
        { -Vector3.UnitY, new Vector4(-1f, 0f, 0f, 0f) },
        // Both cross products equally long: the one with up is taken.
        { Vector3.UnitX, new Vector4(0f, 0f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(CapTangents))]
    public void CapVertex_CopiesTheReference_WithTheNewNormal_AndATangentAcrossIt(Vector3 normal, Vector4 tangent)
    {
        var c = Pair();
        // Index 3, the first after the three source vertices. The caps below become 4 and 5, one
        // referring to this new vertex and one to source vertex 1.
        var cut = c.AddLerpVertex(0, 1, 0.25f);
        var cap = c.AddCapVertex(cut, normal);
        var capOfSource = c.AddCapVertex(1, normal, new Vector2(0.3f, 0.7f));
        Assert.Equal(c.VertexCount + 1, cap);
        Assert.Equal(c.VertexCount + 2, capOfSource);
        // Caps get no world position, so wsVertsNew stays in step with verticesNew only while cut
        // vertices are added before caps.
        Assert.Equal(1, c.wsVertsNew!.Count);
        Assert.Equal(c.verticesNew![0], c.verticesNew[1]);
        Assert.Equal(normal, c.normalsNew![1]);
        Assert.Equal(c.uvNew![0], c.uvNew[1]);
        // A UV passed in replaces the reference's; without one, as for the first cap, it is
        // copied.
        Assert.Equal(new Vector2(0.3f, 0.7f), c.uvNew[2]);
        Assert.Equal(c.uv2New![0], c.uv2New[1]);
        Assert.Equal(c.colorsNew![0], c.colorsNew[1]);
        Assert.Equal(c.boneWeightsNew![0], c.boneWeightsNew[1]);
        Assert.Equal(new Vector3(2f, 0f, 0f), c.verticesNew[2]);
        Assert.Equal(Color.White, c.colorsNew[2]);
        Assert.Equal(tangent, c.tangentsNew![1]);
        // The same tangent for both caps although their references have different ones: it depends
        // on the normal alone.
        Assert.Equal(tangent, c.tangentsNew[2]);
    }

    [Fact]
    public void AVertexOfBothSides_IsInBothHalves_AndAllOnOneSideIsNoSplit()
    {
        var c = Pair();
        c.trisUp.Add(0); c.trisUp.Add(2); c.trisUp.Add(1);
        // A split needs triangles on both sides; with trisDown still empty there is an upper mesh
        // but no cut.
        Assert.False(c.IsMeshSplit());
        Assert.True(c.HasMeshUpper());
        // Halfway along the edge from 0 to 1, at (1, 0, 0), with index 3.
        var a = c.AddLerpVertex(0, 1, 0.5f);
        c.trisDown.Add(a); c.trisDown.Add(2); c.trisDown.Add(0);
        Assert.True(c.IsMeshSplit());
        var up = c.CreateMeshUpper();
        var down = c.CreateMeshLower();
        Assert.Equal([0, 1, 2], up.Triangles);
        // Triangle 0, 2, 1 renumbers source vertex 2 as 1 and vertex 1 as 2, so the positions come
        // in order of first use, not in source order.
        Assert.Equal([Vector3.Zero, new Vector3(0f, 0f, 1f), new Vector3(2f, 0f, 0f)], up.Vertices);
        // Renumbered by first use: the cut vertex first, then the shared vertices 2 and 0.
        Assert.Equal([0, 1, 2], down.Triangles);
        Assert.Equal([new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f), Vector3.Zero], down.Vertices);
        Assert.Equal(1, down.SubMeshCount);
    }
}
