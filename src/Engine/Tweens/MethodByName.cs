using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Tweens;

/// <summary>
/// Calls a method by name on the behaviours of an object, the way end callbacks, click bindings and
/// animation events name their handlers. Lookups are cached per class.
/// </summary>
public static class MethodByName
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>
    /// Calls <paramref name="method"/> on every behaviour of <paramref name="target"/> that has it, with the
    /// argument when the method takes one; returns how many were called. A missing handler is logged once per call.
    /// </summary>
    public static int Send(GameObject? target, string? method, object? argument = null, bool logMissing = true)
    {
        if (target is null || !target || string.IsNullOrEmpty(method))
        {
            return 0;
        }

        var called = 0;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed && Invoke(b, method, argument))
            {
                called++;
            }
        }

        if (called == 0 && logMissing)
        {
            Debug.LogWarning($"{target.name}: no behaviour has a method {method} to call");
        }

        return called;
    }

    /// <summary>Calls the method on one object; false when the class has no method of that name that fits.</summary>
    public static bool Invoke(object target, string method, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var m in Find(target.GetType(), method))
        {
            var ps = m.GetParameters();
            if (ps.Length == 0)
            {
                Call(m, target, null);
                return true;
            }

            if (ps.Length == 1 && Fits(ps[0].ParameterType, argument))
            {
                Call(m, target, [Convert(ps[0].ParameterType, argument)]);
                return true;
            }
        }

        return false;
    }

    private static void Call(MethodInfo m, object target, object?[]? args)
    {
        try
        {
            m.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // The handler's own failure reaches the caller as if it were called directly.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private static bool Fits(Type parameter, object? argument)
    {
        if (argument is null)
        {
            return !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null;
        }

        if (parameter.IsInstanceOfType(argument))
        {
            return true;
        }

        return parameter.IsEnum ? argument is int : argument is IConvertible && IsNumber(parameter) && IsNumber(argument.GetType());
    }

    private static object? Convert(Type parameter, object? argument)
    {
        if (argument is null || parameter.IsInstanceOfType(argument))
        {
            return argument;
        }

        return parameter.IsEnum
            ? Enum.ToObject(parameter, argument)
            : System.Convert.ChangeType(argument, parameter, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(short) || t == typeof(byte) || t == typeof(uint);

    private static MethodInfo[] Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var found = new List<MethodInfo>();
        for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters)
                {
                    found.Add(m);
                }
            }
        }

        return [.. found];
    });
}
