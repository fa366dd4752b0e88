namespace Engine.Rendering;

/// <summary>Up to four bones that move a vertex, with their weights (summing to 1).</summary>
/// <remarks>Public fields, so content files and the object copier store it like any plain record.</remarks>
public record struct BoneWeight
{
    public int BoneIndex0;
    public int BoneIndex1;
    public int BoneIndex2;
    public int BoneIndex3;
    public float Weight0;
    public float Weight1;
    public float Weight2;
    public float Weight3;

    public BoneWeight(int boneIndex0, int boneIndex1, int boneIndex2, int boneIndex3, float weight0, float weight1, float weight2, float weight3)
    {
        BoneIndex0 = boneIndex0;
        BoneIndex1 = boneIndex1;
        BoneIndex2 = boneIndex2;
        BoneIndex3 = boneIndex3;
        Weight0 = weight0;
        Weight1 = weight1;
        Weight2 = weight2;
        Weight3 = weight3;
    }
}
