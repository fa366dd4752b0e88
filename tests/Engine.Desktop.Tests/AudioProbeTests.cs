/*
 * Checks AudioProbe.MayHaveDevice row by row. The card list, environment lookup, socket check and
 * platform are all passed in, so the result does not depend on the sound setup of the machine.
 */
namespace Engine.Desktop.Tests;

public class AudioProbeTests
{
    [Theory]
    [InlineData(null, null, null, false, false)]
    [InlineData("--- no soundcards ---\n", null, null, false, false)]
    [InlineData(" 0 [PCH ]: HDA-Intel - HDA Intel PCH\n", null, null, false, true)]
    [InlineData(null, "unix:/run/pulse", null, false, true)]
    [InlineData(null, null, "/run/user/1000/pulse/native", false, true)]
    [InlineData(null, null, "/run/user/1000/pipewire-0", false, true)]
    [InlineData(null, null, null, true, true)]
    public void MayHaveDevice_IsFalseOnlyWithoutCardsAndWithoutSoundServer(string? cards, string? pulseServer, string? socket, bool notLinux, bool expected)
    {
        // The runtime folder is set in every row, so only the socket path decides whether a sound
        // server is found beneath it. A null socket matches no path.
        string? Env(string name) => name switch
        {
            "PULSE_SERVER" => pulseServer,
            "XDG_RUNTIME_DIR" => "/run/user/1000",
            _ => null,
        };

        var result = AudioProbe.MayHaveDevice(cards, Env, path => path == socket, isLinux: !notLinux);

        Assert.Equal(expected, result);
    }
}
