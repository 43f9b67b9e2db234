namespace Tests.Shared;

/// <summary>
/// Held while one test assembly's window tests run: the two test assemblies run at the same time, and
/// two raylib windows opening on one virtual display at once can bring a test host down. The lock is
/// the display's: runs on other displays (every other worktree's run) neither wait for it nor time out on it.
/// A named mutex, waited on without polling; one left by a test host that died counts as free.
/// </summary>
public sealed class WindowTestLock : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(10);
    private static readonly string Name = $"Global\\rampart-knights-window-tests{DisplayTag()}";
    private readonly ManualResetEventSlim release = new();
    private readonly Thread owner;

    public WindowTestLock()
    {
        // A mutex is released by the thread that took it: one thread of its own holds it until Dispose.
        var taken = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        owner = new Thread(() => Hold(taken)) { IsBackground = true, Name = "window test lock" };
        owner.Start();
        if (!taken.Task.GetAwaiter().GetResult())
        {
            throw new TimeoutException($"the other test assembly's window tests held {Name} for over {Bound.TotalMinutes:0} minutes");
        }
    }

    public void Dispose()
    {
        release.Set();
        owner.Join();
        release.Dispose();
    }

    private void Hold(TaskCompletionSource<bool> taken)
    {
        using var mutex = new Mutex(false, Name);
        bool held;
        try
        {
            held = mutex.WaitOne(Bound);
        }
        catch (AbandonedMutexException)
        {
            held = true;
        }

        taken.SetResult(held);
        if (held)
        {
            release.Wait();
            mutex.ReleaseMutex();
        }
    }

    private static string DisplayTag()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(display) ? "" : "-" + string.Concat(display.Select(static c => char.IsAsciiLetterOrDigit(c) ? c : '_'));
    }
}
