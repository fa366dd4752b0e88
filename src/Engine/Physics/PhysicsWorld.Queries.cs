using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Ray and sphere casts through the library's tree, filtered by layer and trigger flag.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private int queryMask;
    private bool queryTriggers;

    /// <summary>
    /// Casts a ray and answers the first collider it meets within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>; triggers count only with <paramref name="hitTriggers"/>. Colliders the ray
    /// starts inside are not hit. Sees the world as of the last step plus colliders added, changed or moved
    /// (static ones) since.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.AllLayers, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !IsFinite(origin))
            return false;
        var dir = direction / length;
        PrepareQuery(layerMask, hitTriggers);
        var tree = world.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir.ToJ(), rayPre, rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || shape is not IColliderShape tagged)
            return false;
        var point = origin + dir * lambda;
        hit = MakeHit(tagged.Collider, shape, origin, dir, point, normal.ToV(), lambda);
        return true;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// and answers the first collider it touches, with the same filters as <see cref="Raycast"/>. Colliders that
    /// already overlap the sphere at its start are not hit. A mesh collider's hit reports the texture coordinate and
    /// triangle where the sphere touched it, also when that lies beside the line the sphere's centre swept.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.AllLayers, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !(radius > 0f) || !IsFinite(origin))
            return false;
        var dir = direction / length;
        PrepareQuery(layerMask, hitTriggers);
        var tree = world.DynamicTree;
        var position = origin.ToJ();
        var sweep = dir.ToJ();
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, in position, in sweep, sweepPre, sweepPost, out proxy, out _, out pointB, out normal, out lambda)
            : tree.SweepCastSphere(radius, in position, in sweep, maxDistance, sweepPre, sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || shape is not IColliderShape tagged)
            return false;
        var n = normal.ToV();
        // The library's sweep normal points from the sphere into the surface; a hit reports the surface's own side.
        if (Vector3.Dot(n, dir) > 0f)
            n = -n;
        // The surface is read where the sphere touched it, traced from the sphere's centre: a sphere that grazes an
        // edge touches beside the line of its centre, which misses the mesh.
        var centre = origin + dir * lambda;
        var contact = pointB.ToV();
        var toContact = contact - centre;
        var trace = toContact.LengthSquared() > 1e-12f ? Vector3.Normalize(toContact) : dir;
        hit = MakeHit(tagged.Collider, shape, centre, trace, contact, Vector3.Normalize(n), lambda);
        return true;
    }

    private void PrepareQuery(int layerMask, bool hitTriggers)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        EnsureStructure();
        SyncStatics();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
    }

    private static RaycastHit MakeHit(Collider collider, RigidBodyShape shape, Vector3 origin, Vector3 dir, Vector3 point, Vector3 normal, float distance)
    {
        var uv = Vector2.Zero;
        var triangle = -1;
        if (collider is MeshCollider mesh)
            mesh.TryGetSurface(shape, origin, dir, point, out uv, out triangle);
        return new RaycastHit
        {
            Point = point,
            Normal = normal,
            Distance = distance,
            Collider = collider,
            TextureCoord = uv,
            TriangleIndex = triangle,
        };
    }

    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape tagged
        && (queryMask & (1 << tagged.Collider.GameObject.Layer)) != 0
        && (queryTriggers || !tagged.Collider.IsTrigger);

    private bool RayPreFilter(IDynamicTreeProxy proxy) => Accepts(proxy);

    // The library reports a ray that starts inside a shape as a hit at 0 with no normal.
    private bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;

    private bool SweepPreFilter(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool SweepPostFilter(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
