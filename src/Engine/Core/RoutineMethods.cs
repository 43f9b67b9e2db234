/*
 * Starts routines by name through reflection, and recovers a routine's name from its enumerator.
 * Create picks a method by name and parameter count, using Find, which caches what Search turns
 * up, and invokes it to get the enumerator. RoutineNames goes the other way and parses the type
 * name of an enumerator. Each class keeps its own cache, keyed by type, so the reflection or
 * parsing is not repeated on later calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Finds routine methods by name on a class or any ancestor, whatever their access; bound once per class.</summary>
internal static class RoutineMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Cache = new();

    public static IEnumerator? Create(Behaviour target, string name, object? value)
    {
        var type = target.GetType();
        MethodInfo? method;
        object?[]? args;
        if (value is null)
        {
            method = Find(type, name, 0);
            args = null;
            if (method is null)
            {
                // With no value, a parameterless method is preferred; a one-parameter method is
                // the fallback and receives null, which reflection turns into the default for a
                // value-type parameter.
                method = Find(type, name, 1);
                args = [null];
            }
        }
        else
        {
            method = Find(type, name, 1);
            args = [value];
        }

        if (method is null)
        {
            return null;
        }

        try
        {
            return (IEnumerator?)method.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Debug.LogError($"{target.name}: routine {name} could not start: {e.InnerException.Message}");
            return null;
        }
        catch (ArgumentException e)
        {
            Debug.LogError($"{target.name}: routine {name} has an argument of another type: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A miss is cached as null too, so an unknown name is not searched for again.
    /// </summary>
    public static MethodInfo? Find(Type type, string name, int parameterCount) =>
        Cache.GetOrAdd((type, name, parameterCount), static key => Search(key.Item1, key.Item2, key.Item3));

    private static MethodInfo? Search(Type type, string name, int parameterCount)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // DeclaredOnly with the walk up the bases reaches private ancestor methods and lets
            // the nearest class win. Parameter types are not compared, so a mismatch only surfaces
            // in Create as an ArgumentException.
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name == name && m.GetParameters().Length == parameterCount && typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
                {
                    return m;
                }
            }
        }

        return null;
    }
}

/// <summary>Names of routines started from an enumerator, read from the iterator class the compiler made.</summary>
internal static class RoutineNames
{
    private static readonly ConcurrentDictionary<Type, string?> Cache = new();

    public static string? FromEnumerator(IEnumerator e) => Cache.GetOrAdd(e.GetType(), static t =>
    {
        var n = t.Name;
        if (n.StartsWith("<<", StringComparison.Ordinal))
        {
            // A local function: "<<Outer>g__Name|1_0>d".
            var g = n.IndexOf(">g__", StringComparison.Ordinal);
            var bar = g < 0 ? -1 : n.IndexOf('|', g);
            // In the example above g is 7 and bar is 15, so the slice 11..15 gives "Name".
            return bar > g + 4 ? n[(g + 4)..bar] : null;
        }

        var open = n.IndexOf('<', StringComparison.Ordinal);
        var close = n.IndexOf('>', StringComparison.Ordinal);
        // "<Spawn>d__5" has close at 6 and gives "Spawn"; empty brackets, as in "<>c", put close
        // at 1 and give null.
        return open == 0 && close > 1 ? n[1..close] : null;
    });
}
