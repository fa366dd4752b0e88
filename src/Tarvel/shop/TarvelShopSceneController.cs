using Oberin.Shop;
using Tarvel.Flow;

namespace Tarvel.Shop;

/// <summary>The game's shop scene controller: the framework's, over the game's inventory.</summary>
public sealed class TarvelShopSceneController : ShopSceneController<TarvelInventory>
{
}
