namespace Tests.Shared;

/// <summary>How much of the machine a test class needs; <c>dotnet test --filter Tier=pure</c> (or host, window) runs one tier.</summary>
public enum TestTier
{
    /// <summary>Plain objects and fixtures: no engine host, no server, no process, no display.</summary>
    Pure,

    /// <summary>Steps frames of a headless engine host, or starts a server or a process.</summary>
    Host,

    /// <summary>Opens the real window; needs a display (Xvfb in CI).</summary>
    Window,
}
