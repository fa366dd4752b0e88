namespace Engine.Rendering;

/// <summary>
/// The mesh a <see cref="MeshRenderer"/> on the same object draws.
/// </summary>
/// <remarks>
/// <see cref="SharedMesh"/> is the mesh as given (often shared by many objects). <see cref="Mesh"/> gives this object
/// a copy of its own on first read ("Name (Instance)"), which code may then change freely (the mesh cutter does);
/// assigning <see cref="Mesh"/> makes the given mesh this object's own. A copied object shares its original's mesh
/// until it asks for its own. Changes are drawn from the next frame.
/// </remarks>
public sealed class MeshFilter : Component
{
    [SerializeField]
    private Mesh? sharedMesh;

    private Mesh? ownMesh;

    /// <summary>With no mesh set, the filter gives the runtime's shared mesh of this shape.</summary>
    public PrimitiveShape Primitive;

    /// <summary>The mesh as given, else the shared mesh of <see cref="Primitive"/>, else none.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh ?? PrimitiveMeshes.GetShared(Primitive);
        set
        {
            sharedMesh = value;
            ownMesh = null;
        }
    }

    /// <summary>This object's own mesh: a copy of the shared one made on first read (an empty mesh when there is none).</summary>
    public Mesh Mesh
    {
        get
        {
            if (sharedMesh is not null && ReferenceEquals(ownMesh, sharedMesh))
                return sharedMesh;
            var source = SharedMesh;
            var copy = source is null ? new Mesh() : source.Copy(source.Name + " (Instance)");
            sharedMesh = copy;
            ownMesh = copy;
            return copy;
        }
        set
        {
            sharedMesh = value;
            ownMesh = value;
        }
    }

    /// <summary>True when <see cref="SharedMesh"/> is a mesh this object owns (made or given through <see cref="Mesh"/>).</summary>
    public bool OwnsMesh => ownMesh is not null && ReferenceEquals(ownMesh, sharedMesh);
}
