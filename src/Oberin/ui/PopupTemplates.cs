using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Oberin.Core.Utilities;

namespace Oberin.UI;

/// <summary>
/// Ready-made popups built in code: a titled message with one main button (the level end popups), the yes/no
/// confirmation popup and the transient message. Each is a rounded card over the dimmed full-screen background,
/// laid out for a 1280×720 reference screen that scales to any window.
/// </summary>
/// <remarks>
/// Everything is built on an inactive object and switched on at the end, so the components wake with their fields
/// set: a popup comes out hidden, ready for <see cref="Popup.Show"/>. Without a parent the popup gets a top-level
/// canvas of its own; below another canvas its canvas overrides the inherited drawing order.
/// </remarks>
public static class PopupTemplates
{
    /// <summary>The screen size the templates are laid out for.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    public static readonly Color PanelColor = new(0.99f, 0.97f, 0.93f);
    public static readonly Color PanelShadowColor = new(0f, 0f, 0f, 0.28f);
    public static readonly Color TitleColor = new(0.20f, 0.16f, 0.12f);
    public static readonly Color MessageColor = new(0.34f, 0.30f, 0.26f);
    public static readonly Color MainButtonColor = new(0.30f, 0.74f, 0.33f);
    public static readonly Color MainButtonShadowColor = new(0.17f, 0.50f, 0.21f);
    public static readonly Color OtherButtonColor = new(0.62f, 0.60f, 0.58f);
    public static readonly Color OtherButtonShadowColor = new(0.43f, 0.41f, 0.40f);
    public static readonly Color ToastColor = new(0.12f, 0.12f, 0.14f, 0.88f);

    /// <summary>A titled message popup with one main button.</summary>
    public sealed record MessagePopup(Popup Popup, Text Title, Text Message, Button Button, Text ButtonLabel, PopupSubmitKey SubmitKey);

    /// <summary>
    /// A hidden popup with a title, an optional line of text and one main button that <paramref name="submitKey"/>
    /// also presses. What the button does is the caller's: listen to <see cref="MessagePopup.Button"/>.
    /// </summary>
    public static MessagePopup CreateMessagePopup(string name, string title, string buttonText, string? message = null,
        Transform? parent = null, Key submitKey = Key.Enter)
    {
        var root = BeginPopup(name, parent, out var popup, new Vector2(640f, message is null ? 320f : 390f), out var panel);
        var titleText = AddText(panel, "Title", title, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(580f, 80f), 56f, TitleColor, bold: true);
        var messageText = AddText(panel, "Message", message ?? "", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(560f, 60f), 30f, MessageColor);
        messageText.GameObject.SetActive(message is not null);
        var (button, label) = AddButton(panel, "Button", buttonText, new Vector2(0.5f, 0f), new Vector2(0f, 85f), new Vector2(320f, 96f), MainButtonColor, MainButtonShadowColor);
        var key = root.AddComponent<PopupSubmitKey>();
        key.Key = submitKey;
        key.Button = button;
        key.Popup = popup;
        root.SetActive(true);
        return new MessagePopup(popup, titleText, messageText, button, label, key);
    }

    /// <summary>
    /// The scene's confirmation popup: a message and a positive and a negative button side by side (a hidden one
    /// leaves the other centred). <paramref name="submitKey"/> presses the positive button.
    /// </summary>
    public static ConfirmationPopup CreateConfirmationPopup(Transform? parent = null, Key submitKey = Key.Enter)
    {
        var root = BeginPopup("Confirmation Popup", parent, out var popup, new Vector2(680f, 380f), out var panel);
        var messageText = AddText(panel, "Message", "", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(600f, 160f), 40f, TitleColor, bold: true);
        messageText.Wrap = true;

        var row = AddRect(panel, "Buttons", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(620f, 96f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 36f;
        layout.ChildAlignment = TextAlignment.MiddleCenter;
        var (positive, _) = AddButton(row.GameObject, "Positive Button", "", Vector2.Zero, Vector2.Zero, new Vector2(260f, 96f), MainButtonColor, MainButtonShadowColor);
        var (negative, _) = AddButton(row.GameObject, "Negative Button", "", Vector2.Zero, Vector2.Zero, new Vector2(260f, 96f), OtherButtonColor, OtherButtonShadowColor);

        var confirmation = root.AddComponent<ConfirmationPopup>();
        confirmation.MessageText = messageText;
        confirmation.PositiveButton = positive;
        confirmation.NegativeButton = negative;
        var key = root.AddComponent<PopupSubmitKey>();
        key.Key = submitKey;
        key.Button = positive;
        key.Popup = popup;
        root.SetActive(true);
        return confirmation;
    }

    /// <summary>How long the transient message stays, fade in and out included, in seconds.</summary>
    public const float MessageSeconds = 1.6f;

    /// <summary>
    /// The transient message: a dark pill in the middle of the screen, over every popup, that
    /// <see cref="AutoDisposeMessage.Show"/> fades in and away again after <see cref="MessageSeconds"/>. It never
    /// catches the pointer.
    /// </summary>
    public static AutoDisposeMessage CreateAutoDisposeMessage(Transform? parent = null, int sortingOrder = 1000)
    {
        var root = new GameObject("Auto Dispose Message", parent);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.OverrideSorting = parent is not null;
        if (parent is null)
            AddScaler(root);
        else
            root.AddComponent<UIRect>().StretchFullScreen();

        var pill = AddRect(root, "Message", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 84f));
        var group = pill.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var background = pill.GameObject.AddComponent<Image>();
        background.Color = ToastColor;
        background.CornerRadius = 42f;
        background.RaycastTarget = false;
        var text = AddText(pill.GameObject, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680f, 84f), 32f, Color.White, bold: true);

        var animator = pill.GameObject.AddComponent<Animator>();
        animator.Controller = MessageController();
        var message = root.AddComponent<AutoDisposeMessage>();
        message.MessageText = text;
        message.Animator = animator;
        root.SetActive(true);
        return message;
    }

    /// <summary>
    /// "Hidden" until the trigger, then "Shown" once through: a quick fade and pop in, a hold, a fade out, and back
    /// to "Hidden". A new trigger while shown starts the showing again.
    /// </summary>
    private static AnimatorController MessageController()
    {
        var controller = new AnimatorController { Name = "Auto Dispose Message" };
        controller.AddTrigger(AutoDisposeMessage.ShowTrigger);
        controller.AddState("Hidden", ProceduralClip.FromFunction("Message Hidden", 1f, loop: true, static (pose, _) => SetMessageLook(pose, 0f, 1f)));
        controller.AddState("Shown", ProceduralClip.FromFunction("Message Shown", MessageSeconds, loop: false, static (pose, t) =>
        {
            var seconds = t * MessageSeconds;
            var alpha = seconds < 0.15f ? seconds / 0.15f : seconds > MessageSeconds - 0.3f ? (MessageSeconds - seconds) / 0.3f : 1f;
            var pop = seconds < 0.15f ? 0.85f + 0.15f * (seconds / 0.15f) : 1f;
            SetMessageLook(pose, Math.Clamp(alpha, 0f, 1f), pop);
        }));
        controller.EntryState = "Hidden";
        var show = controller.AddAnyStateTransition("Shown").WhenTrue(AutoDisposeMessage.ShowTrigger);
        show.CanTransitionToSelf = true;
        controller.FindState("Shown")!.AddTransition("Hidden").AfterExitTime(1f);
        return controller;
    }

    private static void SetMessageLook(AnimationPose pose, float alpha, float scale)
    {
        var go = pose.Root.GameObject;
        if (go.GetComponent<CanvasGroup>() is { } group)
            group.Alpha = alpha;
        pose.Root.LocalScale = new Vector3(scale, scale, 1f);
    }

    private static GameObject BeginPopup(string name, Transform? parent, out Popup popup, Vector2 panelSize, out GameObject panel)
    {
        var root = new GameObject(name, parent);
        root.SetActive(false);
        root.AddComponent<UIRect>().StretchFullScreen();
        var canvas = root.AddComponent<Canvas>();
        if (parent is null)
            AddScaler(root);

        var background = new GameObject("Background", root.Transform).AddComponent<Image>();
        // The popup stretches these again at its start; stretched now, they cover the screen before that frame.
        background.Rect.StretchFullScreen();

        // The card (the panel and its shadow) grows in when the popup is shown; its holder fills the popup.
        var holder = new GameObject("Card", root.Transform).AddComponent<UIRect>();
        holder.StretchFullScreen();
        var shadow = AddRect(holder.GameObject, "Panel Shadow", new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), panelSize).GameObject.AddComponent<Image>();
        shadow.Color = PanelShadowColor;
        shadow.CornerRadius = 40f;
        shadow.RaycastTarget = false;
        var card = AddRect(holder.GameObject, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize).GameObject.AddComponent<Image>();
        card.Color = PanelColor;
        card.CornerRadius = 40f;
        panel = card.GameObject;

        popup = root.AddComponent<Popup>();
        popup.Canvas = canvas;
        popup.BackgroundImage = background;
        var animation = root.AddComponent<PopupShowAnimation>();
        animation.Popup = popup;
        animation.Card = holder.Transform;
        return root;
    }

    private static void AddScaler(GameObject root)
    {
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        // Halfway between width and height keeps the card on the screen in wide and narrow windows alike.
        scaler.MatchWidthOrHeight = 0.5f;
    }

    /// <summary>
    /// A button in the popups' style: a rounded face over a darker lip, the face taking the press tint and holding
    /// the label. Placed by its centre at <paramref name="position"/> from <paramref name="anchor"/> of the parent.
    /// </summary>
    public static (Button Button, Text Label) AddButton(GameObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color lip)
    {
        var rect = AddRect(parent, name, anchor, position, size);
        var lipImage = rect.GameObject.AddComponent<Image>();
        lipImage.Color = lip;
        lipImage.CornerRadius = size.Y * 0.5f;
        var faceRect = AddRect(rect.GameObject, "Face", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), size);
        var faceImage = faceRect.GameObject.AddComponent<Image>();
        faceImage.Color = face;
        faceImage.CornerRadius = size.Y * 0.5f;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.PressedColor = new Color(0.82f, 0.88f, 0.82f);
        var text = AddText(faceRect.GameObject, "Label", label, new Vector2(0.5f, 0.5f), Vector2.Zero, size, 38f, Color.White, bold: true);
        return (button, text);
    }

    private static UIRect AddRect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent.Transform).AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static Text AddText(GameObject parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false)
    {
        var text = AddRect(parent, name, anchor, position, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Wrap = false;
        return text;
    }
}
