/*
 * Checks how materials are shared, copied and drawn through mesh renderers, and how a material
 * handles its own properties, blend modes, copies and version. xUnit builds a new instance of the
 * class for each test, so the host, the "Test" scene and the red shared material start fresh and
 * edits to them cannot leak between tests. The renderer tests obtain their objects from one helper
 * that assigns the shared material by reference; the remaining tests work on materials directly.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order before the constructor body, so the host exists before the
    /// material is made and before the scene is created on it.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Material shared = new(Shader.LitName) { Name = "Wood", Color = Color.Red };

    public MaterialTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Assigns through SharedMaterial, so all renderers built here refer to the same instance and
    /// own none of it. Reading Material on one of them ends that sharing for that renderer only.
    /// </summary>
    private MeshRenderer NewRenderer(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.CreateCube();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void MaterialGetter_CopiesOnce_AndLeavesTheSharedMaterialAndOtherRenderersAlone()
    {
        var first = NewRenderer("A");
        var second = NewRenderer("B");

        // The first read clones the shared material and stores the clone in the renderer. That is
        // why SharedMaterial returns the clone below, and why a second read gives the same object.
        var own = first.Material!;
        own.Color = Color.Blue;

        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        Assert.True(first.OwnsMaterial(0));
        Assert.Equal("Wood (Instance)", own.Name);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, second.SharedMaterial);
        Assert.False(second.OwnsMaterial(0));
    }

    [Fact]
    public void ChangingTheSharedMaterial_ReachesEveryRendererThatSharesIt()
    {
        var first = NewRenderer("A");
        var second = NewRenderer("B");
        // Neither renderer has read Material yet, so both still point at this instance and see the
        // edit at once.
        shared.Color = Color.Green;
        Assert.Equal(Color.Green, first.GetDrawnColor(0));
        Assert.Equal(Color.Green, second.GetDrawnColor(0));
    }

    [Fact]
    public void AssigningAMaterial_SharesIt_SoTheNextGetterCopiesAgain()
    {
        var r = NewRenderer("A");
        var instance = r.Material;
        var other = new Material(Shader.LitName) { Name = "Paint" };
        // The setter stores the given instance itself and drops ownership of the earlier copy.
        r.Material = other;
        // This has to come before the Material read below, since that read replaces SharedMaterial
        // with a new copy.
        Assert.Same(other, r.SharedMaterial);
        Assert.False(r.OwnsMaterial(0));
        Assert.NotSame(other, r.Material);
        Assert.NotSame(instance, r.Material);
    }

    [Fact]
    public void CopiedObject_SharesItsOriginalsMaterials_UntilItAsksForItsOwn()
    {
        var original = NewRenderer("Log");
        var originalOwn = original.Material!;
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<MeshRenderer>()!;

        // Instantiating keeps the reference to the original's private copy but not the ownership
        // flag. These two checks must precede the read of copy.Material, which would give the copy
        // its own instance.
        Assert.Same(originalOwn, copy.SharedMaterial);
        Assert.False(copy.OwnsMaterial(0));
        var copyOwn = copy.Material!;
        Assert.NotSame(originalOwn, copyOwn);
        copyOwn.Color = Color.Yellow;
        Assert.NotEqual(Color.Yellow, originalOwn.Color);
    }

    [Fact]
    public void PropertyBlock_OverridesOneRenderer_WithoutTouchingTheSharedMaterial()
    {
        var tile = NewRenderer("Tile");
        var neighbour = NewRenderer("Neighbour");
        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", Color.Blue);
        tile.SetPropertyBlock(block);
        // The edit comes after SetPropertyBlock and must not show: the renderer keeps the values
        // it was handed, so the tile stays blue until a block is set again.
        block.SetColor("_BaseColor", Color.Green);

        Assert.Equal(Color.Blue, tile.GetDrawnColor(0));
        Assert.Equal(Color.Red, neighbour.GetDrawnColor(0));
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, tile.SharedMaterial);

        // GetPropertyBlock fills a block supplied by the caller, so the stored blue is read back
        // without relying on the edited block.
        var read = new MaterialPropertyBlock();
        tile.GetPropertyBlock(read);
        Assert.Equal(Color.Blue, read.GetColor("_BaseColor"));

        // Passing null removes the override, and the drawn colour falls back to the shared
        // material's red.
        tile.SetPropertyBlock(null);
        Assert.False(tile.HasPropertyBlock);
        Assert.Equal(Color.Red, tile.GetDrawnColor(0));
    }

    [Fact]
    public void PropertyBlock_IsCopiedWithItsObject()
    {
        var tile = NewRenderer("Tile");
        var block = new MaterialPropertyBlock();
        // The Lit shader stores its colour as _BaseColor, yet an override written as _Color still
        // reaches the drawn colour.
        block.SetColor("_Color", Color.Green);
        tile.SetPropertyBlock(block);
        var copy = EngineObject.Instantiate(tile.GameObject).GetComponent<MeshRenderer>()!;
        // Changing the tile after the copy was made shows that the two renderers hold separate
        // blocks: the copy stays green while the tile turns blue.
        block.SetColor("_Color", Color.Blue);
        tile.SetPropertyBlock(block);
        Assert.Equal(Color.Green, copy.GetDrawnColor(0));
        Assert.Equal(Color.Blue, tile.GetDrawnColor(0));
    }

    /// <summary>
    /// Each row gives the shader, the name written and the name the value must be stored under. For
    /// example, _Color written to Lit is read back from _BaseColor, while _BaseColor written to the
    /// sprite shader is read back from _Color.
    /// </summary>
    [Theory]
    [InlineData(Shader.LitName, "_Color", "_BaseColor")]
    [InlineData(Shader.LitName, "_BaseColor", "_BaseColor")]
    [InlineData(Shader.SpriteName, "_BaseColor", "_Color")]
    [InlineData(Shader.UnlitName, "_BaseMap", "_MainTex")]
    public void ColourAndTextureNames_OfEitherConvention_ReachTheShadersProperty(string shader, string written, string stored)
    {
        var m = new Material(shader);
        // Picks the texture branch by name; of the rows above only _BaseMap takes it.
        if (written.Contains("Map"))
        {
            var tex = new Texture2D(2, 2);
            m.SetTexture(written, tex);
            Assert.Same(tex, m.GetTexture(stored));
            Assert.Same(tex, m.MainTexture);
        }
        else
        {
            m.SetColor(written, Color.Green);
            Assert.Equal(Color.Green, m.GetColor(stored));
            Assert.Equal(Color.Green, m.Color);
            Assert.True(m.Values.Has(stored));
        }
    }

    [Fact]
    public void Properties_StartFromTheShadersDefaults_AndUnknownOnesAreAbsent()
    {
        var m = new Material(Shader.LitName);
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(1f, m.GetFloat("_ZWrite"));
        Assert.True(m.HasProperty("_SrcBlend"));
        // An undeclared name is absent until it is set, after which the material holds it as a
        // float.
        Assert.False(m.HasProperty("_Opacity"));
        m.SetFloat("_Opacity", 0.3f);
        Assert.True(m.HasFloat("_Opacity"));
        Assert.Equal(0.3f, m.GetFloat("_Opacity"));
        Assert.Equal(RenderQueue.Geometry, m.RenderQueue);
    }

    [Fact]
    public void AlphaBlendMode_MakesTheMaterialTransparent_WithoutShadowsOrDepthWrites()
    {
        var m = new Material(Shader.LitName);
        // Enabled beforehand so that the keyword check below proves SetBlendMode switched it off,
        // rather than that it was never on.
        m.EnableKeyword(Material.AlphaPremultiplyKeyword);
        m.SetBlendMode(BlendMode.Alpha);

        Assert.True(m.IsTransparent);
        Assert.Equal(RenderQueue.Transparent, m.RenderQueue);
        Assert.Equal("Transparent", m.GetTag("RenderType"));
        Assert.Equal(BlendFactor.SrcAlpha, m.SourceBlend);
        Assert.Equal(BlendFactor.OneMinusSrcAlpha, m.DestinationBlend);
        Assert.False(m.WritesDepth);
        Assert.False(m.CastsShadows);
        Assert.False(m.IsKeywordEnabled(Material.AlphaPremultiplyKeyword));

        // Going back to opaque must undo the depth and shadow changes, so switching modes leaves
        // nothing behind from the alpha mode.
        m.SetBlendMode(BlendMode.Opaque);
        Assert.False(m.IsTransparent);
        Assert.True(m.WritesDepth);
        Assert.True(m.CastsShadows);
    }

    [Fact]
    public void BlendMode_OnAShaderWithoutBlendProperties_AddsNone()
    {
        var m = new Material(Shader.SpriteName);
        m.SetBlendMode(BlendMode.Alpha);
        // The sprite shader declares neither property, so no value may be added. SourceBlend still
        // reports SrcAlpha, so its answer does not depend on a stored _SrcBlend.
        Assert.False(m.Values.Has("_SrcBlend"));
        Assert.False(m.Values.Has("_ZWrite"));
        Assert.Equal(BlendFactor.SrcAlpha, m.SourceBlend);
    }

    [Fact]
    public void MaterialCopy_CarriesEverything_AndIsIndependent()
    {
        // Sets one item of each kind of state, so a copy that misses one kind fails on its own
        // assertion.
        shared.EnableKeyword("_EMISSION");
        shared.SetOverrideTag("RenderType", "Opaque");
        shared.SetShaderPassEnabled(Material.ShadowCasterPass, false);
        shared.RenderQueue = 2100;
        shared.SetVector("_Wind", new Vector4(1, 2, 3, 4));

        // The copy constructor and Instantiate are separate routes and must give the same result,
        // so one loop checks both.
        var copy = new Material(shared);
        var cloned = EngineObject.Instantiate(shared);
        foreach (var m in new[] { copy, cloned })
        {
            Assert.Same(shared.Shader, m.Shader);
            Assert.Equal(Color.Red, m.Color);
            Assert.True(m.IsKeywordEnabled("_EMISSION"));
            Assert.Equal("Opaque", m.GetTag("RenderType"));
            Assert.False(m.GetShaderPassEnabled(Material.ShadowCasterPass));
            Assert.Equal(2100, m.RenderQueue);
            Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Wind"));
        }
        copy.Color = Color.Blue;
        copy.DisableKeyword("_EMISSION");
        // The shared material never sets _Smoothness, so it must still read the shader's 0.5 after
        // the clone is changed.
        cloned.SetFloat("_Smoothness", 0.9f);
        Assert.Equal(Color.Red, shared.Color);
        Assert.True(shared.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(0.5f, shared.GetFloat("_Smoothness"));
    }

    [Fact]
    public void Version_ChangesWithEveryEdit()
    {
        var m = new Material(Shader.LitName);
        // Holds all versions seen so far, starting with the initial one. Add returns false on a
        // repeat, so an edit that returns to an older version fails as well as one that leaves it
        // unchanged.
        var seen = new HashSet<int> { m.Version };
        void Edit(Action<Material> edit)
        {
            edit(m);
            Assert.True(seen.Add(m.Version), "version did not change");
        }
        Edit(x => x.Color = Color.Blue);
        Edit(x => x.SetFloat("_Metallic", 1f));
        Edit(x => x.EnableKeyword("K"));
        Edit(x => x.RenderQueue = 3000);
        Edit(x => x.SetOverrideTag("Queue", "Overlay"));
        Edit(x => x.SetShaderPassEnabled("Forward", false));
    }
}
