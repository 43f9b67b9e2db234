namespace Tests.Shared;

/// <summary>
/// Held while one test assembly's window tests run: the two test assemblies run at the same time, and
/// two raylib windows opening on one virtual display at once can bring a test host down. The lock is
/// the display's: runs on other displays (every other worktree's run) neither wait for it nor time out on it.
/// </summary>
public sealed class WindowTestLock : IDisposable
{
    private static readonly string LockPath = Path.Combine(Path.GetTempPath(), $"rampart-knights-window-tests{DisplayTag()}.lock");
    private readonly FileStream? held;

    public WindowTestLock()
    {
        var deadline = DateTime.UtcNow.AddMinutes(10);
        while (true)
        {
            try
            {
                held = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return;
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                // The other assembly's window tests are running; they finish in seconds.
                Thread.Sleep(100);
            }
        }
    }

    public void Dispose() => held?.Dispose();

    private static string DisplayTag()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(display) ? "" : "-" + string.Concat(display.Select(static c => char.IsAsciiLetterOrDigit(c) ? c : '_'));
    }
}
