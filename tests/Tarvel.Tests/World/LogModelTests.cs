/*
 * Checks that a log described only by its diameter and length in content JSON gets its mesh built
 * for it, and that cutting it leaves two halves of the right size. ContentLog instantiates such a
 * log, and Size measures the mesh an object holds. The log's length runs along X.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class LogModelTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 4 });

    public LogModelTests() => host.Runtime.Scenes.CreateScene("Logs");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The three references point back to the log's own $id, so the splittable works with the
    /// renderer, body and collider of the same object. The JSON names no mesh; the filter and
    /// collider must receive theirs from LogModel.
    /// </summary>
    private static TarvelSplittable ContentLog() =>
        EngineObject.Instantiate(ContentJson.ReadTemplate("""
            { "name": "Log", "$id": "log",
              "components": [
                { "$type": "MeshFilter" }, { "$type": "MeshRenderer" }, { "$type": "MeshCollider" },
                { "$type": "Rigidbody", "isKinematic": true, "useGravity": false },
                { "$type": "LogModel", "Diameter": 0.75, "Length": 1.5 },
                { "$type": "TarvelSplittable", "Convex": true,
                  "Renderer": { "$ref": "log", "component": "MeshRenderer" },
                  "PhysicsBody": { "$ref": "log", "component": "Rigidbody" },
                  "Collider": { "$ref": "log", "component": "MeshCollider" } } ] }
            """, "Logs/Log.json")).GetComponent<TarvelSplittable>()!;

    private static Vector3 Size(GameObject go) => go.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size;

    [Fact]
    public void LogWrittenInContent_GetsTheRunnersLogShape_InItsFilterAndCollider()
    {
        var log = ContentLog();
        var filter = log.GetComponent<MeshFilter>()!;

        // The tolerance leaves room for a round side made of flat faces, which can measure
        // slightly less than the diameter.
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0.75f, 0.75f), Size(log.GameObject)) < 0.02f, $"size {Size(log.GameObject)}");
        Assert.Same(filter.SharedMesh, log.GetComponent<Engine.Physics.MeshCollider>()!.Mesh);
        Assert.True(log.GetComponent<Engine.Physics.MeshCollider>()!.Convex);
        Assert.NotNull(log.GetComponent<MeshRenderer>()!.SharedMaterial?.MainTexture);
    }

    [Fact]
    public void CutAcross_BothHalvesKeepTheirOwnShape_TheCopyIsNotReshapedWhole()
    {
        var log = ContentLog();
        var plane = new GameObject("Plane").Transform;
        // The log reaches from -0.75 to 0.75 along X, so a cut at 0.3 leaves 0.75 - 0.3 = 0.45 on
        // one side and 0.3 + 0.75 = 1.05 on the other.
        plane.Position = new Vector3(0.3f, 0f, 0f);
        plane.Up = Vector3.UnitX;

        log.Split(plane);
        // Runs the halves for a while before measuring: if LogModel built its mesh anew on a half,
        // that half would be 1.5 long again.
        host.RunFrames(2);

        var halves = log.SplitObjects!;
        Assert.Equal(2, halves.Length);
        var lengths = halves.Select(h => Size(h).X).OrderBy(x => x).ToArray();
        Assert.Equal(0.45f, lengths[0], 2);
        Assert.Equal(1.05f, lengths[1], 2);
    }
}
