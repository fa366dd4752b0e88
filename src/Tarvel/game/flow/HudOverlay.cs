using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using UIText = Engine.UI.Text;

namespace Tarvel.Flow;

/// <summary>
/// The parts of the game's overlay that tell the player how the run goes and how to play: the progress bar under
/// the level number, the punch of the log count and the two teaching hints. Built with the overlay, then attached to
/// the level controller and the character once those exist.
/// </summary>
public sealed class HudOverlay
{
    public const string HoldToRunText = "Hold to run";

    public const string LetGoText = "Let go to stop!";

    /// <summary>Distance of the progress bar's top below the screen's top edge, in overlay units.</summary>
    public const float ProgressBarTop = 92f;

    /// <summary>Distance of the row of phase markers' top below the screen's top edge: under the progress bar.</summary>
    public const float PhaseRowTop = ProgressBarTop + ProgressBar.Height + 14f;

    private static readonly Color WarningInk = new(0.80f, 0.22f, 0.12f);

    private HudOverlay(GameObject holdHint, HintCard holdCard, HintCard sawHint, ProgressBar progressBar)
    {
        HoldHint = holdHint;
        HoldCard = holdCard;
        SawHint = sawHint;
        ProgressBar = progressBar;
    }

    /// <summary>The tap tutorial: shown by the play phase while the run waits; it holds <see cref="HoldCard"/>.</summary>
    public GameObject HoldHint { get; }

    public HintCard HoldCard { get; }

    public HintCard SawHint { get; }

    public ProgressBar ProgressBar { get; }

    public TeachingHints Teaching { get; private set; } = null!;

    public ScalePunch LogsPunch { get; private set; } = null!;

    /// <summary>Builds the bar and the hints, hidden, under <paramref name="overlay"/>.</summary>
    public static HudOverlay Build(GameObject overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        var holdHint = new GameObject("Tap Tutorial", overlay.Transform);
        var rect = holdHint.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var holdCard = HintCard.Build(holdHint, "Hold Hint", HoldToRunText, HandPose.Press, HandPicture.Ink, wobble: true);
        holdCard.GameObject.SetActive(true);
        holdHint.SetActive(false);
        // Two short lines keep the card narrow enough to stand beside the stack in a portrait window.
        var sawHint = HintCard.Build(overlay, "Saw Hint", LetGoText.Replace("go ", "go\n", StringComparison.Ordinal), HandPose.Lift, WarningInk);
        return new HudOverlay(holdHint, holdCard, sawHint, ProgressBar.Build(overlay, ProgressBarTop));
    }

    /// <summary>
    /// Puts the logic on <paramref name="root"/> (the level controller's object, switched off while it is built) and
    /// lets the log count punch.
    /// </summary>
    public void Attach(GameObject root, TarvelLevelController controller, World.TarvelController player, GameHud hud, UIText logsText)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(logsText);
        ProgressBar.Controller = controller;
        ProgressBar.Player = player;
        Teaching = root.AddComponent<TeachingHints>();
        Teaching.Controller = controller;
        Teaching.Player = player;
        Teaching.HoldHint = HoldHint;
        Teaching.HoldCard = HoldCard.GameObject;
        Teaching.SawHint = SawHint.GameObject;
        // The count swells from its left edge, where its text starts.
        var rect = logsText.Rect;
        var left = rect.AnchoredPosition.X - rect.SizeDelta.X * rect.Pivot.X;
        rect.Pivot = new Vector2(0f, rect.Pivot.Y);
        rect.AnchoredPosition = new Vector2(left, rect.AnchoredPosition.Y);
        LogsPunch = logsText.GameObject.AddComponent<ScalePunch>();
        LogsPunch.Label = logsText;
        LogsPunch.RestColor = logsText.Color;
        hud.LogsPunch = LogsPunch;
    }
}
