using Engine;
using Engine.Rendering;

namespace Oberin.UI;

/// <summary>
/// Switches between panels: the n-th tab shows the n-th panel and hides the others, and only the selected tab
/// wears <see cref="SelectedTabBackground"/>. Tabs and panels are the group's active descendants at its start,
/// matched by hierarchy order.
/// </summary>
public sealed class TabGroup : Behaviour
{
    public Sprite? SelectedTabBackground;

    public Sprite? DeselectedTabBackground;

    [NonSerialized] private List<TabButton> tabButtons = new();
    [NonSerialized] private List<TabPanel> tabPanels = new();
    [NonSerialized] private TabButton? selectedTab;

    public IReadOnlyList<TabButton> TabButtons => tabButtons;

    public IReadOnlyList<TabPanel> TabPanels => tabPanels;

    public TabButton? SelectedTab => selectedTab;

    protected override void Start()
    {
        tabButtons = GetComponentsInChildren<TabButton>();
        tabPanels = GetComponentsInChildren<TabPanel>();
        foreach (var tab in tabButtons)
            tab.Subscribe(() => Select(tab));
        if (tabButtons.Count != tabPanels.Count)
            Log.Error($"The number of tab buttons and panels does not match. TabButtons({tabButtons.Count}) - TabPanel({tabPanels.Count})", this);
        PreselectFirstTab();
    }

    // On the first enabling the tabs are not found yet; every later one goes back to the first tab.
    protected override void OnEnable() => PreselectFirstTab();

    /// <summary>Selects the first tab, if the group has found any.</summary>
    public void PreselectFirstTab()
    {
        if (tabButtons.Count > 0)
            Select(tabButtons[0]);
    }

    private void Select(TabButton tab)
    {
        selectedTab = tab;
        tab.ChangeBackground(SelectedTabBackground);
        var index = tabButtons.IndexOf(tab);
        if (index >= 0 && index < tabPanels.Count)
            tabPanels[index].Show();
        for (var j = 0; j < tabButtons.Count; j++)
        {
            if (j == index)
                continue;
            tabButtons[j].ChangeBackground(DeselectedTabBackground);
            if (j < tabPanels.Count)
                tabPanels[j].Hide();
        }
    }
}
