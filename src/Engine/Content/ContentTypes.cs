using System.Reflection;

namespace Engine.Content;

/// <summary>
/// Type names in content files: the simple name when it is unique among the loaded types that fit where it is
/// used, otherwise the full name.
/// </summary>
internal static class ContentTypes
{
    private static readonly object gate = new();
    private static Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private static Dictionary<string, List<Type>> contentBySimpleName = new(StringComparer.Ordinal);
    private static Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private static int indexedAssemblies = -1;

    /// <summary>
    /// Resolves <paramref name="name"/> to a type assignable to <paramref name="baseType"/>; null with a problem when
    /// it can't. Simple names are looked up among the engine's assemblies and those built on it first, so that a
    /// game's "Transform" or "Level" isn't confused with a type of the same name in some library.
    /// </summary>
    public static Type? Resolve(string name, Type baseType, bool concrete, out string? problem)
    {
        problem = null;
        lock (gate)
        {
            Refresh();
            if (byFullName.TryGetValue(name, out var exact))
                return Check(exact, baseType, concrete, out problem);
            var inContent = FindSimple(contentBySimpleName, name, baseType, concrete, out var contentCandidates);
            if (inContent is not null)
                return inContent;
            if (contentCandidates is null)
            {
                var anywhere = FindSimple(bySimpleName, name, baseType, concrete, out var candidates);
                if (anywhere is not null)
                    return anywhere;
                contentCandidates = candidates;
            }
            if (contentCandidates is not null)
            {
                problem = $"type name \"{name}\" is ambiguous; use the full name ({string.Join(", ", contentCandidates)})";
                return null;
            }
            problem = bySimpleName.ContainsKey(name)
                ? $"type \"{name}\" is not a{(concrete ? " concrete" : "")} {baseType.Name}"
                : $"unknown type \"{name}\"";
            return null;
        }
    }

    /// <summary>The name that <see cref="Resolve"/> maps back to <paramref name="type"/> where a <paramref name="baseType"/> is expected.</summary>
    public static string NameOf(Type type, Type baseType, bool concrete) =>
        Resolve(type.Name, baseType, concrete, out _) == type ? type.Name : type.FullName ?? type.Name;

    // One fitting type: it. Several: null, with their names. None: null, no names.
    private static Type? FindSimple(Dictionary<string, List<Type>> index, string name, Type baseType, bool concrete, out List<string>? ambiguous)
    {
        ambiguous = null;
        if (!index.TryGetValue(name, out var named))
            return null;
        Type? found = null;
        foreach (var t in named)
        {
            if (!Fits(t, baseType, concrete) || t == found)
                continue;
            if (found is null)
            {
                found = t;
                continue;
            }
            ambiguous ??= new List<string> { found.FullName ?? found.Name };
            if (!ambiguous.Contains(t.FullName ?? t.Name))
                ambiguous.Add(t.FullName ?? t.Name);
        }
        if (ambiguous is null)
            return found;
        ambiguous.Sort(StringComparer.Ordinal);
        if (ambiguous.Count == 1)
        {
            ambiguous = null;
            return found;
        }
        return null;
    }

    private static Type? Check(Type t, Type baseType, bool concrete, out string? problem)
    {
        problem = null;
        if (Fits(t, baseType, concrete))
            return t;
        problem = $"type \"{t.FullName}\" is not a{(concrete ? " concrete" : "")} {baseType.Name}";
        return null;
    }

    private static bool Fits(Type t, Type baseType, bool concrete) =>
        baseType.IsAssignableFrom(t) && (!concrete || (!t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters));

    private static void Refresh()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == indexedAssemblies)
            return;
        var engine = typeof(ContentTypes).Assembly;
        var engineName = engine.GetName().Name;
        var simple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var contentSimple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var full = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            catch (Exception)
            {
                continue;
            }
            var isContent = assembly == engine || Array.Exists(assembly.GetReferencedAssemblies(), r => r.Name == engineName);
            foreach (var t in types)
            {
                if (t is null || t.FullName is null)
                    continue;
                full.TryAdd(t.FullName, t);
                Add(simple, t);
                if (isContent)
                    Add(contentSimple, t);
            }
        }
        bySimpleName = simple;
        contentBySimpleName = contentSimple;
        byFullName = full;
        indexedAssemblies = assemblies.Length;
    }

    private static void Add(Dictionary<string, List<Type>> index, Type t)
    {
        if (!index.TryGetValue(t.Name, out var list))
            index[t.Name] = list = new List<Type>(1);
        list.Add(t);
    }
}
