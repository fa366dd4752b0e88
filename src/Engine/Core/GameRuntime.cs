using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Where a frame callback of an engine module runs.</summary>
public enum FramePhase
{
    /// <summary>After input is read, before any update: fixed-rate physics steps.</summary>
    FixedStep,

    /// <summary>After frame updates and routines: tweens advance.</summary>
    Tweens,

    /// <summary>After late updates: value watchers, camera placement, overlay layout.</summary>
    PostLateUpdate,

    /// <summary>After destruction at the end of the frame.</summary>
    EndOfFrame,

    /// <summary>
    /// Right after input is read and pending scene loads are done, before fixed steps and frame updates: the overlay
    /// routes the pointer here, so that Update already sees this frame's clicks and "pointer over interface" answers.
    /// </summary>
    AfterInput,
}

/// <summary>
/// One running game: clock, random source, log, scenes, input, routines and the frame loop. A host (the desktop
/// app, a headless run, a test) creates one, loads a scene and calls <see cref="Frame"/> once per frame.
/// </summary>
/// <remarks>
/// Everything runs on the thread that calls <see cref="Frame"/>. One runtime is current at a time (the last one
/// created and not yet disposed); engine statics such as <see cref="Time"/> and <see cref="Log"/> read it.
/// Order within a frame: clock, input, pending scene loads, after-input callbacks, fixed steps, starts and frame updates, routines, tweens,
/// late updates, post-late-update callbacks, end-of-frame destruction, end-of-frame callbacks.
/// </remarks>
public sealed class GameRuntime : IDisposable
{
    private static GameRuntime? current;

    private readonly UpdateList updates = new(UpdateKind.Update);
    private readonly UpdateList lateUpdates = new(UpdateKind.LateUpdate);
    private readonly UpdateList fixedUpdates = new(UpdateKind.FixedUpdate);
    private readonly List<Component> startQueue = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<EngineObject> destroyBatch = new();
    private readonly Dictionary<FramePhase, List<Action>> phaseCallbacks = new();
    private readonly Dictionary<Type, object> modules = new();
    private readonly List<IDisposable> disposables = new();
    private bool disposed;
    private bool hooksRan;

    public GameRuntime(GameRuntimeOptions? options = null)
    {
        Options = options ?? new GameRuntimeOptions();
        Clock = new GameClock();
        Random = new RandomSource(Options.Seed ?? Environment.TickCount);
        Logger = new Logger { FrameSource = () => Clock.FrameCount };
        LogMemory = new MemoryLogSink();
        Logger.AddSink(LogMemory);
        Logger.AddSink(new ConsoleLogSink { MinimumLevel = Options.EchoInfoToConsole ? LogLevel.Info : LogLevel.Warning });
        foreach (var sink in Options.LogSinks)
            Logger.AddSink(sink);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Routines = new RoutineRunner();
        Screen = new ScreenInfo(Options.ScreenWidth, Options.ScreenHeight);
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
            phaseCallbacks[phase] = new List<Action>();
        current = this;
    }

    /// <summary>The current runtime; throws when there is none.</summary>
    public static GameRuntime Current => current ?? throw new InvalidOperationException("No game runtime is running.");

    public static GameRuntime? CurrentOrNull => current;

    public GameRuntimeOptions Options { get; }

    public GameClock Clock { get; }

    public RandomSource Random { get; }

    public Logger Logger { get; }

    /// <summary>Everything logged since the runtime started (tests read it).</summary>
    public MemoryLogSink LogMemory { get; }

    public SceneManager Scenes { get; }

    public InputState Input { get; }

    public RoutineRunner Routines { get; }

    public ScreenInfo Screen { get; }

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Where preferences, analytics and the log go.</summary>
    public string DataDirectory => Options.DataDirectory ?? DataPaths.DefaultDataDirectory(Options.ApplicationName);

    /// <summary>The root folder of content files.</summary>
    public string ContentRoot => Options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Adds a callback to run every frame in a phase, after those added before it.</summary>
    public void AddFrameCallback(FramePhase phase, Action callback) => phaseCallbacks[phase].Add(callback);

    public void RemoveFrameCallback(FramePhase phase, Action callback) => phaseCallbacks[phase].Remove(callback);

    /// <summary>The module of type <typeparamref name="T"/> (tweens, physics, content...), created on first use.</summary>
    public T GetModule<T>(Func<GameRuntime, T> create) where T : class
    {
        if (modules.TryGetValue(typeof(T), out var existing))
            return (T)existing;
        var module = create(this);
        modules[typeof(T)] = module;
        if (module is IDisposable d)
            disposables.Add(d);
        return module;
    }

    public T? TryGetModule<T>() where T : class => modules.TryGetValue(typeof(T), out var m) ? (T)m : null;

    public void SetModule<T>(T module) where T : class
    {
        modules[typeof(T)] = module;
        if (module is IDisposable d && !disposables.Contains(d))
            disposables.Add(d);
    }

    /// <summary>Runs one frame. <paramref name="deltaTime"/> is the real time since the previous frame, in seconds.</summary>
    public void Frame(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (InFrame)
            throw new InvalidOperationException("A frame is already running.");
        current = this;
        InFrame = true;
        try
        {
            Clock.BeginFrame(deltaTime);
            Input.BeginFrame(Clock.FrameCount);
            Scenes.ProcessPending();
            RunPhase(FramePhase.AfterInput);
            RunPhase(FramePhase.FixedStep);
            RunStarts();
            updates.Run(static c => c.Update());
            Routines.Step();
            RunPhase(FramePhase.Tweens);
            lateUpdates.Run(static c => c.LateUpdate());
            RunPhase(FramePhase.PostLateUpdate);
            ProcessDestroyQueue();
            RunPhase(FramePhase.EndOfFrame);
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Runs the fixed updates of every enabled component; the physics module calls it before each step.</summary>
    public void RunFixedUpdates() => fixedUpdates.Run(static c => c.FixedUpdate());

    /// <summary>Every <typeparamref name="T"/> among the loaded scenes, scenes in load order, roots in order, depth first.</summary>
    public void FindObjectsOfType<T>(bool includeInactive, List<T> results) where T : class
    {
        for (var i = 0; i < Scenes.SceneCount; i++)
            Scenes.GetSceneAt(i).FindComponents(includeInactive, results);
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(includeInactive, list);
        return list;
    }

    /// <summary>The first active <typeparamref name="T"/> among the loaded scenes, or none.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var s = 0; s < Scenes.SceneCount; s++)
        {
            var roots = Scenes.GetSceneAt(s).RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = roots[r].GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    internal void RequestDestroy(EngineObject obj)
    {
        obj.IsDestroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Carries out every destruction requested so far. The frame loop calls it at the end of each frame.</summary>
    public void ProcessDestroyQueue()
    {
        // Destruction callbacks may request more destruction; those are carried out in the same pass.
        while (destroyQueue.Count > 0)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            for (var i = 0; i < destroyBatch.Count; i++)
            {
                var obj = destroyBatch[i];
                if (obj.IsDestroyed)
                    continue;
                try
                {
                    obj.DestroyNow();
                }
                catch (Exception e)
                {
                    // Leave the object destroyable: a later request tries again.
                    obj.IsDestroyPending = false;
                    Log.Exception(e, obj);
                }
            }
        }
        destroyBatch.Clear();
    }

    internal void RunBeforeSceneLoadHooks()
    {
        if (hooksRan)
            return;
        hooksRan = true;
        foreach (var method in DiscoverHooks(Options.HookAssemblies))
        {
            try
            {
                method.Invoke(null, null);
            }
            catch (TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e);
            }
            catch (Exception e)
            {
                Log.Error($"The start hook {method.DeclaringType?.FullName}.{method.Name} can't be run: {e.Message}");
            }
        }
    }

    /// <summary>The hook methods in the order they run.</summary>
    public static IReadOnlyList<MethodInfo> DiscoverHooks(IReadOnlyList<Assembly>? assemblies)
    {
        var candidates = assemblies ?? HookCandidates();
        var hooks = new List<MethodInfo>();
        foreach (var assembly in candidates.Distinct())
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                    continue;
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.IsDefined(typeof(RunBeforeSceneLoadAttribute), false) && m.GetParameters().Length == 0)
                        hooks.Add(m);
            }
        }
        return hooks
            .OrderBy(m => m.DeclaringType!.Assembly.GetName().Name, StringComparer.Ordinal)
            .ThenBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)
            .ThenBy(m => m.Name, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// The engine and every assembly that references it: those already loaded, and those the entry assembly
    /// references directly or indirectly (loaded here, so a hook of a library the game hasn't touched yet still runs).
    /// </summary>
    private static Assembly[] HookCandidates()
    {
        var engine = typeof(GameRuntime).Assembly;
        var engineName = engine.GetName().Name;
        var found = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        if (Assembly.GetEntryAssembly() is { } entry)
            pending.Enqueue(entry);
        while (pending.Count > 0)
        {
            var assembly = pending.Dequeue();
            var name = assembly.GetName().Name ?? "";
            if (found.ContainsKey(name))
                continue;
            found[name] = assembly;
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                var refName = reference.Name ?? "";
                if (found.ContainsKey(refName) || refName.StartsWith("System", StringComparison.Ordinal) || refName.StartsWith("Microsoft", StringComparison.Ordinal) || refName == "netstandard" || refName == "mscorlib")
                    continue;
                try
                {
                    pending.Enqueue(Assembly.Load(reference));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A reference that can't be loaded can't hold a hook the game relies on.
                }
            }
        }
        return found.Values
            .Where(a => a == engine || a.GetReferencedAssemblies().Any(r => r.Name == engineName))
            .ToArray();
    }

    private void RunPhase(FramePhase phase)
    {
        var list = phaseCallbacks[phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void RunStarts()
    {
        var count = startQueue.Count;
        if (count == 0)
            return;
        for (var i = 0; i < count; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.started || !c.enabledState || c.IsDestroyed)
                continue;
            if (IsBeingDestroyed(c))
            {
                // Whatever is on its way out before its first frame never starts (a duplicate service that removed
                // itself in its wake would otherwise set things up a second time). It stays queued: should the
                // destruction fail, it starts on the next frame like anything else.
                c.startQueued = true;
                startQueue.Add(c);
                continue;
            }
            c.started = true;
            Invoke(c, static x => x.Start());
            if (c.enabledState && !c.IsDestroyed)
                AddToUpdateLists(c);
        }
        startQueue.RemoveRange(0, count);
    }

    /// <summary>True when the component, its object or one of the object's parents waits for its destruction.</summary>
    private static bool IsBeingDestroyed(Component c)
    {
        if (c.IsDestroyPending)
            return true;
        for (var t = c.GameObjectOrNull?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.IsDestroyPending)
                return true;
        return false;
    }

    internal void OnComponentEnabled(Component c)
    {
        if (!c.started)
        {
            if (!c.startQueued)
            {
                c.startQueued = true;
                startQueue.Add(c);
            }
            return;
        }
        AddToUpdateLists(c);
    }

    internal void OnComponentDisabled(Component c)
    {
        updates.Remove(c, ref c.updateSlot);
        lateUpdates.Remove(c, ref c.lateUpdateSlot);
        fixedUpdates.Remove(c, ref c.fixedUpdateSlot);
        if (!(c.GameObjectOrNull?.IsLive ?? false))
            c.StopAllRoutines();
    }

    internal void OnComponentRemoved(Component c)
    {
        updates.Remove(c, ref c.updateSlot);
        lateUpdates.Remove(c, ref c.lateUpdateSlot);
        fixedUpdates.Remove(c, ref c.fixedUpdateSlot);
    }

    private void AddToUpdateLists(Component c)
    {
        var traits = ComponentTraits.Of(c.GetType());
        if (traits.HasUpdate)
            updates.Add(c, ref c.updateSlot);
        if (traits.HasLateUpdate)
            lateUpdates.Add(c, ref c.lateUpdateSlot);
        if (traits.HasFixedUpdate)
            fixedUpdates.Add(c, ref c.fixedUpdateSlot);
    }

    /// <summary>Brings a component's lifecycle in line with its object's state: first wake, enable or disable.</summary>
    internal static void SyncComponent(Component c)
    {
        var runtime = current;
        var owner = c.GameObjectOrNull;
        if (runtime is null || owner is null || c.IsDestroyed)
            return;
        if (!owner.IsLive)
        {
            if (c.enabledState)
                DisableNow(runtime, c);
            c.StopAllRoutines();
            return;
        }
        if (!c.awoken)
        {
            c.awoken = true;
            Invoke(c, static x => x.Awake());
            if (c.IsDestroyed || !owner.IsLive)
            {
                if (c.enabledState)
                    DisableNow(runtime, c);
                return;
            }
        }
        var wanted = c.EnabledSelf;
        if (wanted && !c.enabledState)
        {
            c.enabledState = true;
            GameObject.StructureVersion++;
            runtime.OnComponentEnabled(c);
            Invoke(c, static x => x.OnEnable());
        }
        else if (!wanted && c.enabledState)
        {
            DisableNow(runtime, c);
        }
    }

    private static void DisableNow(GameRuntime runtime, Component c)
    {
        c.enabledState = false;
        GameObject.StructureVersion++;
        runtime.OnComponentDisabled(c);
        Invoke(c, static x => x.OnDisable());
    }

    /// <summary>Brings every component of an object and its descendants in line, parents first.</summary>
    internal static void SyncHierarchy(GameObject root)
    {
        if (current is null || root.IsDestroyed)
            return;
        // Moments may re-parent, reorder, add or destroy siblings; walk snapshots so that none is skipped, and sync
        // only what still belongs here (whatever moved away was synced by its own move).
        var comps = root.components;
        var n = comps.Count;
        var compSnapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        comps.CopyTo(compSnapshot);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = compSnapshot[i];
                if (ReferenceEquals(c.GameObjectOrNull, root))
                    SyncComponent(c);
            }
        }
        finally
        {
            Array.Clear(compSnapshot, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(compSnapshot);
        }
        var children = root.Transform.children;
        var m = children.Count;
        if (m == 0)
            return;
        var childSnapshot = System.Buffers.ArrayPool<Transform>.Shared.Rent(m);
        children.CopyTo(childSnapshot);
        try
        {
            for (var i = 0; i < m; i++)
            {
                var child = childSnapshot[i];
                if (ReferenceEquals(child.Parent, root.Transform))
                    SyncHierarchy(child.GameObject);
            }
        }
        finally
        {
            Array.Clear(childSnapshot, 0, m);
            System.Buffers.ArrayPool<Transform>.Shared.Return(childSnapshot);
        }
    }

    internal static void Invoke(Component c, Action<Component> moment)
    {
        try
        {
            moment(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, c);
        }
    }

    /// <summary>Destroys every scene object (running their disable and destroy moments) and stops being current.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        var previous = current;
        current = this;
        try
        {
            Scenes.DestroyAll();
            ProcessDestroyQueue();
            for (var i = disposables.Count - 1; i >= 0; i--)
            {
                try
                {
                    disposables[i].Dispose();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            disposed = true;
            current = previous == this ? null : previous;
        }
    }

    /// <summary>A list of components iterated every frame, robust to additions and removals during the iteration.</summary>
    private enum UpdateKind
    {
        Update,
        LateUpdate,
        FixedUpdate,
    }

    private sealed class UpdateList(UpdateKind kind)
    {
        private Component?[] items = new Component?[256];
        private int count;
        private int holes;

        public void Add(Component c, ref int slot)
        {
            if (slot >= 0)
                return;
            // Switched off and on again before the list was compacted: take the old place back, so the component
            // keeps its order and, within the same pass, the update it would have had.
            if (slot <= -2)
            {
                var old = -2 - slot;
                if (old < count && items[old] is null)
                {
                    items[old] = c;
                    slot = old;
                    holes--;
                    return;
                }
            }
            if (count == items.Length)
                Array.Resize(ref items, items.Length * 2);
            slot = count;
            items[count++] = c;
        }

        public void Remove(Component c, ref int slot)
        {
            if (slot < 0)
                return;
            if (slot < count && items[slot] == c)
            {
                items[slot] = null;
                holes++;
                slot = -2 - slot;
                return;
            }
            slot = -1;
        }

        public void Run(Action<Component> moment)
        {
            // Components added during the pass wait for the next frame.
            var n = count;
            for (var i = 0; i < n; i++)
            {
                var c = items[i];
                if (c is null)
                    continue;
                try
                {
                    moment(c);
                }
                catch (Exception e)
                {
                    Log.Exception(e, c);
                }
            }
            if (holes > 0)
                Compact();
        }

        private void Compact()
        {
            // Remembered places of removed components point into the old layout; after this they never match a hole.
            var w = 0;
            for (var r = 0; r < count; r++)
            {
                var c = items[r];
                if (c is null)
                    continue;
                items[w] = c;
                SetSlot(c, w);
                w++;
            }
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }

        private void SetSlot(Component c, int slot)
        {
            switch (kind)
            {
                case UpdateKind.Update:
                    c.updateSlot = slot;
                    break;
                case UpdateKind.LateUpdate:
                    c.lateUpdateSlot = slot;
                    break;
                default:
                    c.fixedUpdateSlot = slot;
                    break;
            }
        }
    }

    /// <summary>Which moments a component type overrides; components that don't update are never iterated.</summary>
    private sealed class ComponentTraits
    {
        private static readonly ConcurrentDictionary<Type, ComponentTraits> cache = new();

        public bool HasUpdate { get; private init; }
        public bool HasLateUpdate { get; private init; }
        public bool HasFixedUpdate { get; private init; }

        public static ComponentTraits Of(Type type) => cache.GetOrAdd(type, static t => new ComponentTraits
        {
            HasUpdate = Overrides(t, nameof(Component.Update)),
            HasLateUpdate = Overrides(t, nameof(Component.LateUpdate)),
            HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
        });

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
