using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds methods by exact, case-sensitive name on a class, for the parts of the game that call
/// code by name (events, tween callbacks, animation events, routines started by name). Each
/// (class, name, scope) is resolved once and cached.
/// </summary>
public static class MethodLookup
{
    private const BindingFlags DeclaredHere =
        BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Key, BoundMethod?> Cache = new();

    /// <summary>The methods of that name visible from <paramref name="type"/> in the scope, or null when there are none.</summary>
    public static BoundMethod? Find(Type type, string name, LookupScope scope)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        var key = new Key(type, name, scope);
        return Cache.TryGetValue(key, out var found) ? found : Cache.GetOrAdd(key, static k => Resolve(k.Type, k.Name, k.Scope));
    }

    private static BoundMethod? Resolve(Type type, string name, LookupScope scope)
    {
        Type? start = scope == LookupScope.DirectBase ? type.BaseType : type;
        if (start is null)
        {
            return null;
        }

        var found = new List<MethodInfo>();
        var seen = new List<Type[]>();
        for (var current = start; current is not null; current = current.BaseType)
        {
            foreach (var method in current.GetMethods(DeclaredHere))
            {
                if (method.Name != name || method.ContainsGenericParameters)
                {
                    continue;
                }

                // An ancestor's private method is out of sight except when every access is wanted.
                if (current != start && method.IsPrivate && scope != LookupScope.Hierarchy)
                {
                    continue;
                }

                // A nearer declaration with the same parameters (an override or a hiding method) wins.
                var signature = Array.ConvertAll(method.GetParameters(), p => p.ParameterType);
                if (seen.Exists(s => s.AsSpan().SequenceEqual(signature)))
                {
                    continue;
                }

                seen.Add(signature);
                found.Add(method);
            }
        }

        return found.Count == 0 ? null : new BoundMethod(name, found);
    }

    private readonly record struct Key(Type Type, string Name, LookupScope Scope);
}
