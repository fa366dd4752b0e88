using Engine;
using Oberin.Inventory;

namespace Tarvel.Flow;

/// <summary>The game's inventory: unlocks level rewards by level progress.</summary>
public sealed class TarvelInventory : Inventory<TarvelInventory>
{
    [RunBeforeSceneLoad]
    public static void OnBeforeSceneLoad() => AddInventoryOnSceneIfMissing();

    public override IInventoryUpgradeStrategy GetUpgradeStrategy() => new LevelBasedInventoryUpgradeStrategy();
}
