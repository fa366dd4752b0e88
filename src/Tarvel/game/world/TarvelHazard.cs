using System.Collections;
using Engine;
using Engine.Content;
using Engine.Physics;
using Oberin.ColliderTrigger;

namespace Tarvel.World;

/// <summary>
/// A blade: when a carried log reaches its filtered trigger volume, it drops a short-lived cutting plane
/// ("Cut Plane") into that volume, which splits one log of the stack, and then rests for <see cref="Cooldown"/>
/// seconds.
/// </summary>
/// <remarks>
/// A log arriving while the hazard rests is ignored and does not lengthen the rest. The plane fills the volume's box;
/// it cuts through the box's centre across the node's up direction, so turn the node for the cut wanted (up along
/// the path's right splits a log lying across the path into a left and a right half).
/// </remarks>
public sealed class TarvelHazard : Behaviour, IValidatedContent
{
    public const string CutPlaneName = "Cut Plane";

    /// <summary>Seconds before the hazard can cut again.</summary>
    public float Cooldown = 1f;

    /// <summary>A moving saw: one swept over the path by an animation that a distance cue starts.</summary>
    public bool IsMoving => GetComponentInParent<AnimationDistanceTrigger>() is not null;

    /// <summary>The hazard's volume; its node also carries the box collider the plane fills.</summary>
    public ColliderTrigger? ColliderTrigger;

    [NonSerialized]
    private Routine? cooldownRoutine;

    [NonSerialized]
    private bool alreadyHit;

    [NonSerialized]
    private bool listening;

    private readonly Action<Collider> handleEnter;

    public TarvelHazard() => handleEnter = HandleEnter;

    /// <summary>True while the hazard rests after a cut.</summary>
    public bool IsCoolingDown => alreadyHit;

    protected override void OnEnable()
    {
        if (!ColliderTrigger.Exists())
        {
            Log.Error($"TarvelHazard '{Name}' has no ColliderTrigger; it never cuts.", this);
            return;
        }
        ColliderTrigger.OnEnter.AddListener(handleEnter);
        listening = true;
    }

    protected override void OnDisable()
    {
        if (listening && ColliderTrigger.Exists())
            ColliderTrigger.OnEnter.RemoveListener(handleEnter);
        listening = false;
        // Switching off (or deactivating the object) ends the rest with its routine; a rest that can no longer end
        // would keep the hazard blunt for good.
        StopRoutine(cooldownRoutine);
        cooldownRoutine = null;
        alreadyHit = false;
    }

    private void HandleEnter(Collider other)
    {
        if (alreadyHit || other.GameObject.GetComponent<TarvelSplittable>() is null)
            return;
        alreadyHit = true;
        CreateCutPlane();
        StopRoutine(cooldownRoutine);
        cooldownRoutine = StartRoutine(CoolDown());
    }

    private IEnumerator CoolDown()
    {
        yield return new WaitForSeconds(Cooldown);
        alreadyHit = false;
        cooldownRoutine = null;
    }

    /// <summary>
    /// Makes the cutting plane: a child of the volume's node named "Cut Plane", with a trigger box and a single-cut
    /// splitter, scaled to the node's box collider size, turned as the node and placed at the box's centre.
    /// </summary>
    public TarvelSplitterSingleCut? CreateCutPlane()
    {
        if (!ColliderTrigger.Exists())
            return null;
        var node = ColliderTrigger.Transform;
        var box = ColliderTrigger.GetComponent<BoxCollider>();
        if (box is null)
        {
            Log.Error($"TarvelHazard '{Name}': the ColliderTrigger's object '{node.GameObject.Name}' has no BoxCollider to fill with a cutting plane.", this);
            return null;
        }
        var plane = new GameObject(CutPlaneName);
        plane.AddComponent<BoxCollider>().IsTrigger = true;
        var splitter = plane.AddComponent<TarvelSplitterSingleCut>();
        plane.Transform.SetParent(node, worldPositionStays: false);
        plane.Transform.LocalScale = box.Size;
        plane.Transform.Rotation = node.Rotation;
        plane.Transform.LocalPosition = box.Center;
        return splitter;
    }

    public string? Validate(out string field)
    {
        field = nameof(Cooldown);
        if (!(Cooldown >= 0f) || !float.IsFinite(Cooldown))
            return $"is {Cooldown}; the rest after a cut is 0 seconds or more.";
        field = nameof(ColliderTrigger);
        if (ColliderTrigger is null)
            return "is not set; the hazard cuts when its volume reports a carried log.";
        if (ColliderTrigger.GameObject.GetComponent<BoxCollider>() is null)
            return $"is on '{ColliderTrigger.GameObject.Name}', which has no BoxCollider for the cutting plane to fill.";
        field = "";
        return null;
    }
}
