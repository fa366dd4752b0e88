/*
 * Forwards each request to the global ResourceLocator, fetched anew per call so that a replaced
 * instance takes effect. Without a locator, Load and Instantiate log an error and return null,
 * while UnloadUnusedAssets goes straight to the engine and needs none.
 */
using Engine;

namespace Oberin.ResourceableAssets;

/// <summary>The entry point for assets found by address, and for releasing unused assets.</summary>
public static class Resourceables
{
    public static T? Load<T>(object? address) where T : class => Locator()?.Load<T>(address);

    public static T? Instantiate<T>(object? address, Transform? parent, bool worldPositionStays) where T : class =>
        Locator()?.Instantiate<T>(address, parent, worldPositionStays);

    private static ResourceLocator? Locator()
    {
        var locator = ResourceLocator.GlobalInstance;
        if (locator is null)
            Log.Error("No ResourceLocator among the resources: assets can't be found by address.");
        return locator;
    }

    public static void UnloadUnusedAssets() => Engine.Content.Resources.UnloadUnusedAssets();
}
