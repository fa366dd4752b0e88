using Engine;
using Oberin.Zoomable;

namespace Oberin.Shop;

/// <summary>Where a shop item stands in the shop scene: the camera pose that shows it, its model and the models it replaces.</summary>
public sealed class ShopItemSceneSetting
{
    public ZoomData ZoomData = new();

    public GameObject? ShopItemModel;

    /// <summary>Models that this item replaces, for example the previous upgrade.</summary>
    public List<GameObject> ModelsToHide = new();
}
