using Engine;
using Oberin.UI;

namespace Tarvel.Flow;

/// <summary>
/// The game's two level end popups and the popup of a level that cannot go on, each with its one main button that
/// Enter also presses.
/// </summary>
public static class LevelEndPopups
{
    public const string CompletedTitle = "Level completed!";
    public const string CompletedButton = "Next level";
    public const string FailedTitle = "Level failed";
    public const string FailedButton = "Try again";
    public const string StuckTitle = "Something went wrong";
    public const string StuckMessage = "The level stopped going on.";
    public const string StuckButton = "Restart level";

    /// <summary>Colour of the completed popup's payout line: a deep gold that reads on the light card.</summary>
    public static readonly Color PayoutColor = new(0.72f, 0.46f, 0.04f);

    /// <summary>
    /// The hidden level completed popup; its button is the level completed button, its message the payout line
    /// (the tile reached and the coins it pays, <see cref="MoneyCounter.PayoutLabel"/>).
    /// </summary>
    /// <remarks>Its button pulses while the popup is up, to draw the eye to the way on.</remarks>
    public static PopupTemplates.MessagePopup CreateLevelCompleted(Transform? parent = null)
    {
        var popup = PopupTemplates.CreateMessagePopup("Level Completed Popup", CompletedTitle, CompletedButton, "", parent);
        popup.Message.FontSize = 44f;
        popup.Message.Bold = true;
        popup.Message.Color = PayoutColor;
        var press = popup.Button.GameObject.AddComponent<Dugme>();
        // A hidden popup stays active, so its button's enabling cannot start and stop the pulse: its showing does.
        popup.Popup.OnShow.AddListener(() => press.SetWobble(true));
        popup.Popup.OnHide.AddListener(() => press.SetWobble(false));
        return popup;
    }

    /// <summary>The hidden level failed popup; its button is the level failed button.</summary>
    public static PopupTemplates.MessagePopup CreateLevelFailed(Transform? parent = null) =>
        PopupTemplates.CreateMessagePopup("Level Failed Popup", FailedTitle, FailedButton, "The logs ran out before the bank.", parent);

    /// <summary>The hidden popup of a level that cannot go on; its button starts the level again.</summary>
    public static PopupTemplates.MessagePopup CreateLevelStuck(Transform? parent = null) =>
        PopupTemplates.CreateMessagePopup("Level Stuck Popup", StuckTitle, StuckButton, StuckMessage, parent);
}
