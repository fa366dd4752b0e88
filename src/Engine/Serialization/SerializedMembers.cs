using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Which fields of a type are authored data. One rule serves object copies and content files alike:
/// public instance fields, and non-public ones marked <see cref="SerializeFieldAttribute"/>, except fields marked
/// <see cref="NonSerializedAttribute"/> or <see cref="DontSerializeAttribute"/> and fields of delegate type.
/// Fields are listed base class first, each class in declaration order.
/// </summary>
public static class SerializedMembers
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();

    public static FieldInfo[] GetFields(Type type) => cache.GetOrAdd(type, Collect);

    public static bool IsSerialized(FieldInfo field)
    {
        if (field.IsStatic || field.IsLiteral)
            return false;
        if (field.IsDefined(typeof(NonSerializedAttribute), false) || field.IsDefined(typeof(DontSerializeAttribute), false))
            return false;
        if (typeof(Delegate).IsAssignableFrom(field.FieldType))
            return false;
        return field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), false);
    }

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
                if (IsSerialized(f))
                    result.Add(f);
        }
        return result.ToArray();
    }
}
