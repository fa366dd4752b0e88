using Engine;
using Engine.UI;

namespace Oberin.Shop;

/// <summary>A choice button of a selector strip; the game's button draws its data point.</summary>
public abstract class BaseSelectorButton<TData> : Behaviour
{
    public Button? Button;

    /// <summary>Shown while the button is selected; may be none.</summary>
    public GameObject? SelectorImage;

    /// <summary>Draws <paramref name="dataPoint"/>, makes a click call <paramref name="onClick"/>, and starts deselected.</summary>
    public void Setup(TData dataPoint, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        Setup(dataPoint);
        Button?.OnClick.AddListener(onClick);
        Deselect();
    }

    public void Select() => SelectorImage?.SetActive(true);

    public void Deselect() => SelectorImage?.SetActive(false);

    /// <summary>Draws the data point.</summary>
    protected abstract void Setup(TData dataPoint);
}
