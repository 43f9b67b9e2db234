using System.Collections;

namespace Engine;

/// <summary>The script base: a component with an enabled flag, life-cycle calls and routines.</summary>
public partial class Behaviour : Component
{
    private bool enabledValue = true;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>True while OnEnable has run and OnDisable has not run since.</summary>
    internal bool EnabledCalled { get; set; }

    internal BehaviourCallbacks Callbacks { get; private set; } = BehaviourCallbacks.None;

    /// <summary>Enabled behaviours on active objects receive updates.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value)
            {
                return;
            }

            enabledValue = value;
            if (IsAttached && !IsDestroyed)
            {
                gameObject.Host.Lifecycle.RefreshEnabled(this);
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => IsAttached && !IsDestroyed && enabledValue && gameObject.activeInHierarchy;

    /// <summary>The host this behaviour runs in.</summary>
    protected EngineHost Host => gameObject.Host;

    internal void BindCallbacks() => Callbacks = BehaviourCallbackTable.For(GetType());

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        Awoken = false;
        Started = false;
        StartQueued = false;
        EnabledCalled = false;
    }

    /// <summary>Once, when the object is first active.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Each time the behaviour becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first update.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Each physics step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Each frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Each frame after every Update.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Each time the behaviour stops being enabled on an active object.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Once, when the behaviour or its object is destroyed (only if it was awoken).</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The application is quitting.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return gameObject.Host.Routines.Start(this, routine, RoutineNames.FromEnumerator(routine));
    }

    /// <summary>Starts the routine method of that name (any access, on the class or an ancestor), with no argument or one.</summary>
    public Coroutine? StartCoroutine(string methodName, object? value = null)
    {
        var routine = RoutineMethods.Create(this, methodName, value);
        if (routine is null)
        {
            Debug.LogError($"{name}: no routine named {methodName} on {GetType().Name}");
            return null;
        }

        return gameObject.Host.Routines.Start(this, routine, methodName);
    }

    /// <summary>Stops every routine of that name on this behaviour.</summary>
    public void StopCoroutine(string methodName)
    {
        if (IsAttached)
        {
            gameObject.Host.Routines.StopByName(this, methodName);
        }
    }

    /// <summary>Stops one routine; a finished or stopped handle stops nothing.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && IsAttached)
        {
            gameObject.Host.Routines.Stop(routine);
        }
    }

    /// <summary>Stops the routine driven by that enumerator.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null && IsAttached)
        {
            gameObject.Host.Routines.StopByEnumerator(this, routine);
        }
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllCoroutines()
    {
        if (IsAttached)
        {
            gameObject.Host.Routines.StopAll(this);
        }
    }

    /// <summary>Calls a method by name after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        StartCoroutine(InvokeLater(methodName, delay));
    }

    private IEnumerator InvokeLater(string methodName, float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        var method = MethodLookup.Find(GetType(), methodName, LookupScope.Hierarchy);
        if (method is null || !method.TryInvoke(this, null, out _))
        {
            Debug.LogError($"{name}: no method {methodName} without arguments to invoke on {GetType().Name}");
        }
    }
}
