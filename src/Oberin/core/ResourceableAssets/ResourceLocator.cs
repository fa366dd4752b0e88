/*
 * Load and Instantiate both look the address up in the dictionary and pass the entry's Location to
 * LoadAt, which asks the engine's resources for the asset. A null or unregistered address is
 * logged and answered with null. Keys are matched by Equals and GetHashCode, so an address whose
 * class overrides neither is found only through the same instance.
 */
using Engine;
using Engine.Content;
using Oberin.Core;

namespace Oberin.ResourceableAssets;

/// <summary>Maps each address to the resource path of its asset, and loads or instantiates it.</summary>
public sealed class ResourceLocator : SingletonAsset<ResourceLocator>
{
    [SerializeField]
    private Dictionary<object, ResourceLocatorEntry> locationsForAssets = new();

    public Dictionary<object, ResourceLocatorEntry> LocationsForAssets => locationsForAssets;

    internal T? Load<T>(object? address) where T : class
    {
        // Checked before the lookup, because a dictionary throws on a null key.
        if (address is null)
        {
            Log.Error("Trying to load an asset with a NULL address");
            return null;
        }
        if (!locationsForAssets.TryGetValue(address, out var entry))
        {
            Log.Error(string.Format("Trying to load an asset with an address not registered in the Resourceable Assets {0}", address));
            return null;
        }
        return LoadAt<T>(entry.Location);
    }

    internal T? Instantiate<T>(object? address, Transform? parent, bool worldPositionStays) where T : class
    {
        if (address is null)
        {
            Log.Error("Trying to instantiate an asset with a NULL address");
            return null;
        }
        if (!locationsForAssets.TryGetValue(address, out var entry))
        {
            Log.Error(string.Format("Trying to instantiate an asset with an address not registered in the Resourceable Assets {0}", address));
            return null;
        }
        var original = LoadAt<T>(entry.Location);
        // Nothing is logged here when the load gave null or something that isn't an engine object;
        // the answer is then null, as it is when the clone isn't a T.
        return original is EngineObject eo ? EngineObject.Instantiate(eo, parent, worldPositionStays) as T : null;
    }

    // A template loaded as a component type answers its root's component of that type.
    private static T? LoadAt<T>(string location) where T : class => Resources.Load<T>(location);
}
