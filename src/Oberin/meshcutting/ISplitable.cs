using Engine;

namespace Oberin.MeshCutting;

/// <summary>Something a cutter can cut in two by the plane of a scene node.</summary>
public interface ISplitable
{
    /// <summary>
    /// Asks for a cut through the plane of <paramref name="splitTransform"/>: its world position is a point of the
    /// plane and its up direction the normal. Returns at once; the cut itself happens later.
    /// </summary>
    void Split(Transform splitTransform);
}
