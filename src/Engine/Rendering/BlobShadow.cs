using System.Numerics;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// A soft round shadow its object casts straight down: a dark disc of <see cref="Radius"/> on the upward faces below
/// its caster point, fading as the ground lies farther below. Cheap stand-in for shadow mapping; the backend draws a
/// few of them (the nearest in view, see <see cref="PickNearest"/>) from the next frame, while it is enabled and its
/// object active.
/// </summary>
public sealed class BlobShadow : Behaviour, IValidatedContent
{
    /// <summary>Radius of the dark disc in world units.</summary>
    public float Radius = 0.5f;

    /// <summary>
    /// Where the shadow is cast from: the centre of its object's renderer's bounds when it has one (so a cut half, whose
    /// mesh lies to one side of its origin, is shadowed where it is), else the object's position.
    /// </summary>
    public Vector3 CasterPoint => GetComponent<Renderer>() is { IsActiveAndEnabled: true } renderer ? renderer.Bounds.Center : Transform.Position;

    /// <summary>The blob as the backend draws it: the caster point and the radius.</summary>
    public Vector4 Blob
    {
        get
        {
            var p = CasterPoint;
            return new Vector4(p, Radius);
        }
    }

    public string? Validate(out string field)
    {
        field = nameof(Radius);
        if (!(Radius > 0f) || !float.IsFinite(Radius))
            return $"is {Radius}; a shadow is wider than 0.";
        field = "";
        return null;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the blobs of the enabled shadows of <paramref name="shadows"/> whose disc may
    /// be seen through <paramref name="frustum"/> (six planes, as <see cref="Camera.GetFrustumPlanes"/> gives; none for
    /// all) on a layer of <paramref name="layerMask"/>, the nearest to <paramref name="eye"/> first, and returns how many
    /// it wrote. Allocates nothing.
    /// </summary>
    public static int PickNearest(RenderList<BlobShadow> shadows, Vector3 eye, ReadOnlySpan<Plane> frustum, Span<Vector4> into, int layerMask = -1)
    {
        if (into.Length == 0)
            return 0;
        Span<float> distances = stackalloc float[into.Length];
        var count = 0;
        for (var i = 0; i < shadows.Count; i++)
        {
            var shadow = shadows[i];
            if (!shadow.IsActiveAndEnabled || !(shadow.Radius > 0f) || (layerMask & (1 << shadow.GameObject.Layer)) == 0)
                continue;
            var blob = shadow.Blob;
            var centre = new Vector3(blob.X, blob.Y, blob.Z);
            // The disc reaches the radius out and, fading, six radii down.
            var reach = new Vector3(blob.W, blob.W * 3f, blob.W);
            if (frustum.Length > 0 && !Camera.IsInside(frustum, new Bounds(centre - new Vector3(0f, reach.Y, 0f), reach)))
                continue;
            var d = Vector3.DistanceSquared(centre, eye);
            if (count == into.Length && d >= distances[count - 1])
                continue;
            var j = count < into.Length ? count++ : count - 1;
            while (j > 0 && distances[j - 1] > d)
            {
                distances[j] = distances[j - 1];
                into[j] = into[j - 1];
                j--;
            }
            distances[j] = d;
            into[j] = blob;
        }
        return count;
    }

    protected internal override void OnEnable()
    {
        if (GameRuntime.CurrentOrNull is { } rt)
            RenderRegistry.Of(rt).Shadows.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (GameRuntime.CurrentOrNull is { } rt)
            RenderRegistry.Of(rt).Shadows.Remove(this);
    }
}
