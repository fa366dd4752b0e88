namespace Engine;

/// <summary>
/// Marks a non-public field as authored data: it is copied by <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/>
/// and read from and written to content files, like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Marks a public field as run-time state: not copied and not stored.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DontSerializeAttribute : Attribute
{
}
