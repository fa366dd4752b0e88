using Engine;
using Engine.Content;

namespace Oberin.Shop;

/// <summary>
/// A group of shop items bought one after the other, from the first upgrade to the last; an item's displayable
/// level is its position in <see cref="Levels"/> counted from 1.
/// </summary>
public class ShopCategory : Asset, IValidatedContent
{
    /// <summary>Passed with the analytics reports of items obtained in this category.</summary>
    public string AnalyticsCategory = "";

    public List<ShopItem> Levels = new();

    public virtual string? Validate(out string field)
    {
        field = nameof(Levels);
        // The buy button offers the item after the highest one owned; without items there is nothing to offer.
        if (Levels.Count == 0)
            return "is empty; a category lists at least one item.";
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Levels.Count; i++)
        {
            field = $"{nameof(Levels)}[{i}]";
            var item = Levels[i];
            if (item is null)
                return "is missing; every place of a category holds an item.";
            if (!ids.Add(item.UniqueId))
                return $"repeats the item id \"{item.UniqueId}\"; owning one would own both.";
        }
        field = "";
        return null;
    }
}
