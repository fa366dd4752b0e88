/*
 * Checks the debug component that steps the static SafeArea.Sim through the simulated devices by a
 * key. The key state is set for the next frame and the world is stepped, after which the tests
 * read the static value and the log. Dispose puts the value back to None, so each test starts its
 * cycle from there.
 */
using Engine;
using Oberin.SafeArea;
using Oberin.Tests.Support;

namespace Oberin.Tests.UI;

// Within the framework's namespaces the name alone is the safe-area namespace.
using SafeArea = Oberin.SafeArea.SafeArea;

public sealed class SafeAreaTestTests : IDisposable
{
    private readonly TestWorld world = new();

    public SafeAreaTestTests() => world.Empty();

    public void Dispose()
    {
        SafeArea.Sim = SimDevice.None;
        world.Dispose();
    }

    /// <summary>
    /// The second frame, with the key up, is what makes the next call a new press. Without it six
    /// calls would be one long hold and would switch the device once.
    /// </summary>
    private void Press(Key key)
    {
        world.Host.Input.Next(s => s.KeysHeld[(int)key] = true);
        world.Host.Step();
        world.Host.Input.Next(s => s.KeysHeld[(int)key] = false);
        world.Host.Step();
    }

    /// <summary>
    /// The cycle is five presses long: the fifth returns to None and the sixth gives iPhoneX again,
    /// as the first did.
    /// </summary>
    [Theory]
    [InlineData(1, SimDevice.iPhoneX)]
    [InlineData(2, SimDevice.iPhoneXsMax)]
    [InlineData(4, SimDevice.Pixel3XL_LSR)]
    [InlineData(5, SimDevice.None)]
    [InlineData(6, SimDevice.iPhoneX)]
    public void EachPressOfTheKey_SimulatesTheNextDevice_BackToNoneAfterTheLast(int presses, SimDevice expected)
    {
        new GameObject("Safe Area Test").AddComponent<SafeAreaTest>();

        for (var i = 0; i < presses; i++)
            Press(Key.A);

        Assert.Equal(expected, SafeArea.Sim);
        Assert.Equal($"Switched to sim device {expected} with debug key 'A'", world.Log.Messages(LogLevel.Info).Last());
    }

    [Fact]
    public void AnotherKey_OrHoldingTheKey_ChangesNothingMore()
    {
        var test = new GameObject("Safe Area Test").AddComponent<SafeAreaTest>();
        test.KeySafeArea = Key.F2;

        Press(Key.A);
        Assert.Equal(SimDevice.None, SafeArea.Sim);

        world.Host.Input.Next(s => s.KeysHeld[(int)Key.F2] = true);
        // Five frames of holding move one step from None to iPhoneX; a switch per frame would have
        // come round to None.
        world.Host.RunFrames(5);
        Assert.Equal(SimDevice.iPhoneX, SafeArea.Sim);
    }

    [Fact]
    public void OutsideTheEditor_ItRemovesItself()
    {
        world.Runtime.Options.IsEditor = false;
        var obj = new GameObject("Safe Area Test");
        var test = obj.AddComponent<SafeAreaTest>();

        Press(Key.A);

        // The component goes but its object stays, so whatever else sits on that object is kept.
        Assert.True(test.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Equal(SimDevice.None, SafeArea.Sim);
    }
}
