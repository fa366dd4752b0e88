using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A value that decides for itself how it is copied when its owner is instantiated.</summary>
public interface ICopyOnInstantiate
{
    /// <summary>Answers the copy; <paramref name="copyValue"/> copies a nested value by the same rules (remapping references into the copied tree).</summary>
    object CopyForInstantiate(Func<object?, object?> copyValue);
}

/// <summary>
/// Deep copies of object trees, components and assets.
/// </summary>
/// <remarks>
/// Copying an object copies its whole subtree: names, activity, layers, tags, placements and every component
/// with its authored fields (<see cref="SerializedMembers"/>). Fields that are not authored start as the
/// component's constructor leaves them. A reference to an object or component inside the copied tree points to its
/// copy; references outside it, and references to assets, stay as they are. Plain records, arrays, lists and
/// dictionaries are copied element by element, keeping their run-time types (polymorphic values stay polymorphic).
/// The copy's components wake by the usual rules once the copy is live.
/// </remarks>
public static class Instantiator
{
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject =>
        Instantiate(original, parent, worldPositionStays, null, null);

    internal static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException($"Can't copy destroyed {original}.", nameof(original));
        switch (original)
        {
            case GameObject go:
                return (T)(object)CopyTree(go, parent, worldPositionStays, position, rotation);
            case Component c:
            {
                var copy = CopyTree(c.GameObject, parent, worldPositionStays, position, rotation, out var map);
                return (T)map[c];
            }
            case Asset asset:
            {
                var ctx = new CopyContext(new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
                var copy = (Asset)ctx.CopyObjectFields(asset);
                copy.Name = asset.Name + " (Copy)";
                return (T)(object)copy;
            }
            default:
                throw new ArgumentException($"Can't copy {original.GetType().Name}.", nameof(original));
        }
    }

    private static GameObject CopyTree(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) =>
        CopyTree(original, parent, worldPositionStays, position, rotation, out _);

    private static GameObject CopyTree(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var runtime = GameRuntime.CurrentOrNull;
        var scene = parent?.GameObject.Scene ?? runtime?.Scenes.ActiveSceneOrNull;

        // Build the copied hierarchy detached from any scene first, so nothing wakes before every field is in place.
        var root = CopyStructure(original, map);
        var ctx = new CopyContext(map);
        FillComponents(original, ctx);

        var srcT = original.Transform;
        if (position is not null || rotation is not null)
        {
            root.Transform.SetLocalRaw(position ?? srcT.Position, rotation ?? srcT.Rotation, srcT.LocalScale);
        }
        else if (worldPositionStays || parent is null)
        {
            root.Transform.SetLocalRaw(srcT.Position, srcT.Rotation, srcT.LossyScale);
        }

        var wantedActive = root.ActiveSelf;
        root.SetActiveSelfSilently(false);
        GameObject.RecomputeHierarchyActivity(root);
        if (scene is not null)
        {
            if (parent is not null)
                root.Transform.SetParent(parent, worldPositionStays && position is null);
            else
            {
                AssignScene(root.Transform, scene);
                scene.AddRoot(root);
            }
        }
        else if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays && position is null);
        }
        // A requested placement is in world space, whatever the parent.
        if (position is not null || rotation is not null)
            root.Transform.SetPositionAndRotation(position ?? srcT.Position, rotation ?? srcT.Rotation);
        root.SetActiveSelfSilently(wantedActive);
        GameObject.RecomputeHierarchyActivity(root);
        if (root.Scene is not null)
            GameRuntime.SyncHierarchy(root);
        return root;
    }

    private static void AssignScene(Transform t, Scene scene)
    {
        t.GameObject.Scene = scene;
        for (var i = 0; i < t.children.Count; i++)
            AssignScene(t.children[i], scene);
    }

    private static GameObject CopyStructure(GameObject src, Dictionary<object, object> map)
    {
        var copy = new GameObject(src.Name, null, addToRoots: false)
        {
            Layer = src.Layer,
            Tag = src.Tag,
        };
        copy.SetActiveSelfSilently(src.ActiveSelf);
        var st = src.Transform;
        copy.Transform.SetLocalRaw(st.LocalPosition, st.LocalRotation, st.LocalScale);
        map[src] = copy;
        map[st] = copy.Transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            var cc = (Component)CreateInstance(c.GetType());
            copy.AddComponentInstance(cc, sync: false);
            map[c] = cc;
        }
        foreach (var child in st.children)
        {
            if (child.GameObject.IsDestroyed)
                continue;
            var childCopy = CopyStructure(child.GameObject, map);
            childCopy.Transform.SetParentRaw(copy.Transform);
        }
        GameObject.RecomputeHierarchyActivity(copy);
        return copy;
    }

    private static void FillComponents(GameObject src, CopyContext ctx)
    {
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            var target = ctx.Map[c];
            ctx.CopyFieldsInto(c, target);
            if (c is IAfterInstantiate hook)
                hook.OnCopied((Component)target);
        }
        foreach (var child in src.Transform.children)
            if (!child.GameObject.IsDestroyed)
                FillComponents(child.GameObject, ctx);
    }

    internal static object CreateInstance(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            return RuntimeHelpers.GetUninitializedObject(type);
        }
    }

    private sealed class CopyContext
    {
        public CopyContext(Dictionary<object, object> map)
        {
            Map = map;
            copyValue = CopyValue;
        }

        public Dictionary<object, object> Map { get; }

        private readonly Func<object?, object?> copyValue;

        public void CopyFieldsInto(object source, object target)
        {
            foreach (var f in SerializedMembers.GetFields(source.GetType()))
                f.SetValue(target, CopyValue(f.GetValue(source)));
        }

        public object CopyObjectFields(object source)
        {
            var target = CreateInstance(source.GetType());
            Map[source] = target;
            CopyFieldsInto(source, target);
            return target;
        }

        public object? CopyValue(object? value)
        {
            if (value is null)
                return null;
            var type = value.GetType();
            if (type.IsPrimitive || type.IsEnum || value is string || value is decimal || value is Type)
                return value;
            if (value is EngineObject eo)
            {
                // Inside the copied tree: the copy. Outside it, and assets: the same object.
                return Map.TryGetValue(eo, out var mapped) ? mapped : eo;
            }
            if (type.IsValueType)
            {
                if (IsPlainStruct(type))
                    return value;
                var boxed = RuntimeHelpers.GetUninitializedObject(type);
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    f.SetValue(boxed, CopyValue(f.GetValue(value)));
                return boxed;
            }
            if (Map.TryGetValue(value, out var seen))
                return seen;
            if (value is ICopyOnInstantiate custom)
            {
                var c = custom.CopyForInstantiate(copyValue);
                Map[value] = c;
                return c;
            }
            if (value is Delegate)
                return null;
            if (value is Array array)
            {
                var elementType = type.GetElementType()!;
                var copy = Array.CreateInstance(elementType, array.Length);
                Map[value] = copy;
                for (var i = 0; i < array.Length; i++)
                    copy.SetValue(CopyValue(array.GetValue(i)), i);
                return copy;
            }
            if (type.IsGenericType)
            {
                var def = type.GetGenericTypeDefinition();
                if (def == typeof(List<>))
                {
                    var list = (IList)Activator.CreateInstance(type)!;
                    Map[value] = list;
                    foreach (var item in (IList)value)
                        list.Add(CopyValue(item));
                    return list;
                }
                if (def == typeof(Dictionary<,>))
                {
                    var dict = (IDictionary)Activator.CreateInstance(type)!;
                    Map[value] = dict;
                    foreach (DictionaryEntry e in (IDictionary)value)
                        dict[CopyValue(e.Key)!] = CopyValue(e.Value);
                    return dict;
                }
                if (def == typeof(HashSet<>) || def == typeof(Queue<>) || def == typeof(Stack<>))
                {
                    // Run-time collections: a fresh one with the same (copied) elements.
                    var items = ((IEnumerable)value).Cast<object?>().Select(CopyValue).ToArray();
                    if (def == typeof(Stack<>))
                        Array.Reverse(items);
                    var typed = Array.CreateInstance(type.GetGenericArguments()[0], items.Length);
                    for (var i = 0; i < items.Length; i++)
                        typed.SetValue(items[i], i);
                    var created = Activator.CreateInstance(type, typed)!;
                    Map[value] = created;
                    return created;
                }
            }
            // A plain record: a new instance of the same run-time type with its authored fields copied.
            return CopyObjectFields(value);
        }

        private static readonly Dictionary<Type, bool> plainStructs = new();

        private static bool IsPlainStruct(Type type)
        {
            lock (plainStructs)
            {
                if (plainStructs.TryGetValue(type, out var plain))
                    return plain;
                plain = CheckPlain(type);
                plainStructs[type] = plain;
                return plain;
            }
        }

        private static bool CheckPlain(Type type)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var ft = f.FieldType;
                if (ft.IsPrimitive || ft.IsEnum || ft == typeof(decimal))
                    continue;
                if (ft.IsValueType && CheckPlain(ft))
                    continue;
                return false;
            }
            return true;
        }
    }
}

/// <summary>A component that finishes its own copy after its authored fields were copied (for engine-owned state such as meshes or physics shapes).</summary>
public interface IAfterInstantiate
{
    void OnCopied(Component copy);
}
