using Engine;

namespace Oberin.ResourceableAssets;

/// <summary>A configuration asset registered in the resource locator under its address.</summary>
public abstract class ResourceableAssetObject : Asset, IResourceableAsset
{
    public abstract object? GetAddress();
}
