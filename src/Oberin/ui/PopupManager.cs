using Oberin.Core;

namespace Oberin.UI;

/// <summary>Stacks the shown popups so that the one shown last draws on top and receives the pointer first.</summary>
public sealed class PopupManager : Singleton<PopupManager>
{
    private readonly List<Popup> activePopups = new();

    /// <summary>The shown popups in the order they were shown; a popup shown twice is listed twice.</summary>
    public IReadOnlyList<Popup> ActivePopups
    {
        get
        {
            ForgetDestroyed();
            return activePopups;
        }
    }

    /// <summary>The popup shown last that is still shown, or none.</summary>
    public Popup? Top
    {
        get
        {
            for (var i = activePopups.Count - 1; i >= 0; i--)
            {
                var p = activePopups[i];
                if (!p.IsDestroyed && p.IsShown)
                    return p;
            }
            return null;
        }
    }

    public void Show(Popup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        ForgetDestroyed();
        popup.ShowInternal();
        var canvas = popup.Canvas;
        if (canvas is not null && !canvas.IsDestroyed)
        {
            // The manager's order comes from the global settings, never the popup's own: one stack, one base.
            var start = PopupSettings.GlobalInstance?.StartingSortingLayer ?? PopupSettings.DefaultStartingSortingLayer;
            canvas.OverrideSorting = true;
            canvas.SortingOrder = start + activePopups.Count;
        }
        activePopups.Add(popup);
    }

    public void Hide(Popup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        popup.HideInternal();
        activePopups.Remove(popup);
        ForgetDestroyed();
    }

    /// <summary>
    /// A popup destroyed while shown (its scene unloaded, its runtime ended) is never hidden; the list outlives
    /// scenes, so such entries would otherwise stay for good and raise every later popup's order.
    /// </summary>
    private void ForgetDestroyed()
    {
        for (var i = activePopups.Count - 1; i >= 0; i--)
            if (activePopups[i].IsDestroyed)
                activePopups.RemoveAt(i);
    }
}
