using Engine;
using Oberin.Core;

namespace Oberin.Inventory;

/// <summary>The inventory's configuration and its persisted keys.</summary>
public sealed class InventorySettings : SettingsAsset<InventorySettings>
{
    public const string KeyLastCompletedLevelIndex = "zadnjo_nivo";
    public const string KeyLastCompletedUserViewableLevelNumber = "zadnjo_nivo_za_pokazuenje";
    public const string KeyMoney = "keshkolica";
    public const string KeyInventory = "torbicka";
    public const string KeyViewedInventory = "vec_videno";

    /// <summary>
    /// 0-based global index of the last level whose money reward the start-up unlock has paid (-1: none yet). Money
    /// items are not recorded as unlocked, so without it every start would pay them again.
    /// </summary>
    public const string KeyLastPaidLevelRewardIndex = "zadnjo_nivo_isplateno";

    [SerializeField]
    private InitialInventory? initialInventory;

    [SerializeField]
    private ItemCollectionRepository? itemCollectionRepository;

    public InitialInventory? InitialInventory
    {
        get => initialInventory;
        set => initialInventory = value;
    }

    public ItemCollectionRepository? ItemCollectionRepository
    {
        get => itemCollectionRepository;
        set => itemCollectionRepository = value;
    }

    public static void ClearInventory() => Prefs.DeleteKey(KeyInventory);

    public static void ClearViewedInventory() => Prefs.DeleteKey(KeyViewedInventory);

    public static void ClearMoney() => Prefs.DeleteKey(KeyMoney);

    /// <summary>Forgets the level progress, and with it which levels' money rewards were paid: they are paid again as the levels are passed again.</summary>
    public static void ClearLastCompletedLevel()
    {
        Prefs.DeleteKey(KeyLastCompletedLevelIndex);
        Prefs.DeleteKey(KeyLastCompletedUserViewableLevelNumber);
        Prefs.DeleteKey(KeyLastPaidLevelRewardIndex);
    }
}
