/*
 * Checks the saw blade's generated mesh and how the shipped path pieces place it. ContentBlade
 * reads a small template from JSON and instantiates it, which tests the route from content to
 * mesh, while the tooth test calls CreateMesh directly with several tooth counts. The remaining
 * tests load pieces from resources and compare the world orientation of the visible blade with
 * that of the hazard that cuts. The constructor creates a scene before any test body instantiates
 * an object.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class SawBladeModelTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 3 });

    public SawBladeModelTests() => host.Runtime.Scenes.CreateScene("Saws");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The extra text is spliced in straight after the MeshFilter's type, so it must begin with its
    /// own comma; left empty, the filter names no mesh.
    /// </summary>
    private static MeshFilter ContentBlade(string extra = "") =>
        EngineObject.Instantiate(ContentJson.ReadTemplate($$"""
            { "name": "Blade", "components": [ { "$type": "MeshFilter" {{extra}} }, { "$type": "MeshRenderer" },
              { "$type": "SawBladeModel", "Radius": 0.5, "Teeth": 12, "ToothDepth": 0.09, "Thickness": 0.04 } ] }
            """, "Saws/Blade.json")).GetComponent<MeshFilter>()!;

    [Fact]
    public void BladeWrittenInContent_IsAFlatDiscOfItsRadius_SharedByBladesOfTheSameShape()
    {
        var blade = ContentBlade();
        var other = ContentBlade();
        var mesh = blade.SharedMesh!;
        var size = mesh.Bounds.Size;

        Assert.Equal(0.04f, size.Y, 4);
        // The diameter is 1, but the box only reaches it if tips lie on the axis. With 12 teeth 30
        // degrees apart, the nearest tip is at most 15 degrees off, giving at least cos 15 =
        // 0.966.
        Assert.InRange(size.X, 0.95f, 1.0001f);
        Assert.InRange(size.Z, 0.95f, 1.0001f);
        // Same compares references: two blades of equal shape must hold one mesh object, not two
        // equal copies.
        Assert.Same(mesh, other.SharedMesh);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
    }

    [Fact]
    public void BladeWhoseFilterHoldsAMesh_KeepsIt()
    {
        var blade = ContentBlade(""", "Primitive": "Cube" """);

        Assert.Equal(PrimitiveMeshes.GetShared(PrimitiveShape.Cube), blade.SharedMesh);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    [InlineData(40)]
    public void Blade_HasOneTipPerTooth_AndEveryFaceTurnedOutwards(int teeth)
    {
        var mesh = SawBladeModel.CreateMesh(0.5f, teeth, 0.09f, 0.03f);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;

        // Back faces are culled: a face wound the wrong way would leave a hole where the camera looks at the blade.
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            // The cross product of two edges gives the side the winding faces. Its dot product
            // with the first corner's normal must be strictly positive, so a triangle without area
            // fails as well.
            var facing = Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a);
            Assert.True(Vector3.Dot(facing, n[t[i]]) > 0f, $"triangle {i / 3} faces away from its normal {n[t[i]]}");
        }
        // Counts places, not vertices: only the upper side is taken, at the full radius of 0.5,
        // and rounding before Distinct merges vertices that share a tip.
        var tips = v.Where(p => p.Y > 0f && MathF.Abs(new Vector2(p.X, p.Z).Length() - 0.5f) < 1e-4f)
            .Select(p => (MathF.Round(p.X, 4), MathF.Round(p.Z, 4))).Distinct().Count();
        Assert.Equal(teeth, tips);
    }

    public static TheoryData<string> BladePieces => new() { "BladeStatic", "BladeMoving", "BladeSweep" };

    /// <summary>
    /// Searches inactive objects too, and First throws if no object has the name, so a renamed part
    /// fails the test here.
    /// </summary>
    private static Transform Find(Transform root, string name) =>
        root.GameObject.GetComponentsInChildren<Transform>(includeInactive: true).First(c => c.GameObject.Name == name);

    [Theory]
    [MemberData(nameof(BladePieces))]
    public void ShippedBlade_ShowsItsFaceToTheCameraBehind_WhileItsCutStaysAcrossThePath(string piece)
    {
        var template = Resources.Load<ProceduralPathMesh>("Paths/Pieces/" + piece) ?? throw new ContentException(piece, "", "missing");
        var root = EngineObject.Instantiate(template).Transform;
        var blade = Find(root, "Blade");
        var volume = root.GameObject.GetComponentInChildren<TarvelHazard>()!.Transform;

        // The blade turns about its own up: that axis must point back along the path (to the runner and the camera
        // behind it), not across it, where the blade is seen edge-on.
        var axis = Vector3.Transform(Vector3.UnitY, blade.Rotation);
        // For a unit vector, Z below -0.8 means within about 37 degrees of straight back, and Y
        // above 0.2 means a lean of more than about 11 degrees over the horizontal.
        Assert.True(axis.Z < -0.8f, $"the blade's axis {axis} does not face back along the path");
        Assert.True(axis.Y > 0.2f, $"the blade's axis {axis} does not lean up towards a camera above");
        Assert.NotNull(blade.GetComponent<MeshFilter>()!.SharedMesh);
        var cutNormal = Vector3.Transform(Vector3.UnitY, volume.Rotation);
        // The sign is dropped because the volume may face either side; a length of 1 along X
        // leaves nothing for Y or Z.
        Assert.Equal(1f, MathF.Abs(cutNormal.X), 4);
    }

    [Theory]
    [InlineData("BladeMoving")]
    [InlineData("BladeSweep")]
    public void MovingBlade_HasABandAcrossTheDeck_UnderItsRail(string piece)
    {
        var template = Resources.Load<ProceduralPathMesh>("Paths/Pieces/" + piece) ?? throw new ContentException(piece, "", "missing");
        var root = EngineObject.Instantiate(template).Transform;
        var band = Find(root, "Sweep Band");
        var volume = root.GameObject.GetComponentInChildren<TarvelHazard>()!.Transform;
        var bounds = band.GetComponent<MeshRenderer>()!.Bounds;

        // The band must lie at the same place along the path as the volume that cuts, or it would
        // mark the wrong stretch of deck.
        Assert.Equal(volume.Position.Z, band.Position.Z, 3);
        // Just above the deck's walkway, whose surface is the path (y 0), 1.1 wide between its rims.
        Assert.InRange(bounds.Min.Y, 0.001f, 0.03f);
        Assert.Equal(1.1f, bounds.Size.X, 2);
        Assert.InRange(bounds.Size.Z, 0.3f, 1f);
    }
}
