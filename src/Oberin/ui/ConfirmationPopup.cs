using Engine;
using Engine.UI;
using Oberin.Core;

namespace Oberin.UI;

/// <summary>
/// The scene's yes/no popup: a message and up to two buttons, filled and shown by a <see cref="Builder"/>. Sits next
/// to a <see cref="Popup"/> on the same object.
/// </summary>
public sealed class ConfirmationPopup : SingletonBehaviour<ConfirmationPopup>
{
    public Text? MessageText;
    public Button? PositiveButton;
    public Button? NegativeButton;

    [NonSerialized] private Popup? popup;
    [NonSerialized] private Text? positiveButtonText;
    [NonSerialized] private Text? negativeButtonText;
    [NonSerialized] private Action? positiveAction;
    [NonSerialized] private Action? negativeAction;

    // Counts the times the popup was filled, so a button's action that asks a new question is not hidden with the old.
    [NonSerialized] private int shownVersion;

    [NonSerialized] private Action? positiveClicked;
    [NonSerialized] private Action? negativeClicked;

    public Popup? Popup => popup;

    /// <summary>
    /// Finds its popup and the buttons' labels and listens to the buttons. Replaces the singleton's own wake: the
    /// instance is the one the singleton lookup finds.
    /// </summary>
    protected override void Awake()
    {
        popup = GetComponent<Popup>();
        if (PositiveButton.Exists())
        {
            positiveButtonText = PositiveButton.GetComponentInChildren<Text>(includeInactive: true);
            PositiveButton.OnClick.AddListener(positiveClicked ??= OnPositiveButtonClicked);
        }
        if (NegativeButton.Exists())
        {
            negativeButtonText = NegativeButton.GetComponentInChildren<Text>(includeInactive: true);
            NegativeButton.OnClick.AddListener(negativeClicked ??= OnNegativeButtonClicked);
        }
    }

    protected override void Start() => popup?.Hide();

    internal void Show(Builder builder)
    {
        shownVersion++;
        if (MessageText.Exists())
            MessageText.Value = builder.Message ?? "";
        positiveAction = builder.PositiveButtonAction;
        negativeAction = builder.NegativeButtonAction;
        SetButton(PositiveButton, positiveButtonText, builder.PositiveButtonText);
        SetButton(NegativeButton, negativeButtonText, builder.NegativeButtonText);
        if (popup is null)
            return;
        popup.SetAutoDispose(builder.IsCancelable);
        popup.Show();
    }

    private static void SetButton(Button? button, Text? label, string? text)
    {
        if (!button.Exists())
            return;
        if (label.Exists())
            label.Value = text ?? "";
        // An empty text still shows the button; only a missing one hides it.
        button.GameObject.SetActive(text is not null);
    }

    private void OnPositiveButtonClicked() => Answer(positiveAction);

    private void OnNegativeButtonClicked() => Answer(negativeAction);

    private void Answer(Action? action)
    {
        // A second press in the frame that answered (a click and the confirm key together, a scripted click) finds
        // the popup hidden and answers nothing.
        if (popup is null || !popup.IsShown)
            return;
        var version = shownVersion;
        action?.Invoke();
        if (version == shownVersion)
            popup.Hide();
    }

    /// <summary>The values of one question; every setter returns the builder, so calls chain.</summary>
    public sealed class Builder
    {
        internal string? Message;
        internal bool IsCancelable;
        internal string? PositiveButtonText;
        internal string? NegativeButtonText;
        internal Action? PositiveButtonAction;
        internal Action? NegativeButtonAction;

        public Builder SetMessage(string message)
        {
            Message = message;
            return this;
        }

        /// <summary>Whether a tap on the dimmed background hides the popup without answering.</summary>
        public Builder SetCancelable(bool isCancelable)
        {
            IsCancelable = isCancelable;
            return this;
        }

        /// <summary>The positive button's label (none hides the button) and what it does, if anything.</summary>
        public Builder SetPositiveButton(string? positiveButtonText, Action? positiveButtonAction)
        {
            PositiveButtonText = positiveButtonText;
            PositiveButtonAction = positiveButtonAction;
            return this;
        }

        /// <summary>The negative button's label (none hides the button) and what it does, if anything.</summary>
        public Builder SetNegativeButton(string? negativeButtonText, Action? negativeButtonAction)
        {
            NegativeButtonText = negativeButtonText;
            NegativeButtonAction = negativeButtonAction;
            return this;
        }

        /// <summary>Shows the scene's confirmation popup with these values.</summary>
        public void Show()
        {
            var instance = Instance;
            if (instance is null)
            {
                Log.Warning("There is no ConfirmationPopup in the loaded scenes; the question is not shown.");
                return;
            }
            instance.Show(this);
        }
    }
}
