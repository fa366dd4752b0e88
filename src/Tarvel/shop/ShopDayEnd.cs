using Engine;
using Engine.Content;
using Oberin.Levels;
using Oberin.Shop;
using Tarvel.Flow;

namespace Tarvel.Shop;

/// <summary>
/// Sends every shop category back to money at the end of a level day. The shop's buy buttons would do it themselves,
/// but levels are completed in the game, while the shop is not loaded: this listens in the game instead.
/// </summary>
public sealed class ShopDayEnd : Behaviour
{
    public List<ShopCategory> Categories = new();

    private readonly Action<int> onLevelCompleted;
    private TarvelInventory? listenedTo;

    public ShopDayEnd() => onLevelCompleted = OnLevelCompleted;

    /// <summary>The game's shipped categories; a missing one is left out.</summary>
    public static ShopDayEnd AddTo(GameObject holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var dayEnd = holder.AddComponent<ShopDayEnd>();
        foreach (var path in new[] { World.CharacterWear.LogSkinsPath, World.CharacterWear.HatsPath })
            if (Resources.Load<ShopCategory>(path) is { } category)
                dayEnd.Categories.Add(category);
        return dayEnd;
    }

    protected override void Start()
    {
        listenedTo = TarvelInventory.Instance;
        listenedTo?.OnLevelCompleted.AddListener(onLevelCompleted);
    }

    protected override void OnDestroy()
    {
        listenedTo?.OnLevelCompleted.RemoveListener(onLevelCompleted);
        listenedTo = null;
    }

    private void OnLevelCompleted(int lastCompletedLevelIndex)
    {
        var series = LevelFlowSettings.GlobalInstance?.LevelSeries;
        var count = series?.GetLevels().Count ?? 0;
        if (series is null || count == 0 || lastCompletedLevelIndex < 0)
            return;
        if (!ShopCategoryRVTable.EndsDay(series, series.GetDay(lastCompletedLevelIndex % count), lastCompletedLevelIndex))
            return;
        foreach (var category in Categories)
            ShopCategoryRVTable.Instance.SetWatchRV(category, false);
    }
}
