namespace Game;

/// <summary>
/// Base of the popups that pause play: while any of them is enabled the game's time stands still.
/// The count lives in the time-scale arbiter, so a slow motion that ran before the first pausing popup
/// opened goes on after the last one closes.
/// </summary>
public class KvUITimeScale : KvUIPopup
{
    /// <summary>The pausing popups open now, shared by every kind.</summary>
    public static int uiTimeScaleCnt => TimeScaleArbiter.pausingCount;

    private bool pausing;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!pausing)
        {
            pausing = true;
            TimeScaleArbiter.PausingOpened();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (pausing)
        {
            pausing = false;
            TimeScaleArbiter.PausingClosed();
        }
    }
}
