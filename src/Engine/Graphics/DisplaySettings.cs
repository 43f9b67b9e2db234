namespace Engine.Graphics;

/// <summary>
/// What the game asked of the display: frame-rate target, vertical-sync count, render resolution
/// and full screen. The window applies the pacing; on the desktop the window keeps its size (the
/// letterbox fits the picture) and never takes the whole monitor, so those two are only recorded.
/// </summary>
public sealed class DisplaySettings
{
    private int targetFrameRate = -1;
    private int vSyncCount = 1;

    /// <summary>Frame-rate target; -1 is the platform's default pacing.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            Version++;
        }
    }

    /// <summary>Vertical blanks per frame (0 = no vertical sync).</summary>
    public int VSyncCount
    {
        get => vSyncCount;
        set
        {
            vSyncCount = Math.Clamp(value, 0, 4);
            Version++;
        }
    }

    /// <summary>Refresh rate of the display, hertz (the window sets it; 60 headless).</summary>
    public int RefreshRate { get; set; } = 60;

    /// <summary>The render resolution last asked for (0 x 0 until asked).</summary>
    public (int Width, int Height) RequestedResolution { get; private set; }

    /// <summary>Whether full screen was last asked for.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Grows on every pacing change, so the window applies it once.</summary>
    public int Version { get; private set; }

    /// <summary>Frames per second the window should cap at (0: uncapped), given its own default.</summary>
    public int EffectiveFrameCap(int fallback)
    {
        if (targetFrameRate > 0)
        {
            return targetFrameRate;
        }

        return vSyncCount > 0 ? Math.Max(1, RefreshRate / vSyncCount) : fallback;
    }

    /// <summary>Records a render resolution request.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        RequestedResolution = (Math.Max(0, width), Math.Max(0, height));
        FullScreen = fullScreen;
    }
}
