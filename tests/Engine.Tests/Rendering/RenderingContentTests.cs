/*
 * Checks that materials, meshes and sprites survive the trip through JSON, and that instantiated
 * meshes and sprites match their source. Some tests read hand-written JSON, to fix what an author
 * may leave out and which defaults then apply. Others write an asset and read it straight back, so
 * writer and reader must agree with each other. A fresh host with one scene surrounds each test.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderingContentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public RenderingContentTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    [Fact]
    public void AuthoredMaterial_NamesItsShader_AndTakesItsQueueUnlessSet()
    {
        // The JSON gives no render queue, so the expected Transparent comes from the sprite
        // shader. The colour's last two hex digits are alpha: 80 is 128, hence 128 / 255.
        var sprite = ContentJson.ReadAsset<Material>("""
            { "$type": "Material", "shaderName": "Sprite", "properties": { "colors": { "_Color": "#FF000080" } } }
            """);
        Assert.Same(Shader.TryFind(Shader.SpriteName), sprite.Shader);
        Assert.Equal(RenderQueue.Transparent, sprite.RenderQueue);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), sprite.Color);

        // Here an explicit queue of 2100 must win over the shader's own. No colour is given, so
        // the material falls back to white, and the _MainTex_ST vector must surface as the main
        // texture's scale and offset.
        var wood = ContentJson.ReadAsset<Material>("""
            {
              "$type": "Material",
              "shaderName": "Lit",
              "renderQueue": 2100,
              "keywords": ["_EMISSION"],
              "properties": { "floats": { "_Smoothness": 0.1 }, "vectors": { "_MainTex_ST": [2, 1, 0, 0] } }
            }
            """);
        Assert.Equal(2100, wood.RenderQueue);
        Assert.True(wood.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(0.1f, wood.GetFloat("_Smoothness"), 5);
        Assert.Equal(new Vector4(2, 1, 0, 0), wood.MainTextureScaleOffset);
        Assert.Equal(Color.White, wood.Color);
    }

    [Fact]
    public void WrittenMaterial_ReadsBackTheSame()
    {
        var m = new Material(Shader.UnlitName) { Name = "Tile" };
        m.Color = Color.Blue;
        m.SetFloat("_Cutoff", 0.25f);
        // Choosing alpha blending also sets the queue, the RenderType tag and shadow casting. The
        // assertions below check that these side effects survive the round trip, not just the
        // values set by hand.
        m.SetBlendMode(BlendMode.Alpha);

        var back = ContentJson.ReadAsset<Material>(ContentJson.WriteAsset(m));

        Assert.Equal(Shader.UnlitName, back.ShaderName);
        Assert.Equal(Color.Blue, back.Color);
        // An exact comparison works because 0.25 has an exact binary form. The 0.1 in the test
        // above needs a tolerance in decimal places.
        Assert.Equal(0.25f, back.GetFloat("_Cutoff"));
        Assert.Equal(RenderQueue.Transparent, back.RenderQueue);
        Assert.Equal("Transparent", back.GetTag("RenderType"));
        Assert.False(back.CastsShadows);
    }

    [Fact]
    public void Mesh_WrittenAndReadBack_OrCopied_KeepsEveryAttributeAndItsBounds()
    {
        // Separate caps give the mesh a second submesh, so the test can catch a reader or copier
        // that keeps only the first triangle list.
        var mesh = PrimitiveMeshes.CreateCylinder(0.5f, 2f, 6, capsAsSubMesh: true);
        // Weights are sized to one per vertex. Only vertex 3 gets a non-default entry, with
        // weights 0.25 and 0.75 summing to 1, so a shifted or dropped entry would show.
        mesh.BoneWeights = new BoneWeight[mesh.VertexCount];
        mesh.BoneWeights[3] = new BoneWeight(1, 2, 0, 0, 0.25f, 0.75f, 0, 0);

        var read = ContentJson.ReadAsset<Mesh>(ContentJson.WriteAsset(mesh));
        var copied = EngineObject.Instantiate(mesh);

        foreach (var m in new[] { read, copied })
        {
            Assert.Equal(mesh.Vertices, m.Vertices);
            Assert.Equal(mesh.Normals, m.Normals);
            Assert.Equal(mesh.Tangents, m.Tangents);
            Assert.Equal(mesh.UV, m.UV);
            Assert.Equal(mesh.BoneWeights, m.BoneWeights);
            Assert.Equal(2, m.SubMeshCount);
            Assert.Equal(mesh.GetTriangles(1), m.GetTriangles(1));
            Assert.Equal(mesh.Bounds, m.Bounds);
        }
        // Equal contents alone would also hold if the copy pointed at the source's arrays. This
        // rules that out, so editing the copy's vertices in place leaves the source alone.
        Assert.NotSame(mesh.Vertices, copied.Vertices);
    }

    [Fact]
    public void AuthoredFlatSprite_AndItsCopy_KeepColourRectangleAndPivot()
    {
        // A sprite given a colour and no texture is flat. Its rectangle and pivot must still be
        // kept, and the off-centre pivot (0, 1) would expose a fallback to some other value.
        var sprite = ContentJson.ReadAsset<Sprite>("""
            { "$type": "Sprite", "color": "#00FF00", "rect": { "X": 0, "Y": 0, "Width": 8, "Height": 2 }, "pivot": [0, 1] }
            """);
        var copy = EngineObject.Instantiate(sprite);
        foreach (var s in new[] { sprite, copy })
        {
            Assert.True(s.IsFlat);
            Assert.Equal(Color.Green, s.Color);
            Assert.Equal(new PixelRect(0, 0, 8, 2), s.Rect);
            Assert.Equal(new Vector2(0, 1), s.Pivot);
        }
    }
}
