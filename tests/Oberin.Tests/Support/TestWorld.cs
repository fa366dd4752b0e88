using Engine;

namespace Oberin.Tests.Support;

/// <summary>A headless runtime with its own data folder, and a main scene built in code.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(bool frameworkHooks = false)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "oberin-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Host = new HeadlessHost(new GameRuntimeOptions
        {
            Seed = 7,
            DataDirectory = DataDirectory,
            ContentRoot = Path.Combine(DataDirectory, "content"),
            HookAssemblies = frameworkHooks ? new[] { typeof(Oberin.Core.BlackboardPopulator).Assembly } : Array.Empty<System.Reflection.Assembly>(),
        });
    }

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public string DataDirectory { get; }

    public MemoryLogSink Log => Runtime.LogMemory;

    /// <summary>Builds and loads the main scene; its objects wake after <paramref name="build"/> returns.</summary>
    public Scene Load(Action<Scene> build)
    {
        var name = "Main" + Runtime.Scenes.BuildList.Count;
        Runtime.Scenes.AddToBuild(new SceneDefinition(name, build));
        return Runtime.Scenes.LoadScene(name);
    }

    /// <summary>An empty awake scene: objects made afterwards wake at once.</summary>
    public Scene Empty() => Runtime.Scenes.CreateScene("Test");

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
