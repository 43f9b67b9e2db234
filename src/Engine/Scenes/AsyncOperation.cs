namespace Engine;

/// <summary>
/// A scene load in the background. Progress climbs to 0.9 while the scene is prepared; it stays there
/// until <see cref="allowSceneActivation"/> is true, then the scene is switched at the end of a frame,
/// progress becomes 1 and <see cref="isDone"/> true. A routine can yield it to wait for the switch.
/// </summary>
public sealed class AsyncOperation : IWaitInstruction
{
    internal AsyncOperation(string sceneName, int requestFrame, int loadFrames)
    {
        this.sceneName = sceneName;
        RequestFrame = requestFrame;
        LoadFrames = Math.Max(1, loadFrames);
    }

    /// <summary>Raised once, right after the scene was switched.</summary>
    public event Action<AsyncOperation>? completed;

    /// <summary>The scene being loaded.</summary>
    public string sceneName { get; }

    /// <summary>0 to 0.9 while preparing, held at 0.9 until activation is allowed, 1 when done.</summary>
    public float progress { get; private set; }

    /// <summary>True once the scene was switched (or the load failed).</summary>
    public bool isDone { get; private set; }

    /// <summary>While false the prepared scene waits at progress 0.9.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>True when the load could not run (unknown scene, failing builder).</summary>
    public bool failed { get; private set; }

    bool IWaitInstruction.KeepWaiting => !isDone;

    internal int RequestFrame { get; }

    internal int LoadFrames { get; }

    internal int FramesPrepared { get; private set; }

    internal bool IsPrepared => FramesPrepared >= LoadFrames;

    internal void PrepareOneFrame()
    {
        if (!IsPrepared)
        {
            FramesPrepared++;
            // Exactly 0.9 once prepared: callers wait with "progress < 0.9".
            progress = IsPrepared ? 0.9f : 0.9f * FramesPrepared / LoadFrames;
        }
    }

    internal void Finish(bool ok)
    {
        failed = !ok;
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
