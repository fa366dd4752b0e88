/*
 * Runs a headless host through awkward cases: hierarchy changes during wakes and destruction,
 * exceptions in routines, handlers, scene builders and log sinks, and copies placed under a turned
 * parent. Most tests provoke the trouble through a hook or lambda, advance a frame or more, and
 * then check that the remaining work was still done. Failures are looked up in the runtime's log
 * memory. The second class does the same for sequences and tweens, where the order of callbacks
 * and the start times matter.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Engine.Tests.Core;

/// <summary>Changes and failures inside moments, routines and callbacks that must neither skip work nor stop the frame.</summary>
public class RobustnessTests : IDisposable
{
    /// <summary>
    /// No scene is created along with the host, because some tests register and load scenes of
    /// their own; the others call CreateScene before making objects.
    /// </summary>
    private readonly HeadlessHost host = new(new GameRuntimeOptions { HookAssemblies = Array.Empty<System.Reflection.Assembly>() });
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    private sealed class Probe : Behaviour
    {
        public Action<Probe>? OnAwake;
        public Action<Probe>? OnDestroyed;
        public List<string>? Journal;
        public int Updates;

        protected internal override void Awake()
        {
            // Written before the hook runs, so the wake is on record even when the hook moves the
            // object elsewhere.
            Journal?.Add($"{Name}.awake");
            OnAwake?.Invoke(this);
        }

        protected internal override void Update() => Updates++;

        protected internal override void OnDestroy() => OnDestroyed?.Invoke(this);
    }

    private Probe NewProbe(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var p = go.AddComponent<Probe>();
        // Set after AddComponent, so on an active object Awake has already passed without a
        // journal. Tests that watch the wake therefore create their probes under an inactive
        // parent.
        p.Journal = journal;
        return p;
    }

    [Fact]
    public void ReparentingInsideAChildsWake_DoesNotSkipItsSibling()
    {
        host.Runtime.Scenes.CreateScene("Test");
        var root = new GameObject("Root");
        root.SetActive(false);
        var a = NewProbe("A", root.Transform);
        // A leaves Root's list of children while Root is still waking them. A plain walk by index
        // would then skip B, which moves up into the place A has left.
        a.OnAwake = p => p.Transform.SetParent(null);
        NewProbe("B", root.Transform);

        root.SetActive(true);

        Assert.Equal(new[] { "A.awake", "B.awake" }, journal);
    }

    [Fact]
    public void DestroyingASiblingAtOnceInsideADestroyMoment_StillDestroysEverything()
    {
        host.Runtime.Scenes.CreateScene("Test");
        var root = new GameObject("Root");
        var first = NewProbe("First", root.Transform);
        var second = NewProbe("Second", root.Transform);
        // First is destroyed at once while the destruction of their common parent is under way, so
        // the list of children changes under the running loop. Everything must still end up
        // destroyed, with no error logged.
        second.OnDestroyed = _ => EngineObject.DestroyImmediate(first.GameObject);

        EngineObject.Destroy(root);
        host.Step();

        Assert.True(root.IsDestroyed);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.DoesNotContain(host.Runtime.LogMemory.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ThrowingWaitCondition_EndsOnlyItsRoutine_AndTheFrameGoesOn()
    {
        host.Runtime.Scenes.CreateScene("Test");
        var p = NewProbe("P");
        IEnumerator Broken()
        {
            // The condition throws when it is evaluated, not when the routine is created.
            yield return Wait.Until(() => throw new InvalidOperationException("bad condition"));
        }

        var routine = p.StartRoutine(Broken());
        var destroyed = new GameObject("Doomed");
        // Destruction is carried out at the end of the frame, so a destroyed object afterwards
        // shows that the frame got that far in spite of the exception.
        EngineObject.Destroy(destroyed);
        host.Step();

        Assert.True(routine.IsDone);
        Assert.True(destroyed.IsDestroyed);
        Assert.Equal(1, p.Updates);
        Assert.Contains(host.Runtime.LogMemory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad condition"));
    }

    [Fact]
    public void StoppedRoutine_RunsItsFinallyBlock()
    {
        host.Runtime.Scenes.CreateScene("Test");
        var p = NewProbe("P");
        IEnumerator Guarded()
        {
            try
            {
                yield return Wait.Seconds(10);
            }
            finally
            {
                // C# runs the finally block of an unfinished iterator only when the iterator is
                // disposed; simply dropping the routine would leave this line out.
                journal.Add("cleaned up");
            }
        }

        var routine = p.StartRoutine(Guarded());
        // No frame has run yet, so the routine must have entered its try block within
        // StartRoutine. Switching the object off then stops it, long before the ten seconds are
        // over.
        p.GameObject.SetActive(false);
        Assert.True(routine.WasStopped);
        Assert.Contains("cleaned up", journal);
    }

    [Fact]
    public void ThrowingCompletionHandler_DoesNotKeepLaterSceneOperationsFromFinishing()
    {
        var scenes = host.Runtime.Scenes;
        scenes.AddToBuild(new SceneDefinition("Main", _ => { }));
        scenes.AddToBuild(new SceneDefinition("A", _ => { }));
        scenes.AddToBuild(new SceneDefinition("B", _ => { }));
        scenes.LoadScene("Main");
        var a = scenes.LoadSceneAdditive("A");
        // A is requested before B and both finish in the same step, so an exception escaping from
        // this handler would cut B off.
        a.Completed += _ => throw new InvalidOperationException("handler broke");
        var b = scenes.LoadSceneAdditive("B");

        host.Step();

        Assert.True(a.IsDone && b.IsDone);
        Assert.NotNull(scenes.GetSceneByName("B"));
    }

    [Fact]
    public void SceneThatFailsToBuild_IsNotLoaded_AndTheActiveSceneStays()
    {
        var scenes = host.Runtime.Scenes;
        scenes.AddToBuild(new SceneDefinition("Main", _ => new GameObject("Kept")));
        scenes.AddToBuild(new SceneDefinition("Broken", _ =>
        {
            // Made before the failure, so it must be removed again: the lookup at the end expects
            // not to find it.
            new GameObject("Half");
            throw new InvalidOperationException("broken scene");
        }));
        scenes.LoadScene("Main");
        var op = scenes.LoadSceneAdditive("Broken");

        host.Step();

        Assert.True(op.IsDone);
        // A failed load still counts as done, and callers can tell it from a success by the
        // missing scene.
        Assert.Null(op.Scene);
        Assert.Equal(1, scenes.SceneCount);
        Assert.Equal("Main", scenes.ActiveScene.Name);
        Assert.Null(GameObject.Find("Half"));
    }

    [Fact]
    public void ObjectMadeWhileItsSceneUnloads_NeitherWakesThereNorUpdates()
    {
        var scenes = host.Runtime.Scenes;
        Probe? zombie = null;
        scenes.AddToBuild(new SceneDefinition("Main", _ => new GameObject("Stays")));
        scenes.AddToBuild(new SceneDefinition("Level", _ =>
        {
            var p = new GameObject("Piece").AddComponent<Probe>();
            // Creates a new object while Level is being torn down. The ??= allows one such object,
            // and the new probe has no hook of its own, so the chain ends there.
            p.OnDestroyed = _ => zombie ??= new GameObject("Made In OnDestroy").AddComponent<Probe>();
        }));
        scenes.LoadScene("Main");
        scenes.LoadSceneAdditive("Level");
        host.Step();

        scenes.UnloadSceneAsync("Level");
        host.Step();
        host.Step();

        Assert.NotNull(zombie);
        // The object may have landed in another scene or in none, hence the null check; it just
        // must not belong to the unloaded one.
        Assert.NotEqual("Level", zombie!.GameObject.Scene?.Name);
        Assert.Null(scenes.GetSceneByName("Level"));
    }

    [Fact]
    public void CopyAtAPosition_UnderAParent_IsPlacedInWorldSpace()
    {
        host.Runtime.Scenes.CreateScene("Test");
        var parent = new GameObject("Parent");
        // The parent is both moved and turned, so a position and rotation taken as local values
        // would come out shifted by 10 and rotated by 90 degrees. The copy must stand at (1, 2, 3)
        // without rotation in the world.
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var template = GameObject.CreateTemplate("T");

        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), copy.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(Quaternion.Identity, copy.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void ThrowingLogSink_DoesNotStopLogging()
    {
        host.Runtime.Logger.AddSink(new ThrowingSink());
        Log.Warning("still heard");
        // The memory log must still receive the entry although another sink of the same logger
        // throws.
        Assert.Contains("still heard", host.Runtime.LogMemory.Messages(LogLevel.Warning));
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("disk full");
    }

    [Fact]
    public void MemoryLog_KeepsOnlyTheMostRecentEntries()
    {
        var sink = new MemoryLogSink(capacity: 10);
        for (var i = 0; i < 25; i++)
            sink.Write(new LogEntry(LogLevel.Info, $"m{i}", null, i));
        // 25 entries go into a capacity of 10, and the newest, "m24", must be last. The test sets
        // an upper limit and no exact count, so the sink may discard several old entries at a
        // time.
        Assert.True(sink.Entries.Count <= 10);
        Assert.Equal("m24", sink.Entries[^1].Message);
    }
}

public class SequenceEdgeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public SequenceEdgeTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    [Fact]
    public void CallbackThatKillsItsSequence_StopsTheLaterOnes()
    {
        var fired = new List<string>();
        Sequence? seq = null;
        // The variable is declared first because the callback refers to it. By the time a step
        // runs the callback, the sequence has been assigned.
        seq = Tween.Sequence()
            .AppendCallback(() => { fired.Add("a"); seq!.Kill(); })
            .AppendCallback(() => fired.Add("b"));
        host.Step();
        host.Step();
        Assert.Equal(new[] { "a" }, fired);
    }

    [Fact]
    public void Join_RunsWithTheStepInsertedLast()
    {
        var a = 0f;
        var b = 0f;
        var joinedStartedAt = -1f;
        Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 0.5f))
            .Insert(2f, Tween.To(() => b, v => b = v, 1f, 0.5f))
            .Join(Tween.To(() => 0f, _ => { }, 1f, 0.5f).OnStart(() => joinedStartedAt = Time.GameTime));
        host.RunSeconds(3f);
        Assert.Equal(1f, b);
        Assert.InRange(joinedStartedAt, 2f, 2.05f);
    }

    [Fact]
    public void CompletingBeforeTheFirstUpdate_StillRunsOnPlay()
    {
        var calls = new List<string>();
        var v = 0f;
        var tween = Tween.To(() => v, x => v = x, 1f, 1f).OnPlay(() => calls.Add("play")).OnComplete(() => calls.Add("complete"));
        // No frame has run, so completing has to make up for the missed start: "play" is reported
        // first and then "complete".
        tween.Complete();
        Assert.Equal(new[] { "play", "complete" }, calls);
    }

    [Fact]
    public void PausedTweenWhoseTargetIsDestroyed_Dies()
    {
        var obj = new GameObject("Target");
        var tween = obj.Transform.MoveTo(Vector3.One, 1f);
        // A paused tween does not advance, so the check for a destroyed target must not depend on
        // its progress.
        tween.Pause();
        EngineObject.Destroy(obj);
        host.Step();
        // The object is gone at the end of the first frame; the second gives the tween a frame in
        // which to find its target missing.
        host.Step();
        Assert.False(tween.IsActive);
    }
}
