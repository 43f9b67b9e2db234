using System.Collections.Concurrent;

namespace Engine;

/// <summary>The main thread's synchronisation context: awaited tasks resume here, pumped once per frame; other threads queue callbacks through <see cref="Enqueue"/>.</summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    /// <summary>Work under way outside the frames whose answers come back here (requests to the game's servers).</summary>
    public PendingWork OutsideWork { get; } = new();

    // The thread that pumps (the one that made the host until the first pump).
    private int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Queues a callback from any thread to the next frame.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue((static s => ((Action)s!)(), action));
    }

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Current == this || Environment.CurrentManagedThreadId == mainThreadId)
        {
            // On the main thread, even between frames: waiting for the next pump would wait forever.
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? error = null;
        queue.Enqueue((_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                error = e;
            }
            finally
            {
                done.Set();
            }
        }, null));
        done.Wait();
        if (error is not null)
        {
            throw new InvalidOperationException("a main-thread callback failed", error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Callbacks waiting for the next pump.</summary>
    public int Pending => queue.Count;

    /// <summary>Runs the callbacks queued before this call; callbacks they queue run next frame.</summary>
    public void Pump()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        var count = queue.Count;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var i = 0; i < count && queue.TryDequeue(out var item); i++)
            {
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e)
                {
                    Debug.LogError($"main-thread callback failed: {e}");
                }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
