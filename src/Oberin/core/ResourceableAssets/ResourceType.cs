/*
 * Tells apart the two kinds of asset an entry records.
 */
namespace Oberin.ResourceableAssets;

public enum ResourceType
{
    SO = 0,
    Prefab = 1,
}
