/*
 * Constructing an EngineHost makes it current for the calling thread, and objects made there later
 * join it without naming it.
 */
using Tests.Shared;

namespace Engine.Tests.Core;

/// <summary>Objects are made in the calling thread's host and never borrow another thread's.</summary>
[Tier(TestTier.Host)]
public sealed class CurrentHostTests
{
    [Fact]
    public void An_object_made_on_a_thread_without_a_host_is_an_error_that_says_so()
    {
        using var host = new EngineHost();
        Exception? error = null;
        // The exception is caught inside the thread, where an unhandled one would end the process,
        // and handed out through the captured variable. Join makes sure it is set before it is
        // read.
        var other = new Thread(() => error = Record.Exception(() => new GameObject("stray")));
        other.Start();
        other.Join();

        Assert.Contains("no engine host is current on thread", Assert.IsType<InvalidOperationException>(error).Message, StringComparison.Ordinal);
        Assert.DoesNotContain(host.AllObjects, static o => o.name == "stray");
    }

    [Fact]
    public void Disposing_a_newer_host_gives_the_thread_back_its_earlier_one()
    {
        var first = new EngineHost();
        new EngineHost().Dispose();

        Assert.Same(first, EngineHost.TryCurrent);
        // Being current again has to count for new objects as well, not only for the lookup.
        Assert.Same(first, new GameObject("kept").Host);

        first.Dispose();
        Assert.Null(EngineHost.TryCurrent);
    }
}
