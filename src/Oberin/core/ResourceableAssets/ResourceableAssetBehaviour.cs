using Engine;

namespace Oberin.ResourceableAssets;

/// <summary>A template component registered in the resource locator under its address.</summary>
public abstract class ResourceableAssetBehaviour : Behaviour, IResourceableAsset
{
    public abstract object? GetAddress();
}
