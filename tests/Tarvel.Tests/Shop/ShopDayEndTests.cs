using Engine;
using Engine.Content;
using Oberin.Levels;
using Oberin.Shop;
using Tarvel.Flow;
using Tarvel.World;

namespace Tarvel.Tests.Shop;

/// <summary>
/// The shop's categories go back to money at the end of a level day, though the day ends in the game, where no buy
/// button listens: on the game's own content and series.
/// </summary>
public sealed class ShopDayEndTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public ShopDayEndTests()
    {
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        var game = GameScene.Build(host.Runtime);
        host.RunUntil("the play phase", () => game.Controller.CurrentPhaseIndex >= 0 && game.Controller.GetCurrentPhase() is PlayPhase { HasEnteredPhase: true });
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void CompletingTheLastLevelOfADayInTheGame_PutsEveryCategoryBackOnMoney(int fromTheDaysEnd, bool endsTheDay)
    {
        var firstDay = LevelFlowSettings.GlobalInstance!.LevelSeries!.Days[0].Levels.Count;
        var logSkins = Resources.Load<ShopCategory>(CharacterWear.LogSkinsPath)!;
        var hats = Resources.Load<ShopCategory>(CharacterWear.HatsPath)!;
        ShopCategoryRVTable.Instance.SetWatchRV(logSkins, true);
        Assert.True(ShopCategoryRVTable.Instance.GetWatchRV(logSkins));

        TarvelInventory.Instance!.SaveLastCompletedLevelIndex(firstDay - 1 + fromTheDaysEnd);

        Assert.Equal(!endsTheDay, ShopCategoryRVTable.Instance.GetWatchRV(logSkins));
        Assert.False(ShopCategoryRVTable.Instance.GetWatchRV(hats));
    }
}
