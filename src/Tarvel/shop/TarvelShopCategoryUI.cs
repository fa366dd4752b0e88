using System.Globalization;
using Engine;
using Engine.UI;
using Oberin.Levels;
using Oberin.Shop;
using Oberin.UI;
using Tarvel.Flow;
using UIText = Engine.UI.Text;

namespace Tarvel.Shop;

/// <summary>
/// A shop category's buy button in the game: the next item's icon and price, grey while the money is short and
/// shining while it suffices, "max" once the category is complete. No ad service is connected, so a category in
/// video mode says that no video is available and never grants an item. A purchase that would take more than half
/// of the player's money is first put to <see cref="AskToConfirm"/>.
/// </summary>
public sealed class TarvelShopCategoryUI : ShopCategoryUI<TarvelInventory>
{
    public const string MaxText = "max";
    public const string NoVideosText = "No videos available";
    public const string NotEnoughText = "Not enough coins";
    public const string AllOwnedText = "You have them all!";

    /// <summary>The price, "max" or the video state.</summary>
    public UIText? Label;

    /// <summary>The offered item's icon.</summary>
    public Image? ItemIcon;

    /// <summary>The coin beside a price.</summary>
    public GameObject? Coin;

    /// <summary>The press feedback and the grey and shine effects of <see cref="ShopCategoryUI{T}.BuyButton"/>.</summary>
    public Dugme? Effects;

    public ShopIcons? Icons;

    /// <summary>The button's other pictures, greyed with its face while the money is short.</summary>
    public List<Graphic> GreyedWithIt = new();

    /// <summary>Asked before a purchase of more than half of the player's money; it calls <see cref="ShopCategoryUI{T}.OnClick"/> to buy.</summary>
    public Action<TarvelShopCategoryUI>? AskToConfirm;

    private readonly Action clicked;

    public TarvelShopCategoryUI() => clicked = Clicked;

    /// <summary>Whether buying the offered item now would first ask: it is offered for money and costs more than half of it.</summary>
    public bool AsksFirst =>
        CurrentState == State.Money && NextItem is { } item && TarvelInventory.Instance is { } inventory
        && (long)item.Cost * 2 > inventory.GetCurrentMoney();

    protected override void Awake()
    {
        // The click goes through the confirmation first; the base would have bought at once.
        BuyButton?.OnClick.AddListener(clicked);
    }

    protected override void OnDestroy()
    {
        BuyButton?.OnClick.RemoveListener(clicked);
        base.OnDestroy();
    }

    private void Clicked()
    {
        if (AsksFirst && AskToConfirm is { } ask)
            ask(this);
        else
            OnClick();
    }

    protected override LevelSeries? GetLevelSeries() => LevelFlowSettings.GlobalInstance?.LevelSeries;

    /// <summary>The day of the last completed level: the one a completion just now ended, or the first day.</summary>
    protected override LevelDay? GetCurrentDay()
    {
        var series = GetLevelSeries();
        var levels = series?.GetLevels().Count ?? 0;
        if (series is null || levels == 0)
            return null;
        var last = TarvelInventory.Instance?.ReadLastCompletedLevelLevelIndex() ?? -1;
        return series.GetDay(Math.Max(0, last) % levels);
    }

    // No ad service is connected in this game.
    protected override bool IsRewardAdReady() => false;

    protected override void OnShowRvForItem(Action<bool> onCompleteAction) => onCompleteAction(false);

    protected override void RenderMaxLevel()
    {
        Draw(MaxText, null, coin: false, large: true);
        Look(grey: false, shiny: false);
    }

    protected override void RenderItemForRV(ShopItem item, bool isRvReady)
    {
        Draw(isRvReady ? "Watch a video" : NoVideosText, item, coin: false, large: false);
        Look(grey: !isRvReady, shiny: false);
    }

    protected override void RenderItemForMoney(ShopItem item1, bool canAfford)
    {
        Draw(item1.Cost.ToString(CultureInfo.InvariantCulture), item1, coin: true, large: true);
        Look(grey: !canAfford, shiny: canAfford);
    }

    protected override void ReportItemObtainedForAnalytics(ShopItem item, string analyticsCategory) =>
        Log.Info($"Shop: {item.UniqueId} obtained in {analyticsCategory}.");

    protected override void OnCantBuyItem() => AutoDisposeMessage.Instance?.Show(NotEnoughText);

    protected override void OnNoRV() => AutoDisposeMessage.Instance?.Show(NoVideosText);

    protected override void OnMaxLevel() => AutoDisposeMessage.Instance?.Show(AllOwnedText);

    /// <summary>Whether the button shows grey: its face by the button's own effect, its other pictures alike.</summary>
    public bool IsGrey => Effects is { IsGrayscale: true };

    // Off before on: the button's two effects exclude each other.
    private void Look(bool grey, bool shiny)
    {
        if (Effects is null)
            return;
        if (!shiny && Effects.IsShiny)
            Effects.SetShiny(false);
        if (!grey && Effects.IsGrayscale)
            SetGrey(false);
        if (shiny && !Effects.IsShiny)
            Effects.SetShiny(true);
        if (grey && !Effects.IsGrayscale)
            SetGrey(true);
    }

    private void SetGrey(bool grey)
    {
        Effects?.SetGrayscale(grey);
        var factor = Effects?.GrayscaleSettings.m_EffectFactor ?? 1f;
        foreach (var graphic in GreyedWithIt)
        {
            // One switched off earlier in this frame is still there until its end, and no longer counts.
            var effect = graphic.GetComponent<GrayscaleEffect>() is { IsDestroyPending: false } live ? live : null;
            if (grey)
            {
                effect ??= graphic.GameObject.AddComponent<GrayscaleEffect>();
                effect.Mode = ColorEffectMode.Grayscale;
                effect.EffectFactor = factor;
            }
            else if (effect is not null)
            {
                Destroy(effect);
            }
        }
    }

    private void Draw(string label, ShopItem? item, bool coin, bool large)
    {
        if (Label is not null)
        {
            Label.Value = label;
            Label.FontSize = large ? 40f : 24f;
        }
        if (ItemIcon is not null)
        {
            ItemIcon.GameObject.SetActive(item is not null);
            if (item is not null && Icons is not null)
                ItemIcon.Sprite = Icons.For(item);
        }
        Coin?.SetActive(coin);
    }
}
