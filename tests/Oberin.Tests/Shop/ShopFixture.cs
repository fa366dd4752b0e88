using Engine;
using Oberin.Inventory;
using Oberin.Shop;
using Oberin.Tests.Levels;

namespace Oberin.Tests.Shop;

/// <summary>A clock that stands where the test puts it, in a zone without offset.</summary>
public sealed class ManualClock : TimeProvider
{
    public long Ticks = new DateTime(2026, 5, 1, 12, 0, 0).Ticks;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => new(Ticks, TimeSpan.Zero);
}

/// <summary>A headless world with an inventory, shop categories named like their assets, and the table on a manual clock.</summary>
public abstract class ShopFixture : IDisposable
{
    private readonly TimeProvider originalClock = ShopCategoryRVTable.Instance.Clock;

    protected ShopFixture()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "oberin-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = Start();
        ShopCategoryRVTable.Instance.Clock = Clock;
    }

    protected HeadlessHost Host { get; private set; }

    protected string DataDirectory { get; }

    protected MemoryLogSink Log => Host.Runtime.LogMemory;

    protected ManualClock Clock { get; } = new();

    protected static ShopCategoryRVTable Table => ShopCategoryRVTable.Instance;

    protected static ShopCategory Category(string name, params int[] costs)
    {
        var category = new ShopCategory { Name = name, AnalyticsCategory = name.ToLowerInvariant() };
        for (var i = 0; i < costs.Length; i++)
            category.Levels.Add(new ShopItem { Name = $"{name}{i + 1}", UniqueId = $"{name}_{i + 1}", Cost = costs[i] });
        return category;
    }

    protected TestInventory CreateInventory(int money)
    {
        InventorySettings.SetGlobalInstance(new InventorySettings { InitialInventory = new InitialInventory { InitialMoney = money } });
        var obj = new GameObject("Inventory");
        obj.SetActive(false);
        var inventory = obj.AddComponent<TestInventory>();
        obj.SetActive(true);
        return inventory;
    }

    /// <summary>Ends this runtime and starts another on the same data folder, as a relaunch of the app does.</summary>
    protected void Relaunch()
    {
        Host.Dispose();
        Host = Start();
    }

    /// <summary>Writes a content file under the runtime's content root.</summary>
    protected void WriteContent(string path, string text)
    {
        var full = Path.Combine(DataDirectory, "content", path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private HeadlessHost Start()
    {
        var host = new HeadlessHost(new GameRuntimeOptions
        {
            Seed = 7,
            DataDirectory = DataDirectory,
            ContentRoot = Path.Combine(DataDirectory, "content"),
            HookAssemblies = Array.Empty<System.Reflection.Assembly>(),
        });
        host.Runtime.Scenes.CreateScene("Test");
        return host;
    }

    public void Dispose()
    {
        ShopCategoryRVTable.Instance.Clock = originalClock;
        Host.Dispose();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
