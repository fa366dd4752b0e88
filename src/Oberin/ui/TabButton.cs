using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Oberin.UI;

/// <summary>One tab of a <see cref="TabGroup"/>: the standard button on its object, and the background it wears.</summary>
public sealed class TabButton : Behaviour
{
    [NonSerialized] private Button? button;

    /// <summary>The standard button on the same object, taken when the tab is created.</summary>
    public Button? Button => button;

    protected override void Awake() => button = GetComponent<Button>();

    /// <summary>Adds <paramref name="action"/> to the button's click event.</summary>
    public void Subscribe(Action action) => button?.OnClick.AddListener(action);

    /// <summary>Sets the sprite of the button's target image.</summary>
    public void ChangeBackground(Sprite? sprite)
    {
        if (button?.TargetGraphic is Image image)
            image.Sprite = sprite;
    }
}
