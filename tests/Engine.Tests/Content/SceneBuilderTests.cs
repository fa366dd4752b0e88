/*
 * Checks that SceneBuilder turns nested object descriptions into live objects whose fields and
 * cross references are set before Awake runs. The descriptions are handed to a scene for the build
 * list, to a template, or straight into a loaded scene. TrackMover is the witness: its static
 * Wakes list holds names in wake order, and its AtAwake members keep what was set at that moment.
 * A test expects Wakes to hold nothing but its own wakes.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.Tests.Content;

public class SceneBuilderTests : ContentTestBase
{
    [Fact]
    public void Scene_SetsFieldsAndWiresRefs_BeforeAnythingWakes()
    {
        Runtime.Scenes.AddToBuild(SceneBuilder.Scene("Level",
            SceneBuilder.Object("Follower", o => o.With<TrackMover>((m, objects) =>
            {
                m.Speed = 2;
                // Follower is described before Player, so this lookup works only when the whole
                // tree exists before the callbacks run. The path joins object names with slashes,
                // starting at the root object.
                m.Leader = objects.Get<TrackMover>("Player/Model");
            })),
            SceneBuilder.Object("Player", o => o
                .At(1, 2, 3)
                .Rotated(0, 90, 0)
                .Scaled(2)
                .OnLayer(5)
                .Tagged("Player")
                .Child("Model", c => c.With<TrackMover>(m => m.Speed = 7).With<TrackMarker>(t => t.Label = "model")))));

        var scene = Runtime.Scenes.LoadScene("Level");

        var follower = scene.RootObjects[0].GetComponent<TrackMover>()!;
        var player = scene.RootObjects[1];
        var model = player.Transform.Children[0].GameObject;
        Assert.Equal(new[] { "Follower", "Model" }, TrackMover.Wakes);
        Assert.Equal(2f, follower.SpeedAtAwake);
        Assert.True(follower.LeaderSetAtAwake);
        Assert.Same(model.GetComponent<TrackMover>(), follower.Leader);
        Assert.Equal(7f, model.GetComponent<TrackMover>()!.SpeedAtAwake);
        Assert.Equal("model", model.GetComponent<TrackMarker>()!.Label);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2), 5, "Player"), (player.Transform.LocalPosition, player.Transform.LocalScale, player.Layer, player.Tag));
        // Compared as an angle with a small tolerance, since rotations carry rounding errors.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), player.Transform.Rotation) < 0.01f);
        Assert.Same(scene, model.Scene);
    }

    [Fact]
    public void Scene_LoadedAgain_BuildsFreshObjects()
    {
        // One description serves both loads, so it must build new objects on each load and not
        // hand out those of the first.
        Runtime.Scenes.AddToBuild(SceneBuilder.Scene("Level", SceneBuilder.Object("A", o => o.With<TrackMover>())));

        var first = Runtime.Scenes.LoadScene("Level").RootObjects[0];
        var second = Runtime.Scenes.LoadScene("Level").RootObjects[0];

        Assert.NotSame(first, second);
        Assert.Equal(new[] { "A", "A" }, TrackMover.Wakes);
    }

    [Fact]
    public void Template_NeverWakes_AndInactiveChildStaysInactive()
    {
        var template = SceneBuilder.Template("Log", o => o.With<TrackMover>().Child("Hidden", c => c.Inactive().With<TrackMover>()));

        Assert.True(template.IsTemplate);
        Assert.True(template.Transform.Children[0].GameObject.IsTemplate);
        // Inactive() must survive on a child of a template, so that copies can start with that
        // child switched off.
        Assert.False(template.Transform.Children[0].GameObject.ActiveInHierarchy);
        Assert.Empty(TrackMover.Wakes!);
    }

    [Fact]
    public void BuildIn_LoadedScene_WakesOnlyAfterWholeTreeIsSet()
    {
        var scene = Runtime.Scenes.CreateScene("Test");

        var roots = SceneBuilder.BuildIn(scene,
            SceneBuilder.Object("A", o => o.With<TrackMover>((m, objects) => m.Leader = objects.Get<TrackMover>("B"))),
            SceneBuilder.Object("B", o => o.With<TrackMover>().Child("Off", c => c.Inactive().With<TrackMover>())));

        // "Off" is inactive and does not wake. A wakes first although its leader B is described
        // after it, so the reference has to be in place before the first wake.
        Assert.Equal(new[] { "A", "B" }, TrackMover.Wakes);
        Assert.True(roots[0].GetComponent<TrackMover>()!.LeaderSetAtAwake);
        Assert.Equal(2, scene.RootCount);
    }

    [Fact]
    public void BuiltObjects_UnknownPath_NamesThePath()
    {
        // Paths in a template start with the template's own name. The failed lookup surfaces while
        // the template is being built, with the path in quotes.
        var e = Assert.Throws<KeyNotFoundException>(() =>
            SceneBuilder.Template("A", o => o.With<TrackMover>((m, objects) => m.Leader = objects.Get<TrackMover>("A/Missing"))));

        Assert.Contains("'A/Missing'", e.Message);
    }
}
