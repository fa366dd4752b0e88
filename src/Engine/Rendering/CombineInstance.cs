using System.Numerics;

namespace Engine.Rendering;

/// <summary>One part of <see cref="Mesh.Combine"/>: a mesh and the matrix that places it in the combined mesh.</summary>
public readonly record struct CombineInstance(Mesh Mesh, Matrix4x4 Transform);
