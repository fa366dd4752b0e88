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

    public Mesh? SharedMesh
    {
        get => sharedMesh;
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
            var copy = sharedMesh is null ? new Mesh() : sharedMesh.Copy(sharedMesh.Name + " (Instance)");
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
