using System.Collections.Concurrent;

namespace Engine;

public partial class Behaviour
{
    internal PhysicsCallbacks PhysicsHandlers => PhysicsCallbackTable.For(GetType());

    /// <summary>A contact began (raised on both parties, for each pair of colliders).</summary>
    public virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>A contact holds on this physics step (also the step it began).</summary>
    public virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>A contact ended.</summary>
    public virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Another collider entered a trigger (raised on both parties).</summary>
    public virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Another collider left a trigger.</summary>
    public virtual void OnTriggerExit(Collider other)
    {
    }
}

/// <summary>Which physics callbacks a behaviour class overrides.</summary>
[Flags]
internal enum PhysicsCallbacks
{
    None = 0,
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    TriggerEnter = 8,
    TriggerExit = 16,
}

/// <summary>Finds once per class which physics callbacks it overrides.</summary>
internal static class PhysicsCallbackTable
{
    private static readonly ConcurrentDictionary<Type, PhysicsCallbacks> Cache = new();

    public static PhysicsCallbacks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static PhysicsCallbacks Compute(Type type)
    {
        var result = PhysicsCallbacks.None;
        if (BehaviourOverrides.Overrides(type, nameof(Behaviour.OnCollisionEnter), typeof(Collision)))
        {
            result |= PhysicsCallbacks.CollisionEnter;
        }

        if (BehaviourOverrides.Overrides(type, nameof(Behaviour.OnCollisionStay), typeof(Collision)))
        {
            result |= PhysicsCallbacks.CollisionStay;
        }

        if (BehaviourOverrides.Overrides(type, nameof(Behaviour.OnCollisionExit), typeof(Collision)))
        {
            result |= PhysicsCallbacks.CollisionExit;
        }

        if (BehaviourOverrides.Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider)))
        {
            result |= PhysicsCallbacks.TriggerEnter;
        }

        if (BehaviourOverrides.Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Collider)))
        {
            result |= PhysicsCallbacks.TriggerExit;
        }

        return result;
    }
}
