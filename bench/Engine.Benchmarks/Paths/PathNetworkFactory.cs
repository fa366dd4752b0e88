using Engine.Content;
using Tarvel.Paths;
using Tarvel.World;

namespace Engine.Benchmarks.Paths;

/// <summary>A headless runtime and path managers that lay the shipped pieces in a fixed order.</summary>
internal sealed class PathNetworkFactory : IDisposable
{
    // Turns alternate sides so a long network keeps heading forward; bridges of every width come round often.
    private static readonly string[] order =
    [
        "Straight10", "Bridge2", "CurveLeft30", "Bridge4", "CurveRight30", "SBend",
        "Bridge6", "CurveRight15", "Straight6", "CurveLeft15", "BridgeDouble", "Straight14",
    ];

    private readonly List<ProceduralPathMesh> pieces;
    private readonly FinishTile tile;

    public PathNetworkFactory()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(PathManager).TypeHandle);
        Host = new HeadlessHost(new GameRuntimeOptions { Seed = 1, HookAssemblies = Array.Empty<System.Reflection.Assembly>() });
        Host.Runtime.Scenes.CreateScene("Bench");
        pieces = order.Select(name => Resources.Load<ProceduralPathMesh>("Paths/Pieces/" + name)
            ?? throw new InvalidOperationException($"No piece Paths/Pieces/{name} under {Host.Runtime.ContentRoot}")).ToList();
        tile = Resources.Load<FinishTile>("Paths/FinishTiles/FinishTile")!;
    }

    public HeadlessHost Host { get; }

    /// <summary>A manager set up to lay <paramref name="count"/> pieces, not generated yet.</summary>
    public PathManager Manager(int count)
    {
        var holder = new GameObject("Pieces");
        var manager = new GameObject("Path Network").AddComponent<PathManager>();
        manager.PathConnector.PathHolder = holder.Transform;
        manager.PathConnector.ConnectionStrategies = [new DeterministicConnection { PathPrefabs = [.. Enumerable.Range(0, count).Select(i => pieces[i % pieces.Count])] }];
        manager.FinishTiles.FinishTilePrefab = tile;
        manager.FinishTiles.Multiplier = 6;
        manager.FinishTiles.FinishTileColors = [Color.Red, Color.Green, Color.Blue];
        return manager;
    }

    public void Dispose() => Host.Dispose();
}
