namespace Engine.Graphics;

/// <summary>Quality switches of the current host's display.</summary>
public static class QualitySettings
{
    /// <summary>Vertical blanks per frame (0 = no vertical sync).</summary>
    public static int vSyncCount
    {
        get => GraphicsSystem.Of(EngineHost.Current).Display.VSyncCount;
        set => GraphicsSystem.Of(EngineHost.Current).Display.VSyncCount = value;
    }
}
