/*
 * Plain data, of which ResourceLocator reads only Location; it finds the entry by dictionary key,
 * so changing the address field alone doesn't register the entry anew.
 */
namespace Oberin.ResourceableAssets;

/// <summary>Where the asset of one address lies among the resources.</summary>
public sealed class ResourceLocatorEntry
{
    public string Location = "";
    public ResourceType type;
    public object? address;
    public List<string> Labels = new();
    public float IconSize = 64f;

    public ResourceLocatorEntry()
    {
    }

    public ResourceLocatorEntry(string location, ResourceType type, object? address)
    {
        Location = location;
        this.type = type;
        this.address = address;
    }
}
