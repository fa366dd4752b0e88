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
    private static Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private static int indexedAssemblies = -1;

    /// <summary>Resolves <paramref name="name"/> to a type assignable to <paramref name="baseType"/>; null with a problem when it can't.</summary>
    public static Type? Resolve(string name, Type baseType, bool concrete, out string? problem)
    {
        problem = null;
        lock (gate)
        {
            Refresh();
            if (byFullName.TryGetValue(name, out var exact))
                return Check(exact, baseType, concrete, out problem);
            if (!bySimpleName.TryGetValue(name, out var named))
            {
                problem = $"unknown type \"{name}\"";
                return null;
            }
            Type? found = null;
            var fits = 0;
            foreach (var t in named)
            {
                if (!Fits(t, baseType, concrete))
                    continue;
                fits++;
                found = t;
            }
            if (fits == 1)
                return found;
            if (fits == 0)
            {
                problem = $"type \"{name}\" is not a{(concrete ? " concrete" : "")} {baseType.Name}";
                return null;
            }
            var candidates = new List<string>();
            foreach (var t in named)
                if (Fits(t, baseType, concrete))
                    candidates.Add(t.FullName ?? t.Name);
            candidates.Sort(StringComparer.Ordinal);
            problem = $"type name \"{name}\" is ambiguous; use the full name ({string.Join(", ", candidates)})";
            return null;
        }
    }

    /// <summary>The name that <see cref="Resolve"/> maps back to <paramref name="type"/> where a <paramref name="baseType"/> is expected.</summary>
    public static string NameOf(Type type, Type baseType, bool concrete)
    {
        lock (gate)
        {
            Refresh();
            if (bySimpleName.TryGetValue(type.Name, out var named))
            {
                var fits = 0;
                foreach (var t in named)
                    if (Fits(t, baseType, concrete))
                        fits++;
                if (fits == 1)
                    return type.Name;
            }
            return type.FullName ?? type.Name;
        }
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
        var simple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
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
            foreach (var t in types)
            {
                if (t is null || t.FullName is null)
                    continue;
                full.TryAdd(t.FullName, t);
                if (!simple.TryGetValue(t.Name, out var list))
                    simple[t.Name] = list = new List<Type>(1);
                list.Add(t);
            }
        }
        bySimpleName = simple;
        byFullName = full;
        indexedAssemblies = assemblies.Length;
    }
}
