/*
 * Measures skinning a cylinder to a chain of 16 bones. Setup builds the chain, weights and bind
 * poses and bakes once; each BakePosedMesh call then bends the chain a little further and bakes
 * into the same target mesh.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;

namespace Engine.Benchmarks.Rendering;

/// <summary>Baking a posed character mesh on the CPU, as the backend does once per frame per skinned renderer.</summary>
[MemoryDiagnoser]
public class SkinningBenchmarks
{
    private HeadlessHost host = null!;
    private SkinnedMeshRenderer skin = null!;
    private Transform[] bones = null!;
    private Mesh target = null!;
    private float angle;

    [Params(2_000)]
    public int Vertices;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.Scenes.CreateScene("Bench");
        var root = new GameObject("Character");
        const int boneCount = 16;
        bones = new Transform[boneCount];
        var parent = root.Transform;
        for (var i = 0; i < boneCount; i++)
        {
            bones[i] = new GameObject("Bone " + i, parent).Transform;
            bones[i].LocalPosition = new Vector3(0, i == 0 ? 0 : 0.25f, 0);
            parent = bones[i];
        }
        var mesh = PrimitiveMeshes.CreateCylinder(0.3f, 4f, Math.Max(3, Vertices / 2 - 1));
        var weights = new BoneWeight[mesh.VertexCount];
        for (var v = 0; v < weights.Length; v++)
        {
            // Turns height into a bone position, one bone per 0.25 units from Y = -2. Y = -1.4
            // gives 2.4, so bone 2 weighs 0.6 and bone 3 weighs 0.4. The upper limit of 14.999
            // keeps b0 + 1 at 15 or below, the last bone.
            var along = Math.Clamp((mesh.Vertices[v].Y + 2f) / 0.25f, 0f, boneCount - 1.001f);
            var b0 = (int)along;
            var t = along - b0;
            weights[v] = new BoneWeight(b0, b0 + 1, 0, 0, 1f - t, t, 0, 0);
        }
        mesh.BoneWeights = weights;
        var bind = new Matrix4x4[boneCount];
        for (var i = 0; i < boneCount; i++)
            bind[i] = Matrix4x4.CreateTranslation(0, 2f - 0.25f * i, 0);
        mesh.BindPoses = bind;
        skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = bones;
        target = new Mesh("Baked");
        skin.BakeMesh(target);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int BakePosedMesh()
    {
        angle += 1f;
        // Bone 0 stays still; the others swing up to 10 degrees either way, one radian out of step
        // with their neighbour.
        for (var i = 1; i < bones.Length; i++)
            bones[i].LocalEulerAngles = new Vector3(0, 0, MathF.Sin(angle * 0.01f + i) * 10f);
        skin.BakeMesh(target);
        return target.Version;
    }
}
