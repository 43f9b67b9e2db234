namespace Game;

/// <summary>
/// The least of the battle screen that the run's routines need: the full refresh of the counters, the
/// pause button and the watchers the battle loop starts.
/// </summary>
public partial class KvGameMaster
{
    /// <summary>Game seconds between two gold pops at the counter.</summary>
    public const float GoldPopSeconds = 0.5f;

    // ---- battle buttons -------------------------------------------------------------------

    /// <summary>The battle's pause button.</summary>
    public void ON_CLICK_PAUSE()
    {
        if (m_State == State.ON_GAME && pauseRoot)
        {
            pauseRoot!.SetActive(true);
        }
    }
}
