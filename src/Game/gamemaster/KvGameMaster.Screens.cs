using System.Collections;
using System.Globalization;
using RwSocket;

namespace Game;

/// <summary>
/// The least of the battle screen that the run's routines need: the full refresh of the counters, the
/// clear screen with its next button, the result screen with its exit, the pause button, the lobby's
/// exit question and the watchers the battle loop starts.
/// </summary>
public partial class KvGameMaster
{
    /// <summary>Game seconds between two gold pops at the counter.</summary>
    public const float GoldPopSeconds = 0.5f;

    // The skill buttons' watcher; the buttons come later, the routine keeps its name for the stops.
    private IEnumerator CoroutineCheckSkillButton()
    {
        while (true)
        {
            yield return null;
        }
    }

    private IEnumerator CoroutineKnaightManageButton()
    {
        while (true)
        {
            yield return null;
        }
    }

    // ---- clear screen -----------------------------------------------------------------------

    private void ShowClearScreen()
    {
        stageScore = mobKillScore + miniBossKillScore + bossKillScore;
        totalScore += stageScore;
        if (KvInven.Static is { } inven && currentWave > inven.waveMax)
        {
            newRecord = true;
        }

        SetText(textClearStageNo, currentWave.ToString(CultureInfo.InvariantCulture));
        Show(clearRoot, true);
    }

    /// <summary>The wave's gem reward, paid through the clear's stage report.</summary>
    private UserItem WaveReward() => new(ItemType.GEM, 0, 0, Math.Max(0, KvData.Static?.GetWaveReward(currentWave) ?? 1), 0, 0, 0);

    /// <summary>The clear screen's next button.</summary>
    public void ON_CLICK_NEXT_WAVE() => CallbackAdsNextWave(true);

    public void CallbackAdsNextWave(bool isComplete)
    {
        if (isComplete)
        {
            StartCoroutine(nameof(CoroutineAdsNextWave));
        }
    }

    private IEnumerator CoroutineAdsNextWave()
    {
        yield return null;
        Show(clearRoot, false);
        if (m_State == State.BREAK)
        {
            SetNextState(State.ON_GAME);
        }
    }

    // ---- result screen ----------------------------------------------------------------------

    private void ShowResultScreen()
    {
        stageScore = mobKillScore + miniBossKillScore + bossKillScore;
        SetText(textResultStage, currentWave.ToString(CultureInfo.InvariantCulture));
        SetText(textResultScore, (totalScore + stageScore).ToString("000000", CultureInfo.InvariantCulture));
        Show(resultGameOver, true);
    }

    /// <summary>The result screen's way back to the lobby.</summary>
    public void ON_CLICK_EXIT() => CallbackAdsFinishedGameOver(true);

    public void CallbackAdsFinishedGameOver(bool isComplete) => StartCoroutine(nameof(CoroutineAdsFinishedGameOver));

    private IEnumerator CoroutineAdsFinishedGameOver()
    {
        yield return null;
        Show(pauseRoot, false);
        JxEventListener.Broadcast(GameEvents.EVENT_GOTO_IDLE);
        Show(resultGameOver, false);
        Show(objectSmokeRoot, false);
        ShowStartRoot(true);
        KvNetManager.Static?.GetInboxList();
        JxEventListener.Broadcast(GameEvents.EVENT_RESUME_SOUND_BGM);
    }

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
