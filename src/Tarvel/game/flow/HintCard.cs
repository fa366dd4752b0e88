using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Oberin.UI;
using UIText = Engine.UI.Text;
using UITextAlignment = Engine.UI.TextAlignment;

namespace Tarvel.Flow;

/// <summary>
/// A teaching hint on the overlay: a line of text on a white plate with a dark edge (readable on the sky, the meadow,
/// the water and the logs alike) above a hand that shows the gesture. The hand presses and a ring swells from its
/// fingertip, or it opens and lifts off, over and over while the hint is shown.
/// </summary>
/// <remarks>
/// The card sits in the lower third of the screen, right of the middle: the character and its stack stand in the
/// middle column in both a landscape and a portrait window, and the track ahead is above them.
/// </remarks>
public sealed class HintCard : Behaviour
{
    /// <summary>Where the card's bottom-middle sits, as a fraction of the screen from its bottom-left corner.</summary>
    public static readonly Vector2 ScreenAnchor = new(0.80f, 0.03f);

    public const float CardWidth = 260f;

    /// <summary>Height of the plate of one line of text.</summary>
    public const float LineHeight = 68f;

    public const float HandHeight = 116f;

    /// <summary>How far the pressing hand moves onto the glass, in overlay units.</summary>
    private const float PressDepth = 6f;

    /// <summary>Seconds of one press or one lift of the hand.</summary>
    public float Period = 1.1f;

    public HandPose Pose;

    public UIText? Text;

    public UIRect? Hand;

    public Image? Ring;

    private Vector2 handRest;

    /// <summary>
    /// Builds a hidden card under <paramref name="overlay"/>: its object is the hint, shown and hidden as a whole;
    /// <paramref name="accent"/> colours the plate's edge and the text, which may break into lines at a line feed.
    /// With <paramref name="wobble"/> the whole card swells and settles, the buttons' attention wobble, while it shows.
    /// </summary>
    public static HintCard Build(GameObject overlay, string name, string text, HandPose pose, Color accent, bool wobble = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = 1 + text.Count(c => c == '\n');
        var plateHeight = LineHeight + 38f * (lines - 1);
        ArgumentNullException.ThrowIfNull(overlay);
        var root = new GameObject(name, overlay.Transform);
        var rect = root.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = ScreenAnchor;
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(CardWidth, plateHeight + HandHeight + 8f);

        var card = root.AddComponent<HintCard>();
        card.Pose = pose;

        // The plate breathes (the eye finds it); the edge is a larger rounded plate behind it.
        var plate = Box(root, "Plate", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(CardWidth, plateHeight), accent, LineHeight * 0.5f);
        plate.GameObject.AddComponent<HintPulse>();
        Box(plate.GameObject, "Plate Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth - 8f, plateHeight - 8f), new Color(1f, 1f, 1f, 0.94f), (LineHeight - 8f) * 0.5f);
        var label = new GameObject("Text", plate.Transform);
        var labelRect = label.AddComponent<UIRect>();
        labelRect.AnchorMin = labelRect.AnchorMax = new Vector2(0.5f, 0.5f);
        labelRect.SizeDelta = new Vector2(CardWidth - 30f, plateHeight - 12f);
        var value = label.AddComponent<UIText>();
        value.Value = text;
        value.FontSize = 40f;
        value.Bold = true;
        value.Wrap = false;
        value.Color = accent;
        value.Alignment = UITextAlignment.MiddleCenter;
        card.Text = value;

        var handSize = new Vector2(HandHeight * HandPicture.Width / HandPicture.Height, HandHeight);
        // The ring swells from the fingertip of the pressing hand, behind the hand.
        var tip = new Vector2((HandPicture.TipX / HandPicture.Width - 0.5f) * handSize.X, -HandHeight * (1f - HandPicture.TipY / HandPicture.Height));
        var ring = Box(root, "Ring", new Vector2(0.5f, 1f), new Vector2(tip.X, -plateHeight - 8f + tip.Y - PressDepth), new Vector2(40f, 40f), new Color(1f, 1f, 1f, 0.6f), 20f);
        ring.Rect.Pivot = new Vector2(0.5f, 0.5f);
        ring.GameObject.SetActive(pose == HandPose.Press);
        card.Ring = ring;

        var hand = new GameObject("Hand", root.Transform);
        var handRect = hand.AddComponent<UIRect>();
        handRect.AnchorMin = handRect.AnchorMax = new Vector2(0.5f, 0f);
        handRect.Pivot = new Vector2(0.5f, 0f);
        handRect.SizeDelta = handSize;
        var handImage = hand.AddComponent<Image>();
        handImage.Sprite = Sprite.Create(HandPicture.Create(pose));
        handImage.PreserveAspect = true;
        handImage.RaycastTarget = false;
        card.Hand = handRect;
        card.handRest = handRect.AnchoredPosition;

        root.SetActive(false);
        if (wobble)
        {
            // Added to the hidden card, it wakes at the first showing with its wobble asked for; the button effects
            // then stop the wobble whenever the card is hidden and start it again as it shows.
            root.AddComponent<Dugme>().IsWobble = true;
        }
        return card;
    }

    private static Image Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var go = new GameObject(name, parent.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    protected override void OnEnable() => Animate(0f);

    protected override void Update() => Animate(Time.UnscaledTime);

    private void Animate(float time)
    {
        var t = (time % Period) / Period;
        if (Pose == HandPose.Press)
        {
            // Down onto the glass in the first fifth, held there, up again at the end; the ring swells while held.
            var down = t < 0.2f ? t / 0.2f : t > 0.85f ? (1f - t) / 0.15f : 1f;
            if (Hand is not null)
                Hand.AnchoredPosition = handRest - new Vector2(0f, PressDepth * down);
            if (Ring is not null)
            {
                var swell = t < 0.2f ? 0f : (t - 0.2f) / 0.8f;
                Ring.Transform.LocalScale = new Vector3(0.6f + 1.4f * swell, 0.6f + 1.4f * swell, 1f);
                Ring.Color = new Color(1f, 1f, 1f, 0.75f * (1f - swell));
            }
        }
        else if (Hand is not null)
        {
            // Up and off: the hand rises over most of the beat and snaps back to the glass.
            var up = t < 0.7f ? t / 0.7f : (1f - t) / 0.3f;
            Hand.AnchoredPosition = handRest + new Vector2(0f, 18f * up * (2f - up));
        }
    }
}
