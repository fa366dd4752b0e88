using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Oberin.UI;
using Tarvel.Flow;

namespace Tarvel.Demo;

/// <summary>
/// The three kinds of popup over a plain backdrop: the level completed and level failed popups, the confirmation
/// popup and the transient message. The level completed popup is shown on the first frame; the row of buttons shows each
/// kind again, and the popups' own buttons lead from one to the next.
/// </summary>
public sealed class PopupsScene
{
    public static readonly Color Backdrop = new(0.62f, 0.84f, 0.97f);

    private PopupsScene(PopupTemplates.MessagePopup completed, PopupTemplates.MessagePopup failed, ConfirmationPopup confirmation, AutoDisposeMessage message)
    {
        Completed = completed;
        Failed = failed;
        Confirmation = confirmation;
        Message = message;
    }

    public PopupTemplates.MessagePopup Completed { get; }

    public PopupTemplates.MessagePopup Failed { get; }

    public ConfirmationPopup Confirmation { get; }

    public AutoDisposeMessage Message { get; }

    /// <summary>Builds the scene into the runtime's active scene (creating one named "Popups" when none is loaded).</summary>
    public static PopupsScene Build(GameRuntime runtime)
    {
        if (runtime.Scenes.SceneCount == 0)
            runtime.Scenes.CreateScene("Popups");

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = Backdrop;

        var hud = new GameObject("HUD");
        hud.AddComponent<Canvas>();
        var scaler = hud.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = PopupTemplates.ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        AddLabel(hud, "Title", "Popups", new Vector2(0f, -70f), 64f, bold: true);
        AddLabel(hud, "Hint", "Tap outside a card to close it; Enter presses its main button", new Vector2(0f, -130f), 26f, bold: false);

        var completed = LevelEndPopups.CreateLevelCompleted();
        // The game writes the payout as the popup comes up; here a run that laid its last log on x4 of a first-day level.
        completed.Message.Value = MoneyCounter.PayoutLabel(4, 40);
        var failed = LevelEndPopups.CreateLevelFailed();
        var confirmation = PopupTemplates.CreateConfirmationPopup();
        var message = PopupTemplates.CreateAutoDisposeMessage();
        var scene = new PopupsScene(completed, failed, confirmation, message);

        completed.Button.OnClick.AddListener(() =>
        {
            completed.Popup.Hide();
            failed.Popup.Show();
        });
        failed.Button.OnClick.AddListener(() =>
        {
            failed.Popup.Hide();
            scene.Ask();
        });

        var labels = new[] { "Completed", "Failed", "Question", "Message" };
        var actions = new Action[] { completed.Popup.Show, failed.Popup.Show, scene.Ask, () => message.Show("Not enough coins") };
        for (var i = 0; i < labels.Length; i++)
        {
            // Two rows of two, narrow enough for a phone held upright.
            var position = new Vector2(i % 2 == 0 ? -120f : 120f, i < 2 ? 124f : 50f);
            var (button, label) = PopupTemplates.AddButton(hud, labels[i] + " Button", labels[i], new Vector2(0.5f, 0f), position, new Vector2(220f, 64f),
                PopupTemplates.OtherButtonColor, PopupTemplates.OtherButtonShadowColor);
            label.FontSize = 28f;
            button.OnClick.AddListener(actions[i]);
        }

        // Shown on the first frame: a popup that has not woken yet would hide itself when it wakes.
        hud.AddComponent<ShowOnStart>().Popup = completed.Popup;
        return scene;
    }

    /// <summary>Asks the confirmation popup's question; each answer says through the transient message what it was.</summary>
    public void Ask() => new ConfirmationPopup.Builder()
        .SetMessage("Play the level again from the start?")
        .SetCancelable(true)
        .SetPositiveButton("Yes", () => Message.Show("Here we go!"))
        .SetNegativeButton("No", () => Message.Show("Maybe later"))
        .Show();

    private static void AddLabel(GameObject parent, string name, string value, Vector2 position, float size, bool bold)
    {
        var rect = new GameObject(name, parent.Transform).AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(1100f, size * 1.5f);
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Bold = bold;
        text.Wrap = false;
        text.Color = new Color(0.10f, 0.22f, 0.38f);
    }

    private sealed class ShowOnStart : Behaviour
    {
        public Popup? Popup;

        protected override void Start() => Popup?.Show();
    }
}
