using System.Collections;

namespace Engine;

/// <summary>Runs the routines of one host: each is stepped where its current wait says.</summary>
public sealed class RoutineRunner
{
    private readonly EngineHost host;
    private readonly List<Coroutine> active = new(64);
    private Coroutine[] snapshot = new Coroutine[64];

    internal RoutineRunner(EngineHost host) => this.host = host;

    /// <summary>Routines not yet ended.</summary>
    public int Count => active.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator enumerator, string? name)
    {
        var routine = new Coroutine(owner, enumerator, name);
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyed)
        {
            Debug.LogWarning($"{owner.name}: routine {name ?? "?"} not started, the object is inactive");
            routine.IsDone = true;
            return routine;
        }

        active.Add(routine);
        Step(routine);
        return routine;
    }

    internal void Stop(Coroutine routine)
    {
        if (routine.IsDone)
        {
            return;
        }

        routine.IsDone = true;
        if (routine.NestedChild is { } child)
        {
            Stop(child);
        }

        ReleaseWaiter(routine);
    }

    // The stops walk the list by index up to its first length: a routine released by a stop
    // may start others, which join the list and are not this call's to stop.
    internal void StopByName(Behaviour owner, string name)
    {
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = active[i];
            if (!r.IsDone && ReferenceEquals(r.Owner, owner) && r.Name == name)
            {
                Stop(r);
            }
        }
    }

    internal void StopByEnumerator(Behaviour owner, IEnumerator enumerator)
    {
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = active[i];
            if (!r.IsDone && ReferenceEquals(r.Owner, owner) && ReferenceEquals(r.Enumerator, enumerator))
            {
                Stop(r);
            }
        }
    }

    internal void StopAll(Behaviour owner)
    {
        // Every routine of the owner ends first, so none of them resumes because another one stopped;
        // only then are routines of other behaviours that waited for them released.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = active[i];
            if (!r.IsDone && ReferenceEquals(r.Owner, owner))
            {
                r.IsDone = true;
            }
        }

        for (var i = 0; i < count; i++)
        {
            var r = active[i];
            if (ReferenceEquals(r.Owner, owner) && r.Waiter is not null)
            {
                ReleaseWaiter(r);
            }
        }
    }

    /// <summary>Resumes routines waiting for a frame, a time, a condition or a task.</summary>
    internal void RunFramePass() => RunPass(static (r, h) => r.Wait switch
    {
        RoutineWait.NextFrame => r.WaitFrame < h.TimeState.FrameCount,
        RoutineWait.GameSeconds => r.WaitFrame < h.TimeState.FrameCount && h.TimeState.GameTime >= r.WaitUntilTime,
        RoutineWait.RealSeconds => r.WaitFrame < h.TimeState.FrameCount && h.TimeState.UnscaledTime >= r.WaitUntilTime,
        RoutineWait.Condition => !((IWaitInstruction)r.WaitObject!).KeepWaiting,
        RoutineWait.Task => ((Task)r.WaitObject!).IsCompleted,

        // The routine it waited for wakes one waiter at once; any other waiter goes on here.
        RoutineWait.OtherRoutine => ((Coroutine)r.WaitObject!).IsDone,
        _ => false,
    });

    /// <summary>Resumes routines waiting for the physics step.</summary>
    internal void RunFixedPass() => RunPass(static (r, _) => r.Wait == RoutineWait.FixedStep);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void RunEndOfFramePass() => RunPass(static (r, _) => r.Wait == RoutineWait.EndOfFrame);

    private void RunPass(Func<Coroutine, EngineHost, bool> ready)
    {
        var count = active.Count;
        if (snapshot.Length < count)
        {
            snapshot = new Coroutine[Math.Max(count, snapshot.Length * 2)];
        }

        active.CopyTo(snapshot);
        for (var i = 0; i < count; i++)
        {
            var r = snapshot[i];
            snapshot[i] = null!;
            if (!r.IsDone && !r.Stepping && ready(r, host))
            {
                Step(r);
            }
        }

        Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var r = active[read];
            if (!r.IsDone)
            {
                active[write++] = r;
            }
        }

        if (write < active.Count)
        {
            active.RemoveRange(write, active.Count - write);
        }
    }

    private void Step(Coroutine r)
    {
        // A loop, not a recursion: a nested routine that ends in its first step hands straight back here.
        while (!r.IsDone)
        {
            if (r.Owner.IsDestroyed || !r.Owner.gameObject.activeInHierarchy)
            {
                Stop(r);
                return;
            }

            bool more;
            r.Stepping = true;
            try
            {
                more = r.Enumerator.MoveNext();
            }
            catch (Exception e)
            {
                r.Stepping = false;
                Debug.LogError($"{r.Owner.name}: routine {r.Name ?? "?"} failed: {e}");
                Stop(r);
                return;
            }

            r.Stepping = false;
            if (r.IsDone)
            {
                return;
            }

            if (!more)
            {
                r.IsDone = true;
                ReleaseWaiter(r);
                return;
            }

            if (!SetWait(r, r.Enumerator.Current))
            {
                return;
            }
        }
    }

    /// <summary>Sets what the routine waits for; true when it must go on at once (a nested routine already ended).</summary>
    private bool SetWait(Coroutine r, object? value)
    {
        var t = host.TimeState;
        r.WaitFrame = t.FrameCount;
        r.WaitObject = null;
        switch (value)
        {
            case null:
                r.Wait = RoutineWait.NextFrame;
                break;
            case WaitForSeconds w:
                r.Wait = RoutineWait.GameSeconds;
                r.WaitUntilTime = t.GameTime + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = RoutineWait.RealSeconds;
                r.WaitUntilTime = t.UnscaledTime + w.Seconds;
                break;
            case WaitForFixedUpdate:
                r.Wait = RoutineWait.FixedStep;
                break;
            case WaitForEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                break;
            case IWaitInstruction w:
                r.Wait = RoutineWait.Condition;
                r.WaitObject = w;
                break;
            case Task task:
                r.Wait = RoutineWait.Task;
                r.WaitObject = task;
                break;
            case Coroutine other:
                WaitFor(r, other);
                break;
            case IEnumerator nested:
                var child = new Coroutine(r.Owner, nested, RoutineNames.FromEnumerator(nested));
                r.NestedChild = child;
                active.Add(child);
                WaitFor(r, child);

                // The parent counts as stepping meanwhile, so a child that ends now does not resume it from inside.
                r.Stepping = true;
                Step(child);
                r.Stepping = false;
                return child.IsDone;
            default:
                r.Wait = RoutineWait.NextFrame;
                break;
        }

        return false;
    }

    private void WaitFor(Coroutine r, Coroutine other)
    {
        r.Wait = RoutineWait.OtherRoutine;
        r.WaitObject = other;
        if (other.IsDone)
        {
            // Already over: go on next frame, as a plain yield would.
            r.Wait = RoutineWait.NextFrame;
            return;
        }

        other.Waiter = r;
    }

    private void ReleaseWaiter(Coroutine finished)
    {
        var waiter = finished.Waiter;
        finished.Waiter = null;
        if (waiter is null || waiter.IsDone || waiter.Wait != RoutineWait.OtherRoutine || !ReferenceEquals(waiter.WaitObject, finished))
        {
            return;
        }

        if (ReferenceEquals(waiter.NestedChild, finished))
        {
            waiter.NestedChild = null;
        }

        if (!waiter.Stepping)
        {
            Step(waiter);
        }
    }
}
