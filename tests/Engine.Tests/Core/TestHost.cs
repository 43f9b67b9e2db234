namespace Engine.Tests.Core;

/// <summary>A fresh headless host per test, stepped at a fixed 60 fps.</summary>
internal sealed class TestHost : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestHost()
    {
        Host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)))
        {
            RethrowCallbackExceptions = true,
        };
    }

    public EngineHost Host { get; }

    public void Frames(int n = 1) => Host.StepFrames(n, Frame);

    public void Dispose() => Host.Dispose();
}
