/*
 * Checks how an address, which may be an item, a string or a pair of items, is turned into a
 * loaded asset or an instantiated copy. Each test registers addresses through Locator, which
 * replaces the global ResourceLocator, and then goes through the static Resourceables methods that
 * read it. The locations are paths without extension below the content folder of the test world's
 * data directory, where the constructor writes one item file.
 */
using Engine;
using Oberin.Inventory;
using Oberin.ResourceableAssets;
using Oberin.Tests.Support;

namespace Oberin.Tests.Core;

public class ResourceLocatorTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly string content;

    public ResourceLocatorTests()
    {
        world.Empty();
        content = Path.Combine(world.DataDirectory, "content");
        Directory.CreateDirectory(Path.Combine(content, "Items"));
        File.WriteAllText(Path.Combine(content, "Items", "Hat.json"), """{ "$type": "DisplayableInventoryItem", "UniqueId": "hat" }""");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Installs a fresh global locator holding just the given pairs. Called with no pairs, it gives
    /// an empty registry, which the failure cases need.
    /// </summary>
    private ResourceLocator Locator(params (object address, string location)[] entries)
    {
        var locator = new ResourceLocator();
        foreach (var (address, location) in entries)
            locator.LocationsForAssets[address] = new ResourceLocatorEntry(location, ResourceType.SO, address);
        ResourceLocator.SetGlobalInstance(locator);
        return locator;
    }

    [Fact]
    public void Load_FindsTheResourceOfARegisteredAddress()
    {
        // The address has the id "key" and the file holds "hat", so the final assertion can pass
        // only if the file was read and the address was not simply handed back.
        var key = new DisplayableInventoryItem { UniqueId = "key" };
        Locator((key, "Items/Hat"));
        var loaded = Resourceables.Load<DisplayableInventoryItem>(key);
        Assert.Equal("hat", loaded!.UniqueId);
    }

    [Theory]
    [InlineData(true, "Trying to load an asset with a NULL address")]
    [InlineData(false, "Trying to load an asset with an address not registered in the Resourceable Assets stray")]
    public void Load_OfAMissingOrUnknownAddress_LogsAndAnswersNone(bool nullAddress, string error)
    {
        Locator();
        Assert.Null(Resourceables.Load<DisplayableInventoryItem>(nullAddress ? null : "stray"));
        Assert.Equal(new[] { error }, world.Errors);
    }

    [Fact]
    public void RegisteredAddressWithoutResource_AnswersNoneWithoutAnErrorOfItsOwn()
    {
        // The address is registered but no such file exists, so the lookup succeeds and the load
        // does not. That path must stay silent, unlike an unregistered address.
        Locator(("ghost", "Items/Nothing"));
        Assert.Null(Resourceables.Load<DisplayableInventoryItem>("ghost"));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ItemPairs_AreTheSameAddressOnlyInTheSameOrder()
    {
        var a = new DisplayableInventoryItem { UniqueId = "a" };
        var b = new DisplayableInventoryItem { UniqueId = "b" };
        var prefab = new GameObject("Pair").AddComponent<DoubleItemPrefab>();
        prefab.FirstInventoryItem = a;
        prefab.SecondInventoryItem = b;
        var other = new GameObject("Same").AddComponent<DoubleItemPrefab>();
        other.FirstInventoryItem = a;
        other.SecondInventoryItem = b;
        var reversed = new GameObject("Reversed").AddComponent<DoubleItemPrefab>();
        reversed.FirstInventoryItem = b;
        reversed.SecondInventoryItem = a;

        var locator = Locator((prefab.GetAddress()!, "Items/Hat"));
        // The two addresses come from different components, so a match here means they compare by
        // value: (a, b) equals (a, b) but not (b, a).
        Assert.True(locator.LocationsForAssets.ContainsKey(other.GetAddress()!));
        Assert.False(locator.LocationsForAssets.ContainsKey(reversed.GetAddress()!));
        // Half a pair is no address at all.
        prefab.SecondInventoryItem = null;
        Assert.Null(prefab.GetAddress());
    }

    [Fact]
    public void Instantiate_OfARegisteredTemplate_PlacesACopyUnderTheParent()
    {
        // A template names its components by type, and the copy is asked for by the component
        // wanted on it.
        File.WriteAllText(Path.Combine(content, "Items", "HatModel.json"), """{ "name": "Hat Model", "components": [ { "$type": "ItemPrefab" } ] }""");
        Locator(("hat", "Items/HatModel"));
        var parent = new GameObject("Shelf");
        var copy = Resourceables.Instantiate<ItemPrefab>("hat", parent.Transform, worldPositionStays: false);
        Assert.NotNull(copy);
        Assert.Same(parent.Transform, copy!.Transform.Parent);
        // Waking shows that the copy is live in the world and not just deserialised data.
        Assert.True(copy.HasAwoken);
    }
}
