using System.Numerics;

namespace Oberin.MeshCutting;

/// <summary>
/// Cuts a mesh by a plane and caps a section of any shape: the cut segments are linked into closed borders in the
/// plane, given one turning sense, and each border is filled by ear clipping.
/// </summary>
public sealed partial class MeshSplitterConcave : IMeshSplitter
{
    public bool UseCapUV;
    public bool CustomUV;
    public Vector2 CapUVMin = Vector2.Zero;
    public Vector2 CapUVMax = Vector2.One;

    private readonly MeshContainer _mesh;
    private readonly PlaneMath _splitPlane;
    private readonly Quaternion _splitRotation;
    private readonly Quaternion _ownRotation;

    public MeshSplitterConcave(MeshContainer meshContainer, PlaneMath splitPlane, Quaternion splitRotation)
    {
        ArgumentNullException.ThrowIfNull(meshContainer);
        ArgumentNullException.ThrowIfNull(splitPlane);
        _mesh = meshContainer;
        _splitPlane = splitPlane;
        _splitRotation = splitRotation;
        _ownRotation = meshContainer.Node.Rotation;
    }

    public void SetCapUV(bool useCapUV, bool customUV, Vector2 uvMin, Vector2 uvMax)
    {
        UseCapUV = useCapUV;
        CustomUV = customUV;
        CapUVMin = uvMin;
        CapUVMax = uvMax;
    }

    public void MeshSplit() => throw new NotImplementedException();

    public void MeshCreateCaps() => throw new NotImplementedException();
}
