namespace Engine;

/// <summary>One running game: its objects, clocks, routines, systems and frame loop.</summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic]
    private static EngineHost? current;

    private readonly List<GameObject> objects = new(256);
    private readonly List<EngineObject> destroyQueue = new(16);
    private readonly List<(EngineObject Target, double At)> delayedDestroys = [];
    private readonly List<IEngineSystem> systems = [];
    private IEngineSystem[] systemArray = [];
    private Exception? firstCallbackException;

    // The host that was current on the creating thread before this one, given back when this one ends.
    private EngineHost? before;
    private bool disposed;

    /// <summary>Creates a host and makes it current on this thread.</summary>
    public EngineHost(IClock? clock = null)
    {
        Clock = clock ?? SystemClock.Instance;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        MainThread = new MainThreadContext();
        before = current;
        current = this;
    }

    /// <summary>The host of the calling thread; another thread's host is never borrowed.</summary>
    public static EngineHost Current => current ?? throw new InvalidOperationException(
        $"no engine host is current on thread {Environment.CurrentManagedThreadId}: create the object on the host's thread, or call MakeCurrent there first");

    /// <summary>The calling thread's host, or null when it has none.</summary>
    public static EngineHost? TryCurrent => current;

    /// <summary>Work the game waits on from outside its frames (requests to its servers), counted while under way.</summary>
    public PendingWork Pending => MainThread.OutsideWork;

    /// <summary>Device clocks (local, UTC, millisecond tick).</summary>
    public IClock Clock { get; set; }

    /// <summary>The random sequence behind <see cref="GameRandom"/>; seeded by --seed.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Game and real time of this host.</summary>
    public HostTime TimeState { get; } = new();

    /// <summary>Life-cycle bookkeeping.</summary>
    public Lifecycle Lifecycle { get; }

    /// <summary>The routines of every behaviour.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>The main-thread synchronisation context and dispatcher.</summary>
    public MainThreadContext MainThread { get; }

    /// <summary>Most physics steps run in one frame; time beyond them is dropped, not banked.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Rethrow the first exception a callback raised at the end of the frame (tests use it).</summary>
    public bool RethrowCallbackExceptions { get; set; }

    /// <summary>Set when the game asked to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Every live object.</summary>
    public IReadOnlyList<GameObject> AllObjects => objects;

    /// <summary>Makes this host the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Adds an engine subsystem.</summary>
    public T AddSystem<T>(T system)
        where T : IEngineSystem
    {
        systems.Add(system);
        systemArray = [.. systems.OrderBy(s => s.Order)];
        return system;
    }

    /// <summary>The first system of a type, or null.</summary>
    public T? GetSystem<T>()
        where T : class
    {
        foreach (var s in systemArray)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Step(float deltaSeconds)
    {
        current = this;
        var t = TimeState;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            deltaSeconds = Math.Max(0f, deltaSeconds);
            t.FrameCount++;
            t.UnscaledDeltaTime = deltaSeconds;
            t.UnscaledTime += deltaSeconds;
            t.DeltaTime = deltaSeconds * t.TimeScale;
            t.GameTime += t.DeltaTime;

            foreach (var s in systemArray)
            {
                s.OnFrameStart(this);
            }

            RunFixedSteps(t);

            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            Routines.RunFramePass();
            MainThread.Pump();
            RunDelayedDestroys(t);

            Lifecycle.RunLateUpdates();
            foreach (var s in systemArray)
            {
                s.OnLateFrame(this);
            }

            foreach (var s in systemArray)
            {
                s.OnRender(this);
            }

            Routines.RunEndOfFramePass();
            FlushDestroys();
            foreach (var s in systemArray)
            {
                s.OnFrameEnd(this);
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }

        if (RethrowCallbackExceptions && firstCallbackException is { } e)
        {
            firstCallbackException = null;
            throw new InvalidOperationException("a callback failed during the frame", e);
        }
    }

    /// <summary>Runs frames of a fixed delta.</summary>
    public void StepFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(deltaSeconds);
        }
    }

    /// <summary>Runs frames until the condition holds or the frame budget runs out; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float deltaSeconds = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(deltaSeconds);
        }

        return condition();
    }

    private void RunFixedSteps(HostTime t)
    {
        if (t.TimeScale <= 0f)
        {
            return;
        }

        t.FixedAccumulator += t.DeltaTime;
        var steps = 0;
        while (t.FixedAccumulator >= t.FixedDeltaTime - 1e-9)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                // Behind by more than the cap: drop the rest rather than spiral.
                t.FixedAccumulator = 0;
                break;
            }

            t.FixedAccumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            steps++;
            t.InFixedStep = true;
            try
            {
                Lifecycle.RunStarts();
                Lifecycle.RunFixedUpdates();
                foreach (var s in systemArray)
                {
                    s.OnFixedStep(this, t.FixedDeltaTime);
                }

                Routines.RunFixedPass();
            }
            finally
            {
                t.InFixedStep = false;
            }
        }
    }

    /// <summary>Tells every behaviour the application paused or resumed.</summary>
    public void SendApplicationPause(bool paused) =>
        RunInMainContext(() => Lifecycle.ForEachBehaviour(b => b.OnApplicationPause(paused)));

    /// <summary>Tells every behaviour the application is quitting and tears the objects down.</summary>
    public void Quit()
    {
        QuitRequested = true;
        RunInMainContext(() => Lifecycle.ForEachBehaviour(static b => b.OnApplicationQuit()));
    }

    /// <summary>Runs game code between frames as a frame would: this host current and tasks it awaits resuming on the main thread.</summary>
    internal void RunInMainContext(Action action)
    {
        current = this;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Asks the loop to end after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Asks the loop to end after this frame with a failure the program reports as its exit code.</summary>
    public void RequestQuit(int exitCode)
    {
        ExitCode = exitCode;
        QuitRequested = true;
    }

    /// <summary>The exit code the game asked for (0 unless it stopped on a failure).</summary>
    public int ExitCode { get; private set; }

    internal void ReportCallbackException(Exception e) => firstCallbackException ??= e;

    internal void Register(GameObject go) => objects.Add(go);

    internal void Unregister(GameObject go) => objects.Remove(go);

    internal int RootIndex(GameObject go)
    {
        var index = 0;
        foreach (var o in objects)
        {
            if (ReferenceEquals(o, go))
            {
                return index;
            }

            if (o.transform.parent is null)
            {
                index++;
            }
        }

        return -1;
    }

    internal void RequestDestroy(EngineObject obj)
    {
        if (obj.IsDestroyPending)
        {
            return;
        }

        obj.IsDestroyPending = true;
        destroyQueue.Add(obj);
    }

    internal void DestroyLater(EngineObject obj, float delay) => delayedDestroys.Add((obj, TimeState.GameTime + delay));

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                Lifecycle.DestroyObject(go);
                break;
            case Component c:
                Lifecycle.DestroyComponent(c);
                break;
        }
    }

    internal void NotifyComponentDestroyed(Component c)
    {
        foreach (var s in systemArray)
        {
            s.OnComponentDestroyed(c);
        }
    }

    private void RunDelayedDestroys(HostTime t)
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].At <= t.GameTime)
            {
                RequestDestroy(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i);
            }
        }
    }

    /// <summary>Removes the objects destroyed during the frame.</summary>
    public void FlushDestroys()
    {
        // Destroys requested by OnDestroy callbacks are handled in the same flush.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (!obj.IsDestroyed)
            {
                DestroyNow(obj);
            }
        }

        destroyQueue.Clear();
    }

    /// <summary>Destroys every object that is not persistent (a scene change).</summary>
    public void DestroySceneObjects()
    {
        foreach (var go in objects.ToArray())
        {
            if (go.transform.parent is null && !go.isPersistent && !go.IsDestroyed)
            {
                Lifecycle.DestroyObject(go);
            }
        }
    }

    internal GameObject? FindActive(string name)
    {
        // "a/b" walks down from any object named a, "/a/b" only from a root named a.
        var rooted = name.StartsWith('/');
        var path = rooted ? name[1..] : name;
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        foreach (var go in objects)
        {
            if (go.name != first || !go.activeInHierarchy || (rooted && go.transform.parent is not null))
            {
                continue;
            }

            if (slash < 0)
            {
                return go;
            }

            var t = go.transform.Find(path[(slash + 1)..]);
            if (t is not null && t.gameObject.activeInHierarchy)
            {
                return t.gameObject;
            }
        }

        return null;
    }

    internal GameObject[] FindWithTag(string tag) => [.. objects.Where(o => o.tag == tag && o.activeInHierarchy)];

    internal T? FindObjectOfType<T>(bool includeInactive)
        where T : Component
    {
        foreach (var go in objects)
        {
            if (!includeInactive && !go.activeInHierarchy)
            {
                continue;
            }

            var c = go.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive)
        where T : Component
    {
        var list = new List<T>();
        foreach (var go in objects)
        {
            if (!includeInactive && !go.activeInHierarchy)
            {
                continue;
            }

            foreach (var c in go.components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    list.Add(t);
                }
            }
        }

        return [.. list];
    }

    /// <summary>Destroys everything and shuts the systems down.</summary>
    public void Dispose()
    {
        var previous = current;
        current = this;
        disposed = true;
        foreach (var go in objects.ToArray())
        {
            if (go.transform.parent is null)
            {
                Lifecycle.DestroyObject(go);
            }
        }

        foreach (var s in systemArray)
        {
            s.OnShutdown(this);
        }

        // The thread goes back to the host it had before this one, if that one still runs.
        var earlier = before;
        while (earlier is { disposed: true })
        {
            earlier = earlier.before;
        }

        current = ReferenceEquals(previous, this) ? earlier : previous;
        before = null;
    }
}
