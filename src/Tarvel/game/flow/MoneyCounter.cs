using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Facilities;
using Engine.Rendering;
using Engine.UI;
using Oberin.Core;
using Oberin.Haptics;
using Oberin.SFX;
using UIText = Engine.UI.Text;
using UITextAlignment = Engine.UI.TextAlignment;

namespace Tarvel.Flow;

/// <summary>
/// The player's money in the HUD, shown at all times. The coins a completion pays are in the inventory at once (so a
/// player who closes the game on the popup keeps them), but the counter holds them back until the completed popup
/// shows; then they count up into it, with the money sound as the count starts and a haptic as it lands, while the
/// popup's payout line counts up beside the tile reached. Texts are rewritten only when what they show changes.
/// </summary>
public sealed class MoneyCounter : StoredBehaviour
{
    public UIText? MoneyText;

    /// <summary>The completed popup's line that tells the tile reached and counts the coins it pays.</summary>
    public UIText? PayoutText;

    /// <summary>Swells the counter as the count lands.</summary>
    public ScalePunch? Punch;

    public SFXPlay MoneySound = new();

    public Haptic MoneyHaptic = new(oneTime: true, HapticType.Success);

    /// <summary>Seconds the coins take to count up into the counter.</summary>
    public float CountSeconds = 1f;

    /// <summary>Size of the coin beside the money, in overlay units.</summary>
    public const float CoinSize = 34f;

    private static readonly Color CoinEdge = new(0.70f, 0.45f, 0.05f);

    private static readonly Color CoinFace = new(1f, 0.80f, 0.20f);

    /// <summary>
    /// The money counter: a coin in the top right corner with the number to its left, in the row of the log count.
    /// The number is right-aligned against the coin, so that it grows to the left, towards the free middle of the row.
    /// </summary>
    /// <summary>A coin of <see cref="CoinSize"/>, as the counter shows beside the money.</summary>
    public static Sprite CoinSprite() => Sprite.Create(HudPainter.Disc("Coin", CoinSize, 5f, CoinEdge, CoinFace));

    public static MoneyCounter Build(GameObject overlay)
    {
        var coin = new GameObject("Coin", overlay.Transform);
        var coinRect = coin.AddComponent<UIRect>();
        coinRect.AnchorMin = coinRect.AnchorMax = Vector2.One;
        coinRect.Pivot = Vector2.One;
        coinRect.AnchoredPosition = new Vector2(-28f, -36f);
        coinRect.SizeDelta = new Vector2(CoinSize);
        var coinImage = coin.AddComponent<Image>();
        coinImage.Sprite = CoinSprite();
        coinImage.RaycastTarget = false;
        var glint = new GameObject("Glint", coin.Transform);
        var glintRect = glint.AddComponent<UIRect>();
        glintRect.AnchorMin = glintRect.AnchorMax = new Vector2(0.5f, 0.5f);
        glintRect.AnchoredPosition = Vector2.Zero;
        glintRect.SizeDelta = new Vector2(CoinSize * 0.34f, CoinSize * 0.34f);
        var glintImage = glint.AddComponent<Image>();
        glintImage.Sprite = Sprite.Create(HudPainter.Disc("Coin Glint", CoinSize * 0.34f, 2.5f, CoinEdge, CoinFace));
        glintImage.RaycastTarget = false;

        // The same top as the log count, whose text starts 30 units down.
        // The count swells from its right edge, beside the coin.
        var label = new GameObject("Money", overlay.Transform);
        var rect = label.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.One;
        rect.Pivot = Vector2.One;
        rect.AnchoredPosition = new Vector2(-28f - CoinSize - 10f, -30f);
        rect.SizeDelta = new Vector2(240f, 48f);
        var text = label.AddComponent<UIText>();
        text.FontSize = 32f;
        text.Color = new Color(0.10f, 0.18f, 0.30f);
        text.Alignment = UITextAlignment.UpperRight;
        text.RaycastTarget = false;

        var money = new GameObject("Money Counter", overlay.Transform).AddComponent<MoneyCounter>();
        money.MoneyText = text;
        var punch = text.GameObject.AddComponent<ScalePunch>();
        punch.Label = text;
        punch.RestColor = text.Color;
        money.Punch = punch;
        return money;
    }


    private int heldBack;
    private int counting;
    private int multiplier;
    private float countAge;
    private int shownMoney = int.MinValue;
    private int shownPayout = int.MinValue;

    /// <summary>The number the counter shows: the money less the coins not yet counted in.</summary>
    public int ShownMoney => Money - heldBack;

    /// <summary>Coins paid that the counter has not counted in yet.</summary>
    public int HeldBack => heldBack;

    public bool IsCounting => counting > 0;

    private static int Money => TarvelInventory.Instance?.GetCurrentMoney() ?? 0;

    /// <summary>"x4 · +120 coins": the tile reached and the coins counted so far.</summary>
    public static string PayoutLabel(int multiplier, int coins) =>
        string.Format(CultureInfo.InvariantCulture, coins == 1 ? "x{0}  ·  +{1} coin" : "x{0}  ·  +{1} coins", multiplier, coins);

    /// <summary>Called as a completion pays <paramref name="coins"/> on a tile of <paramref name="tileMultiplier"/>: the counter keeps them back until <see cref="CountIn"/>.</summary>
    public void HoldBack(int tileMultiplier, int coins)
    {
        Settle();
        multiplier = tileMultiplier;
        heldBack = Math.Max(0, coins);
        shownPayout = int.MinValue;
        ShowPayout(0);
    }

    /// <summary>Counts the held-back coins up into the counter (the popup has shown).</summary>
    public void CountIn()
    {
        if (heldBack <= 0 || counting > 0)
            return;
        counting = heldBack;
        countAge = 0f;
        MoneySound.Play();
    }

    /// <summary>Ends a count at once (the level is left before it ended): the counter shows the whole money.</summary>
    public void Settle()
    {
        if (heldBack == 0 && counting == 0)
            return;
        var landed = counting > 0;
        if (counting > 0)
            ShowPayout(counting);
        heldBack = 0;
        counting = 0;
        if (landed)
            Land();
    }

    protected override void LateUpdate()
    {
        if (counting > 0)
        {
            countAge += Time.DeltaTime;
            var t = CountSeconds > 0f ? Math.Clamp(countAge / CountSeconds, 0f, 1f) : 1f;
            // Eased out: the coins pour in fast and the last few tick in.
            var eased = 1f - (1f - t) * (1f - t);
            var counted = t >= 1f ? counting : (int)(counting * eased);
            heldBack = counting - counted;
            ShowPayout(counted);
            if (t >= 1f)
            {
                counting = 0;
                Land();
            }
        }
        var money = ShownMoney;
        if (money != shownMoney && MoneyText is not null)
        {
            shownMoney = money;
            MoneyText.Value = money.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Land()
    {
        MoneyHaptic.Play();
        Punch?.Punch(ScalePunch.GainColor);
    }

    private void ShowPayout(int counted)
    {
        if (counted == shownPayout || PayoutText is null)
            return;
        shownPayout = counted;
        PayoutText.Value = PayoutLabel(multiplier, counted);
    }
}
