namespace Engine;

/// <summary>A scene object: a named node with a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private bool activeSelfValue = true;

    /// <summary>Creates an active root object in the current host.</summary>
    public GameObject(string name = "GameObject")
        : this(EngineHost.Current, name)
    {
    }

    /// <summary>Creates an active root object in the given host.</summary>
    public GameObject(EngineHost host, string name)
    {
        ArgumentNullException.ThrowIfNull(host);
        Host = host;
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        ActiveInHierarchyCached = true;
        host.Register(this);
    }

    /// <summary>The host this object lives in.</summary>
    public EngineHost Host { get; }

    /// <summary>The object's transform; always its first component.</summary>
    public Transform transform { get; }

    /// <summary>Layer number, 0 to 31.</summary>
    public int layer { get; set; }

    /// <summary>Free tag text.</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>Kept across scene loads (root objects only; see <see cref="EngineObject.DontDestroyOnLoad"/>).</summary>
    public bool isPersistent { get; set; }

    /// <summary>The name of the scene the object was created in, or empty.</summary>
    public string sceneName { get; set; } = "";

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => activeSelfValue;

    /// <summary>Active itself and every parent active.</summary>
    public bool activeInHierarchy => ActiveInHierarchyCached && !IsDestroyed;

    internal bool ActiveInHierarchyCached { get; set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Activates or deactivates the object; its children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfValue == value || IsDestroyed)
        {
            return;
        }

        activeSelfValue = value;
        Host.Lifecycle.RefreshActivation(this);
    }

    /// <summary>Adds a component of the type and runs its life cycle if the object is active.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    /// <summary>Adds a component of a run-time type (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AddComponentInstance(component);
        return component;
    }

    internal void SetActiveSilently(bool value) => activeSelfValue = value;

    internal void AddComponentInstance(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object {name}");
        }

        component.Attach(this);
        components.Add(component);
        Host.Lifecycle.OnComponentAdded(component);
    }

    /// <summary>The first live component of the type on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first live component assignable to the type, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>True and the component when the object has one of the type.</summary>
    public bool TryGetComponent<T>(out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Every live component of the type on this object.</summary>
    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return [.. list];
    }

    /// <summary>The first component of the type on this object or a descendant, depth first; inactive ones only if asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of the type on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in transform.children)
        {
            child.gameObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>The first component of the type on this object or a parent.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds an active object by name ("a/b" walks down from a root named a).</summary>
    public static GameObject? Find(string name) => EngineHost.Current.FindActive(name);

    /// <summary>Every active object with the tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineHost.Current.FindWithTag(tag);
}
