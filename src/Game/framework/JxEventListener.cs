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

    // One pass list per nesting depth: a handler may broadcast again without disturbing the
    // pass that called it, and steady broadcasts allocate no list.
    private readonly List<List<ListenerMethodStruct>> _passes = new();
    private int _depth;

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
    }

    /// <summary>Removes the component's first record filed under that handler name.</summary>
    public static void RemoveListener(string listenerMethodName, Component listener)
    {
        // A record's handler name is the event it is filed under, so only that list can hold it.
        if (s_instance is not null && listenerMethodName is not null
            && s_instance.m_ListenerDatabase.TryGetValue(listenerMethodName, out var list))
        {
            RemoveFirst(list, listenerMethodName, listener);
        }
    }

    /// <summary>Calls every live registered handler of the event, in registration order.</summary>
    /// <remarks>A refused call is logged and skipped; an exception thrown by a handler ends the pass and reaches the caller.</remarks>
    public static void Broadcast(string eventName, params object?[]? args) =>
        instance.Raise(eventName, null, toTarget: false, args ?? []);

    /// <summary>Calls the event's handlers on the components of <paramref name="target"/> only.</summary>
    /// <remarks>Also reaches a handler the direct base class keeps private; the pass ends at the first record without any handler.</remarks>
    public static void BroadcastToTarget(string eventName, GameObject target, params object?[]? args) =>
        instance.Raise(eventName, target, toTarget: true, args ?? []);

    /// <summary>Drops the registry, as a fresh process would have it.</summary>
    [ResetsStatics(nameof(s_instance))]
    internal static void ResetStatics() => s_instance = null;

    /// <summary>The records filed under the event, without creating it.</summary>
    internal static IReadOnlyList<ListenerMethodStruct> RecordsOf(string eventName) =>
        s_instance is not null && s_instance.m_ListenerDatabase.TryGetValue(eventName, out var list) ? list : [];

    private void Raise(string eventName, GameObject? target, bool toTarget, object?[] args)
    {
        if (_depth == _passes.Count)
        {
            _passes.Add(new List<ListenerMethodStruct>());
        }

        var pass = _passes[_depth++];
        try
        {
            Prune(eventName, pass);

            // Every record of a pass has the same handler name, so the binding only changes with the class.
            Type? boundType = null;
            BoundMethod? handler = null;
            foreach (var record in pass)
            {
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

                if (!handler.TryInvoke(record.listener, args, out var failure))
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
            pass.Clear();
            _depth--;
        }
    }

    // Splits the event's records into the live pass and the destroyed; each destroyed component
    // then loses its first record in every event.
    private void Prune(string eventName, List<ListenerMethodStruct> pass)
    {
        deactiveList.Clear();
        foreach (var record in m_ListenerDatabase[eventName])
        {
            (record.listener != null ? pass : deactiveList).Add(record);
        }

        if (deactiveList.Count == 0)
        {
            return;
        }

        foreach (var record in deactiveList)
        {
            RemoveListener(record.listener);
        }

        deactiveList.Clear();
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
