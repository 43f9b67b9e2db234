using System.Runtime.CompilerServices;
using Engine;

namespace Game;

/// <summary>
/// The game-wide event bus: a sender raises an event by its upper-case name with boxed arguments,
/// and every live component registered for that name has its method of exactly that name called at
/// once, in registration order.
/// </summary>
public class JxEventListener
{
    private static JxEventListener? s_instance;

    private readonly Multimap<string, ListenerMethodStruct> m_ListenerDatabase = new();

    // Records of destroyed components met while pruning; refilled by every broadcast.
    private readonly List<ListenerMethodStruct> deactiveList = new();

    // Each event's records as a pass reads them, refilled only after the registry changed: a handler
    // may change the registry or broadcast again without disturbing the pass that called it.
    private readonly Dictionary<string, Snapshot> _snapshots = new(StringComparer.Ordinal);
    private int _version;

    private JxEventListener()
    {
    }

    private static JxEventListener instance => s_instance ??= new JxEventListener();

    /// <summary>Registers the component for the event if its class (or its direct base) has a method of that name.</summary>
    public static void AddListener(string eventName, Component listener)
    {
        if (string.IsNullOrEmpty(eventName) || listener == null)
        {
            return;
        }

        var bus = instance;
        var record = new ListenerMethodStruct(eventName, listener, listener.gameObject);
        if (bus.m_ListenerDatabase.ContainsValue(eventName, record))
        {
            return;
        }

        var type = listener.GetType();
        if (MethodLookup.Find(type, eventName, LookupScope.Own) is null
            && MethodLookup.Find(type, eventName, LookupScope.DirectBase) is null)
        {
            return;
        }

        bus.m_ListenerDatabase.Add(eventName, record);
        bus._version++;
    }

    /// <summary>Removes the component's first record from every event.</summary>
    public static void RemoveListener(Component listener)
    {
        if (s_instance is null)
        {
            return;
        }

        foreach (var (_, list) in s_instance.m_ListenerDatabase)
        {
            RemoveFirst(list, null, listener);
        }

        s_instance._version++;
    }

    /// <summary>Removes the component's first record filed under that handler name.</summary>
    public static void RemoveListener(string listenerMethodName, Component listener)
    {
        // A record's handler name is the event it is filed under, so only that list can hold it.
        if (s_instance is not null && listenerMethodName is not null
            && s_instance.m_ListenerDatabase.TryGetValue(listenerMethodName, out var list))
        {
            RemoveFirst(list, listenerMethodName, listener);
            s_instance._version++;
        }
    }

    /// <summary>Calls every live registered handler of the event, in registration order.</summary>
    /// <remarks>A refused call is logged and skipped; an exception thrown by a handler ends the pass and reaches the caller.</remarks>
    public static void Broadcast(string eventName) =>
        instance.Raise(eventName, null, toTarget: false, new NoArgs());

    /// <inheritdoc cref="Broadcast(string)"/>
    /// <remarks>The argument reaches each handler class through a call bound once, without boxing or an array.</remarks>
    public static void Broadcast<T1>(string eventName, T1 arg1) =>
        instance.Raise(eventName, null, toTarget: false, new OneArg<T1>(arg1));

    /// <inheritdoc cref="Broadcast{T1}(string, T1)"/>
    public static void Broadcast<T1, T2>(string eventName, T1 arg1, T2 arg2) =>
        instance.Raise(eventName, null, toTarget: false, new TwoArgs<T1, T2>(arg1, arg2));

    /// <inheritdoc cref="Broadcast(string)"/>
    public static void Broadcast(string eventName, params object?[]? args) =>
        instance.Raise(eventName, null, toTarget: false, new ArrayArgs(args ?? []));

    /// <summary>Calls the event's handlers on the components of <paramref name="target"/> only.</summary>
    /// <remarks>Also reaches a handler the direct base class keeps private; the pass ends at the first record without any handler.</remarks>
    public static void BroadcastToTarget(string eventName, GameObject target) =>
        instance.Raise(eventName, target, toTarget: true, new NoArgs());

    /// <inheritdoc cref="BroadcastToTarget(string, GameObject)"/>
    public static void BroadcastToTarget<T1>(string eventName, GameObject target, T1 arg1) =>
        instance.Raise(eventName, target, toTarget: true, new OneArg<T1>(arg1));

    /// <inheritdoc cref="BroadcastToTarget(string, GameObject)"/>
    public static void BroadcastToTarget<T1, T2>(string eventName, GameObject target, T1 arg1, T2 arg2) =>
        instance.Raise(eventName, target, toTarget: true, new TwoArgs<T1, T2>(arg1, arg2));

    /// <inheritdoc cref="BroadcastToTarget(string, GameObject)"/>
    public static void BroadcastToTarget(string eventName, GameObject target, params object?[]? args) =>
        instance.Raise(eventName, target, toTarget: true, new ArrayArgs(args ?? []));

    /// <summary>Drops the registry, as a fresh process would have it.</summary>
    [ResetsStatics(nameof(s_instance))]
    internal static void ResetStatics() => s_instance = null;

    /// <summary>The records filed under the event, without creating it.</summary>
    internal static IReadOnlyList<ListenerMethodStruct> RecordsOf(string eventName) =>
        s_instance is not null && s_instance.m_ListenerDatabase.TryGetValue(eventName, out var list) ? list : [];

    private void Raise<TArgs>(string eventName, GameObject? target, bool toTarget, TArgs args)
        where TArgs : struct, IBusArgs
    {
        var snapshot = Take(eventName);
        var records = snapshot.Records;
        var count = snapshot.Count;
        snapshot.Readers++;
        try
        {
            // Every record of a pass has the same handler name, so the binding only changes with the class.
            Type? boundType = null;
            BoundMethod? handler = null;
            Delegate? call = null;
            object?[]? boxed = null;
            for (var i = 0; i < count; i++)
            {
                ref readonly var record = ref records[i];
                if (toTarget && record.listenerGameObject != null && !ReferenceEquals(record.listenerGameObject, target))
                {
                    continue;
                }

                var type = record.listener.GetType();
                if (!ReferenceEquals(type, boundType))
                {
                    boundType = type;
                    handler = MethodLookup.Find(type, eventName, LookupScope.Own);
                    if (toTarget)
                    {
                        handler ??= MethodLookup.Find(type, eventName, LookupScope.DirectBase);
                    }

                    call = handler is null ? null : args.Bind(handler, type);
                }

                if (handler is null)
                {
                    // A plain broadcast skips a handler the direct base keeps private; a targeted one gives up.
                    if (toTarget)
                    {
                        break;
                    }

                    continue;
                }

                if (call is not null)
                {
                    args.Call(call, record.listener);
                    continue;
                }

                // Arguments no bound call takes (a null, a value sent as a base type, a refusal) go the reflection way.
                if (!handler.TryInvoke(record.listener, boxed ??= args.Boxed(), out var failure))
                {
                    if (toTarget)
                    {
                        Debug.LogWarning(Refusal(record, failure));
                    }
                    else
                    {
                        Debug.LogError(Refusal(record, failure));
                    }
                }
            }
        }
        finally
        {
            snapshot.Readers--;
        }
    }

    // The event's live records; each destroyed component met first loses its first record in every event.
    private Snapshot Take(string eventName)
    {
        var snapshot = Current(eventName);
        var records = snapshot.Records;
        for (var i = 0; i < snapshot.Count; i++)
        {
            if (records[i].listener == null)
            {
                deactiveList.Add(records[i]);
            }
        }

        if (deactiveList.Count == 0)
        {
            return snapshot;
        }

        foreach (var record in deactiveList)
        {
            RemoveListener(record.listener);
        }

        deactiveList.Clear();
        return Current(eventName);
    }

    private Snapshot Current(string eventName)
    {
        if (!_snapshots.TryGetValue(eventName, out var snapshot))
        {
            // Raising an event files its name, as reading the registry always has.
            _snapshots[eventName] = snapshot = new Snapshot(m_ListenerDatabase[eventName]);
        }

        if (snapshot.Version != _version)
        {
            snapshot.Refill(_version);
        }

        return snapshot;
    }

    private static void RemoveFirst(List<ListenerMethodStruct> list, string? name, Component listener)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].listener, listener) && (name is null || list[i].listenerMethodName == name))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    private static string Refusal(in ListenerMethodStruct record, InvokeFailure failure)
    {
        var text = failure switch
        {
            InvokeFailure.Target => " is wrong.",
            InvokeFailure.ParameterMismatch => " has wrong parameter matches.",
            _ => " has different number of parameters.",
        };
        return "Target Method: " + record.listenerMethodName + text
            + " (" + record.listener.GetType().Name + " on \"" + record.listenerGameObject?.name + "\")";
    }

    // One event's records copied for the passes; a pass still reading the copy gets it left alone by a refill.
    private sealed class Snapshot(List<ListenerMethodStruct> list)
    {
        public ListenerMethodStruct[] Records = [];
        public int Count;
        public int Version = -1;
        public int Readers;

        public void Refill(int version)
        {
            if (Readers > 0 || Records.Length < list.Count)
            {
                Records = new ListenerMethodStruct[Math.Max(list.Count, Records.Length)];
            }
            else
            {
                Array.Clear(Records, list.Count, Count - Math.Min(Count, list.Count));
            }

            list.CopyTo(Records);
            Count = list.Count;
            Version = version;
        }
    }

    // The arguments of one broadcast, kept unboxed until a handler can only be reached by reflection.
    private interface IBusArgs
    {
        Delegate? Bind(BoundMethod handler, Type listenerType);

        void Call(Delegate bound, Component listener);

        object?[] Boxed();
    }

    private readonly struct NoArgs : IBusArgs
    {
        public Delegate? Bind(BoundMethod handler, Type listenerType) => handler.Bind(listenerType);

        public void Call(Delegate bound, Component listener) => Unsafe.As<Action<object>>(bound)(listener);

        public object?[] Boxed() => [];
    }

    private readonly struct OneArg<T1>(T1 arg1) : IBusArgs
    {
        public Delegate? Bind(BoundMethod handler, Type listenerType) =>
            BoundMethod.IsExact(arg1) ? handler.Bind<T1>(listenerType) : null;

        public void Call(Delegate bound, Component listener) => Unsafe.As<Action<object, T1>>(bound)(listener, arg1);

        public object?[] Boxed() => [arg1];
    }

    private readonly struct TwoArgs<T1, T2>(T1 arg1, T2 arg2) : IBusArgs
    {
        public Delegate? Bind(BoundMethod handler, Type listenerType) =>
            BoundMethod.IsExact(arg1) && BoundMethod.IsExact(arg2) ? handler.Bind<T1, T2>(listenerType) : null;

        public void Call(Delegate bound, Component listener) => Unsafe.As<Action<object, T1, T2>>(bound)(listener, arg1, arg2);

        public object?[] Boxed() => [arg1, arg2];
    }

    private readonly struct ArrayArgs(object?[] args) : IBusArgs
    {
        public Delegate? Bind(BoundMethod handler, Type listenerType) => null;

        public void Call(Delegate bound, Component listener) => throw new InvalidOperationException("an array broadcast has no bound call");

        public object?[] Boxed() => args;
    }

    /// <summary>One registration: the handler name (always the event name), the component and its scene object.</summary>
    public readonly struct ListenerMethodStruct : IEquatable<ListenerMethodStruct>
    {
        public readonly string listenerMethodName;
        public readonly Component listener;
        public readonly GameObject listenerGameObject;

        public ListenerMethodStruct(string listenerMethodName, Component listener, GameObject listenerGameObject)
        {
            this.listenerMethodName = listenerMethodName;
            this.listener = listener;
            this.listenerGameObject = listenerGameObject;
        }

        public static bool operator ==(ListenerMethodStruct left, ListenerMethodStruct right) => left.Equals(right);

        public static bool operator !=(ListenerMethodStruct left, ListenerMethodStruct right) => !left.Equals(right);

        // The name by value, the component and its object by identity.
        public bool Equals(ListenerMethodStruct other) =>
            string.Equals(listenerMethodName, other.listenerMethodName, StringComparison.Ordinal)
            && ReferenceEquals(listener, other.listener)
            && ReferenceEquals(listenerGameObject, other.listenerGameObject);

        public override bool Equals(object? obj) => obj is ListenerMethodStruct other && Equals(other);

        public override int GetHashCode() =>
            HashCode.Combine(listenerMethodName, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(listener));
    }
}
