/*
 * Covers listeners that an event stores as a target and a method name, next to those added from
 * code as delegates. Speaker is the target: its methods note each call in Heard, so the tests can
 * compare which listeners ran, in what order and on which object. The cases go from a direct
 * raise, through a method that does not fit and a copied template, to a button whose listener is
 * written in a content file. The constructor points the host's content root at a fresh folder,
 * where the last test puts its panel.
 */
using Engine;
using Engine.Content;
using Engine.UI;

namespace Engine.Tests.Events;

public class PersistentListenerTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly string root = Path.Combine(Path.GetTempPath(), "persistent-listener-tests", Guid.NewGuid().ToString("N"));

    public PersistentListenerTests()
    {
        Directory.CreateDirectory(root);
        host = new HeadlessHost(new GameRuntimeOptions { ContentRoot = root, HookAssemblies = Array.Empty<System.Reflection.Assembly>() });
        host.Runtime.Scenes.CreateScene("Test");
    }

    /// <summary>
    /// The host goes first, so that nothing in it still uses the content folder when the folder is
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(root, true);
    }

    public sealed class Speaker : Behaviour
    {
        public readonly List<string> Heard = new();
        public SceneEvent<int> OnNumber = new();

        public void Play() => Heard.Add("play");

        public void Take(int n) => Heard.Add($"take {n}");

        /// <summary>
        /// It exists but returns a value, which is enough for the event to refuse it as a listener.
        /// </summary>
        public int NotAnAction() => 0;
    }

    [Fact]
    public void SceneListeners_RunBeforeCodeListeners_WithOrWithoutTheArgument()
    {
        var speaker = new GameObject("S").AddComponent<Speaker>();
        // Added first but expected last: stored listeners run ahead of delegates whatever the
        // order of registration.
        speaker.OnNumber.AddListener(n => speaker.Heard.Add($"code {n}"));
        speaker.OnNumber.AddPersistentListener(speaker, nameof(Speaker.Take));
        // Play takes no argument, so the 3 is dropped for it, while Take above receives it.
        speaker.OnNumber.AddPersistentListener(speaker, nameof(Speaker.Play));

        speaker.OnNumber.Invoke(3);

        Assert.Equal(new[] { "take 3", "play", "code 3" }, speaker.Heard);
    }

    [Fact]
    public void UnknownMethod_IsReportedOnce_AndTheOthersStillRun()
    {
        var speaker = new GameObject("S").AddComponent<Speaker>();
        var e = new SceneEvent();
        e.AddPersistentListener(speaker, nameof(Speaker.NotAnAction));
        e.AddPersistentListener(speaker, nameof(Speaker.Play));
        e.Invoke();
        // The second raise shows that the error is logged once per listener and not once per
        // raise, while Play runs both times.
        e.Invoke();
        Assert.Equal(new[] { "play", "play" }, speaker.Heard);
        Assert.Single(host.Runtime.LogMemory.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void CopiedObject_KeepsItsSceneListeners_PointingIntoTheCopy_ButNotCodeListeners()
    {
        var template = GameObject.CreateTemplate("T");
        var speaker = template.AddComponent<Speaker>();
        speaker.OnNumber.AddPersistentListener(speaker, nameof(Speaker.Take));
        speaker.OnNumber.AddListener(_ => speaker.Heard.Add("template code"));

        // The stored target is the template's speaker and must be redirected to the copy's own.
        // Were it not, "take 1" would land in the template's list, which is checked to be empty.
        var copy = EngineObject.Instantiate(speaker);
        copy.OnNumber.Invoke(1);

        Assert.Equal(new[] { "take 1" }, copy.Heard);
        Assert.Empty(speaker.Heard);
    }

    [Fact]
    public void ButtonClick_AuthoredInAContentFile_CallsTheTarget()
    {
        // With two dollar signs only doubled braces interpolate, so the JSON's own single braces
        // stay literal. "$ref" names the "$id" of the speaker in the same file, which ties the
        // click to that component.
        File.WriteAllText(Path.Combine(root, "Panel.json"), $$"""
        {
          "name": "Panel",
          "components": [
            { "$type": "{{typeof(Speaker).FullName}}", "$id": "speaker" },
            { "$type": "Button", "OnClick": { "persistent": [ { "Target": { "$ref": "speaker" }, "Method": "Play" } ] } }
          ]
        }
        """);
        var panel = EngineObject.Instantiate(Resources.Load<GameObject>("Panel")!);

        panel.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(new[] { "play" }, panel.GetComponent<Speaker>()!.Heard);
    }
}
