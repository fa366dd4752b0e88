using Engine;

namespace Oberin.ResourceableAssets;

/// <summary>The entry point for assets found by address, and for releasing unused assets.</summary>
public static class Resourceables
{
    public static T? Load<T>(object? address) where T : class => ResourceLocator.GlobalInstance?.Load<T>(address);

    public static T? Instantiate<T>(object? address, Transform? parent, bool worldPositionStays) where T : class =>
        ResourceLocator.GlobalInstance?.Instantiate<T>(address, parent, worldPositionStays);

    public static void UnloadUnusedAssets() => Engine.Content.Resources.UnloadUnusedAssets();
}
