using System.Numerics;
using Engine.Rendering;
using Oberin.MeshCutting;
using Oberin.Tests.Support;

namespace Oberin.Tests.MeshCutting;

/// <summary>Ear clipping of hand-made borders, vertex i at point i of the outline.</summary>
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
