using System.Numerics;
using Engine;
using Engine.Physics;
using Oberin.Tests.Support;

namespace Oberin.Tests.Triggers;

using ColliderTrigger = Oberin.ColliderTrigger.ColliderTrigger;
using IComparer = Oberin.ColliderTrigger.IComparer;

/// <summary>A component the component comparer looks for.</summary>
public sealed class Carried : Behaviour;

/// <summary>An interface the component comparer may look for instead of a class.</summary>
public interface ICarriedMarker;

public sealed class MarkedCarried : Behaviour, ICarriedMarker;

/// <summary>A comparer that answers as told and counts the questions.</summary>
internal sealed class ScriptedComparer(bool answer) : IComparer
{
    public int Calls { get; private set; }

    public bool Compare(Collider other)
    {
        Calls++;
        return answer;
    }
}

/// <summary>An awake scene with static trigger volumes and small movers placed by hand, a physics step per move.</summary>
public abstract class TriggerFixture : IDisposable
{
    internal readonly TestWorld World = new();
    protected readonly List<string> Events = new();

    protected TriggerFixture() => World.Empty();

    protected HeadlessHost Host => World.Host;

    public void Dispose() => World.Dispose();

    protected static GameObject Volume(string name, Vector3 position, Transform? parent = null, Vector3? size = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = true;
        return go;
    }

    protected static ColliderTrigger Trigger(GameObject volume, params IComparer[] comparers)
    {
        var trigger = volume.AddComponent<ColliderTrigger>();
        trigger.Comparers.AddRange(comparers);
        return trigger;
    }

    protected static GameObject Mover(string name = "Log")
    {
        var go = new GameObject(name);
        go.Transform.Position = Far;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        return go;
    }

    protected static readonly Vector3 Far = new(0, 0, -50);

    /// <summary>Places the object and runs frames until at least one physics step has seen it there.</summary>
    protected void MoveTo(GameObject go, Vector3 position)
    {
        go.Transform.Position = position;
        Host.RunFrames(3);
    }

    protected void Record(ColliderTrigger trigger, string label)
    {
        trigger.OnEnter.AddListener(c => Events.Add($"{label} enter {c.GameObject.Name}"));
        trigger.OnExit.AddListener(c => Events.Add($"{label} exit {c.GameObject.Name}"));
    }
}
