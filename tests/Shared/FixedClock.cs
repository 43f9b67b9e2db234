using Engine;

namespace Tests.Shared;

/// <summary>
/// How a test steps the game: on the fixed clock (a frame is 1/60 s of game time), bounded by game time, and held
/// while the game waits on a server's answer, so the sockets' speed never turns into game time. A wait on the sockets
/// is bounded by the wall clock instead and names the requests when it runs out.
/// </summary>
public static class FixedClock
{
    /// <summary>The game time of one step.</summary>
    public const float Step = 1f / 60f;

    /// <summary>Steps in one second of game time.</summary>
    public const int StepsPerSecond = 60;

    /// <summary>Wall-clock bound on the answers to the requests under way: longer than a request's own time-out, which ends it first.</summary>
    public static readonly TimeSpan SocketBound = TimeSpan.FromSeconds(60);

    /// <summary>Wall-clock bound on an answer that resumes outside the host, once the game-time bound is spent.</summary>
    public static readonly TimeSpan OutsideBound = TimeSpan.FromSeconds(10);

    /// <summary>Holds the caller until the host's requests to a server have been answered (their answers queued for the next frame); fails naming them after <see cref="SocketBound"/>.</summary>
    public static void AwaitAnswers(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Pending.Count > 0 && !host.Pending.WaitUntilAnswered(SocketBound))
        {
            Assert.Fail($"no answer within {SocketBound.TotalSeconds:0} s of wall time to: {string.Join(", ", host.Pending.Names)}");
        }
    }
}
