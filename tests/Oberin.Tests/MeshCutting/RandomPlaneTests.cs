using System.Numerics;
using Engine;
using Engine.Rendering;
using Oberin.MeshCutting;
using Oberin.Tests.Support;
using Xunit.Abstractions;

namespace Oberin.Tests.MeshCutting;

/// <summary>
/// Random planes through closed solids, with degenerate ones among them (through a vertex, along a face, a hair off
/// the solid, parallel to an edge), the solids placed at sizes from 0.01 to 1,000 and up to 10,000 units from the
/// origin. Never an exception; each half of a divided solid is checked on its own (<see cref="HalfCheck"/>): closed,
/// with the volume of the source on its side, its cap facing out. Every cut is checked, those whose plane holds a mesh
/// edge and those whose section touches itself included; their counts are printed with the others. CUT_PLANES and
/// CUT_SEED in the environment set the number of planes and the seed; a failing cut is printed so that it can be
/// replayed, and the ones found and mended are cases of <see cref="NearVertexPlanes"/>.
/// </summary>
public class RandomPlaneTests
{
    private readonly ITestOutputHelper output;

    public RandomPlaneTests(ITestOutputHelper output) => this.output = output;

    private enum PlaneKind { Random, ThroughVertex, AlongFace, JustMissing, ParallelToEdge }

    private sealed record Solid(string Name, Mesh Mesh, bool Convex);

    /// <summary>Where a solid is placed: its uniform scale and its distance from the origin.</summary>
    private static readonly (float Scale, float Offset)[] Placements =
    [
        (1f, 0f), (1f, 0f), (0.01f, 0f), (1000f, 0f), (100f, 0f), (1f, 10000f), (0.01f, 10f), (100f, 1000f), (1000f, 10000f),
    ];

    [Fact]
    public void RandomPlanes_NeverThrow_AndLeaveEachHalfClosedWithTheVolumeOfItsSide()
    {
        var planes = int.TryParse(Environment.GetEnvironmentVariable("CUT_PLANES"), out var p) ? p : 3000;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("CUT_SEED"), out var s) ? s : 20261224;
        output.WriteLine($"seed {seed} (replay with CUT_SEED={seed}), {planes} planes");

        using var world = new TestWorld();
        world.Empty();
        Solid[] solids =
        [
            new("cube", PrimitiveMeshes.CreateCube(), Convex: true),
            new("cylinder", PrimitiveMeshes.CreateCylinder(0.5f, 2f, 24), Convex: true),
            new("tube", MeshShapes.CreateTube(0.5f, 0.3f, 1f, 24), Convex: false),
            new("L-prism", MeshShapes.CreateLPrism(1f, 0.4f, 0.5f), Convex: false),
            new("sphere", PrimitiveMeshes.CreateSphere(0.5f, 24, 16), Convex: true),
            new("torus", MeshShapes.CreateTorus(0.5f, 0.2f, 32, 16), Convex: false),
        ];
        var filters = solids.Select(x => CutHarness.Place(x.Mesh, name: x.Name).GetComponent<MeshFilter>()!).ToArray();

        var random = new Random(seed);
        var cuts = 0;
        var divided = 0;
        var nestedCount = 0;
        var inPlane = 0;
        var pinched = 0;
        var failures = new List<string>();
        var thrown = new List<string>();
        for (var i = 0; i < planes; i++)
        {
            var which = random.Next(solids.Length);
            var solid = solids[which];
            var kind = (PlaneKind)random.Next(5);
            var (localPoint, localNormal) = MakePlane(solid.Mesh, kind, random);
            var (scale, offset) = Placements[random.Next(Placements.Length)];
            var node = filters[which].Transform;
            node.LocalScale = new Vector3(scale);
            node.Position = offset * RandomUnit(random);
            node.Rotation = offset > 0f ? Quaternion.Normalize(new Quaternion(RandomUnit(random), random.NextSingle() * 2f - 1f)) : Quaternion.Identity;
            var point = node.TransformPoint(localPoint);
            var normal = Vector3.Normalize(node.TransformDirection(localNormal));
            var (checkPoint, checkNormal) = InMeshFrame(node, point, normal);
            var plane = new PlaneMath(checkPoint, checkNormal);
            foreach (var concave in solid.Convex ? new[] { true, false } : new[] { true })
            {
                cuts++;
                var where = $"plane {i} ({kind}) through the {solid.Name} (scale {scale}, at {node.Position:R} turned {node.Rotation:R}) at {point:R} along {normal:R}, {(concave ? "concave" : "convex")} splitter";
                CutResult cut;
                try
                {
                    cut = CutHarness.Cut(filters[which], point, normal, concave, configure: x =>
                    {
                        if (x is MeshSplitterConcave c)
                            c.KeepWorkBuffers = true;
                    });
                }
                catch (Exception e)
                {
                    thrown.Add($"{where}: {e}");
                    continue;
                }
                if (!cut.IsSplit)
                    continue;
                divided++;
                if (HasEdgeInPlane(solid.Mesh, plane))
                    inPlane++;
                if (cut.Splitter is MeshSplitterConcave pinchable && HasPinchedBorder(pinchable))
                    pinched++;
                var nested = cut.Splitter is MeshSplitterConcave splitter && HasNestedBorders(splitter);
                if (nested)
                    nestedCount++;
                var placedSize = cut.Container.size / scale;
                var keeps = cut.Splitter is MeshSplitterConvex;
                var problem = HalfCheck.Find(solid.Mesh, cut.Upper!, checkPoint, checkNormal, upper: true, nested, placedSize, keeps)
                    ?? HalfCheck.Find(solid.Mesh, cut.Lower!, checkPoint, checkNormal, upper: false, nested, placedSize, keeps);
                if (problem is not null)
                    failures.Add($"{where}: {problem} (nearest vertex {NearestVertex(solid.Mesh, plane):G3} from the plane)");
            }
        }

        output.WriteLine($"{cuts} cuts, {divided} divided, all checked: {inPlane} with a mesh edge in the plane, {pinched} with a section that touches itself, {nestedCount} with a border inside another; {failures.Count} failed, {thrown.Count} exceptions");
        foreach (var f in thrown.Concat(failures).Take(50))
            output.WriteLine(f);
        Assert.True(thrown.Count == 0, $"seed {seed}: {thrown.Count} cuts threw; first: {thrown.FirstOrDefault()}");
        Assert.True(failures.Count == 0, $"seed {seed}: {failures.Count} of {divided} divided cuts failed; first: {failures.FirstOrDefault()}");
    }

    /// <summary>
    /// Planes from long random runs that once left a half open, most of them within a millimetre of a vertex (or
    /// through one): solid, a point on the plane, its normal, and whether the convex splitter cuts too.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> NearVertexPlanes => new()
    {
        { "cylinder", new(0.23768362f, 0.9375011f, 0.31087965f), new(0.25397685f, -0.89191955f, -0.3741327f), true },
        { "cylinder", new(-0.43301263f, -1f, -0.2500001f), new(-0.472526f, 0.20915239f, -0.8561393f), true },
        { "cylinder", new(-0.17236742f, 0.6387778f, -0.29773432f), new(-0.95547205f, -0.14672372f, -0.25601807f), true },
        { "tube", new(-0.25423193f, -0.14065054f, -0.44589323f), new(0.27793103f, -0.713686f, -0.6429671f), false },
        { "cylinder", new(0.041153908f, -0.7618218f, -0.27151996f), new(0.957984f, 0.12797035f, 0.25669116f), true },
        { "cylinder", new(0.4330127f, -1f, 0.25f), new(-0.45586038f, -0.41161537f, 0.78915405f), true },
        { "cylinder", new(-0.4829629f, 1f, -0.12940954f), new(-0.9314824f, -0.24246322f, -0.27120495f), true },
        { "torus", new(-0.7421505f, 0.13927402f, 0.09841627f), new(-0.045829695f, -0.01612192f, -0.9988191f), false },
        { "tube", new(-0.0776457f, 0.5f, -0.2897778f), new(-0.9238789f, -0.37340587f, -0.083760165f), false },
        { "tube", new(-0.4220509f, -0.4554958f, 0.3470847f), new(-0.8947943f, 0.24894226f, 0.37063584f), false },
        { "cylinder", new(0.1306478f, -0.9463621f, -0.032255083f), new(-0.35634193f, 0.9294642f, 0.0954815f), true },
        { "cylinder", new(-0.38625416f, 0.012126267f, 0.27820057f), new(0.3275105f, 0.3647253f, -0.87161475f), true },
        { "cylinder", new(0.5f, -1f, 0f), new(0.00020322601f, 0.40243697f, 0.91544765f), true },
        { "sphere", new(0.47368288f, -0.09754514f, -0.12692307f), new(0.1630588f, -0.58371854f, 0.7954146f), true },
        { "sphere", new(-0.24519628f, 0.09754514f, -0.4246925f), new(-0.50748116f, 0.3510171f, 0.7869243f), true },
        { "sphere", new(0.46624136f, 0.24198568f, -0.03491303f), new(-0.08508261f, -0.28295973f, 0.9553506f), true },
        { "tube", new(0.5f, 0.5f, 8.742278E-08f), new(-0.48094097f, -0.0014878464f, 0.8767517f), false },
        { "torus", new(0.49531057f, 0.04261869f, -0.43173343f), new(-0.14110012f, -0.985679f, 0.092345186f), false },
        { "cylinder", new(-0.25874305f, -0.07556641f, -0.38636893f), new(0.7638487f, -0.05490253f, -0.6430558f), true },
        { "cylinder", new(-0.4829629f, 1f, -0.12940954f), new(-0.2582686f, 0.008954625f, 0.9660317f), true },
        { "cylinder", new(-0.37521863f, 0.4480523f, 0.12896913f), new(-0.7882195f, 0.43334603f, -0.43694538f), true },
        { "torus", new(0.54596496f, 0.11414852f, -0.29711333f), new(-0.88048553f, -0.12704054f, -0.45673397f), false },
        { "tube", new(-0.32579473f, -0.56357306f, -0.24346076f), new(-0.468767f, -0.81089234f, -0.35030144f), false },
        { "sphere", new(-0.3091162f, -0.3849632f, 0.041596793f), new(-0.62389845f, -0.77698267f, 0.08395604f), true },
        { "cube", new(-0.49384394f, 0.4481174f, -0.43282184f), new(0.02786806f, -0.7895799f, -0.6130146f), true },
        { "cube", new(0.16783573f, -0.5476071f, 0.3633269f), new(0.12332002f, -0.5798006f, 0.8053716f), true },
        { "cylinder", new(0.18999438f, -0.52661175f, -0.40538648f), new(-0.24614967f, 0.22006433f, -0.94391847f), true },
        { "cylinder", new(0.072935075f, -0.9649597f, 0.5499155f), new(0.065527394f, -0.86695313f, 0.4940631f), true },
        { "cylinder", new(-0.3136282f, 0.54145193f, -0.740178f), new(-0.3235867f, 0.5586445f, -0.7636806f), true },
        { "cylinder", new(-0.12940949f, -1f, -0.48296294f), new(0.48933476f, 0.86219114f, 0.13106482f), true },
        { "cylinder", new(0.24999999f, -1f, 0.43301272f), new(0.59216905f, -0.23274772f, 0.77146894f), true },
        { "torus", new(0.14025311f, -0.09464278f, 0.5461453f), new(0.60106015f, -0.68739617f, -0.4076924f), false },
        { "tube", new(0.060607996f, 0.13052382f, 0.21492021f), new(-0.77207845f, -0.5679563f, 0.28516755f), false },
        { "sphere", new(0.31916356f, -0.38083026f, 0.009546101f), new(0.6422072f, -0.7662903f, 0.019208254f), true },
        // A crescent section: an ear whose far side passed a hair outside a point of the inner arc folded a sliver.
        { "tube", new(-0.04898189f, 0.45582458f, -0.430182f), new(-0.050765123f, -0.99260896f, 0.11022808f), false },
        { "torus", new(-0.34234443f, -0.12364368f, -0.40573493f), new(-0.7563493f, 0.09686361f, 0.646957f), false },
        { "torus", new(0.24946074f, 0.00014312565f, 0.16676626f), new(-0.9743261f, 0.11201395f, -0.19529887f), false },
        // Through a vertex of the bore's rim: the section touches itself there, the bore's loop touching the outer one.
        { "tube", new(0.25980762f, 0.5f, 0.15f), new(0.8775525f, -0.22905615f, 0.4212303f), false },
        { "tube", new(0.28977773f, 0.5f, -0.077645786f), new(-0.9010103f, 0.3461541f, 0.26145348f), false },
        // A sliver a few tolerances thick off an edge of the cube: the points at either narrow end of the long thin
        // section lie in one direction from its middle to within rounding, and the cap passed them in zigzag.
        { "cube", new(0.5337583f, -0.07754045f, 0.46311226f), new(0.7371312f, 0f, 0.67574966f), true },
        // A vertex of the equator 1.03 tolerances below the plane: the cut keeps it off the section, with cut points
        // a tolerance or two from it on its edges; the check took it for a point of the plane and welded it to one.
        { "sphere", new(-0.53869045f, 0.040294547f, 0.2000482f), new(0.037111383f, -0.7378627f, -0.6739298f), true },
    };

    [Theory]
    [MemberData(nameof(NearVertexPlanes))]
    public void PlaneNearAVertex_LeavesEachHalfClosedWithTheVolumeOfItsSide(string name, Vector3 point, Vector3 normal, bool convexToo)
    {
        using var world = new TestWorld();
        world.Empty();
        var mesh = MakeSolid(name);
        var filter = CutHarness.Place(mesh, name: name).GetComponent<MeshFilter>()!;
        foreach (var concave in convexToo ? new[] { true, false } : new[] { true })
        {
            var cut = CutHarness.Cut(filter, point, normal, concave, configure: x =>
            {
                if (x is MeshSplitterConcave c)
                    c.KeepWorkBuffers = true;
            });
            Assert.True(cut.IsSplit);
            var nested = cut.Splitter is MeshSplitterConcave splitter && HasNestedBorders(splitter);
            var which = concave ? "concave" : "convex";
            var keeps = cut.Splitter is MeshSplitterConvex;
            var problem = HalfCheck.Find(mesh, cut.Upper!, point, normal, upper: true, nested, distinctCapPoints: keeps)
                ?? HalfCheck.Find(mesh, cut.Lower!, point, normal, upper: false, nested, distinctCapPoints: keeps);
            Assert.True(problem is null, $"{which} splitter: {problem}");
        }
    }

    /// <summary>
    /// Cuts from long random runs of solids placed far out, where the plane takes off a sliver a few hundredths of
    /// their size across or passes a few tolerances from a vertex: solid, scale, place, turn, the plane as given in
    /// the world, and the splitter.
    /// </summary>
    public static TheoryData<string, float, Vector3, Quaternion, Vector3, Vector3, bool> FarSlivers => new()
    {
        // A thin border far from the frame's origin: the sign of its area was lost in rounding, the cap turned over.
        { "tube", 0.01f, new(-0.34194487f, 6.907203f, -7.22313f), new(-0.5635107f, 0.6132633f, 0.51479083f, 0.20335758f), new(-0.34026995f, 6.9134283f, -7.2226987f), new(0.25923306f, 0.9635012f, 0.06681066f), true },
        { "tube", 1f, new(-7748.57f, 4543.055f, -4395.4883f), new(0.72710055f, 0.49514255f, -0.34401953f, -0.32834333f), new(-7748.7817f, 4543.2554f, -4396.103f), new(-0.31111676f, 0.2944638f, -0.90360254f), true },
        // A sliver off an edge of the cube: at the narrow ends of the long thin section a corner and a point next to
        // it lie in one direction from its middle, and sorting the points by that direction passed them in zigzag.
        { "cube", 1f, new(-5636.923f, 6343.814f, -5289.7188f), new(-0.5477649f, -0.49628925f, 0.37403423f, -0.560133f), new(-5637.1997f, 6344.274f, -5289.2505f), new(0.26002395f, -0.6579194f, -0.7067742f), false },
        // Two tolerances from a vertex: the cap passes over a cut point next to its corner there, a T-junction the
        // check took for an open edge.
        { "sphere", 0.01f, new(-3.827121f, -6.726744f, -6.332777f), new(0.63235694f, 0.3078114f, 0.20421134f, -0.68093663f), new(-3.82971f, -6.7284093f, -6.336717f), new(-0.6771004f, 0.70812774f, 0.2002256f), false },
        // A vertex 1.03 tolerances off the plane: turned back into the mesh's frame in float, the plane came out 0.07
        // of a tolerance off, and the check took the vertex for a point of it.
        { "sphere", 0.01f, new(7.353362f, 4.2869453f, -5.2488256f), new(0.4618319f, -0.76004195f, 0.45668212f, 0.022115065f), new(7.353428f, 4.2819505f, -5.2486067f), new(-0.3594177f, -0.74376684f, -0.56358665f), false },
        // Seam copies of a vertex at the tolerance from the plane: one was placed on it and the other off it, and the
        // faces either side of the seam ended a tolerance apart.
        { "sphere", 0.01f, new(-8.967851f, 0.29650244f, 4.4147186f), new(-0.026441567f, -0.7765002f, 0.52204484f, 0.3518772f), new(-8.971215f, 0.29806307f, 4.418072f), new(0.12491372f, 0.67249167f, 0.7294871f), false },
        { "sphere", 1f, new(8005.7456f, -1521.1575f, 5796.0435f), new(0.5513953f, -0.5463447f, 0.4149603f, 0.4746354f), new(8005.493f, -1521.231f, 5796.4688f), new(0.103696726f, -0.5787144f, -0.80891085f), true },
        // A plane grazing a pole of the sphere, convex splitter: it cuts the pole's edges at points under a tolerance
        // apart all round, which the cap keeps one by one; the check welded them in chains into one point and took
        // the side faces between them for open.
        { "sphere", 0.01f, new(-3.852891f, 3.7043343f, -8.451813f), new(0.66359603f, -0.26829848f, 0.34849408f, -0.6051513f), new(-3.8532195f, 3.7049522f, -8.446862f), new(-0.40465683f, 0.044175506f, -0.913401f), false },
        { "sphere", 0.01f, new(6.761013f, -5.0847526f, 5.3323536f), new(-0.15504462f, 0.4955882f, 0.64389086f, 0.56192356f), new(6.7653995f, -5.0853662f, 5.330034f), new(0.8257106f, -0.15154898f, -0.5433552f), false },
        { "sphere", 0.01f, new(0.48217845f, 8.821961f, -4.68407f), new(0.094745055f, -0.85108024f, -0.22368556f, 0.4654574f), new(0.48241326f, 8.826371f, -4.6817255f), new(0.43749696f, 0.80128497f, 0.40809175f), false },
        { "sphere", 0.01f, new(-2.126855f, 8.102302f, -5.4616117f), new(-0.9608248f, -0.07795237f, 0.0059842663f, -0.26590118f), new(-2.12609f, 8.098069f, -5.4590616f), new(-0.2654001f, -0.8663288f, 0.42312783f), false },
        { "sphere", 0.01f, new(7.848031f, -4.595772f, 4.157799f), new(0.40777767f, 0.6003639f, 0.6848313f, -0.06547279f), new(7.8451347f, -4.594419f, 4.1539545f), new(-0.71415037f, -0.21635053f, -0.665719f), false },
        { "sphere", 0.01f, new(-5.84622f, -6.294817f, 5.118299f), new(0.12934937f, -0.4266242f, 0.7370737f, -0.5079202f), new(-5.843028f, -6.295417f, 5.1144977f), new(-0.5084244f, 0.6251132f, 0.5922315f), false },
        { "sphere", 0.01f, new(0.7122215f, 3.0064986f, 9.5107155f), new(0.40019894f, -0.68886757f, 0.38346568f, 0.46717918f), new(0.7076732f, 3.0084264f, 9.509944f), new(-0.8107718f, 0.25686702f, -0.5259928f), false },
        { "sphere", 0.01f, new(-4.9398603f, -7.22969f, -4.8300476f), new(-0.37642363f, -0.048973992f, 0.61765134f, -0.68877697f), new(-4.935422f, -7.229922f, -4.8277574f), new(-0.9838191f, -0.12583373f, -0.12753741f), false },
        { "sphere", 0.01f, new(9.282921f, 2.8515341f, -2.386656f), new(0.16830333f, 0.3466276f, -0.9140099f, 0.12692204f), new(9.2811775f, 2.8551714f, -2.3837016f), new(-0.44734347f, 0.4368968f, 0.78038776f), false },
        { "sphere", 0.01f, new(8.087561f, 2.9268103f, -5.1014843f), new(0.7743452f, 0.48884842f, 0.2757342f, -0.2922112f), new(8.08297f, 2.9285667f, -5.1005697f), new(0.94070613f, 0.10577807f, -0.32230893f), false },
        { "sphere", 0.01f, new(-9.412121f, 2.1642659f, -2.5938253f), new(-0.8258132f, 0.2805177f, -0.08925045f, -0.4810164f), new(-9.409375f, 2.166165f, -2.5975473f), new(0.44430968f, 0.6639696f, -0.6014427f), false },
        // A crescent whose inner arc runs along the diagonal that cut off its outer ears, with a point of the arc a
        // tolerance or two off that line: an ear with a border point on its side was cut, and the rest of the sliver
        // was left inside out, or folded over the cap by a tolerance or two.
        { "tube", 100f, new(-841.2993f, 366.4893f, -397.36758f), new(0.51400816f, -0.20396462f, 0.46986246f, 0.68805766f), new(-817.6926f, 363.2651f, -461.04425f), new(-0.74813884f, 0.34780782f, 0.5650823f), true },
        { "torus", 1000f, new(8869.902f, -3824.9563f, -2587.3804f), new(-0.7497346f, -0.023083592f, -0.6329156f, 0.19178899f), new(8714.815f, -4197.2017f, -2135.8076f), new(-0.9535651f, -0.09601033f, -0.28547448f), true },
        { "cylinder", 0.01f, new(4.371291f, 7.9066477f, 4.28681f), new(-0.023515968f, 0.6910488f, -0.5310559f, 0.48977363f), new(4.3638186f, 7.8995357f, 4.29112f), new(-0.64836156f, 0.045059413f, 0.75999796f), true },
        { "torus", 100f, new(907.9303f, 216.16446f, 359.0759f), new(-0.8938294f, -0.21959367f, -0.38311854f, -0.07789635f), new(971.9568f, 223.02826f, 334.55536f), new(0.8593689f, -0.02079767f, 0.5109331f), true },
        { "tube", 0.01f, new(-2.5958858f, -9.6545105f, 0.22762775f), new(0.8009061f, -0.08453269f, 0.35426354f, 0.47529033f), new(-2.5926838f, -9.654377f, 0.22275639f), new(0.53232694f, 0.36546457f, -0.7635861f), true },
        { "torus", 1f, new(0f, 0f, 0f), new(0f, 0f, 0f, 1f), new(0.22622646f, -0.06287845f, 0.74310976f), new(-0.81533974f, -0.54095984f, -0.20635794f), true },
        // Nearly along the seam of the tube's outer wall, whose two copies lie a hair apart: they are cut at points
        // two tolerances apart along it, each on the other copy, which the check took for an open edge.
        { "tube", 1000f, new(0f, -0f, -0f), new(0f, 0f, 0f, 1f), new(72.80625f, -87.24962f, -55.12426f), new(0.13052529f, 0.0037506353f, -0.99143785f), true },
        // Across two seams, each cut at points a few tolerances apart: the loop came apart in two open chains, each
        // closed on its own by a straight edge across the section, with a sliver between the two left uncapped.
        { "torus", 1f, new(234.57849f, 1882.9481f, -9818.324f), new(-0.5227034f, -0.5591091f, 0.52625895f, 0.3704455f), new(234.13416f, 1882.8815f, -9818.217f), new(-0.90239334f, 0.30106792f, -0.30829287f), true },
        { "tube", 100f, new(-756.50757f, -458.5752f, -466.26712f), new(0.28836083f, 0.18573862f, 0.8214056f, -0.45567763f), new(-747.2078f, -426.31555f, -494.20386f), new(0.30563802f, 0.56975585f, 0.7628654f), true },
        // Next to a sharp corner of the section a border point lies about one and a half tolerances from two nearly
        // parallel cap edges: a T-junction that must read as closed from both sides of the corner at once.
        { "cylinder", 0.01f, new(9.56771f, 1.1437483f, -2.674092f), new(-0.33354115f, -0.7038239f, -0.61885965f, 0.10195622f), new(9.57539f, 1.1393293f, -2.667274f), new(-0.86633044f, 0.4977566f, -0.041353088f), false },
        // A T-junction five tolerances from the end of the cap edge that passes over it, the border point there about
        // one and a half tolerances off that edge.
        { "sphere", 0.01f, new(8.09151f, 5.5468183f, 1.9391412f), new(-0.6786008f, -0.30925226f, 0.28177997f, -0.6037086f), new(8.087461f, 5.543885f, 1.939241f), new(-0.64203125f, -0.6381454f, 0.42493114f), true },
        // A cap fanned of slivers about one tolerance high far out: the border point a cap edge passes over lies in
        // reach of several edges of the fan at once.
        { "cylinder", 1f, new(6826.973f, 7278.1367f, -648.96735f), new(-0.7991349f, -0.17267002f, 0.54588395f, 0.18324623f), new(6827.094f, 7277.507f, -649.8831f), new(0.51874053f, -0.16788685f, -0.8382853f), true },
    };

    [Theory]
    [MemberData(nameof(FarSlivers))]
    public void ASliverOffASolidFarOut_LeavesEachHalfClosed(string name, float scale, Vector3 position, Quaternion rotation, Vector3 point, Vector3 normal, bool concave)
    {
        using var world = new TestWorld();
        world.Empty();
        var mesh = MakeSolid(name);
        var filter = CutHarness.Place(mesh, position, rotation, new Vector3(scale)).GetComponent<MeshFilter>()!;
        var cut = CutHarness.Cut(filter, point, normal, concave, configure: x =>
        {
            if (x is MeshSplitterConcave c)
                c.KeepWorkBuffers = true;
        });
        Assert.True(cut.IsSplit);
        var nested = cut.Splitter is MeshSplitterConcave splitter && HasNestedBorders(splitter);
        var (checkPoint, checkNormal) = InMeshFrame(filter.Transform, point, normal);
        var placedSize = cut.Container.size / scale;
        var keeps = cut.Splitter is MeshSplitterConvex;
        var problem = HalfCheck.Find(mesh, cut.Upper!, checkPoint, checkNormal, upper: true, nested, placedSize, keeps)
            ?? HalfCheck.Find(mesh, cut.Lower!, checkPoint, checkNormal, upper: false, nested, placedSize, keeps);
        Assert.True(problem is null, problem);
    }

    /// <summary>
    /// The world plane as the cut sees it, in the mesh's own frame: a point of it and its unit normal. Worked out in
    /// double from the node's placement: a small solid far out turned back in float lands the plane several hundredths
    /// of the cutting tolerance off, and a vertex that near the tolerance then lies on the plane for the check and
    /// off it for the cut. The difference to the node is taken first; the far placement adds no rounding.
    /// </summary>
    private static (Vector3 Point, Vector3 Normal) InMeshFrame(Transform node, Vector3 point, Vector3 normal)
    {
        // Row vectors: a mesh point v lands at v * M, so its side of the plane is (M n) · v - n · (point - origin).
        var m = node.LocalToWorldMatrix;
        double nx = normal.X, ny = normal.Y, nz = normal.Z;
        var length = Math.Sqrt(nx * nx + ny * ny + nz * nz);
        (nx, ny, nz) = (nx / length, ny / length, nz / length);
        double lx = m.M11 * nx + m.M12 * ny + m.M13 * nz;
        double ly = m.M21 * nx + m.M22 * ny + m.M23 * nz;
        double lz = m.M31 * nx + m.M32 * ny + m.M33 * nz;
        var offset = nx * ((double)point.X - m.M41) + ny * ((double)point.Y - m.M42) + nz * ((double)point.Z - m.M43);
        var local = Math.Sqrt(lx * lx + ly * ly + lz * lz);
        (lx, ly, lz) = (lx / local, ly / local, lz / local);
        offset /= local;
        return (new Vector3((float)(lx * offset), (float)(ly * offset), (float)(lz * offset)), new Vector3((float)lx, (float)ly, (float)lz));
    }

    private static Mesh MakeSolid(string name) => name switch
    {
        "cube" => PrimitiveMeshes.CreateCube(),
        "cylinder" => PrimitiveMeshes.CreateCylinder(0.5f, 2f, 24),
        "tube" => MeshShapes.CreateTube(0.5f, 0.3f, 1f, 24),
        "sphere" => PrimitiveMeshes.CreateSphere(0.5f, 24, 16),
        "L-prism" => MeshShapes.CreateLPrism(1f, 0.4f, 0.5f),
        _ => MeshShapes.CreateTorus(0.5f, 0.2f, 32, 16),
    };

    private static float NearestVertex(Mesh mesh, PlaneMath plane)
    {
        var nearest = float.MaxValue;
        foreach (var v in mesh.Vertices)
            nearest = MathF.Min(nearest, MathF.Abs(plane.PointSide(v)));
        return nearest;
    }

    private static (Vector3 Point, Vector3 Normal) MakePlane(Mesh mesh, PlaneKind kind, Random random)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var bounds = mesh.Bounds;
        var normal = RandomUnit(random);
        switch (kind)
        {
            case PlaneKind.ThroughVertex:
                return (v[random.Next(v.Length)], normal);
            case PlaneKind.AlongFace:
            {
                var f = random.Next(t.Length / 3) * 3;
                var n = Vector3.Normalize(Vector3.Cross(v[t[f + 1]] - v[t[f]], v[t[f + 2]] - v[t[f]]));
                return (v[t[f]], random.Next(2) == 0 ? n : -n);
            }
            case PlaneKind.JustMissing:
            {
                var max = float.MinValue;
                foreach (var x in v)
                    max = MathF.Max(max, Vector3.Dot(x, normal));
                var gap = random.Next(3) switch { 0 => 1e-6f, 1 => 1e-4f, _ => -1e-3f };
                return (normal * (max + gap), normal);
            }
            case PlaneKind.ParallelToEdge:
            {
                var f = random.Next(t.Length / 3) * 3;
                var edge = v[t[f + 1]] - v[t[f]];
                var n = Vector3.Cross(edge, RandomUnit(random));
                if (n.LengthSquared() < 1e-12f)
                    n = Vector3.Cross(edge, Vector3.UnitX);
                return (RandomPoint(bounds, random), Vector3.Normalize(n));
            }
            default:
                return (RandomPoint(bounds, random), normal);
        }
    }

    private static Vector3 RandomPoint(Bounds bounds, Random random) =>
        bounds.Center + (new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) - new Vector3(0.5f)) * bounds.Size * 1.1f;

    private static Vector3 RandomUnit(Random random)
    {
        while (true)
        {
            var p = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 2f - Vector3.One;
            var l = p.LengthSquared();
            if (l > 1e-4f && l <= 1f)
                return p / MathF.Sqrt(l);
        }
    }

    /// <summary>True when the plane holds a whole mesh edge: the section runs along the faces there.</summary>
    private static bool HasEdgeInPlane(Mesh mesh, PlaneMath plane)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var on = new bool[v.Length];
        for (var i = 0; i < v.Length; i++)
            on[i] = MathF.Abs(plane.PointSide(v[i])) <= 2e-5f;
        for (var i = 0; i + 2 < t.Length; i += 3)
            if ((on[t[i]] && on[t[i + 1]]) || (on[t[i + 1]] && on[t[i + 2]]) || (on[t[i + 2]] && on[t[i]]))
                return true;
        return false;
    }

    /// <summary>
    /// True when a border passes one point twice: the plane runs through a vertex where the section touches itself,
    /// so the section is not a set of simple loops.
    /// </summary>
    private static bool HasPinchedBorder(MeshSplitterConcave splitter)
    {
        var starts = splitter.borderStarts;
        var border = splitter.linkedBorders;
        var edges = splitter._edges;
        for (var b = 0; b < starts.Count; b++)
        {
            var end = b + 1 < starts.Count ? starts[b + 1] : border.Count;
            for (var i = starts[b]; i < end; i++)
                for (var j = i + 1; j < end; j++)
                    if (SplitterHelper.CompareVector2(edges[border[i]].Left, edges[border[j]].Left))
                        return true;
        }
        return false;
    }

    /// <summary>True when a point of one border lies inside another border.</summary>
    internal static bool HasNestedBorders(MeshSplitterConcave splitter)
    {
        var starts = splitter.borderStarts;
        var border = splitter.linkedBorders;
        var edges = splitter._edges;
        for (var a = 0; a < starts.Count; a++)
        {
            // The middle of an edge: a corner of one loop can lie level with a corner of the other, which the
            // crossing count below would take for a touch.
            var first = edges[border[starts[a]]];
            var probe = (first.Left + first.Right) * 0.5f;
            for (var b = 0; b < starts.Count; b++)
            {
                if (a == b)
                    continue;
                var end = b + 1 < starts.Count ? starts[b + 1] : border.Count;
                var inside = false;
                for (var k = starts[b]; k < end; k++)
                {
                    var e = edges[border[k]];
                    var (p, q) = (e.Left, e.Right);
                    if ((p.Y > probe.Y) != (q.Y > probe.Y) && probe.X < p.X + (probe.Y - p.Y) / (q.Y - p.Y) * (q.X - p.X))
                        inside = !inside;
                }
                if (inside)
                    return true;
            }
        }
        return false;
    }
}
