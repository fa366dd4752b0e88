using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Oberin.UI;

/// <summary>Shows one of two sprites for an on/off state; keeps no state of its own.</summary>
public sealed class ToggleButton : Behaviour
{
    public Sprite? OnImage;
    public Sprite? OffImage;

    [SerializeField]
    private Image? buttonImage;

    protected override void Awake() => buttonImage = GetComponent<Image>();

    public void SetState(bool on)
    {
        if (buttonImage.Exists())
            buttonImage.Sprite = on ? OnImage : OffImage;
    }
}
