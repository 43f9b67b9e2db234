using System.Diagnostics;
using Engine;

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

    // Frames run as fast as they go while the sockets answer; a wall-clock bound keeps a fault from hanging the run.
    public static bool PumpUntil(this EngineHost host, Func<bool> done, int wallSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds)
            {
                return false;
            }

            host.Step(1f / 60f);
            Thread.Yield();
        }

        return true;
    }
}
