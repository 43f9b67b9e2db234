namespace Engine;

/// <summary>Drives a host frame after frame: a fixed delta when headless, the measured one in a window.</summary>
public static class FrameLoop
{
    /// <summary>Runs <paramref name="frames"/> frames of a fixed delta (headless); stops early if the game asks to quit.</summary>
    public static int RunHeadless(EngineHost host, int frames, float deltaSeconds = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(host);
        var ran = 0;
        while (ran < frames && !host.QuitRequested)
        {
            host.Step(deltaSeconds);
            ran++;
        }

        return ran;
    }
}
