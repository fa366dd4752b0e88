using Engine;
using Engine.Physics;

namespace Tarvel.World;

/// <summary>
/// The short-lived cutting plane a hazard makes for the logs: a trigger whose node is the plane (position a point of
/// it, up direction the normal). It cuts the first log entering it that is not already being cut, and stays until
/// its lifetime (0.1 s of frame time by default) is over, so one plane cuts exactly one log.
/// </summary>
public sealed class TarvelSplitterSingleCut : Behaviour
{
    [SerializeField]
    private float leftoverTime = 0.1f;

    private bool hasCut;

    private bool stepped;

    /// <summary>Seconds of frame time left before the plane removes itself.</summary>
    public float LeftoverTime => leftoverTime;

    /// <summary>True once the plane has asked a log to split.</summary>
    public bool HasCut => hasCut;

    protected override void Awake()
    {
        var collider = GetComponent<Collider>();
        if (collider is not null)
            collider.IsTrigger = true;
    }

    protected override void Update()
    {
        leftoverTime -= Time.DeltaTime;
        if (leftoverTime <= 0f && stepped)
            Destroy(GameObject);
    }

    // Runs before a step looks for the logs in the plane; the frame's update comes after its steps.
    protected override void FixedUpdate() => stepped = true;

    protected override void OnTriggerEnter(Collider other)
    {
        var splittable = other.GameObject.GetComponent<TarvelSplittable>();
        if (splittable is not null)
            SplitObject(splittable, other.GameObject);
    }

    /// <summary>Asks <paramref name="splittable"/> to split through this plane, unless the plane has cut or the log is already being cut.</summary>
    private void SplitObject(TarvelSplittable splittable, GameObject go)
    {
        if (hasCut || splittable.IsSplitting)
            return;
        hasCut = true;
        splittable.Split(Transform);
    }
}
