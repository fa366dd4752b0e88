/*
 * Checks that a tab group keeps one tab selected and shows the panel with the same index.
 * MakeGroup builds the objects in a loaded scene, runs a frame so the group starts with its first
 * tab, and records panel events in a shared list. The tests then click the tabs' buttons and
 * compare the selected tab, the background sprites and the active panels, all of which change
 * within the click, without another frame.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Oberin.Tests.Support;
using Oberin.UI;

namespace Oberin.Tests.UI;

public class TabGroupTests : IDisposable
{
    private readonly TestWorld world = new();
    /// <summary>
    /// The names matter: Backgrounds tells the two sprites apart by them.
    /// </summary>
    private readonly Sprite selected = Sprite.CreateFlat(Color.White, name: "Selected");
    private readonly Sprite deselected = Sprite.CreateFlat(Color.Black, name: "Deselected");
    private readonly List<string> events = new();

    /// <summary>A group with <paramref name="tabs"/> tabs and <paramref name="panels"/> panels below it, started.</summary>
    private TabGroup MakeGroup(int tabs, int panels)
    {
        // Assigned inside the load callback, so it is set only once Load has run it.
        TabGroup? group = null;
        world.Load(_ =>
        {
            var root = new GameObject("Tabs");
            group = root.AddComponent<TabGroup>();
            group.SelectedTabBackground = selected;
            group.DeselectedTabBackground = deselected;
            var strip = new GameObject("Strip", root.Transform);
            for (var i = 0; i < tabs; i++)
            {
                var tab = new GameObject($"Tab {i}", strip.Transform);
                tab.AddComponent<Image>();
                tab.AddComponent<Button>();
                tab.AddComponent<TabButton>();
            }
            for (var i = 0; i < panels; i++)
            {
                // Declared inside the loop so that each pair of listeners captures its own name;
                // capturing i would make them all report its final value.
                var name = $"Panel {i}";
                var panel = new GameObject(name, root.Transform).AddComponent<TabPanel>();
                panel.OnShow.AddListener(() => events.Add("show " + name));
                panel.OnHide.AddListener(() => events.Add("hide " + name));
            }
        });
        world.Host.Step();
        return group!;
    }

    private static string[] Backgrounds(TabGroup group) => group.TabButtons.Select(t => ((Image)t.Button!.TargetGraphic!).Sprite!.Name).ToArray();

    private static bool[] Shown(TabGroup group) => group.TabPanels.Select(p => p.GameObject.ActiveSelf).ToArray();

    [Fact]
    public void AtStart_TheFirstTabIsTheOneSelected_AndOnlyItsPanelShows()
    {
        var group = MakeGroup(3, 3);

        Assert.Same(group.TabButtons[0], group.SelectedTab);
        Assert.Equal(new[] { "Selected", "Deselected", "Deselected" }, Backgrounds(group));
        Assert.Equal(new[] { true, false, false }, Shown(group));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ClickingTabs_AlwaysLeavesExactlyOneSelected_WithItsPanel()
    {
        var group = MakeGroup(3, 3);
        // The order covers a jump, a step back, a second click on the same tab and a return to an
        // earlier one.
        foreach (var pick in new[] { 2, 1, 1, 0, 2 })
        {
            group.TabButtons[pick].Button!.Click();

            Assert.Same(group.TabButtons[pick], group.SelectedTab);
            Assert.Single(Backgrounds(group), b => b == "Selected");
            Assert.Equal("Selected", Backgrounds(group)[pick]);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == pick).ToArray(), Shown(group));
        }
    }

    [Fact]
    public void ReselectingTheSelectedTab_RaisesItsShowAndTheOthersHideAgain()
    {
        var group = MakeGroup(2, 2);
        // Drops the events raised while the group started, leaving those of the click alone.
        events.Clear();

        group.TabButtons[0].Button!.Click();

        // The order follows the panel index, with the show first here because panel 0 is the
        // selected one.
        Assert.Equal(new[] { "show Panel 0", "hide Panel 1" }, events);
    }

    [Fact]
    public void MoreTabsThanPanels_LogsBothCounts_AndTheExtraTabHidesEveryPanel()
    {
        var group = MakeGroup(3, 2);

        Assert.Contains("The number of tab buttons and panels does not match. TabButtons(3) - TabPanel(2)", world.Errors);
        // Index 2 has no partner among panels 0 and 1, so the tab is selected and both panels are
        // hidden.
        group.TabButtons[2].Button!.Click();

        Assert.Same(group.TabButtons[2], group.SelectedTab);
        Assert.Equal(new[] { false, false }, Shown(group));
    }

    [Fact]
    public void MorePanelsThanTabs_LeavesTheExtraPanelAlone()
    {
        var group = MakeGroup(2, 3);
        events.Clear();

        // Tab 1 goes first so that both clicks change the selection and touch both paired panels.
        group.TabButtons[1].Button!.Click();
        group.TabButtons[0].Button!.Click();

        Assert.Contains("The number of tab buttons and panels does not match. TabButtons(2) - TabPanel(3)", world.Errors);
        Assert.DoesNotContain(events, e => e.EndsWith("Panel 2"));
        // Still active as it was created: with no tab at index 2, the group neither shows nor
        // hides it.
        Assert.True(group.TabPanels[2].GameObject.ActiveSelf);
    }

    [Fact]
    public void DisablingAndEnablingTheGroup_GoesBackToTheFirstTab()
    {
        var group = MakeGroup(3, 3);
        group.TabButtons[2].Button!.Click();

        group.Enabled = false;
        group.Enabled = true;

        // Enabling selects the first tab at once, with no frame run in between, and the earlier
        // choice of tab 2 is not remembered.
        Assert.Same(group.TabButtons[0], group.SelectedTab);
        Assert.Equal(new[] { true, false, false }, Shown(group));
    }

    public void Dispose() => world.Dispose();
}
