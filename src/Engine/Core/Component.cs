using System.Collections;

namespace Engine;

/// <summary>
/// A piece of behaviour or data on a <see cref="GameObject"/>.
/// </summary>
/// <remarks>
/// Moments, all on the main thread:
/// <list type="bullet">
/// <item><see cref="Awake"/>: once, when the object is first active in a loaded scene (at once for
/// <see cref="GameObject.AddComponent{T}()"/> on such an object), even if the component is disabled.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/>: on every change of effective activity (object active in
/// hierarchy and, for a <see cref="Behaviour"/>, enabled).</item>
/// <item><see cref="Start"/>: once, at the start of the first frame update phase in which the component is enabled.</item>
/// <item><see cref="Update"/>, then <see cref="LateUpdate"/> after all updates, every frame while enabled.</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame in which destruction was requested, if it woke.</item>
/// </list>
/// An exception thrown by a callback is logged as an error with the component as context; the frame goes on.
/// </remarks>
public abstract partial class Component : EngineObject
{
    private GameObject? gameObject;

    internal bool awoken;
    internal bool enabledState;
    internal bool started;
    internal bool startQueued;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int fixedUpdateSlot = -1;
    internal List<Routine>? routines;
    internal bool removing;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not on an object.");

    internal GameObject? GameObjectOrNull => gameObject;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => gameObject?.Name ?? "";
        set { if (gameObject is not null) gameObject.Name = value; }
    }

    /// <summary>True when the component has woken; its lifecycle moments are running.</summary>
    public bool HasAwoken => awoken;

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    public bool IsActiveAndEnabled => enabledState;

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Whether the component itself is switched on; always true for components that cannot be switched off.</summary>
    internal virtual bool EnabledSelf => true;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a routine on this component. It runs at once up to its first wait, then resumes in the routine phase
    /// of later frames. All of a component's routines stop when its object becomes inactive or it is destroyed
    /// (switching the component off alone does not stop them). Starting a routine on a component whose object is
    /// not active logs an error and answers a routine that has already ended.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var runtime = GameRuntime.Current;
        if (!awoken || IsDestroyed || !(gameObject?.IsLive ?? false))
        {
            Log.Error($"Routine '{routine.GetType().Name}' couldn't be started because the object '{Name}' of {GetType().Name} is not active.", this);
            return Routine.Finished;
        }
        return runtime.Routines.Start(routine, this);
    }

    /// <summary>Stops one routine of this component; a routine that has ended or belongs elsewhere is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this)
            return;
        routine.Stop();
    }

    /// <summary>Stops every routine this component runs.</summary>
    public void StopAllRoutines()
    {
        if (routines is null)
            return;
        for (var i = routines.Count - 1; i >= 0; i--)
            routines[i].Stop();
        routines.Clear();
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        if (this is Transform)
        {
            Log.Error("A Transform can't be destroyed on its own; destroy its object instead.", this);
            IsDestroyPending = false;
            return;
        }
        var owner = gameObject;
        if (owner is null)
        {
            IsDestroyed = true;
            return;
        }
        owner.RemoveComponentNow(this);
    }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    [SerializeField]
    private bool enabled = true;

    /// <summary>Switches the component; takes effect at once (enable and disable moments run inside the setter).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            var owner = GameObjectOrNull;
            if (owner is not null)
                GameRuntime.SyncComponent(this);
        }
    }

    internal override bool EnabledSelf => enabled;
}
