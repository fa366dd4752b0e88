/*
 * Checks skinning on the CPU: BakeMesh blends each vertex from its weighted bones and writes the
 * result to a target mesh in the renderer's own space. The constructor builds a character with a
 * root bone, a tip bone one unit above it, and a three-vertex strip bound to them. Tests then move
 * bones, bake, and compare with positions worked out by hand. The character stands at X = 5, so an
 * offset of 5 in a baked vertex would mean that world space leaked in.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SkinnedMeshRendererTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SkinnedMeshRenderer skin;
    private readonly Transform root;
    private readonly Transform tip;

    // A strip of three vertices along +Y: the first follows the root bone, the last the tip bone, the middle both.
    public SkinnedMeshRendererTests()
    {
        host.Runtime.Scenes.CreateScene("Test");
        var go = new GameObject("Character");
        go.Transform.Position = new Vector3(5, 0, 0);
        root = new GameObject("Root", go.Transform).Transform;
        tip = new GameObject("Tip", root).Transform;
        tip.LocalPosition = new Vector3(0, 1, 0);

        var mesh = new Mesh("Strip")
        {
            Vertices = [new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 2, 0)],
        };
        mesh.Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        mesh.UV = [Vector2.Zero, new Vector2(0, 0.5f), Vector2.UnitY];
        // The first four arguments are bone indices and the last four their weights. Indices point
        // into both Bones and BindPoses, so those two must keep the same order: 0 is the root, 1
        // the tip. Each vertex's weights sum to 1.
        mesh.BoneWeights =
        [
            new BoneWeight(0, 0, 0, 0, 1, 0, 0, 0),
            new BoneWeight(0, 1, 0, 0, 0.5f, 0.5f, 0, 0),
            new BoneWeight(1, 0, 0, 0, 1, 0, 0, 0),
        ];
        mesh.Triangles = [0, 1, 2];
        // Bind poses: the inverse of each bone's placement in the mesh's space at binding time.
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)];
        mesh.RecalculateBounds();

        skin = go.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = [root, tip];
        skin.RootBone = root;
    }

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Bake_InTheBindPose_ReproducesTheMesh()
    {
        // With the bones still where they were bound, each bind pose cancels its bone's placement.
        // The bake must give back the source positions exactly, and carry over UVs and triangles.
        var baked = new Mesh();
        skin.BakeMesh(baked);
        Assert.Equal(skin.SharedMesh!.Vertices, baked.Vertices);
        Assert.Equal(skin.SharedMesh.UV, baked.UV);
        Assert.Equal(skin.SharedMesh.Triangles, baked.Triangles);
    }

    [Fact]
    public void Bake_MovesVerticesWithTheirBones_InTheRenderersSpace()
    {
        tip.LocalEulerAngles = new Vector3(0, 0, -90);
        root.LocalPosition = new Vector3(0, 0, 1);
        var baked = new Mesh();
        // The last vertex is (0, 1, 0) in the tip's space. The turn makes that (1, 0, 0), the
        // tip's offset adds (0, 1, 0) and the root's move adds (0, 0, 1), giving (1, 1, 1).
        skin.BakeMesh(baked);

        Near(new Vector3(0, 0, 1), baked.Vertices[0]);
        // The tip turned -90 degrees about Z: its +Y now points along +X.
        Near(new Vector3(1, 1, 1), baked.Vertices[2]);
        // The middle vertex sits on the tip's pivot, so the turn does not move it. Both bones
        // place it at (0, 1, 1), and the even blend gives the same point.
        Near((new Vector3(0, 1, 1) + new Vector3(0, 1, 1)) * 0.5f, baked.Vertices[1]);
        // A turn about Z leaves a normal along Z unchanged, and the root's move must not affect it
        // because normals are directions.
        Near(Vector3.UnitZ, baked.Normals[2]);
        Assert.Same(skin.SharedMesh!.Vertices, skin.SharedMesh.Vertices);
        // The source mesh must keep its bind-pose positions, since further bakes start from it.
        Near(new Vector3(0, 2, 0), skin.SharedMesh.Vertices[2]);
    }

    [Fact]
    public void Bake_IntoTheSameMeshAgain_ReusesItsArrays_AndBumpsItsVersion()
    {
        var baked = new Mesh();
        skin.BakeMesh(baked);
        var vertices = baked.Vertices;
        var normals = baked.Normals;
        var version = baked.Version;

        // Changing the pose makes the second bake differ, so reused arrays can be told from a
        // skipped bake. Because the array references stay the same, the version number is what
        // tells users of the mesh that its contents changed. The last vertex is one above the tip:
        // 3 + 1 = 4.
        tip.LocalPosition = new Vector3(0, 3, 0);
        skin.BakeMesh(baked);

        Assert.Same(vertices, baked.Vertices);
        Assert.Same(normals, baked.Normals);
        Assert.True(baked.Version > version);
        Near(new Vector3(0, 4, 0), baked.Vertices[2]);
    }

    [Fact]
    public void MissingBone_LeavesItsVertices_InTheBindPose()
    {
        // The root is moved as well, to show that vertices of a null bone stay at their mesh
        // position and do not follow the root instead.
        skin.Bones = [root, null];
        root.LocalPosition = new Vector3(0, 0, 2);
        var baked = new Mesh();
        skin.BakeMesh(baked);
        Near(new Vector3(0, 0, 2), baked.Vertices[0]);
        Near(new Vector3(0, 2, 0), baked.Vertices[2]);
    }

    [Fact]
    public void CopiedCharacter_SkinsWithItsOwnBones()
    {
        // References to bones inside the copied hierarchy must be redirected to the copied bones,
        // or moving the original would deform the clone. The mesh is only read while skinning, so
        // both share it.
        var copy = EngineObject.Instantiate(skin.GameObject).GetComponent<SkinnedMeshRenderer>()!;
        Assert.NotSame(root, copy.GetBone(0));
        Assert.Same(copy.Transform, copy.GetBone(0)!.Parent);
        Assert.Same(copy.GetBone(0), copy.RootBone);
        Assert.Same(skin.SharedMesh, copy.SharedMesh);
    }

    [Fact]
    public void TooFewBindPoses_FailsNamingTheMesh()
    {
        // Two bones but one bind pose: the bake must fail with the mesh's name in the message
        // rather than run past the list.
        skin.SharedMesh!.BindPoses = [Matrix4x4.Identity];
        var e = Assert.Throws<InvalidOperationException>(() => skin.BakeMesh(new Mesh()));
        Assert.Contains("Strip", e.Message);
        // Baking into the source mesh would overwrite the bind pose. The mesh still has too few
        // bind poses here, so getting ArgumentException also shows that the target is checked
        // before the poses are.
        Assert.Throws<ArgumentException>(() => skin.BakeMesh(skin.SharedMesh));
    }
}
