using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Oberin.Core.Utilities;
using Oberin.Shop;
using Oberin.UI;
using Oberin.Zoomable;
using Tarvel.Flow;
using SafeAreaPanel = Oberin.SafeArea.SafeArea;
using UIText = Engine.UI.Text;
using UITextAlignment = Engine.UI.TextAlignment;

namespace Tarvel.Shop;

/// <summary>
/// The shop's interface: the back button and the money along the top, a tab per category under them, and for the
/// shown category its buy button and the strip of owned items to wear along the bottom. Each tab flies the camera to
/// its category's display. A purchase of more than half of the money is asked first, with confirm and cancel
/// buttons that slide in from the sides.
/// </summary>
public sealed class ShopUI : Behaviour
{
    public const string BackText = "Back";
    public const string ConfirmText = "Buy";
    public const string CancelText = "Cancel";
    public const string EmptyStripText = "What you buy shows here: pick one to wear it.";

    /// <summary>The titles of the shipped categories' tabs, by category name.</summary>
    public static readonly IReadOnlyDictionary<string, string> TabTitles = new Dictionary<string, string>
    {
        ["LogSkins"] = "Log skins",
        ["Hats"] = "Hats",
    };

    private const float BottomRowHeight = 120f;
    private const float BuyWidth = 330f;

    /// <summary>How far the strip stands above the bottom on an upright screen: clear of the buy button under it.</summary>
    private const float StripRise = 100f + 22f;

    private static readonly Color Ink = new(0.10f, 0.18f, 0.30f);
    private static readonly Color TabSelected = new(1f, 0.84f, 0.29f);
    private static readonly Color TabDeselected = new(0.99f, 0.97f, 0.93f, 0.92f);
    private static readonly Color StripColor = new(0.99f, 0.97f, 0.93f, 0.88f);

    /// <summary>
    /// Everything the player sees of the interface; the unlock show hides it. The tab group sits above it, so that
    /// coming back it keeps the tab that was shown rather than start again at the first.
    /// </summary>
    public GameObject? Interface;

    public TabGroup? Tabs;
    public Button? BackButton;
    public MoneyCounter? Money;

    /// <summary>Each category's buy button, in the tabs' order.</summary>
    public List<TarvelShopCategoryUI> Categories = new();

    /// <summary>Each category's strip of owned items, in the tabs' order.</summary>
    public List<TarvelShopItemSelector> Selectors = new();

    /// <summary>The confirm and cancel pair of a purchase being asked.</summary>
    public ConfirmCancelControls? Confirm;

    /// <summary>The question over the confirm and cancel pair.</summary>
    public GameObject? Question;

    public UIText? QuestionText;

    /// <summary>The camera pose of each category's display, in the tabs' order.</summary>
    public List<ZoomData> Overviews = new();

    public float TabFlightDuration = 0.45f;

    /// <summary>What the back button does.</summary>
    public Action? Back;

    [NonSerialized] private Tween? flight;

    /// <summary>What stands along the top (back button, tabs) and along the bottom (buy buttons, strips).</summary>
    [NonSerialized] private readonly List<UIRect> top = new();
    [NonSerialized] private readonly List<UIRect> bottom = new();

    private readonly Action back;
    private readonly Action confirmed;
    private readonly Action cancelled;

    public ShopUI()
    {
        back = () => Back?.Invoke();
        confirmed = Confirmed;
        cancelled = CloseQuestion;
    }

    /// <summary>The buy button whose purchase is being asked, or none.</summary>
    public TarvelShopCategoryUI? Asking { get; private set; }

    protected override void Awake()
    {
        BackButton?.OnClick.AddListener(back);
        Confirm?.ConfirmButton?.OnClick.AddListener(confirmed);
        Confirm?.ResetButton?.OnClick.AddListener(cancelled);
        foreach (var category in Categories)
            category.AskToConfirm = Ask;
    }

    /// <summary>Puts the purchase of <paramref name="category"/>'s offered item to the player.</summary>
    public void Ask(TarvelShopCategoryUI category)
    {
        ArgumentNullException.ThrowIfNull(category);
        var item = category.NextItem;
        if (item is null)
            return;
        Asking = category;
        if (QuestionText is not null)
        {
            var money = TarvelInventory.Instance?.GetCurrentMoney() ?? 0;
            QuestionText.Value = string.Create(CultureInfo.InvariantCulture,
                $"Spend {item.Cost} of your {money} coins on {TarvelShopItemButton.DisplayName(item)}?");
        }
        Question?.SetActive(true);
        if (Confirm is not null)
            Confirm.StartRoutine(Confirm.ShowCoroutine(showReset: true));
    }

    /// <summary>Buys what was asked; the unlock show takes the screen at once.</summary>
    public void Confirmed()
    {
        var asking = Asking;
        Asking = null;
        Question?.SetActive(false);
        Confirm?.InstantHide();
        asking?.OnClick();
    }

    /// <summary>Leaves everything as it was.</summary>
    public void CloseQuestion()
    {
        if (Asking is null)
            return;
        Asking = null;
        Question?.SetActive(false);
        Confirm?.Hide();
    }

    /// <summary>The tab of category <paramref name="index"/> was shown: the camera flies to its display.</summary>
    public void ShowCategory(int index)
    {
        CloseQuestion();
        if (index < 0 || index >= Overviews.Count || ZoomableManager.Instance is not { } zoom)
            return;
        flight?.Kill();
        flight = zoom.ZoomTween(Overviews[index], TabFlightDuration);
    }

    /// <summary>
    /// The part of the screen (pixels, from the top left) between the top and the bottom rows of the interface and
    /// inside the safe area, <paramref name="margin"/> pixels in from each side: where the room shows unhidden.
    /// </summary>
    public ScreenRect FreeArea(float margin)
    {
        var safe = Interface?.GetComponent<UIRect>()?.ScreenRect ?? default;
        var (x0, x1, y0, y1) = (safe.X, safe.XMax, safe.Y, safe.YMax);
        foreach (var rect in top)
            y0 = MathF.Max(y0, rect.ScreenRect.YMax);
        foreach (var rect in bottom)
            y1 = MathF.Min(y1, rect.ScreenRect.Y);
        return new ScreenRect(x0 + margin, y0 + margin, MathF.Max(1f, x1 - x0 - 2f * margin), MathF.Max(1f, y1 - y0 - 2f * margin));
    }

    /// <summary>
    /// Builds the interface on an overlay of its own fitted to the safe area, with a tab, a buy button and a strip per
    /// category of <paramref name="categories"/>; <paramref name="back"/> is what its back button does.
    /// </summary>
    public static ShopUI Build(IReadOnlyList<ShopCategory> categories, IReadOnlyList<ZoomData> overviews, float tabFlightDuration, Action back)
    {
        ArgumentNullException.ThrowIfNull(categories);
        var root = new GameObject("Shop UI");
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = PopupTemplates.ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        var safe = new GameObject("Safe Area", root.Transform);
        safe.AddComponent<UIRect>().StretchFullScreen();
        safe.AddComponent<SafeAreaPanel>();

        var ui = root.AddComponent<ShopUI>();
        ui.Interface = safe;
        // An upright screen is too narrow for the strip beside the buy button: it gets a row of its own above it.
        var screen = GameRuntime.CurrentOrNull?.Screen;
        var upright = screen is { } s && s.Height > s.Width;
        ui.Back = back;
        ui.Overviews = [.. overviews];
        ui.TabFlightDuration = tabFlightDuration;
        var (backButton, _) = PopupTemplates.AddButton(safe, "Back Button", BackText, new Vector2(0f, 1f), new Vector2(110f, -58f), new Vector2(180f, 72f),
            PopupTemplates.OtherButtonColor, PopupTemplates.OtherButtonShadowColor);
        backButton.GameObject.AddComponent<Dugme>();
        ui.BackButton = backButton;
        ui.top.Add(backButton.GetComponent<UIRect>()!);
        ui.Money = MoneyCounter.Build(safe);

        var icons = new ShopIcons();
        var tabsObject = new GameObject("Tabs", safe.Transform);
        tabsObject.AddComponent<UIRect>().StretchFullScreen();
        var tabs = root.AddComponent<TabGroup>();
        tabs.SelectedTabBackground = Sprite.CreateFlat(TabSelected, name: "Tab Selected");
        tabs.DeselectedTabBackground = Sprite.CreateFlat(TabDeselected, name: "Tab Deselected");
        ui.Tabs = tabs;
        for (var i = 0; i < categories.Count; i++)
            ui.top.Add(AddTab(tabsObject, categories[i], i, categories.Count, tabs.DeselectedTabBackground));
        for (var i = 0; i < categories.Count; i++)
        {
            var (category, selector) = AddPanel(tabsObject, categories[i], icons, upright);
            ui.bottom.Add(category.GameObject.Transform.Parent!.GameObject.GetComponent<UIRect>()!);
            ui.bottom.Add(selector.GetComponent<UIRect>()!);
            var index = i;
            category.GameObject.GetComponentInParent<TabPanel>(includeInactive: true)!.OnShow.AddListener(() => ui.ShowCategory(index));
            ui.Categories.Add(category);
            ui.Selectors.Add(selector);
        }
        BuildQuestion(ui, safe, upright ? StripRise : 0f);
        root.SetActive(true);
        // Made after the interface, so that the show's "Not enough coins" lies over it; it outlives no scene.
        PopupTemplates.CreateAutoDisposeMessage();
        return ui;
    }

    private static UIRect AddTab(GameObject tabs, ShopCategory category, int index, int count, Sprite background)
    {
        const float width = 230f;
        var x = (index - (count - 1) * 0.5f) * (width + 16f);
        var rect = Rect(tabs, category.Name + " Tab", new Vector2(0.5f, 1f), new Vector2(x, -150f), new Vector2(width, 64f));
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = background;
        image.CornerRadius = 32f;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        rect.GameObject.AddComponent<Dugme>();
        rect.GameObject.AddComponent<TabButton>();
        Label(rect.GameObject, "Label", TabTitles.GetValueOrDefault(category.Name, category.Name), Vector2.Zero, new Vector2(width, 64f), 30f, Ink);
        return rect;
    }

    private static (TarvelShopCategoryUI Category, TarvelShopItemSelector Selector) AddPanel(GameObject tabs, ShopCategory category, ShopIcons icons, bool upright)
    {
        var panel = new GameObject(category.Name + " Panel", tabs.Transform);
        panel.AddComponent<UIRect>().StretchFullScreen();
        panel.AddComponent<TabPanel>();

        // The buy button in the bottom right corner: the item's icon, its price and a coin, or what stands instead. The
        // face is the button itself, over a lip of its own, so that its grey and its shine lie on the face.
        var size = new Vector2(BuyWidth, 100f);
        var place = Rect(panel, "Buy", new Vector2(1f, 0f), new Vector2(-24f - BuyWidth * 0.5f, 22f + 50f), size);
        var lip = Rect(place.GameObject, "Lip", new Vector2(0.5f, 0.5f), Vector2.Zero, size).GameObject.AddComponent<Image>();
        lip.Color = PopupTemplates.MainButtonShadowColor;
        lip.CornerRadius = size.Y * 0.5f;
        var faceRect = Rect(place.GameObject, "Buy Button", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), size);
        var face = faceRect.GameObject;
        var faceImage = face.AddComponent<Image>();
        faceImage.Color = PopupTemplates.MainButtonColor;
        faceImage.CornerRadius = size.Y * 0.5f;
        var buy = face.AddComponent<Button>();
        buy.TargetGraphic = faceImage;
        buy.PressedColor = new Color(0.82f, 0.88f, 0.82f);
        var icon = Rect(face, "Icon", new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(ShopIcons.Size)).GameObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        var label = Label(face, "Label", "", new Vector2(20f, 0f), new Vector2(BuyWidth - 150f, 90f), 40f, Color.White);
        label.Wrap = true;
        var coin = new GameObject("Coin", face.Transform);
        var coinRect = coin.AddComponent<UIRect>();
        coinRect.AnchorMin = coinRect.AnchorMax = new Vector2(1f, 0.5f);
        coinRect.AnchoredPosition = new Vector2(-42f, 0f);
        coinRect.SizeDelta = new Vector2(MoneyCounter.CoinSize);
        var coinImage = coin.AddComponent<Image>();
        coinImage.Sprite = MoneyCounter.CoinSprite();
        coinImage.RaycastTarget = false;

        var categoryUi = buy.GameObject.AddComponent<TarvelShopCategoryUI>();
        categoryUi.BuyButton = buy;
        categoryUi.ShopCategory = category;
        categoryUi.Label = label;
        categoryUi.ItemIcon = icon;
        categoryUi.Coin = coin;
        categoryUi.Icons = icons;
        categoryUi.Effects = buy.GameObject.AddComponent<Dugme>();
        categoryUi.GreyedWithIt = [lip, icon, coinImage];

        var selector = BuildStrip(panel, category, icons, upright);
        return (categoryUi, selector);
    }

    /// <summary>The strip of owned items along the bottom, left of the buy button; on an upright screen the whole width above it.</summary>
    private static TarvelShopItemSelector BuildStrip(GameObject panel, ShopCategory category, ShopIcons icons, bool upright)
    {
        var strip = new GameObject(category.Name + " Strip", panel.Transform);
        strip.SetActive(false);
        var rect = strip.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        const float left = 20f;
        var right = upright ? 20f : 24f + BuyWidth + 24f;
        rect.SizeDelta = new Vector2(-(left + right), BottomRowHeight);
        rect.AnchoredPosition = new Vector2((left - right) * 0.5f, upright ? 22f + StripRise : 22f);
        var background = strip.AddComponent<Image>();
        background.Color = StripColor;
        background.CornerRadius = 24f;

        var hint = Label(strip, "Empty Hint", EmptyStripText, Vector2.Zero, new Vector2(600f, BottomRowHeight), 26f, new Color(0.45f, 0.42f, 0.38f));
        hint.Rect.AnchorMin = Vector2.Zero;
        hint.Rect.AnchorMax = Vector2.One;
        hint.Rect.SizeDelta = new Vector2(-24f, 0f);
        hint.Wrap = true;
        var holder = Rect(strip, "Holder", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, BottomRowHeight));
        holder.Pivot = new Vector2(0f, 0.5f);
        var row = holder.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12f;
        row.PaddingLeft = 12f;
        row.PaddingRight = 12f;
        row.ChildAlignment = UITextAlignment.MiddleLeft;
        row.FitContent = true;
        var scroll = strip.AddComponent<ScrollView>();
        scroll.Content = holder;
        scroll.Vertical = false;

        var selector = strip.AddComponent<TarvelShopItemSelector>();
        selector.Holder = holder;
        selector.ScrollRect = scroll;
        selector.ButtonPrefab = ChoiceTemplate(icons);
        selector.ShopCategory = category;
        selector.EmptyHint = hint.GameObject;
        strip.SetActive(true);
        return selector;
    }

    private static TarvelShopItemButton ChoiceTemplate(ShopIcons icons)
    {
        var go = GameObject.CreateTemplate("Choice");
        go.AddComponent<UIRect>().SizeDelta = new Vector2(140f, 100f);
        var face = go.AddComponent<Image>();
        face.Color = Color.White;
        face.CornerRadius = 18f;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        go.AddComponent<Dugme>();
        var worn = Rect(go, "Worn", new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(110f, 8f));
        var wornImage = worn.GameObject.AddComponent<Image>();
        wornImage.Color = PopupTemplates.MainButtonColor;
        wornImage.CornerRadius = 4f;
        wornImage.RaycastTarget = false;
        var icon = Rect(go, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(52f)).GameObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        var caption = Label(go, "Caption", "", new Vector2(0f, -30f), new Vector2(136f, 30f), 22f, Ink);
        var choice = go.AddComponent<TarvelShopItemButton>();
        choice.Button = button;
        choice.SelectorImage = worn.GameObject;
        choice.Icon = icon;
        choice.Caption = caption;
        choice.Icons = icons;
        return choice;
    }

    /// <summary>The question above the bottom row, and the confirm and cancel buttons that come in from the sides beside it.</summary>
    private static void BuildQuestion(ShopUI ui, GameObject safe, float rise)
    {
        var question = Rect(safe, "Question", new Vector2(0.5f, 0f), new Vector2(0f, 276f + rise), new Vector2(620f, 70f));
        var pill = question.GameObject.AddComponent<Image>();
        pill.Color = PopupTemplates.ToastColor;
        pill.CornerRadius = 35f;
        pill.RaycastTarget = false;
        ui.QuestionText = Label(question.GameObject, "Text", "", Vector2.Zero, new Vector2(600f, 64f), 26f, Color.White);
        question.GameObject.SetActive(false);
        ui.Question = question.GameObject;

        var controlsObject = new GameObject("Confirm Controls", safe.Transform);
        controlsObject.SetActive(false);
        controlsObject.AddComponent<UIRect>().StretchFullScreen();
        var (cancel, _) = PopupTemplates.AddButton(controlsObject, "Cancel Button", CancelText, new Vector2(0.5f, 0f), new Vector2(-120f, 196f + rise), new Vector2(200f, 72f),
            PopupTemplates.OtherButtonColor, PopupTemplates.OtherButtonShadowColor);
        cancel.GameObject.AddComponent<Dugme>();
        var (confirm, _) = PopupTemplates.AddButton(controlsObject, "Confirm Button", ConfirmText, new Vector2(0.5f, 0f), new Vector2(120f, 196f + rise), new Vector2(200f, 72f),
            PopupTemplates.MainButtonColor, PopupTemplates.MainButtonShadowColor);
        confirm.GameObject.AddComponent<Dugme>();
        var controls = controlsObject.AddComponent<ConfirmCancelControls>();
        controls.ResetButton = cancel;
        controls.ConfirmButton = confirm;
        // Hidden beside the middle of the screen, well past the edge of the widest window.
        controls.OverrideGlobalSettings = true;
        controls.CustomSettings = new ConfirmCancelControlsSettings { ControlsHideDistance = 1400f };
        controlsObject.SetActive(true);
        ui.Confirm = controls;
    }

    private static UIRect Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        PauseMenuLook.Rect(parent, name, anchor, position, size);

    private static UIText Label(GameObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var anchor = new Vector2(0.5f, 0.5f);
        var text = Rect(parent, name, anchor, position, size).GameObject.AddComponent<UIText>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = true;
        text.Alignment = UITextAlignment.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
