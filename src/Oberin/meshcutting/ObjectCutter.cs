using System.Numerics;
using Engine;
using Engine.Physics;

namespace Oberin.MeshCutting;

/// <summary>
/// Places a single-cut plane half-way between itself and a collider it is told about (through a scene event that
/// calls <see cref="Split"/>), once per collider for the cutter's whole life.
/// </summary>
public sealed class ObjectCutter : Behaviour
{
    /// <summary>The plane object to copy; the copy becomes a child of this node with the template's local orientation and scale.</summary>
    public SplitterSingleCut? CutPlanePrefab;

    private readonly List<Collider> interactedCollider = new();

    /// <summary>Colliders already cut for.</summary>
    public IReadOnlyList<Collider> InteractedColliders => interactedCollider;

    /// <summary>Places a plane half-way to <paramref name="other"/>, unless this cutter has already cut for it.</summary>
    public void Split(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (interactedCollider.Contains(other))
            return;
        if (CutPlanePrefab is null)
        {
            Log.Error($"ObjectCutter on '{Name}' has no CutPlanePrefab: no cut plane is placed.", this);
            return;
        }
        var here = Transform.Position;
        var position = here + (other.Transform.Position - here) * 0.5f;
        CreateCutPlane(position, Quaternion.Identity);
        interactedCollider.Add(other);
    }

    /// <summary>
    /// Places a copy of <see cref="CutPlanePrefab"/> under this node at the world <paramref name="position"/>. The
    /// plane keeps the template's own orientation: <paramref name="rotation"/> is not applied.
    /// </summary>
    public void CreateCutPlane(Vector3 position, Quaternion rotation)
    {
        if (CutPlanePrefab is null)
            return;
        var plane = Instantiate(CutPlanePrefab, Transform, false);
        plane.Transform.Position = position;
    }
}
