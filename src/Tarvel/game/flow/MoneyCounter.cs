using System.Globalization;
using Engine;
using Engine.Facilities;
using Oberin.Core;
using Oberin.Haptics;
using Oberin.SFX;
using UIText = Engine.UI.Text;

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
