using Engine;
using Engine.Animation;
using Engine.UI;
using Oberin.Core;

namespace Oberin.UI;

/// <summary>A one-line message that the scene's animation shows and takes away again on the "NotEnough" trigger.</summary>
public sealed class AutoDisposeMessage : SingletonBehaviour<AutoDisposeMessage>
{
    /// <summary>The trigger the scene's animator shows the message on.</summary>
    public const string ShowTrigger = "NotEnough";

    [SerializeField] private Text? messageText;
    [SerializeField] private Animator? animator;

    public Text? MessageText
    {
        get => messageText;
        set => messageText = value;
    }

    public Animator? Animator
    {
        get => animator;
        set => animator = value;
    }

    public void Show(string msg)
    {
        if (messageText.Exists())
            messageText.Value = msg;
        if (animator.Exists())
            animator.SetTrigger(ShowTrigger);
    }
}
