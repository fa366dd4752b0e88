using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the code of whole types ahead of its first call. Code a game runs only at its moments (the first log of
/// a run, its first sound) would otherwise be compiled in the very frame of that moment, and the frame would stall
/// for it. Call it while a game is set up, never in a frame of play.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Compiles every method and constructor <paramref name="types"/> declare; a closed generic type (an event
    /// carrying a struct) is compiled for its own arguments. Abstract and generic methods, which have no code of their
    /// own until they are given one, are passed over. Answers how many were compiled (or had been already).
    /// </summary>
    /// <exception cref="ArgumentException">One of <paramref name="types"/> is an open generic type.</exception>
    public static int Prepare(params ReadOnlySpan<Type> types)
    {
        var prepared = 0;
        foreach (var type in types)
        {
            ArgumentNullException.ThrowIfNull(type);
            if (type.ContainsGenericParameters)
                throw new ArgumentException($"{type.Name} is open; only a type with all its arguments given has code to compile.", nameof(types));
            var instantiation = type.IsGenericType ? Array.ConvertAll(type.GetGenericArguments(), a => a.TypeHandle) : null;
            foreach (var method in type.GetMethods(Declared))
                prepared += Prepare(method, instantiation);
            foreach (var constructor in type.GetConstructors(Declared))
                prepared += Prepare(constructor, instantiation);
        }
        return prepared;
    }

    private static int Prepare(MethodBase method, RuntimeTypeHandle[]? instantiation)
    {
        // A type's initializer runs when the runtime decides, not when it is compiled here.
        if (method.IsAbstract || method.ContainsGenericParameters || method is ConstructorInfo { IsStatic: true })
            return 0;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0)
            return 0;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
            return 0;
        RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
        return 1;
    }
}
