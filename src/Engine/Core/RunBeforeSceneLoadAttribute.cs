namespace Engine;

/// <summary>
/// Marks a static parameterless method to run once at application start, after the first scene's objects are built
/// and before any of them wakes. Hooks run ordered by assembly name, then type full name, then method name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class RunBeforeSceneLoadAttribute : Attribute
{
}
