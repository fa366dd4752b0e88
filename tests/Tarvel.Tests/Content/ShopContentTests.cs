/*
 * Checks the shop's shipped categories, items and settings on a headless runtime that is made anew
 * for each test. The two catalogue tests go through Categories, which also compares the number of
 * loaded categories with the number of files. The last test reads the settings singletons instead,
 * so it too needs the host the constructor starts.
 */
using Engine;
using Engine.Content;
using Oberin.Shop;

namespace Tarvel.Tests.Content;

public sealed class ShopContentTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public ShopContentTests()
    {
        host = new HeadlessHost(new GameRuntimeOptions
        {
            Seed = 1,
            DataDirectory = dataDir,
            HookAssemblies = Array.Empty<System.Reflection.Assembly>(),
        });
        host.Runtime.Scenes.CreateScene("Test");
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private List<ShopCategory> Categories()
    {
        // The ordinal sort makes the result independent of file order and culture; the name check
        // below expects Hats before LogSkins.
        var categories = Resources.LoadAll<ShopCategory>("Data/Shop/Categories").OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
        Assert.Equal(Directory.GetFiles(Path.Combine(host.Runtime.ContentRoot, "Data", "Shop", "Categories"), "*.json").Length, categories.Count);
        return categories;
    }

    [Fact]
    public void TheGame_SellsLogSkinsAndHats_FourUpgradesOrMoreEach()
    {
        var categories = Categories();

        Assert.Equal(new[] { "Hats", "LogSkins" }, categories.Select(c => c.Name));
        Assert.All(categories, c =>
        {
            Assert.True(c.Levels.Count >= 4, $"{c.Name} has {c.Levels.Count} items.");
            Assert.False(string.IsNullOrEmpty(c.AnalyticsCategory), $"{c.Name} has no analytics category.");
            Assert.All(c.Levels, item => Assert.True(item.Cost > 0, $"{item.UniqueId} is free."));
        });
    }

    [Fact]
    public void NoTwoShopItems_ShareAnId_AndEveryItemFileIsInACategory()
    {
        var listed = Categories().SelectMany(c => c.Levels).ToList();
        var files = Resources.LoadAll<ShopItem>("Data/Shop/Items");

        // Owning one item of a shared id would own the other too, in whichever category it stands.
        Assert.Equal(listed.Count, listed.Select(i => i.UniqueId).Distinct(StringComparer.Ordinal).Count());
        // Both lists are sorted by id and compared item by item, so a file that no category lists
        // fails, and so does a listed item without a file in the folder.
        Assert.Equal(files.OrderBy(i => i.UniqueId), listed.OrderBy(i => i.UniqueId));
    }

    [Fact]
    public void TheShopSettings_AreFoundByTheirTypeNames_AndTheUnlockShowPlaysTheItemBoughtSound()
    {
        var show = ShopSceneControllerSettings.GlobalInstance;
        var selector = SelectorSettings.GlobalInstance;

        Assert.NotNull(show);
        Assert.NotNull(selector);
        // ItemAppearDuration is added twice on purpose of the sum: the whole show lasts 2.5
        // seconds with that duration counted two times, so changing it by 0.1 shifts the total by
        // 0.2.
        Assert.Equal(2.5f, show.ItemZoomDuration + show.ItemDisappearDuration + show.ItemAppearDuration + show.ItemWobbleDuration
            + show.ItemZoomPauseDuration + show.ItemAppearDuration, 3);
        Assert.Equal("Sounds/ItemBought", show.ItemBoughtSFX.SfxToPlay?.ResourcePath);
    }
}
