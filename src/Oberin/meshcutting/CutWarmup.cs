using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Oberin.MeshCutting;

/// <summary>
/// Makes the first cut of a game cost no more than every later one. The cutter runs only at a game's moments, so its
/// code would be compiled and its pools filled in the very frame of the first cut, which would stall for it.
/// </summary>
public static class CutWarmup
{
    // Everything a cut runs through between the plane's arrival and the halves' bodies.
    private static readonly Type[] CutCode =
    [
        typeof(SplitableBehaviour), typeof(MeshContainer), typeof(MeshSplitterConvex), typeof(MeshSplitterConcave),
        typeof(MeshSplitterConcave.Edge), typeof(PlaneSplit), typeof(PlaneMath), typeof(SplitterHelper),
        typeof(CutList<int>), typeof(CutList<Vector2>), typeof(CutList<Vector3>), typeof(CutList<Vector4>),
        typeof(CutList<Color>), typeof(CutList<BoneWeight>), typeof(Mesh), typeof(MeshFilter), typeof(MeshCollider),
        typeof(Rigidbody),
    ];

    /// <summary>
    /// Compiles the cutter's code together with <paramref name="handlers"/> (what a game runs at a cut), and cuts a
    /// copy of <paramref name="splittable"/>'s own mesh through its middle, the way <paramref name="splittable"/> is
    /// set to cut, off every scene. The cut's meshes are dropped: no scene, random sequence or event sees it, and
    /// <paramref name="splittable"/> (a template as often as not) is left as it was. Call it while a level is set up,
    /// not in a frame of play. Answers whether the mesh was cut (a splittable without a mesh of its own has nothing
    /// to warm the cut with and is only compiled).
    /// </summary>
    public static bool Run(SplitableBehaviour splittable, params ReadOnlySpan<Type> handlers)
    {
        ArgumentNullException.ThrowIfNull(splittable);
        CodeWarmup.Prepare(CutCode);
        CodeWarmup.Prepare(splittable.GetType());
        CodeWarmup.Prepare(handlers);
        var mesh = splittable.GameObject.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null || mesh.VertexCount == 0)
            return false;

        // A filter of its own: the cut asks its filter for a mesh instance, which must not be the splittable's.
        var scratch = GameObject.CreateTemplate("Cut Warm-up");
        var filter = scratch.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        var plane = new PlaneMath(mesh.Bounds.Center, Vector3.UnitX);
        var container = new MeshContainer(filter);
        try
        {
            IMeshSplitter splitter = splittable.Convex
                ? new MeshSplitterConvex(container, plane, Quaternion.Identity)
                : new MeshSplitterConcave(container, plane, Quaternion.Identity);
            if (splittable.UseCapUV)
                splitter.SetCapUV(splittable.UseCapUV, splittable.CustomUV, splittable.CapUVMin, splittable.CapUVMax);
            container.MeshInitialize();
            container.CalculateWorldSpace();
            splitter.MeshSplit();
            if (!container.IsMeshSplit())
                return false;
            if (splittable.CreateCap)
                splitter.MeshCreateCaps();
            _ = container.CreateMeshUpper();
            _ = container.CreateMeshLower();
            return true;
        }
        finally
        {
            container.Dispose();
        }
    }
}
