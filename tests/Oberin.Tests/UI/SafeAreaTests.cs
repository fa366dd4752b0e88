/*
 * Checks how the safe-area component turns a pixel rectangle, from a simulated device or from the
 * platform, into the anchors of its panel. The component applies the area as it is added, so a
 * test sets the screen, the static SafeArea.Sim and the editor flag before it calls Panel; later
 * changes are picked up by running a frame. Results are read from the values last applied and from
 * the panel's rectangle. Dispose clears the simulation, which would otherwise carry over to the
 * next test.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Oberin.SafeArea;
using Oberin.Tests.Support;

namespace Oberin.Tests.UI;

// Within the framework's namespaces the name alone is the safe-area namespace.
using SafeArea = Oberin.SafeArea.SafeArea;

public sealed class SafeAreaTests : IDisposable
{
    private readonly TestWorld world = new();

    public SafeAreaTests() => world.Empty();

    public void Dispose()
    {
        SafeArea.Sim = SimDevice.None;
        world.Dispose();
    }

    private ScreenInfo Screen => world.Runtime.Screen;

    /// <summary>A panel with the safe area below a canvas that maps one overlay unit to one pixel.</summary>
    private SafeArea Panel()
    {
        // The rectangle is stretched over the canvas before SafeArea is added, because the
        // component needs one on its object and applies the area to it at once.
        var canvas = new GameObject("Overlay");
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Safe Area", canvas.Transform);
        var rect = panel.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return panel.AddComponent<SafeArea>();
    }

    /// <summary>
    /// Compares to two decimals, since the area passes through anchor fractions such as 132/2436
    /// and back to pixels.
    /// </summary>
    private static void AssertRect(LayoutRect expected, LayoutRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// Y counts up from the bottom edge. For iPhoneX at 1125 by 2436, 102 pixels are kept free
    /// below and 2436 - (102 + 2202) = 132 above; turned, 132 are free on both the left and the
    /// right. The two Pixel entries differ only in landscape, where the 171 pixels lie on the right
    /// for LSL and on the left for LSR. The 375 by 812 row is a third of the full size: 102 / 3 =
    /// 34.
    /// </summary>
    public static TheoryData<SimDevice, int, int, LayoutRect> Devices => new()
    {
        { SimDevice.iPhoneX, 1125, 2436, new(0, 102, 1125, 2202) },
        { SimDevice.iPhoneX, 2436, 1125, new(132, 63, 2172, 1062) },
        { SimDevice.iPhoneXsMax, 1242, 2688, new(0, 102, 1242, 2454) },
        { SimDevice.iPhoneXsMax, 2688, 1242, new(132, 63, 2424, 1179) },
        { SimDevice.Pixel3XL_LSL, 1440, 2960, new(0, 0, 1440, 2789) },
        { SimDevice.Pixel3XL_LSL, 2960, 1440, new(0, 0, 2789, 1440) },
        { SimDevice.Pixel3XL_LSR, 1440, 2960, new(0, 0, 1440, 2789) },
        { SimDevice.Pixel3XL_LSR, 2960, 1440, new(171, 0, 2789, 1440) },
        // A phone's safe area is a share of the screen, so a smaller window of the same shape keeps its proportions.
        { SimDevice.iPhoneX, 375, 812, new(0, 34, 375, 734) },
        { SimDevice.None, 1280, 720, new(0, 0, 1280, 720) },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void ASimulatedDevice_AppliesItsSafeAreaForTheScreensOrientation_AndThePanelCoversIt(SimDevice device, int width, int height, LayoutRect expected)
    {
        Screen.Resize(width, height);
        SafeArea.Sim = device;

        var area = Panel();

        AssertRect(expected, area.LastSafeArea);
        Assert.Equal((width, height), area.LastScreenSize);
        // On the screen, from the top-left corner: what the safe area leaves at the top is above the panel.
        var onScreen = area.GetRect()!.ScreenRect;
        // Flips Y from bottom-up to top-down: for iPhoneX upright the top edge lies at 2436 - 2304
        // = 132.
        AssertRect(new LayoutRect(expected.X, height - expected.YMax, expected.Width, expected.Height),
            new LayoutRect(onScreen.X, onScreen.Y, onScreen.Width, onScreen.Height));
    }

    [Fact]
    public void TurningTheScreen_AppliesTheOtherOrientationsSafeArea_OnTheNextFrame()
    {
        Screen.Resize(1125, 2436);
        SafeArea.Sim = SimDevice.iPhoneX;
        var area = Panel();

        Screen.Resize(2436, 1125);
        // The running component notices the new size during a frame, so without this step the
        // upright area would still be in place.
        world.Host.Step();

        AssertRect(new LayoutRect(132, 63, 2172, 1062), area.LastSafeArea);
        Assert.Equal(ScreenOrientation.Landscape, area.LastOrientation);
        Assert.Equal(new Vector2(132f / 2436f, 63f / 1125f), area.GetRect()!.AnchorMin);
    }

    [Fact]
    public void Unchanged_TheSafeAreaIsNotAppliedAgain_SoAnotherLayoutOfThePanelStays()
    {
        var area = Panel();
        // A value the full-screen area would not give, so applying it again would show as a return
        // to zero.
        area.GetRect()!.AnchorMin = new Vector2(0.25f, 0f);

        world.Host.RunFrames(3);

        Assert.Equal(new Vector2(0.25f, 0f), area.GetRect()!.AnchorMin);
    }

    [Fact]
    public void ThePlatformsOwnSafeArea_IsAppliedWithoutASimulation()
    {
        Screen.SafeArea = new Vector4(0f, 30f, 1280f, 650f);

        var area = Panel();

        AssertRect(new LayoutRect(0, 30, 1280, 650), area.LastSafeArea);
        // The upper anchor is the area's top edge over the screen height: (30 + 650) / 720.
        Assert.Equal(new Vector2(1f, 680f / 720f), area.GetRect()!.AnchorMax);
    }

    [Fact]
    public void ASafeAreaThatIsNotANumber_IsNotApplied()
    {
        Screen.SafeArea = new Vector4(0f, float.NaN, 1280f, 650f);

        var area = Panel();

        // Nothing was recorded, and the anchors below are still the ones Panel set.
        Assert.Equal(new LayoutRect(0, 0, 0, 0), area.LastSafeArea);
        Assert.Null(area.LastOrientation);
        Assert.Equal(Vector2.Zero, area.GetRect()!.AnchorMin);
        Assert.Equal(Vector2.One, area.GetRect()!.AnchorMax);
    }

    [Fact]
    public void OutsideTheEditor_TheSimulationIsNotLookedAt()
    {
        world.Runtime.Options.IsEditor = false;
        Screen.Resize(1125, 2436);
        SafeArea.Sim = SimDevice.iPhoneX;

        var area = Panel();

        // The whole screen is the area, although iPhoneX would have left 102 pixels at the bottom.
        AssertRect(new LayoutRect(0, 0, 1125, 2436), area.LastSafeArea);
    }

    [Fact]
    public void WithoutARectangle_ItLogsTheError_AndItsObjectIsDestroyed()
    {
        var obj = new GameObject("Bare");
        obj.AddComponent<SafeArea>();
        // The error and the destruction are checked after a full frame, not straight after the
        // component is added.
        world.Host.Step();

        Assert.Contains("Cannot apply safe area - no RectTransform found on Bare", world.Errors);
        Assert.True(obj.IsDestroyed);
    }
}
