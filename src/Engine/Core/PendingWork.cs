namespace Engine;

/// <summary>
/// Work a host's game waits on from outside its frames (a request to a server, answered on the sockets' time, not
/// the game's), begun on the host's main thread and delivered back to it in a frame. Counted while under way, so a
/// test stepping the fixed clock can hold it until the answers are in and queued for the next frame.
/// </summary>
public sealed class PendingWork
{
    private readonly object gate = new();
    private readonly List<Entry> under = [];

    /// <summary>Pieces of work begun and not yet delivered.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return under.Count;
            }
        }
    }

    /// <summary>What is still unanswered, one line each (a request's method and path).</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            lock (gate)
            {
                return [.. under.Where(static e => !e.Answered).Select(static e => e.What)];
            }
        }
    }

    /// <summary>
    /// Starts outside work and, when the caller runs on a host's main thread, delivers its end there: the task returned
    /// completes in a frame, after the work's answer was queued for it. Elsewhere it is the work's own task.
    /// </summary>
    public static Task<T> Deliver<T>(string what, Func<Task<T>> start)
    {
        ArgumentNullException.ThrowIfNull(what);
        ArgumentNullException.ThrowIfNull(start);
        if (SynchronizationContext.Current is not MainThreadContext context)
        {
            return start();
        }

        var work = context.OutsideWork;
        var entry = work.Add(what);
        var delivered = new TaskCompletionSource<T>();
        Task<T> running;
        try
        {
            running = start();
        }
        catch (Exception e)
        {
            work.Remove(entry);
            return Task.FromException<T>(e);
        }

        running.ContinueWith(
            done =>
            {
                context.Post(_ => work.DeliverEnd(entry, done, delivered), null);
                work.MarkAnswered(entry);
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return delivered.Task;
    }

    /// <summary>Waits until every piece of work has its answer queued for the next frame, at most <paramref name="bound"/> of wall time; false when one is still unanswered.</summary>
    public bool WaitUntilAnswered(TimeSpan bound)
    {
        var deadline = Environment.TickCount64 + (long)bound.TotalMilliseconds;
        lock (gate)
        {
            while (under.Exists(static e => !e.Answered))
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(gate, TimeSpan.FromMilliseconds(left)))
                {
                    return !under.Exists(static e => !e.Answered);
                }
            }

            return true;
        }
    }

    private Entry Add(string what)
    {
        var entry = new Entry(what);
        lock (gate)
        {
            under.Add(entry);
        }

        return entry;
    }

    private void MarkAnswered(Entry entry)
    {
        lock (gate)
        {
            entry.Answered = true;
            Monitor.PulseAll(gate);
        }
    }

    private void Remove(Entry entry)
    {
        lock (gate)
        {
            under.Remove(entry);
            Monitor.PulseAll(gate);
        }
    }

    private void DeliverEnd<T>(Entry entry, Task<T> done, TaskCompletionSource<T> delivered)
    {
        Remove(entry);
        if (done.IsCanceled)
        {
            delivered.SetCanceled();
        }
        else if (done.Exception is { } failure)
        {
            delivered.SetException(failure.InnerExceptions);
        }
        else
        {
            delivered.SetResult(done.Result);
        }
    }

    private sealed class Entry(string what)
    {
        public string What { get; } = what;

        public bool Answered { get; set; }
    }
}
