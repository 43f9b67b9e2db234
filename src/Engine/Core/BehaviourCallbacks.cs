/*
 * Finds by reflection which per-frame callbacks a behaviour class overrides and caches the flags
 * by type, for Behaviour.BindCallbacks to store on the instance.
 */
using System.Collections.Concurrent;

namespace Engine;

/// <summary>Which per-frame virtuals a behaviour class overrides, found once per class.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

internal static class BehaviourCallbackTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    /// <summary>
    /// Threads racing on a new type may each run Compute, but the result depends only on the type.
    /// </summary>
    public static BehaviourCallbacks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static BehaviourCallbacks Compute(Type type)
    {
        var result = BehaviourCallbacks.None;
        // An override inherited from an intermediate class counts too; overriding Update and
        // LateUpdate gives 2 | 4 = 6.
        if (BehaviourOverrides.Overrides(type, nameof(Behaviour.FixedUpdate)))
        {
            result |= BehaviourCallbacks.FixedUpdate;
        }

        if (BehaviourOverrides.Overrides(type, nameof(Behaviour.Update)))
        {
            result |= BehaviourCallbacks.Update;
        }

        if (BehaviourOverrides.Overrides(type, nameof(Behaviour.LateUpdate)))
        {
            result |= BehaviourCallbacks.LateUpdate;
        }

        return result;
    }
}
