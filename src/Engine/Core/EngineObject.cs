namespace Engine;

/// <summary>Base of everything that lives in a host: objects and components. A destroyed one compares equal to null.</summary>
public abstract class EngineObject
{
    private string objectName = "";

    /// <summary>Set once <see cref="Destroy"/> has taken effect (or was requested during teardown).</summary>
    internal bool IsDestroyed { get; set; }

    /// <summary>Set when a destroy was requested this frame; the object goes at the end of the frame.</summary>
    internal bool IsDestroyPending { get; set; }

    /// <summary>Set while the destroy callbacks run, so a destroy asked from inside them does not run them again.</summary>
    internal bool IsDestroying { get; set; }

    /// <summary>The object's name.</summary>
    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>True while the object has not been destroyed.</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
        {
            return aNull && bNull;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{objectName} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the frame (after <paramref name="delay"/> game seconds if given).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        var host = HostOf(obj);
        if (delay > 0f)
        {
            host.DestroyLater(obj, delay);
            return;
        }

        host.RequestDestroy(obj);
    }

    /// <summary>Destroys at once, outside the frame order; for tools and tests.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        HostOf(obj).DestroyNow(obj);
    }

    // The object's own host: with several hosts on a thread, the current one may be another.
    private static EngineHost HostOf(EngineObject obj) => obj switch
    {
        GameObject g => g.Host,
        Component { IsAttached: true } c => c.gameObject.Host,
        _ => EngineHost.Current,
    };

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null)
        {
            return;
        }

        go.transform.root.gameObject.isPersistent = true;
    }

    /// <summary>Deep-copies an object tree (or the tree of a component's object) and runs the life cycle on the copy.</summary>
    public static T Instantiate<T>(T original)
        where T : EngineObject => Instantiate(original, null, false);

    /// <summary>Deep-copies under a parent, keeping the template's local placement unless <paramref name="worldPositionStays"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false)
        where T : EngineObject => InstantiateCore(original, parent, worldPositionStays, null);

    /// <summary>Deep-copies and places the copy at a world position and rotation (before its life cycle runs).</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject => InstantiateCore(original, parent, false, (position, rotation));

    private static T InstantiateCore<T>(T original, Transform? parent, bool worldPositionStays, (System.Numerics.Vector3, System.Numerics.Quaternion)? placement)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var sourceObject = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("only objects and components can be instantiated", nameof(original)),
        };
        var copy = ObjectCloner.Clone(sourceObject, parent, worldPositionStays, placement, out var map);
        if (original is GameObject)
        {
            return (T)(EngineObject)copy;
        }

        return (T)map[original];
    }

    /// <summary>First live component of the type on any object of the host, active objects first.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : Component => EngineHost.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>Every live component of the type on active objects (or all, if asked).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : Component => EngineHost.Current.FindObjectsOfType<T>(includeInactive);
}
