namespace Engine;

/// <summary>
/// Calls a method by name on the behaviours of an object, the way end callbacks, click bindings and
/// animation events name their handlers (any access, on the class or an ancestor).
/// </summary>
public static class MethodByName
{
    /// <summary>
    /// Calls <paramref name="method"/> on every behaviour of <paramref name="target"/> that has it: with the
    /// argument when one is given and a method takes it, else with none. Returns how many were called;
    /// when none was, that is logged unless asked not to.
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
            if (components[i] is not Behaviour b || !b)
            {
                continue;
            }

            try
            {
                if (Invoke(b, method, argument))
                {
                    called++;
                }
            }
            catch (Exception e)
            {
                // A failing handler (a click, an end callback, an animation event) must not stop the frame.
                var cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
                Debug.LogError($"{target.name}: {b.GetType().Name}.{method} failed: {cause}");
                target.Host.ReportCallbackException(cause);
                called++;
            }
        }

        if (called == 0 && logMissing)
        {
            Debug.LogWarning($"{target.name}: no behaviour has a method {method} to call");
        }

        return called;
    }

    /// <summary>Calls the method on one object; false when its class has no method of that name that fits.</summary>
    public static bool Invoke(object target, string method, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var bound = MethodLookup.Find(target.GetType(), method, LookupScope.Hierarchy);
        if (bound is null)
        {
            return false;
        }

        object?[] first = argument is null ? [] : [argument];
        object?[] second = argument is null ? [null] : [];
        return bound.TryInvoke(target, first, out _) || bound.TryInvoke(target, second, out _);
    }
}
