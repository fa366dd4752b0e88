/*
 * Checks when the safe-area input service reports a press or a release, and where it says the
 * pointer is, in a world whose start-up hook creates that service. A test moves the pointer
 * through PressAt or Release, which give the input and run one frame, then asks the service before
 * another frame runs, because a press counts only in the frame it went down. The simulated device
 * is static state, so Dispose resets it along with the world.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Oberin.SafeArea;
using Oberin.Tests.Support;

namespace Oberin.Tests.UI;

// Within the framework's namespaces the name alone is the safe-area namespace.
using SafeArea = Oberin.SafeArea.SafeArea;

/// <summary>The service as the start-up hook makes it, with a button of the interface on the left half of the screen.</summary>
public sealed class SafeAreaInputTests : IDisposable
{
    /// <summary>
    /// On the 1280 by 720 screen the button covers x from 0 to 640, so x = 100 hits it and x = 1000
    /// misses it.
    /// </summary>
    private static readonly Vector2 OnButton = new(100f, 360f);
    private static readonly Vector2 Beside = new(1000f, 360f);

    private readonly TestWorld world = new(frameworkHooks: true);

    public SafeAreaInputTests()
    {
        world.Load(_ => OverlayFixtures.ButtonOverLeftHalf());
        world.Host.Step();
    }

    public void Dispose()
    {
        SafeArea.Sim = SimDevice.None;
        world.Dispose();
    }

    private SafeAreaInput Service => SafeAreaInput.Instance!;

    /// <summary>
    /// Leaves the pointer held, so a further Step gives a frame in which it is down but not newly
    /// pressed.
    /// </summary>
    private void PressAt(Vector2 point)
    {
        world.Host.Input.Hold(point);
        world.Host.Step();
    }

    private void Release()
    {
        world.Host.Input.Release();
        world.Host.Step();
    }

    [Fact]
    public void TheStartUpHook_MakesTheServiceOnAnOverlayOfItsOwn_WithTheSafeAreaStretchedOverTheScreen()
    {
        var service = Service;

        Assert.Equal("[SafeAreaInput]", service.GameObject.Name);
        Assert.Equal(SafeAreaInput.SingletonsRootObject, service.Transform.Parent!.Name);
        Assert.NotNull(service.GetComponent<Canvas>());
        Assert.Same(service.GetComponent<SafeArea>()!.GetRect(), service.SafeArea);
        Assert.Equal(new ScreenRect(0, 0, 1280, 720), service.SafeArea!.ScreenRect);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void APressOnAButtonOfTheInterface_CountsOnlyWhenTheInterfaceMayBeTouched(bool notOverUI, bool expected)
    {
        PressAt(OnButton);

        Assert.Equal(expected, Service.MouseDown(notOverUI));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APressBesideTheInterface_CountsEitherWay_AndOnlyInTheFrameItWentDown(bool notOverUI)
    {
        PressAt(Beside);
        Assert.True(Service.MouseDown(notOverUI));
        Assert.False(Service.MouseUp(notOverUI));

        world.Host.Step();
        Assert.False(Service.MouseDown(notOverUI));

        Release();
        Assert.True(Service.MouseUp(notOverUI));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ALetGoOnAButtonOfTheInterface_CountsOnlyWhenTheInterfaceMayBeTouched(bool notOverUI, bool expected)
    {
        PressAt(OnButton);
        Release();

        Assert.Equal(expected, Service.MouseUp(notOverUI));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APressOutsideTheSafeArea_NeverCounts(bool notOverUI)
    {
        // The service tests against whatever rectangle it holds: here the right half of the screen.
        var right = new GameObject("Right", Service.Transform).AddComponent<UIRect>();
        // Anchors from 0.5 to 1 with no extra size give x from 640 to 1280. OnButton at x = 100
        // falls outside, so the press is refused even when notOverUI is false.
        right.AnchorMin = new Vector2(0.5f, 0f);
        right.AnchorMax = Vector2.One;
        right.SizeDelta = Vector2.Zero;
        Service.SafeArea = right;

        PressAt(OnButton);

        Assert.False(Service.MouseDown(notOverUI));
        // The position is still reported outside the rectangle: only the press is filtered, not
        // the pointer.
        Assert.Equal(new Vector3(OnButton, 0f), Service.MousePosition());
    }
}
