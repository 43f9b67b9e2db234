namespace Game;

/// <summary>
/// The least of the battle screen that the run's routines need: the full refresh of the counters, the
/// pause button, the lobby's exit question and the watchers the battle loop starts.
/// </summary>
public partial class KvGameMaster
{
    /// <summary>Game seconds between two gold pops at the counter.</summary>
    public const float GoldPopSeconds = 0.5f;

    // ---- battle buttons and the lobby's exit question ---------------------------------------

    /// <summary>The battle's pause button.</summary>
    public void ON_CLICK_PAUSE()
    {
        if (m_State == State.ON_GAME && pauseRoot)
        {
            pauseRoot!.SetActive(true);
        }
    }

    public bool IsEnableExitPopup() => Shown(objectExitPopup);

    public void EnableExitPopup(bool on) => Show(objectExitPopup, on);

    /// <summary>The back key in the lobby with nothing open toggles the leave-the-game question.</summary>
    public void EVENT_UI_EXIT() => EnableExitPopup(!IsEnableExitPopup());

    public void ON_CLICK_EXIT_CONFIRM() => gameObject.Host.RequestQuit();

    public void ON_CLICK_EXIT_CANCEL() => EnableExitPopup(false);
}
