using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Oberin.Shop;
using Tarvel.Flow;

namespace Tarvel.World;

/// <summary>
/// Dresses the character in what the player wears from the shop: the carried logs in the chosen log skin, a hat on
/// the head. Only items the inventory owns are worn (<see cref="ShopItemSelection"/>); with none, the logs keep the
/// plain wood and the head stays bare. Applied when a level's character is set up and again at every new choice.
/// </summary>
public sealed class CharacterWear : Behaviour
{
    public const string LogSkinsPath = "Data/Shop/Categories/LogSkins";
    public const string HatsPath = "Data/Shop/Categories/Hats";
    public const string HatName = "Hat";

    public ShopCategory? LogSkins;
    public ShopCategory? Hats;
    public LogStack Stack = null!;
    public Transform? HatAnchor;

    public LogSkinItem? WornSkin { get; private set; }
    public HatItem? WornHat { get; private set; }

    /// <summary>The hat's model under <see cref="HatAnchor"/>, while one is worn.</summary>
    public GameObject? HatModel { get; private set; }

    private Material? plainBark;
    private List<Material>? plainCuts;
    private readonly Dictionary<LogSkinItem, (Material Bark, List<Material> Cuts)> skinMaterials = [];
    private bool applied;

    /// <summary>The game's shipped categories; a missing one leaves its part of the look as it is, with a warning.</summary>
    public static CharacterWear AddTo(TarvelController controller, Transform? hatAnchor)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var wear = controller.GameObject.AddComponent<CharacterWear>();
        wear.Stack = controller.LogStack;
        wear.HatAnchor = hatAnchor;
        wear.LogSkins = LoadCategory(LogSkinsPath);
        wear.Hats = LoadCategory(HatsPath);
        // A pickup's log joins the stack in the plain wood it lay in on the path.
        wear.Stack.OnStackChange.AddListener(wear.DressCarriedLogs);
        wear.Apply();
        return wear;
    }

    private static ShopCategory? LoadCategory(string path)
    {
        var category = Resources.Load<ShopCategory>(path);
        if (category is null)
            Log.Warning($"CharacterWear: the shop category {path}.json is missing; its items are not worn.");
        return category;
    }

    protected override void OnEnable() => ShopItemSelection.Changed += OnSelectionChanged;

    protected override void OnDisable() => ShopItemSelection.Changed -= OnSelectionChanged;

    private void OnSelectionChanged(ShopCategory category)
    {
        // A scene unloaded without disabling its objects still leaves this listener behind.
        if (IsDestroyed || GameObject.IsDestroyed)
        {
            ShopItemSelection.Changed -= OnSelectionChanged;
            return;
        }
        if (ReferenceEquals(category, LogSkins) || ReferenceEquals(category, Hats))
            Apply();
    }

    /// <summary>Puts on the worn item of each category, and takes off what is no longer owned or chosen.</summary>
    public void Apply()
    {
        var skin = LogSkins is null ? null : ShopItemSelection.Read<TarvelInventory>(LogSkins) as LogSkinItem;
        var hat = Hats is null ? null : ShopItemSelection.Read<TarvelInventory>(Hats) as HatItem;
        if (!applied || !ReferenceEquals(skin, WornSkin))
            WearSkin(skin);
        if (!applied || !ReferenceEquals(hat, WornHat))
            WearHat(hat);
        applied = true;
    }

    private void WearSkin(LogSkinItem? skin)
    {
        var template = Stack?.LogPrefab?.Renderer;
        if (template is null)
            return;
        plainBark ??= template.SharedMaterial;
        plainCuts ??= [.. Stack!.LogColors];
        var previous = template.SharedMaterial;
        Material bark;
        List<Material> cuts;
        if (skin is null)
        {
            bark = plainBark!;
            cuts = plainCuts;
        }
        else
        {
            if (!skinMaterials.TryGetValue(skin, out var made))
            {
                var wood = skin.PaintWood();
                made = (skin.BarkMaterial(wood), LogTemplate.CutMaterials(wood));
                skinMaterials[skin] = made;
            }
            (bark, cuts) = made;
        }
        template.SharedMaterial = bark;
        Stack!.LogColors = [.. cuts];
        // The logs already carried change too; one recoloured by a cut keeps its colour.
        for (var i = 0; i < Stack.StackCount; i++)
            if (Stack.GetLog(i).Renderer is { } renderer && ReferenceEquals(renderer.SharedMaterial, previous))
                renderer.SharedMaterial = bark;
        WornSkin = skin;
    }

    /// <summary>Every carried log in the worn skin's bark: logs in the stack are whole, since a cut one leaves it first.</summary>
    private void DressCarriedLogs()
    {
        if (WornSkin is null || Stack is null || !skinMaterials.TryGetValue(WornSkin, out var made))
            return;
        for (var i = 0; i < Stack.StackCount; i++)
            if (Stack.GetLog(i).Renderer is { } renderer && !ReferenceEquals(renderer.SharedMaterial, made.Bark))
                renderer.SharedMaterial = made.Bark;
    }

    private void WearHat(HatItem? hat)
    {
        if (HatModel is not null)
        {
            EngineObject.Destroy(HatModel);
            HatModel = null;
        }
        WornHat = hat;
        if (hat is null || HatAnchor is null)
            return;
        var model = hat.BuildModel(HatAnchor, HatName);
        HatModel = model;
    }
}
