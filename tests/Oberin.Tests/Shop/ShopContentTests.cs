/*
 * Loads shop settings, categories, items and scene setups from JSON and checks both the values
 * that arrive and the errors that bad content raises. Some tests write files under the fixture's
 * temporary content root and load them through Resources or GlobalInstance; others pass JSON text
 * straight to ContentJson with a file name for the error message. Items must be written before
 * anything that refers to them is loaded, since categories and scenes point to them by asset path.
 * Failure cases require the message to name the file and the field, so that a content author can
 * find the mistake.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Facilities;
using Engine.Tweening;
using Oberin.Shop;

namespace Oberin.Tests.Shop;

public sealed class ShopContentTests : ShopFixture
{
    /// <summary>
    /// The file name and the UniqueId are separate: "$asset" references use the path, while the id
    /// identifies the item. Only double braces interpolate here, so the JSON's single braces stay
    /// literal.
    /// </summary>
    private void WriteItem(string name, string id, int cost) =>
        WriteContent($"Data/Shop/Items/{name}.json", $$"""{ "$type": "ShopItem", "UniqueId": "{{id}}", "Cost": {{cost}} }""");

    [Fact]
    public void SettingsLeftOut_KeepTheirDefaults()
    {
        // Only the type is given, so the values checked below must come from the class itself.
        WriteContent("ShopSceneControllerSettings.json", """{ "$type": "ShopSceneControllerSettings" }""");
        WriteContent("SelectorSettings.json", """{ "$type": "SelectorSettings" }""");

        var shop = ShopSceneControllerSettings.GlobalInstance!;
        // The tuples compare by position, so both sides must list the settings in the same order.
        Assert.Equal((0.2f, 0.3f, 0.5f, 1f, 0.2f, 0.5f, 10, 45f),
            (shop.ItemDisappearDuration, shop.ItemAppearDuration, shop.ItemZoomDuration, shop.ItemZoomPauseDuration,
                shop.ItemWobbleDuration, shop.ItemWobbleStrength, shop.ItemWobbleVibrato, shop.ItemWobbleRandomness));
        Assert.NotNull(shop.ItemBoughtHaptics);
        Assert.NotNull(shop.ItemBoughtSFX);
        var selector = SelectorSettings.GlobalInstance!;
        Assert.Equal((0.25f, 0.25f, Ease.InQuad), (selector.AppearDuration, selector.DisappearDuration, selector.AppearEase));
    }

    [Fact]
    public void SettingsFromContent_ReachTheirProperties()
    {
        // Content uses camelCase names such as itemZoomDuration for the property ItemZoomDuration,
        // and haptics are a nested object whose type is given by its enum name.
        WriteContent("ShopSceneControllerSettings.json", """
            { "$type": "ShopSceneControllerSettings", "itemZoomDuration": 0.75, "itemWobbleVibrato": 6,
              "itemBoughtHaptics": { "hapticType": "Success" } }
            """);
        WriteContent("SelectorSettings.json", """{ "$type": "SelectorSettings", "appearDuration": 0.4, "appearEase": "OutBack" }""");

        Assert.Equal(0.75f, ShopSceneControllerSettings.GlobalInstance!.ItemZoomDuration);
        Assert.Equal(6, ShopSceneControllerSettings.GlobalInstance.ItemWobbleVibrato);
        Assert.Equal(HapticType.Success, ShopSceneControllerSettings.GlobalInstance.ItemBoughtHaptics.HapticType);
        Assert.Equal((0.4f, Ease.OutBack), (SelectorSettings.GlobalInstance!.AppearDuration, SelectorSettings.GlobalInstance.AppearEase));
    }

    /// <summary>
    /// Negative durations, strength and vibrato are refused, as are a randomness of 200 and null
    /// haptics. Each row sets a single field, so the error can only concern that one.
    /// </summary>
    [Theory]
    [InlineData("ShopSceneControllerSettings", "itemDisappearDuration", "-0.1")]
    [InlineData("ShopSceneControllerSettings", "itemAppearDuration", "-1")]
    [InlineData("ShopSceneControllerSettings", "itemZoomDuration", "-0.5")]
    [InlineData("ShopSceneControllerSettings", "itemZoomPauseDuration", "-2")]
    [InlineData("ShopSceneControllerSettings", "itemWobbleDuration", "-0.2")]
    [InlineData("ShopSceneControllerSettings", "itemWobbleStrength", "-0.5")]
    [InlineData("ShopSceneControllerSettings", "itemWobbleVibrato", "-3")]
    [InlineData("ShopSceneControllerSettings", "itemWobbleRandomness", "200")]
    [InlineData("ShopSceneControllerSettings", "itemBoughtHaptics", "null")]
    [InlineData("SelectorSettings", "appearDuration", "-0.25")]
    [InlineData("SelectorSettings", "disappearDuration", "-1")]
    public void ABadSettingsValue_FailsTheLoad_NamingTheFileAndTheField(string type, string field, string value)
    {
        // The value is inserted without quotes, so null arrives as a JSON null and the others as
        // numbers.
        var json = $$"""{ "$type": "{{type}}", "{{field}}": {{value}} }""";

        // Nothing is written to disk: the second argument supplies the name expected in the
        // message. ThrowsAny also accepts exceptions derived from ContentException.
        var error = Assert.ThrowsAny<ContentException>(() => ContentJson.ReadAsset(json, type + ".json"));

        Assert.Contains(type + ".json", error.Message);
        Assert.Contains(field, error.Message);
    }

    [Fact]
    public void ACategory_LoadsItsItemsInOrder_AndIsKeyedInTheTableByItsFileName()
    {
        WriteItem("Cap", "Hat_Cap", 100);
        WriteItem("Crown", "Hat_Crown", 400);
        WriteContent("Data/Shop/Hats.json", """
            { "$type": "ShopCategory", "AnalyticsCategory": "hats",
              "Levels": [ { "$asset": "Data/Shop/Items/Cap" }, { "$asset": "Data/Shop/Items/Crown" } ] }
            """);

        var hats = Resources.Load<ShopCategory>("Data/Shop/Hats")!;

        Assert.Equal(new[] { ("Hat_Cap", 100), ("Hat_Crown", 400) }, hats.Levels.Select(i => (i.GetUniqueId(), i.Cost)));
        // Loading the item directly gives the same object the category holds, not an equal copy.
        // Lookups by instance, as in the scene settings, depend on this.
        Assert.Same(Resources.Load<ShopItem>("Data/Shop/Items/Cap"), hats.Levels[0]);
        // Both keys come from the file name "Hats", not from AnalyticsCategory. Renaming the file
        // would therefore change the keys under which the player's video mode and selection are
        // stored.
        Assert.Equal("Hats_rv", ShopCategoryRVTable.EntryKey(hats));
        Assert.Equal("izbrano_Hats", ShopItemSelection.Key(hats));
    }

    /// <summary>
    /// In order: no items, two files sharing one id, and a null item. For the repeated id the error
    /// points at the second occurrence, Levels[1].
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "ShopCategory", "Levels": [] }""", "Levels")]
    [InlineData("""{ "$type": "ShopCategory", "Levels": [ { "$asset": "Data/Shop/Items/Cap" }, { "$asset": "Data/Shop/Items/CapAgain" } ] }""", "Levels[1]")]
    [InlineData("""{ "$type": "ShopCategory", "Levels": [ null ] }""", "Levels[0]")]
    public void ACategoryWithoutItemsOrWithARepeatedId_FailsTheLoad_NamingTheFileAndTheField(string json, string field)
    {
        WriteItem("Cap", "Hat_Cap", 100);
        // A different file and price but the same id as Cap, so only the id can make the pair
        // clash.
        WriteItem("CapAgain", "Hat_Cap", 150);
        WriteContent("Data/Shop/Bad.json", json);

        var error = Assert.ThrowsAny<ContentException>(() => Resources.Load<ShopCategory>("Data/Shop/Bad"));

        Assert.Contains("Data/Shop/Bad.json", error.Message);
        Assert.Contains(field, error.Message);
    }

    /// <summary>
    /// An empty id and a missing id fail alike, and -1 is refused as a price.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "ShopItem", "UniqueId": "", "Cost": 10 }""", "UniqueId")]
    [InlineData("""{ "$type": "ShopItem", "Cost": 10 }""", "UniqueId")]
    [InlineData("""{ "$type": "ShopItem", "UniqueId": "Hat_Cap", "Cost": -1 }""", "Cost")]
    public void AnItemWithoutAnIdOrWithANegativePrice_FailsTheLoad(string json, string field)
    {
        var error = Assert.ThrowsAny<ContentException>(() => ContentJson.ReadAsset(json, "Data/Shop/Items/Cap.json"));

        Assert.Contains("Data/Shop/Items/Cap.json", error.Message);
        Assert.Contains(field, error.Message);
    }

    [Fact]
    public void TheSceneSettingsOfTheItems_LoadWithTheirModelsAndCameraPoses()
    {
        WriteItem("Cap", "Hat_Cap", 100);
        WriteItem("Crown", "Hat_Crown", 400);
        // Items are referenced by asset path, models by "$ref" to the "$id" of a child that
        // appears later in the same text. Crown leaves out ZoomData, which is allowed, and hides
        // the cap's model.
        var shop = ContentJson.ReadTemplate("""
            {
              "name": "Shop",
              "components": [ { "$type": "ShopItemSceneSettings", "shopItemSettings": [
                { "key": { "$asset": "Data/Shop/Items/Cap" },
                  "value": { "ZoomData": { "Position": [1, 2, 3], "Rotation": [10, 0, 0], "FieldOfView": 40 }, "ShopItemModel": { "$ref": "cap" } } },
                { "key": { "$asset": "Data/Shop/Items/Crown" },
                  "value": { "ShopItemModel": { "$ref": "crown" }, "ModelsToHide": [ { "$ref": "cap" } ] } }
              ] } ],
              "children": [ { "$id": "cap", "name": "Cap Model" }, { "$id": "crown", "name": "Crown Model" } ]
            }
            """, "Shop.json");
        var settings = shop.GetComponent<ShopItemSceneSettings>()!;
        var cap = Resources.Load<ShopItem>("Data/Shop/Items/Cap")!;
        var crown = Resources.Load<ShopItem>("Data/Shop/Items/Crown")!;

        Assert.Equal(new[] { cap, crown }, settings.Keys);
        Assert.Equal("Cap Model", settings[cap]!.ShopItemModel!.Name);
        Assert.Equal(new Vector3(1, 2, 3), settings[cap]!.ZoomData.Position);
        Assert.Equal(40f, settings[cap]!.ZoomData.FieldOfView);
        Assert.Equal(new[] { "Cap Model" }, settings[crown]!.ModelsToHide.Select(m => m.Name));
        // Keys match by object, not by UniqueId: a new item with the same id is not found. The
        // indexer then returns null instead of throwing.
        Assert.False(settings.ContainsKey(new ShopItem { UniqueId = "Hat_Cap" }));
        Assert.Null(settings[new ShopItem { UniqueId = "Hat_Cap" }]);
    }

    [Fact]
    public void AnItemStandingWithoutAModel_FailsTheLoad_NamingTheItem()
    {
        WriteItem("Cap", "Hat_Cap", 100);

        // The entry has a camera position but no ShopItemModel, and that alone must fail the load.
        // The error gives both the list index and the item's id, so the entry can be found either
        // way.
        var error = Assert.ThrowsAny<ContentException>(() => ContentJson.ReadTemplate("""
            { "name": "Shop", "components": [ { "$type": "ShopItemSceneSettings", "shopItemSettings": [
                { "key": { "$asset": "Data/Shop/Items/Cap" }, "value": { "ZoomData": { "Position": [1, 2, 3] } } } ] } ] }
            """, "Shop.json"));

        Assert.Contains("Shop.json", error.Message);
        Assert.Contains("shopItemSettings[0]", error.Message);
        Assert.Contains("Hat_Cap", error.Message);
    }
}
