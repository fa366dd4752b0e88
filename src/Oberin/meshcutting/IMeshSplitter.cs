using System.Numerics;

namespace Oberin.MeshCutting;

/// <summary>Cuts one <see cref="MeshContainer"/> by a plane and, on request, closes both halves with a cap.</summary>
public interface IMeshSplitter
{
    /// <summary>Planar cap UVs from the cap's shape; with <paramref name="customUV"/> mapped into <paramref name="uvMin"/>..<paramref name="uvMax"/>.</summary>
    void SetCapUV(bool useCapUV, bool customUV, Vector2 uvMin, Vector2 uvMax);

    /// <summary>Sorts every triangle into the container's upper and lower lists, cutting those the plane crosses.</summary>
    void MeshSplit();

    /// <summary>Closes both halves; call once after <see cref="MeshSplit"/> and only when the container is split.</summary>
    void MeshCreateCaps();
}
