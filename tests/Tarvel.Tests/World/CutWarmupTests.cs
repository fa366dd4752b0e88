/*
 * Compares a world that ran the cutter's warm-up with one that did not, through named checks that
 * each turn part of a world's state into a string. For each name the test builds a cold world,
 * reads it and disposes it, then builds an identical one, warms it and reads it the same way. The
 * two strings must match, so a new aspect to guard needs just another entry in Checks.
 */
using System.Text;
using Engine;
using Engine.Rendering;
using Oberin.MeshCutting;
using Tarvel.World;

namespace Tarvel.Tests.World;

/// <summary>
/// Two twin worlds, one of which warms the cutter with the game's log template: whatever a check reads of them
/// afterwards must be the same, and the warmed one must really have cut.
/// </summary>
public class CutWarmupTests
{
    private sealed class World : IDisposable
    {
        /// <summary>
        /// Both worlds get the same seed, so their random sequences differ only if the warm-up drew
        /// from one of them.
        /// </summary>
        public readonly HeadlessHost Host = new(new GameRuntimeOptions { Seed = 11 });
        public readonly TarvelSplittable Template;
        public readonly Mesh TemplateMesh;
        public readonly TarvelSplittable Carried;
        public readonly List<string> Journal = [];

        public World()
        {
            Host.Runtime.Scenes.CreateScene("Warm");
            Template = LogTemplate.Create();
            // Kept from before any warm-up, so that the checks can tell by reference whether the
            // template or its copy was given another mesh.
            TemplateMesh = Template.GetComponent<MeshFilter>()!.SharedMesh!;
            Carried = EngineObject.Instantiate(Template);
            Template.OnBeforeSplit.AddListener(l => Journal.Add("template before " + l.Name));
            Template.OnAfterSplit.AddListener(l => Journal.Add("template after " + l.Name));
            Carried.OnBeforeSplit.AddListener(l => Journal.Add("carried before " + l.Name));
            Carried.OnAfterSplit.AddListener(l => Journal.Add("carried after " + l.Name));
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// A check may change its world, as drawing random numbers or running frames does, since each
    /// theory case builds its own pair.
    /// </summary>
    private static readonly Dictionary<string, Func<World, string>> Checks = new()
    {
        ["scene objects, their parts and places"] = w =>
        {
            var text = new StringBuilder();
            foreach (var t in GameRuntime.Current.FindObjectsOfType<Transform>(includeInactive: true))
            {
                text.Append(t.GameObject.Name).Append(' ').Append(t.Position).Append(' ');
                foreach (var c in t.GameObject.GetComponents<Component>())
                    text.Append(c.GetType().Name).Append(',');
                text.AppendLine();
            }
            return text.ToString();
        },
        ["random sequence"] = _ => $"{EngineRandom.Value} {EngineRandom.Range(0, 1000)} {EngineRandom.InsideUnitSphere}",
        ["split events"] = w => string.Join("; ", w.Journal),
        ["template's mesh and cut state"] = w =>
        {
            var filter = w.Template.GetComponent<MeshFilter>()!;
            return $"{ReferenceEquals(filter.SharedMesh, w.TemplateMesh)} {filter.OwnsMesh} {w.TemplateMesh.VertexCount} "
                + $"{w.TemplateMesh.Version} {w.Template.IsSplitting} {w.Template.SplitPlane is null} {w.Template.SplitObjects is null}";
        },
        ["carried log's mesh and cut state"] = w =>
        {
            var filter = w.Carried.GetComponent<MeshFilter>()!;
            return $"{ReferenceEquals(filter.SharedMesh, w.TemplateMesh)} {filter.OwnsMesh} {w.Carried.IsSplitting} "
                + $"{w.Carried.SplitPlane is null} {w.Carried.SplitObjects is null}";
        },
        ["frames after"] = w =>
        {
            // Catches effects that show up late, such as an event or a movement put off to a
            // following frame.
            w.Host.RunFrames(3);
            return $"{w.Host.Runtime.Clock.FrameCount} {w.Carried.Transform.Position} {w.Journal.Count} {EngineRandom.Value}";
        },
    };

    public static TheoryData<string> CheckNames => [.. Checks.Keys];

    [Theory]
    [MemberData(nameof(CheckNames))]
    public void WarmUpCut_LeavesWhatTheGameSeesAsItWas(string check)
    {
        string cold, warm;
        // The cold world is disposed before the warm one is built, so GameRuntime.Current and
        // EngineRandom are never asked about two live worlds at once.
        using (var world = new World())
            cold = Checks[check](world);
        using (var world = new World())
        {
            // Without this a warm-up that did nothing would pass, as the strings would match
            // trivially.
            Assert.True(CutWarmup.Run(world.Template, typeof(LogStack)));
            warm = Checks[check](world);
        }
        Assert.Equal(cold, warm);
    }
}
