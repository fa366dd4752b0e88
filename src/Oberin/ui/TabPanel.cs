using Engine;

namespace Oberin.UI;

/// <summary>The panel a <see cref="TabGroup"/> shows for the tab of the same position.</summary>
public sealed class TabPanel : Behaviour
{
    public SceneEvent OnShow = new();

    public SceneEvent OnHide = new();

    /// <summary>Activates the panel's object, then raises <see cref="OnShow"/>, also when it was shown already.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        OnShow.Invoke();
    }

    /// <summary>Deactivates the panel's object, then raises <see cref="OnHide"/>, also when it was hidden already.</summary>
    public void Hide()
    {
        GameObject.SetActive(false);
        OnHide.Invoke();
    }
}
