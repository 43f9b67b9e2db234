using Engine;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>Starting operations as the game does and stepping frames until the sockets have answered.</summary>
internal static class HostSteps
{
    // Operations start on the main thread, so their awaits come back there.
    public static T OnMain<T>(this EngineHost host, Func<T> start)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.MainThread);
        try
        {
            return start();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Steps the fixed clock until <paramref name="done"/>, for at most <paramref name="gameSeconds"/> of game time;
    /// while a request to the game server is under way the clock holds and the wait is on its answer (see <see cref="FixedClock"/>).
    /// </summary>
    public static bool PumpUntil(this EngineHost host, Func<bool> done, int gameSeconds = 120)
    {
        for (var steps = gameSeconds * FixedClock.StepsPerSecond; !done(); steps--)
        {
            FixedClock.AwaitAnswers(host);
            if (done())
            {
                return true;
            }

            if (steps <= 0)
            {
                // An answer that comes back outside the host (a test's own client resumes on the test's context) is
                // waited for on the wall clock, without more game time.
                return SpinWait.SpinUntil(done, FixedClock.OutsideBound);
            }

            host.Step(FixedClock.Step);
        }

        return true;
    }
}
