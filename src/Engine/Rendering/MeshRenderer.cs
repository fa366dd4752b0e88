namespace Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its materials, one per sub-mesh.</summary>
/// <remarks>
/// Sub-mesh i is drawn with material slot i; extra slots draw the last sub-mesh again (an overlay pass); sub-meshes
/// without a slot are not drawn.
/// </remarks>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>The mesh filter on the same object, or null.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (filter is null || filter.IsDestroyed || filter.GameObjectOrNull != GameObjectOrNull)
                filter = GetComponent<MeshFilter>();
            return filter;
        }
    }

    /// <summary>The mesh drawn: the filter's shared mesh (no copy is made), or null.</summary>
    public Mesh? Mesh => Filter?.SharedMesh;

    public override Bounds LocalBounds => Mesh?.Bounds ?? default;
}
