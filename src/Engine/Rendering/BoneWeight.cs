namespace Engine.Rendering;

/// <summary>Up to four bones that move a vertex, with their weights (summing to 1).</summary>
public record struct BoneWeight(int BoneIndex0, int BoneIndex1, int BoneIndex2, int BoneIndex3, float Weight0, float Weight1, float Weight2, float Weight3);
