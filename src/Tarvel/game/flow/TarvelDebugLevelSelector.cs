using System.Numerics;
using Engine;
using Engine.UI;
using Oberin.Levels;
using Oberin.UI;
using UIText = Engine.UI.Text;
using UITextAlignment = Engine.UI.TextAlignment;
using Oberin.SafeArea;
using SafeAreaPanel = Oberin.SafeArea.SafeArea;

namespace Tarvel.Flow;

/// <summary>
/// The game's developer menu of levels: <see cref="ToggleKey"/> (F1) opens and closes it, a button loads its level at
/// once through the game's level controller, whatever the level was doing.
/// </summary>
public sealed class TarvelDebugLevelSelector : DebugLevelSelector
{
    public const string Title = "Levels";
    public const string Hint = "F1 closes";

    /// <summary>Above the popups, so a level can be chosen while a level end popup waits.</summary>
    public const int SortingOrder = 5000;

    public Key ToggleKey = Key.F1;

    public override void LoadLevel(Level level, bool isSpecial) => TarvelLevelController.Instance?.LoadLevel(level, isSpecial);

    protected override void Update()
    {
        if (DevMenu is not null && Input.KeyDown(ToggleKey))
            DevMenu.SetActive(!DevMenu.ActiveSelf);
    }

    /// <summary>
    /// Builds the menu, closed, on an overlay of its own fitted to the safe area: a card over the dimmed screen with a
    /// scrolling column of level buttons. Beside it stands the switcher of simulated phones (<see cref="SafeAreaTest"/>).
    /// </summary>
    public static TarvelDebugLevelSelector Build()
    {
        var root = new GameObject("Debug Level Selector");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = PopupTemplates.ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;

        var menu = new GameObject("Dev Menu", root.Transform);
        menu.SetActive(false);
        Stretch(menu.AddComponent<UIRect>());
        var dim = menu.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.45f);

        var safe = new GameObject("Safe Area", menu.Transform);
        Stretch(safe.AddComponent<UIRect>());
        safe.AddComponent<SafeAreaPanel>();

        var card = Rect(safe, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 620f));
        var cardImage = card.GameObject.AddComponent<Image>();
        cardImage.Color = PopupTemplates.PanelColor;
        cardImage.CornerRadius = 28f;
        Label(card.GameObject, "Title", Title, new Vector2(0f, -18f), 40f, PopupTemplates.TitleColor, bold: true);
        Label(card.GameObject, "Hint", Hint, new Vector2(0f, -66f), 22f, PopupTemplates.MessageColor, bold: false);

        var viewport = Rect(card.GameObject, "Viewport", new Vector2(0.5f, 0.5f), new Vector2(0f, -46f), new Vector2(480f, 500f));
        // Clear, but hit: the wheel scrolls the list wherever the pointer is over it.
        viewport.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        var scroll = viewport.GameObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = new GameObject("Levels", viewport.Transform).AddComponent<UIRect>();
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10f;
        column.PaddingTop = 6f;
        column.PaddingBottom = 6f;
        column.FitContent = true;
        column.ChildAlignment = UITextAlignment.UpperCenter;
        scroll.Content = content;

        var template = GameObject.CreateTemplate("Level Button Template");
        var (button, label) = PopupTemplates.AddButton(template, "Level Button", "", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(420f, 52f),
            PopupTemplates.MainButtonColor, PopupTemplates.MainButtonShadowColor);
        label.FontSize = 28f;

        // The developer's other aid: A lays the overlay out as on the next simulated phone.
        root.AddComponent<SafeAreaTest>();

        var selector = root.AddComponent<TarvelDebugLevelSelector>();
        selector.DevMenu = menu;
        selector.ButtonPrefab = button;
        selector.Holder = content.Transform;
        return selector;
    }

    private static void Stretch(UIRect rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }

    private static UIRect Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent.Transform).AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static void Label(GameObject card, string name, string value, Vector2 position, float fontSize, Color color, bool bold)
    {
        var rect = Rect(card, name, new Vector2(0.5f, 1f), position, new Vector2(480f, fontSize * 1.3f));
        rect.Pivot = new Vector2(0.5f, 1f);
        var text = rect.GameObject.AddComponent<UIText>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = UITextAlignment.UpperCenter;
        text.RaycastTarget = false;
    }
}
