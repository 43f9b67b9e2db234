/*
 * Times method compiles on one chosen thread by pairing a start event with the event that ends it.
 * The runtime calls OnEventWritten, which holds the open start in a dictionary and moves it to the
 * finished list; Done hands out a copy under the same lock.
 */
using System.Diagnostics.Tracing;

namespace Bench.Startup;

/// <summary>Collects the methods the runtime compiles on one thread, with the time each took, from the runtime's own events.</summary>
internal sealed class JitLog : EventListener
{
    private readonly Dictionary<long, (DateTime Start, string Name)> started = [];
    private readonly List<(string Name, double Ms)> done = [];
    private readonly Lock gate = new();
    /// <summary>
    /// Matches no real thread, so nothing is recorded until Watch sets an id.
    /// </summary>
    private long thread = -1;

    public void Watch(long osThreadId) => thread = osThreadId;

    public IReadOnlyList<(string Name, double Ms)> Done
    {
        get
        {
            lock (gate)
            {
                return [.. done];
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x10);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.OSThreadId != thread || e.Payload is null)
        {
            return;
        }

        lock (gate)
        {
            if (e.EventId == 145)
            {
                // One open start per thread: a second start before the end replaces the first, and
                // an end with no start is ignored.
                started[e.OSThreadId] = (e.TimeStamp, $"{e.Payload[4]}::{e.Payload[5]}");
            }
            else if (e.EventId == 143 && started.Remove(e.OSThreadId, out var s))
            {
                done.Add((s.Name, (e.TimeStamp - s.Start).TotalMilliseconds));
            }
        }
    }
}
