/*
 * Checks the developer menu that offers one button per level, plus one for each special level that
 * follows a level. The constructor sets up a three-level series with a special after the second, a
 * menu with a holder and a button template, then steps once so that the buttons exist. Tests read
 * the buttons back from the holder, click them, and look at what RecordingSelector noted.
 */
using Engine;
using Engine.UI;
using Oberin.Levels;
using Oberin.Tests.Levels;
using Oberin.Tests.Support;
using Oberin.UI;

namespace Oberin.Tests.UI;

public sealed class RecordingSelector : DebugLevelSelector
{
    public readonly List<(Level Level, bool IsSpecial)> Loaded = new();

    /// <summary>
    /// Only notes the request, so a click can be checked without any level being loaded.
    /// </summary>
    public override void LoadLevel(Level level, bool isSpecial) => Loaded.Add((level, isSpecial));
}

public sealed class DebugLevelSelectorTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly LevelSeries series = LevelSeriesTests.Series(2, 1);
    private readonly GameObject menu;
    private readonly Transform holder;
    private readonly RecordingSelector selector;

    public DebugLevelSelectorTests()
    {
        series.GetLevel(1).SpecialAfterLevel = true;
        series.GetLevel(1).SpecialType = "VIP";
        LevelFlowSettings.SetGlobalInstance(new LevelFlowSettings { LevelSeries = series });
        world.Empty();
        var canvas = new GameObject("Overlay");
        canvas.AddComponent<Canvas>();
        menu = new GameObject("Dev Menu", canvas.Transform);
        menu.AddComponent<UIRect>();
        holder = new GameObject("Holder", menu.Transform).AddComponent<UIRect>().Transform;

        var template = GameObject.CreateTemplate("Level Button");
        var rect = template.AddComponent<UIRect>();
        rect.SizeDelta = new System.Numerics.Vector2(200f, 40f);
        var button = template.AddComponent<Button>();
        new GameObject("Face", template.Transform).AddComponent<UIRect>();
        new GameObject("Label", template.Transform.GetChild(0)).AddComponent<Text>().Value = "?";

        // The selector sits on the canvas and not on the menu, so closing the menu leaves the
        // selector's own object active.
        selector = canvas.AddComponent<RecordingSelector>();
        selector.DevMenu = menu;
        selector.ButtonPrefab = button;
        selector.Holder = holder;
        world.Host.Step();
    }

    public void Dispose()
    {
        // The settings are static and would otherwise carry this series into other tests.
        LevelFlowSettings.SetGlobalInstance(null);
        world.Dispose();
    }

    /// <summary>
    /// Read anew at each use, in child order; every child of the holder must carry a Button.
    /// </summary>
    private List<Button> Buttons => holder.Children.Select(c => c.GameObject.GetComponent<Button>()!).ToList();

    [Fact]
    public void ThreeLevels_TheSecondWithASpecialAfterIt_GiveFourButtons_TheThirdLabelledWithTheSecondsNameAndItsSpecialType()
    {
        Assert.Equal(new[] { "L0", "L1", "L1_VIP", "L2" }, Buttons.Select(b => b.GetComponentInChildren<Text>()!.Value));
        // Each copy keeps the template's own size in the holder.
        Assert.All(Buttons, b => Assert.Equal(new System.Numerics.Vector2(200f, 40f), b.GetComponent<UIRect>()!.SizeDelta));
    }

    /// <summary>
    /// The special button takes a place of its own, so from there on button and level indexes
    /// differ by one: button 3 loads level 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, true)]
    [InlineData(3, 2, false)]
    public void AButton_LoadsItsLevelOnce_AndClosesTheMenu(int button, int level, bool special)
    {
        Buttons[button].Click();

        Assert.Equal(new[] { (series.GetLevel(level), special) }, selector.Loaded);
        Assert.False(menu.ActiveSelf);
    }
}
