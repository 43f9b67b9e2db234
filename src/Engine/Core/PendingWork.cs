namespace Engine;

/// <summary>
/// Work a host's game waits on from outside its frames (a request to a server, answered on the sockets' time, not
/// the game's): counted while under way, so a test stepping the fixed clock can hold it until the answers are in.
/// </summary>
public sealed class PendingWork
{
    private readonly object gate = new();
    private readonly List<string> under = [];

    /// <summary>Pieces of work under way.</summary>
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

    /// <summary>What is under way, one line each (a request's method and path).</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            lock (gate)
            {
                return [.. under];
            }
        }
    }

    /// <summary>Counts one piece of work as under way until the handle is disposed.</summary>
    public IDisposable Begin(string what)
    {
        ArgumentNullException.ThrowIfNull(what);
        lock (gate)
        {
            under.Add(what);
        }

        return new Handle(this, what);
    }

    /// <summary>Waits until nothing is under way, at most <paramref name="bound"/> of wall time; false when something still is.</summary>
    public bool WaitUntilNone(TimeSpan bound)
    {
        var deadline = Environment.TickCount64 + (long)bound.TotalMilliseconds;
        lock (gate)
        {
            while (under.Count > 0)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(gate, TimeSpan.FromMilliseconds(left)))
                {
                    return under.Count == 0;
                }
            }

            return true;
        }
    }

    private void End(string what)
    {
        lock (gate)
        {
            under.Remove(what);
            if (under.Count == 0)
            {
                Monitor.PulseAll(gate);
            }
        }
    }

    private sealed class Handle(PendingWork owner, string what) : IDisposable
    {
        private int ended;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref ended, 1) == 0)
            {
                owner.End(what);
            }
        }
    }
}
