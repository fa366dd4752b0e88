/*
 * Checks which services exist once a scene loads and how the analytics and ads ones behave,
 * without building the real game scene. Load registers a tiny scene under the name Game and loads
 * it; that load is what each test relies on to have the services' static Instance properties
 * filled. Analytics is then judged by the file it writes into the test's own data folder.
 */
using System.Text.Json;
using Engine;
using Oberin.GameplaySettings;
using Oberin.Haptics;
using Oberin.Levels;
using Oberin.Marketing;
using Oberin.Music;
using Oberin.SFX;
using Oberin.Zoomable;
using Tarvel.Flow;

namespace Tarvel.Tests.Flow;

public class GameStartTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public GameStartTests()
    {
        host = new HeadlessHost(GameTestOptions.For(dataDir, Path.Combine(dataDir, "content")));
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The build action runs as the scene's content, so a test can plant its own objects or pass an
    /// empty action when only the services matter.
    /// </summary>
    private void Load(Action build)
    {
        host.Runtime.Scenes.AddToBuild(new SceneDefinition("Game", _ => build()));
        host.Runtime.Scenes.LoadScene("Game");
    }

    [Fact]
    public void StartHooks_CreateEveryServiceUnderSingletons_BeforeTheSceneWakes()
    {
        // Starts false, so the test also fails if the probe never wakes. OnWake is assigned after
        // AddComponent returns, which works only because Awake comes later, once the scene has
        // been built.
        var sawInventoryAtWake = false;
        Load(() => new GameObject("Probe").AddComponent<Probe>().OnWake = () => sawInventoryAtWake = TarvelInventory.Instance is not null);

        // Ordinal order puts capitals before small letters, which is why [SFXManager] stands ahead
        // of [SafeAreaInput] in the expected list.
        var names = GameObject.Find("Singletons")!.Transform.Children.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(new[]
        {
            "[Ads]", "[Analytics]", "[BlackboardPopulator]", "[GameplaySettingsManager]", "[HapticsManager]",
            "[MusicManager]", "[SFXManager]", "[SafeAreaInput]", "[TarvelInventory]", "[ZoomableManager]",
        }, names);
        Assert.True(sawInventoryAtWake);
        Assert.IsType<TarvelAds>(Ads.Instance);
        Assert.IsType<TarvelAnalytics>(Analytics.Instance);
        Assert.NotNull(SFXManager.Instance!.GetComponent<GameplaySettingsProvider>());
        Assert.NotNull(MusicManager.Instance!.GetComponent<GameplaySettingsProvider>());
        Assert.NotNull(HapticsManager.Instance!.GetComponent<GameplaySettingsProvider>());
        Assert.NotNull(ZoomableManager.Instance);
    }

    public sealed class Probe : Behaviour
    {
        public Action? OnWake;

        protected override void Awake() => OnWake?.Invoke();
    }

    /// <summary>
    /// The level goes out as text and counts from one: index 0 is sent as "1", index 9 as "10".
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(9, "10")]
    public void Analytics_SendsTheOneBasedLevelNumber_AndEveryEndedRunAsCompletedWithScore100(int index, string level)
    {
        Load(() => { });
        Analytics.Instance!.ReportLevelStarted(index);
        Analytics.Instance.ReportLevelCompleted(index);

        var lines = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        using var started = JsonDocument.Parse(lines[0]);
        using var finished = JsonDocument.Parse(lines[1]);
        Assert.Equal("game_started", started.RootElement.GetProperty("event").GetString());
        Assert.Equal(level, started.RootElement.GetProperty("level").GetString());
        Assert.Equal("game_finished", finished.RootElement.GetProperty("event").GetString());
        Assert.Equal(level, finished.RootElement.GetProperty("level").GetString());
        Assert.True(finished.RootElement.GetProperty("completed").GetBoolean());
        Assert.Equal(100, finished.RootElement.GetProperty("score").GetDouble());
    }

    [Fact]
    public void TarvelAds_AnswersNothing_SoTheSpecialVariantIsNeverOffered()
    {
        Load(() => { });
        // Callers have to ask this first: with false here, the readiness question itself throws
        // instead of answering.
        Assert.False(Ads.Instance!.CanAnswerRewardAdReady);
        Assert.Throws<NotImplementedException>(() => Ads.Instance.IsRewardAdReady());
    }
}
