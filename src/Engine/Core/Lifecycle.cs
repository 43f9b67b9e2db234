/*
 * Turns activation, enabling and destruction into behaviour callbacks and decides who is on the
 * frame's update lists. Adding a component, changing an object's active state or changing the
 * enabled flag all lead to Awaken, then Enable or Disable, which keep the three update lists and
 * the start queue. RunStarts drains that queue, and the RunList passes skip a behaviour until it
 * has done so. Flags are set before the matching callback runs, so callbacks may re-enter this
 * class. Behaviour callbacks go through Invoke, which contains their exceptions.
 */
namespace Engine;

/// <summary>The life-cycle rules: awake on first activation, enable/disable as the object and the flag change, start before the first update, destroy.</summary>
public sealed class Lifecycle
{
    private readonly EngineHost host;
    private readonly List<Behaviour> startQueue = new(64);
    private readonly List<Behaviour> fixedList = new(64);
    private readonly List<Behaviour> updateList = new(256);
    private readonly List<Behaviour> lateList = new(64);
    /// <summary>
    /// RunList iterates this snapshot so callbacks can change the live lists; it is kept between
    /// passes to avoid an allocation each time.
    /// </summary>
    private Behaviour[] buffer = new Behaviour[256];

    // Lists reused by activations (a callback may activate again, so each call takes its own).
    private readonly Stack<List<(GameObject Object, bool Active)>> markLists = new();
    private readonly Stack<List<Component>> componentLists = new();

    internal Lifecycle(EngineHost host) => this.host = host;

    internal void OnComponentAdded(Component component)
    {
        var go = component.gameObject;
        if (component is not Behaviour b)
        {
            return;
        }

        // Enable picks the update lists from b.Callbacks, so binding comes first. On an inactive
        // object nothing more happens until RefreshActivation reaches it.
        b.BindCallbacks();
        if (go.activeInHierarchy)
        {
            Awaken(b);
            // Awake may have disabled the behaviour, deactivated the object or destroyed either,
            // so everything is checked again.
            if (b.enabled && go.activeInHierarchy && !b.IsDestroyed)
            {
                Enable(b);
            }
        }
    }

    /// <summary>Re-reads the active state of an object's subtree after SetActive or a re-parent.</summary>
    internal void RefreshActivation(GameObject go)
    {
        // A root counts as having an active parent. The parent's cached flag already covers all
        // its ancestors, so one level is enough.
        var parentActive = go.transform.parent is null || go.transform.parent.gameObject.ActiveInHierarchyCached;

        // The whole subtree takes its new state before any callback runs, so a parent's Awake or
        // OnEnable already finds its active children (and an OnDisable no longer sees them active).
        var changed = markLists.Count > 0 ? markLists.Pop() : [];
        try
        {
            Mark(go, parentActive && go.activeSelf, changed);
            // Mark lists a parent before its children, so callbacks run top down. Activating P
            // with child C active and child D switched off lists P and C only.
            for (var i = 0; i < changed.Count; i++)
            {
                Notify(changed[i].Object, changed[i].Active);
            }
        }
        finally
        {
            changed.Clear();
            markLists.Push(changed);
        }
    }

    private static void Mark(GameObject go, bool nowActive, List<(GameObject Object, bool Active)> changed)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        // Only real changes are recorded, so an object already in the right state gets no
        // callbacks.
        if (go.ActiveInHierarchyCached != nowActive)
        {
            go.ActiveInHierarchyCached = nowActive;
            changed.Add((go, nowActive));
        }

        foreach (var child in go.transform.children)
        {
            Mark(child.gameObject, nowActive && child.gameObject.activeSelf, changed);
        }
    }

    private void Notify(GameObject go, bool nowActive)
    {
        // Copy: a callback may add components. Each step re-checks the state, since a callback
        // may have flipped it again (and that nested change ran its own callbacks).
        var comps = componentLists.Count > 0 ? componentLists.Pop() : [];
        comps.AddRange(go.components);
        try
        {
            NotifyEach(go, nowActive, comps);
        }
        finally
        {
            comps.Clear();
            componentLists.Push(comps);
        }
    }

    private void NotifyEach(GameObject go, bool nowActive, List<Component> comps)
    {
        for (var i = 0; i < comps.Count; i++)
        {
            // If the first component's Awake deactivates the object, the nested change has already
            // notified the others; the state no longer matches nowActive and the rest are skipped
            // here.
            if (comps[i] is not Behaviour b || b.IsDestroyed || go.IsDestroyed || go.ActiveInHierarchyCached != nowActive)
            {
                continue;
            }

            if (nowActive)
            {
                Awaken(b);
                if (b.enabled && go.ActiveInHierarchyCached && !b.IsDestroyed)
                {
                    Enable(b);
                }
            }
            else
            {
                Disable(b);
                // Deactivating the object ends its routines, even for a behaviour that was not
                // enabled. Clearing only the enabled flag goes through RefreshEnabled, which
                // leaves them running.
                host.Routines.StopAll(b);
            }
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        // On an inactive object the flag is merely stored; NotifyEach reads it at the next
        // activation.
        if (!b.gameObject.activeInHierarchy)
        {
            return;
        }

        if (b.enabled)
        {
            Awaken(b);
            if (b.enabled)
            {
                Enable(b);
            }
        }
        else
        {
            Disable(b);
        }
    }

    private static void Awaken(Behaviour b)
    {
        if (b.Awoken)
        {
            return;
        }

        // Set before the call, so an Awake that throws or toggles enabled is not run a second
        // time.
        b.Awoken = true;
        Invoke(b, static x => x.Awake(), "Awake");
    }

    private void Enable(Behaviour b)
    {
        // This guard keeps a behaviour at most once in each list, which Disable relies on when it
        // removes a single entry.
        if (b.EnabledCalled || b.IsDestroyed)
        {
            return;
        }

        b.EnabledCalled = true;
        var cb = b.Callbacks;
        if ((cb & BehaviourCallbacks.FixedUpdate) != 0)
        {
            fixedList.Add(b);
        }

        if ((cb & BehaviourCallbacks.Update) != 0)
        {
            updateList.Add(b);
        }

        if ((cb & BehaviourCallbacks.LateUpdate) != 0)
        {
            lateList.Add(b);
        }

        // StartQueued survives a disable, so enabling again before the next RunStarts does not
        // queue it twice.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            startQueue.Add(b);
        }

        Invoke(b, static x => x.OnEnable(), "OnEnable");
    }

    private void Disable(Behaviour b)
    {
        if (!b.EnabledCalled)
        {
            return;
        }

        b.EnabledCalled = false;
        fixedList.Remove(b);
        updateList.Remove(b);
        lateList.Remove(b);
        Invoke(b, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>Runs pending Start calls; those enabled during a Start start in the same pass.</summary>
    internal void RunStarts()
    {
        // Count is read on each turn: with only A queued, an A.Start that enables B makes it 2,
        // and B starts in this pass.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            // Cleared even when the behaviour is skipped below, so its next Enable can queue it
            // again.
            b.StartQueued = false;
            if (b.Started || !b.isActiveAndEnabled)
            {
                continue;
            }

            b.Started = true;
            Invoke(b, static x => x.Start(), "Start");
        }

        startQueue.Clear();
    }

    internal void RunFixedUpdates() => RunList(fixedList, static b => b.FixedUpdate(), "FixedUpdate");

    internal void RunUpdates() => RunList(updateList, static b => b.Update(), "Update");

    internal void RunLateUpdates() => RunList(lateList, static b => b.LateUpdate(), "LateUpdate");

    private void RunList(List<Behaviour> list, Action<Behaviour> call, string what)
    {
        // The count is fixed here, so behaviours enabled during the pass wait for the next one.
        var count = list.Count;
        if (buffer.Length < count)
        {
            // For example, 300 entries against a buffer of 256 give 512.
            buffer = new Behaviour[Math.Max(count, buffer.Length * 2)];
        }

        list.CopyTo(buffer);
        for (var i = 0; i < count; i++)
        {
            var b = buffer[i];
            // Emptying the slot keeps the buffer from holding on to destroyed behaviours.
            buffer[i] = null!;
            // An earlier callback may have disabled or destroyed b since the copy, and one enabled
            // after RunStarts has not started yet.
            if (b.Started && b.EnabledCalled && !b.IsDestroyed)
            {
                Invoke(b, call, what);
            }
        }
    }

    /// <summary>Destroys an object tree now: disable, destroy callbacks, detach, forget.</summary>
    internal void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed || go.IsDestroying)
        {
            return;
        }

        go.IsDestroying = true;

        // Children go before the parent's own components. The copy is needed because each child
        // detaches itself from this parent.
        foreach (var child in go.transform.children.ToArray())
        {
            DestroyObject(child.gameObject);
        }

        foreach (var c in go.components.ToArray())
        {
            DestroyComponentCore(c);
        }

        // Set only after the component callbacks, so the object does not compare equal to null
        // inside OnDestroy.
        go.IsDestroyed = true;
        go.ActiveInHierarchyCached = false;
        go.transform.DetachFromParentRaw();
        host.Unregister(go);
    }

    /// <summary>Destroys one component now.</summary>
    internal void DestroyComponent(Component c)
    {
        if (c is Transform)
        {
            Debug.LogError($"{c.name}: a transform cannot be destroyed alone; destroy the object");
            return;
        }

        DestroyComponentCore(c);
        c.gameObject.components.Remove(c);
    }

    private void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed || c.IsDestroying)
        {
            return;
        }

        c.IsDestroying = true;

        if (c is Behaviour b)
        {
            Disable(b);
            host.Routines.StopAll(b);
            // A behaviour that was never awoken gets no OnDestroy.
            if (b.Awoken)
            {
                Invoke(b, static x => x.OnDestroy(), "OnDestroy");
            }

            // Routines started by OnDisable or OnDestroy end with the behaviour.
            host.Routines.StopAll(b);
        }

        // The host is told while c still compares as non-null.
        host.NotifyComponentDestroyed(c);
        c.IsDestroyed = true;
    }

    internal void ForEachBehaviour(Action<Behaviour> action)
    {
        // Copy: a pause or quit handler may create or destroy objects.
        foreach (var go in host.AllObjects.ToArray())
        {
            if (go.IsDestroyed)
            {
                continue;
            }

            foreach (var c in go.components.ToArray())
            {
                // Disabled or inactive behaviours are included as long as they have been awoken.
                if (c is Behaviour b && b.Awoken && !b.IsDestroyed)
                {
                    Invoke(b, action, "application callback");
                }
            }
        }
    }

    private static void Invoke(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            // A failing callback must not stop the frame for everybody else.
            Debug.LogError($"{b.name}: {b.GetType().Name}.{what} failed: {e}");
            b.gameObject.Host.ReportCallbackException(e);
        }
    }
}
