using Oberin.Inventory;

namespace Oberin.Runner.Demo;

/// <summary>The demo's inventory: only the level progress the level controller keeps; it carries no items.</summary>
public sealed class RunnerDemoInventory : Inventory<RunnerDemoInventory>
{
    public override IInventoryUpgradeStrategy GetUpgradeStrategy() => new LevelBasedInventoryUpgradeStrategy();
}
