using System.Numerics;
using Engine.Rendering;
using Oberin.MeshCutting;
using Oberin.Tests.Support;

namespace Oberin.Tests.MeshCutting;

/// <summary>Linking and ear clipping of hand-made borders, vertex i at point i of the outline.</summary>
public sealed class CapTriangulationTests : IDisposable
{
    private readonly TestWorld world = new();

    public CapTriangulationTests() => world.Empty();

    public void Dispose() => world.Dispose();

    private MeshSplitterConcave Border(Vector2[] outline)
    {
        var mesh = new Mesh("Outline") { Vertices = outline.Select(p => new Vector3(p.X, 0f, p.Y)).ToArray() };
        var container = new MeshContainer(CutHarness.Place(mesh).GetComponent<MeshFilter>()!);
        container.MeshInitialize();
        var splitter = new MeshSplitterConcave(container, new PlaneMath(), Quaternion.Identity) { triList = new CutList<int>(0) };
        // Chained as linking leaves them: each edge's Left meets the next one's Right, so the list runs against the
        // edge directions.
        splitter.borderStarts.Add(0);
        for (var i = 0; i < outline.Length; i++)
        {
            var from = (outline.Length - i) % outline.Length;
            var to = outline.Length - 1 - i;
            splitter.linkedBorders.Add(splitter._edges.Count);
            splitter._edges.Add(new MeshSplitterConcave.Edge { Left = outline[to], Right = outline[from], IndexLeft = to, IndexRight = from });
        }
        return splitter;
    }

    private static Vector2[] Clockwise(params Vector2[] points) => points;

    private static float Area(Vector2[] outline, int[] tris)
    {
        var area = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            Vector2 a = outline[tris[i]], b = outline[tris[i + 1]], c = outline[tris[i + 2]];
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross <= 1e-6f, "a cap triangle turns against its border");
            area -= cross / 2f;
        }
        return area;
    }

    [Fact]
    public void ASquareBorder_GivesOneEarAndTheLastThreeEdges()
    {
        var square = Clockwise(new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        var splitter = Border(square);
        splitter.CreateTriangles();
        var tris = splitter.triList!.Span.ToArray();
        Assert.Equal(6, tris.Length);
        Assert.Equal(1f, Area(square, tris), 5);
    }

    [Fact]
    public void AStraightRunOfShortEdges_IsMeltedBeforeClipping()
    {
        // The first edge joins the run, so clipping starts there.
        var run = Clockwise(new(0, 0.25f), new(0, 0.5f), new(0, 0.75f), new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        var splitter = Border(run);
        splitter.CreateTriangles();
        var tris = splitter.triList!.Span.ToArray();
        Assert.Equal(1f, Area(run, tris), 5);
        // Only the corners remain once the run is one edge: two triangles.
        Assert.Equal(6, tris.Length);
        Assert.True(splitter._edges.Count > run.Length);
    }

    [Fact]
    public void AnEarThatHoldsTheRestOfItsBorder_IsNotCut()
    {
        // A dart: the first corner tried, (0, 4), turns convex and its diagonal crosses nothing, yet the rest of the
        // border lies inside that ear, so cutting it would cap the notch and leave the rest wound backwards.
        var dart = Clockwise(new(0, 4), new(4, 0), new(1, 1), new(0, 0));
        var splitter = Border(dart);
        splitter.CreateTriangles();
        var tris = splitter.triList!.Span.ToArray();
        Assert.Equal(6, tris.Length);
        Assert.Equal(6f, Area(dart, tris), 4);
    }

    [Fact]
    public void AnEarWithAPointOfTheBorderOnItsSide_IsNotCut()
    {
        // A triangle with a spike of no width along its base: the border runs back out along the base to (4, 0) and
        // returns. The first ear tried, at (0, 0) with its diagonal from (1, 0.5) to (4, 0), crosses nothing and holds
        // no point strictly inside, but (2, 0) lies on its side; cutting it would leave the rest wound backwards.
        var spiked = Clockwise(new(0, 0), new(1, 0.5f), new(2, 0), new(4, 0));
        var splitter = Border(spiked);
        splitter.CreateTriangles();
        var tris = splitter.triList!.Span.ToArray();
        Assert.Equal(0.5f, Area(spiked, tris), 5);
    }

    [Fact]
    public void ABorderRunningCounterClockwise_IsTurned_EvenWhenItsTopIsFlatAndCutInPieces()
    {
        // Counter-clockwise, starting in the middle of the flat top: the topmost edge found first meets an edge in
        // line with it, so the turn there can't tell which way the border runs.
        var backwards = new Vector2[] { new(1, 1), new(0.5f, 1), new(0, 1), new(0, 0), new(2, 0), new(2, 1), new(1.5f, 1) };
        var splitter = Border(backwards);
        splitter.CheckNormals();
        splitter.CreateTriangles();
        var tris = splitter.triList!.Span.ToArray();
        var area = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            Vector2 a = backwards[tris[i]], b = backwards[tris[i + 1]], c = backwards[tris[i + 2]];
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
        }
        Assert.Equal(2f, area, 4);
    }

    [Theory]
    [InlineData(3e-5f, 1)]
    [InlineData(0.01f, 2)]
    public void ALoopBrokenInTwoPlaces_IsLinkedIntoOneBorderAcrossGapsASeamLeaves(float gap, int borders)
    {
        // A unit square whose top and bottom sides are broken in the middle: two open chains, the second running the
        // other way. Broken a few tolerances apart, as two copies of a seam are cut, they are one loop; closed one by
        // one, each would get a straight edge across the square and the strip between them no cap. A centimetre
        // apart they are two pieces, each closed on its own.
        Vector2[] right = [new(0.5f, 1), new(1, 1), new(1, 0), new(0.5f, 0)];
        Vector2[] left = [new(0.5f - gap, 0), new(0, 0), new(0, 1), new(0.5f - gap, 1)];
        var splitter = Border([]);
        splitter.borderStarts.Clear();
        for (var i = 0; i + 1 < right.Length; i++)
            splitter._edges.Add(new MeshSplitterConcave.Edge { Left = right[i + 1], Right = right[i] });
        for (var i = 0; i + 1 < left.Length; i++)
            splitter._edges.Add(new MeshSplitterConcave.Edge { Left = left[i], Right = left[i + 1] });
        splitter.LinkEdges();
        Assert.Equal(borders, splitter.borderStarts.Count);
        Assert.Equal(8, splitter.linkedBorders.Count);
        // Each border runs one way round, so their areas add up to the square's less the strip between the pieces.
        var area = 0f;
        for (var b = 0; b < borders; b++)
        {
            var end = b + 1 < borders ? splitter.borderStarts[b + 1] : splitter.linkedBorders.Count;
            var own = 0f;
            for (var k = splitter.borderStarts[b]; k < end; k++)
            {
                var e = splitter._edges[splitter.linkedBorders[k]];
                own += e.Left.X * e.Right.Y - e.Right.X * e.Left.Y;
            }
            area += MathF.Abs(own) / 2f;
        }
        Assert.Equal(1f - (borders - 1) * gap, area, 5);
    }

    [Fact]
    public void ABorderWhoseClippingNeverEnds_IsAbandonedAtTheStepLimit()
    {
        // Turned the wrong way round every corner is reflex, so no ear is ever found.
        var backwards = new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1), new(-0.5f, 0.5f) };
        var splitter = Border(backwards);
        splitter.CreateTriangles();
        Assert.Equal(0, splitter.triList!.Count);
    }
}
