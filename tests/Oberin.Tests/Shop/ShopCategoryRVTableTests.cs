/*
 * Exercises the table that decides, category by category, whether the shop offers the next item
 * for a video or for money. The tests set the fixture's manual clock, call the shared table, and
 * compare its entries or the JSON it keeps in Prefs. Setting one category can flip another back to
 * money, so most cases are about which entry is flipped and what time it is given. The table reads
 * Prefs on first use, so a test that needs stored content must write it before touching the table.
 */
using Engine;
using Oberin.Shop;

namespace Oberin.Tests.Shop;

public sealed class ShopCategoryRVTableTests : ShopFixture
{
    /// <summary>
    /// Entries are keyed by category name plus "_rv", giving A_rv, B_rv and C_rv. The price of 10
    /// plays no part in the results here.
    /// </summary>
    private readonly ShopCategory a = Category("A", 10);
    private readonly ShopCategory b = Category("B", 10);
    private readonly ShopCategory c = Category("C", 10);

    private static string Stored => Prefs.GetString(ShopCategoryRVTable.KeyRvTable);

    [Fact]
    public void AFreshInstall_StoresTheEmptyTableOnFirstUse_ThenAnEntryForEachCategoryFirstRead()
    {
        // This has to come before any use of the table, because merely reading Entries writes
        // "{}".
        Assert.False(Prefs.HasKey(ShopCategoryRVTable.KeyRvTable));

        Assert.Empty(Table.Entries);
        Assert.Equal("{}", Stored);

        // B is read before A to show that entries keep insertion order, and the second read of B
        // adds no duplicate. The ticks stay 0 although the clock is not at zero: a read creates an
        // entry without stamping it.
        Assert.False(Table.GetWatchRV(b));
        Assert.False(Table.GetWatchRV(a));
        Assert.False(Table.GetWatchRV(b));
        Assert.Equal("""{"B_rv":{"WatchRv":false,"LastUpdatedTicks":0},"A_rv":{"WatchRv":false,"LastUpdatedTicks":0}}""", Stored);
    }

    [Fact]
    public void BuyingInOneCategoryThenTheOther_FlipsTheFirstBackToMoney_ATickAfterTheSecond()
    {
        Table.GetWatchRV(a);
        Table.GetWatchRV(b);
        Clock.Ticks = 1000;
        Table.SetWatchRV(a, true);
        Assert.True(Table.GetWatchRV(a));
        Assert.False(Table.GetWatchRV(b));

        Clock.Ticks = 2000;
        // A is the only other category and offers videos, so it is flipped. It gets 2000 + 1 =
        // 2001, which leaves it newer than B, the one just set.
        Table.SetWatchRV(b, true);

        Assert.False(Table.GetWatchRV(a));
        Assert.True(Table.GetWatchRV(b));
        Assert.Equal("""{"A_rv":{"WatchRv":false,"LastUpdatedTicks":2001},"B_rv":{"WatchRv":true,"LastUpdatedTicks":2000}}""", Stored);
    }

    [Fact]
    public void ASingleCategory_GoesToVideoAndNothingIsFlipped()
    {
        Clock.Ticks = 500;
        Table.SetWatchRV(a, true);

        Assert.True(Table.GetWatchRV(a));
        Assert.Equal("""{"A_rv":{"WatchRv":true,"LastUpdatedTicks":500}}""", Stored);
    }

    /// <summary>
    /// Columns: whether A and B offer videos, their ticks, the value C is set to, and the category
    /// expected to flip, where an empty string means none.
    /// </summary>
    public static TheoryData<bool[], long[], bool, string> OtherEntries => new()
    {
        // A and B set to videos at the given times, then C set: the older of A and B goes back to money.
        { new[] { true, true }, new[] { 300L, 200L }, true, "B" },
        { new[] { true, true }, new[] { 200L, 300L }, true, "A" },
        // Equal times: the first in insertion order is the oldest.
        { new[] { true, true }, new[] { 200L, 200L }, true, "A" },
        // Setting C to money flips too, as long as every other category offers videos.
        { new[] { true, true }, new[] { 300L, 200L }, false, "B" },
        // One other category already on money: nothing is flipped.
        { new[] { true, false }, new[] { 200L, 300L }, true, "" },
        { new[] { false, false }, new[] { 200L, 300L }, true, "" },
    };

    [Theory]
    [MemberData(nameof(OtherEntries))]
    public void SettingACategory_SendsTheOldestOtherBackToMoney_OnlyWhenAllOthersOfferVideos(bool[] watch, long[] ticks, bool setC, string flipped)
    {
        // With three dollar signs only triple braces interpolate, so the JSON's own braces stay
        // literal.
        Prefs.SetString(ShopCategoryRVTable.KeyRvTable,
            $$$"""{"A_rv":{"WatchRv":{{{Json(watch[0])}}},"LastUpdatedTicks":{{{ticks[0]}}}},"B_rv":{"WatchRv":{{{Json(watch[1])}}},"LastUpdatedTicks":{{{ticks[1]}}}}}""");
        Clock.Ticks = 9000;

        Table.SetWatchRV(c, setC);

        var expected = new Dictionary<string, (bool, long)>
        {
            // A flipped entry gets 9000 + 1 = 9001, while an untouched one keeps its seeded flag
            // and ticks.
            ["A_rv"] = flipped == "A" ? (false, 9001) : (watch[0], ticks[0]),
            ["B_rv"] = flipped == "B" ? (false, 9001) : (watch[1], ticks[1]),
            ["C_rv"] = (setC, 9000),
        };
        Assert.Equal(new[] { "A_rv", "B_rv", "C_rv" }, Table.Entries.Select(e => e.Key));
        foreach (var (key, entry) in Table.Entries)
            Assert.Equal(expected[key], (entry.WatchRv, entry.LastUpdatedTicks));
        Assert.Equal(Table.ToJson(), Stored);
    }

    [Fact]
    public void TheStoredTable_IsReadBackInItsOrder_AndEachRuntimeReadsItsOwnPrefs()
    {
        Clock.Ticks = 100;
        Table.SetWatchRV(a, false);
        Table.SetWatchRV(b, true);
        var stored = Stored;

        Relaunch();
        Assert.Equal(stored, Table.ToJson());
        Assert.True(Table.GetWatchRV(b));

        Prefs.DeleteAll();
        Relaunch();
        Assert.Empty(Table.Entries);
        Assert.False(Table.GetWatchRV(b));
    }

    /// <summary>
    /// In order: no JSON, a root that is not an object, a flag of the wrong type, fractional ticks,
    /// and a repeated key.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{"A_rv":{"WatchRv":"yes","LastUpdatedTicks":1}}""")]
    [InlineData("""{"A_rv":{"WatchRv":true,"LastUpdatedTicks":1.5}}""")]
    [InlineData("""{"A_rv":{"WatchRv":true,"LastUpdatedTicks":1},"A_rv":{"WatchRv":false,"LastUpdatedTicks":2}}""")]
    public void ADamagedStoredTable_IsKeptAside_AndTheShopGoesOnFromAnEmptyOne(string damaged)
    {
        Prefs.SetString(ShopCategoryRVTable.KeyRvTable, damaged);

        // This read triggers the load: the damaged text is copied to the ".corrupt" key, then a
        // table holding only A replaces it.
        Assert.False(Table.GetWatchRV(a));

        Assert.Equal(damaged, Prefs.GetString(ShopCategoryRVTable.KeyRvTable + ".corrupt"));
        Assert.Equal("""{"A_rv":{"WatchRv":false,"LastUpdatedTicks":0}}""", Stored);
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("nagradni_videa_raspored.corrupt"));
    }

    /// <summary>
    /// bool.ToString would give "True", which is not valid JSON.
    /// </summary>
    private static string Json(bool value) => value ? "true" : "false";
}
