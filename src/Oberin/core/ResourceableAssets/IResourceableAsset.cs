namespace Oberin.ResourceableAssets;

/// <summary>An asset found at run time by a key object, its address.</summary>
public interface IResourceableAsset
{
    object? GetAddress();
}
