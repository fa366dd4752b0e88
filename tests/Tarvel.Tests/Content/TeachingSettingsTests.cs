/*
 * Covers the teaching settings from both ends: bad distances are refused while the JSON is read,
 * and good ones arrive in the TeachingHints component of a loaded scene. The host lives as long as
 * the test, since the singleton and the scenes belong to its runtime.
 */
using Engine;
using Engine.Content;
using Tarvel.Flow;

namespace Tarvel.Tests.Content;

public sealed class TeachingSettingsTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("holdLearntDistance", "0")]
    [InlineData("holdLearntDistance", "-3")]
    [InlineData("sawWarningDistance", "-1")]
    [InlineData("sawWarningDistance", "0")]
    public void ADistanceNotAboveZero_FailsTheLoad_NamingTheFileAndTheField(string field, string value)
    {
        // Only doubled braces are filled in, so the single ones stay JSON: the second row gives
        // "holdLearntDistance": -3.
        var json = $$"""{ "$type": "TeachingSettings", "{{field}}": {{value}} }""";

        var error = Assert.Throws<ContentException>(() => ContentJson.ReadAsset<TeachingSettings>(json, "TeachingSettings.json"));

        Assert.Contains("TeachingSettings.json", error.Message);
        Assert.Contains(field, error.Message);
        Assert.Contains(value, error.Message);
    }

    [Fact]
    public void TheSettings_ReachTheHints()
    {
        Assert.NotNull(TeachingSettings.GlobalInstance);
        // The settings are replaced before the scene loads, so that the hints find 5 and 9 when
        // they are created.
        TeachingSettings.SetGlobalInstance(TeachingSettings.Create(holdLearntDistance: 5f, sawWarningDistance: 9f));

        TeachingHints? hints = null;
        host.Runtime.Scenes.AddToBuild(new SceneDefinition("Hints", _ => hints = new GameObject("Hints").AddComponent<TeachingHints>()));
        host.Runtime.Scenes.LoadScene("Hints");
        host.RunFrames(1);

        Assert.NotNull(hints);
        Assert.Equal(5f, hints.HoldLearntDistance);
        Assert.Equal(9f, hints.SawWarningDistance);
    }
}
