using Engine;

namespace Game.Tests;

/// <summary>Base of tests that run game managers: statics reset around a fresh headless host of their own.</summary>
public abstract class GameStaticsTest : IDisposable
{
    protected GameStaticsTest()
    {
        GameStatics.Reset();
        host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
    }

    protected EngineHost host { get; }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.Reset();
        GC.SuppressFinalize(this);
    }
}
