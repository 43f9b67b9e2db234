using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using JxAd.Api;
using RwSocket;

namespace Game;

/// <summary>
/// Between the turns of a run: the clear screen after a wave with its reward and free-gem advert, the
/// result screen after a lost run, and the ways on from them (next wave, retry, both continues, exit),
/// with the lobby's new game and restart.
/// </summary>
public partial class KvGameMaster
{
    // ---- clear screen widgets ---------------------------------------------------------------
    public Text? textMob;
    public Text? textMobScore;
    public Text? textMiniBoss;
    public Text? textMiniBossScore;
    public Text? textBoss;
    public Text? textBossScore;
    public Text? textStageScore;
    public Text? textTotalScore;
    public GameObject? imageNewStage;
    public GameObject? imageClearShareIconGoogle;
    public GameObject? imageClearShareIconApple;
    public Button? buttonClearOK;
    public GameObject? textClearMessage;
    public GameObject? textClearFailMessage;

    /// <summary>The free-gem advert button; a scale tweener on it pulses while it is on offer.</summary>
    public Button? buttonClearWatchAd;
    public Text? textClearReward;
    public GameObject[] arrayTipOnClear = [];

    // ---- result screen, continue and restart ------------------------------------------------
    public GameObject? imageResultNewScore;
    public GameObject? imageResultShareIconGoogle;
    public GameObject? imageResultShareIconApple;

    /// <summary>The price line of the result screen's gold continue.</summary>
    public Text? textResultContinueGold;
    public Button? buttonResultContinueGold;
    public GameObject? canvasRestart;
    public GameObject? rootWaveNormal;
    public GameObject? rootWaveQuick;

    // The wave reward of the clear being shown, sent with its stage report.
    private int clearReward = 1;

    private static float GemDoubleFactor => EventMgr.Instance.IsEventOpen(eEVENT.GEM_DOUBLE) ? 2f : 1f;

    /// <summary>The free gems of the clear screen's advert: buffed, doubled while the gem event is open.</summary>
    public static int ClearAdGems() => (int)MathF.Floor(GemBuff * ((KvConfig.Static?.storeGemNumberProductFree ?? 2) * GemDoubleFactor));

    /// <summary>The wave's gem reward: its table value, doubled while the gem event is open, times the buff.</summary>
    public static int WaveRewardGems(int wave) =>
        (int)MathF.Floor(Math.Max(0, KvData.Static?.GetWaveReward(wave) ?? 1) * GemDoubleFactor * GemBuff);

    /// <summary>A wave to start from: the configured start wave when it is 2 or more, else the given one, past a bonus wave.</summary>
    public static int PlayableWave(int wave)
    {
        var start = KvConfig.Static?.startWave ?? 1;
        var w = start >= 2 ? start : Math.Max(1, wave);
        return KvData.Static?.GetWaveType(w) == KvCSVParserStage.Wave_Type.BONUS ? w + 1 : w;
    }

    /// <summary>Where a continue starts: the best wave reached.</summary>
    public static int ContinueWave() => PlayableWave(KvInven.Static?.waveMax ?? 1);

    /// <summary>Where a retry starts: the wave of the lost normal run.</summary>
    public static int RetryWave() => PlayableWave(KvInven.Static?.waveCurrent ?? 1);

    /// <summary>The gold a continue costs: the continue wave's first stage in the current mode's table.</summary>
    public static int ContinuePrice() =>
        KvData.Static is { } data ? Math.Max(0, data.GetStageDataFrom(data.GetStartStageFromWave(ContinueWave()))?.jump_gold ?? 0) : 0;

    // Step 2 of the break: the clear screen, its records and the wave's reward.
    internal void ShowClearScreen()
    {
        JxEventListener.Broadcast(GameEvents.EVENT_STOP_SOUND_BGM, SOUND_BGM.BGM_2);
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, SOUND_FX.STAGE_CLEAR);
        JxEventListener.Broadcast(GameEvents.EVENT_DAILY_MISSION_STAGE_CLEAR);
        StopCoroutine(nameof(CoroutineCheckSkillButton));
        StopCoroutine(nameof(CoroutineKnaightManageButton));
        Show(objectSpearMark, false);
        Show(tipShoot, false);

        Show(imageNewStage, false);
        Show(imageNewBestScore, false);
        Show(imageClearShareIconGoogle, false);
        Show(imageClearShareIconApple, false);
        Show(buttonClearNext, true);
        Show(buttonClearOK, false);
        Show(textClearMessage, true);
        Show(textClearFailMessage, false);
        SetText(textClearStageNo, currentWave.ToString(CultureInfo.InvariantCulture));
        Show(clearRoot, true);

        var inven = KvInven.Static;
        var c = CultureInfo.InvariantCulture;
        foreach (var text in textBestStage)
        {
            SetText(text, Math.Max((inven?.waveMax ?? 1) - 1, 0).ToString(c));
        }

        foreach (var text in textBestScore)
        {
            SetText(text, (inven is { isSeason: true } ? inven.bestScore : 0u).ToString(c));
        }

        SetText(textMob, mobKill.ToString("00", c));
        SetText(textMobScore, mobKillScore.ToString("000000", c));
        SetText(textMiniBoss, miniBossKill.ToString("00", c));
        SetText(textMiniBossScore, miniBossKillScore.ToString("000000", c));
        SetText(textBoss, bossKill.ToString("00", c));
        SetText(textBossScore, bossKillScore.ToString("000000", c));
        stageScore = mobKillScore + miniBossKillScore + bossKillScore;
        totalScore += stageScore;
        SetText(textStageScore, stageScore.ToString("000000", c));
        SetText(textTotalScore, totalScore.ToString("000000", c));

        SeasonSystemMgr.Static?.UpdateSeason(totalScore);
        if (inven is { m_socialFriend: not null } && KvNetManager.Static is { } net)
        {
            net.SetSocialBorrow();
        }

        SetText(textClearAdRewardGem, ClearAdGems().ToString(c));
        if (buttonClearWatchAd)
        {
            buttonClearWatchAd!.interactable = true;
            SetPulse(buttonClearWatchAd, true);
        }

        ShowClearTip();
        if (inven is not null && (nextWave > inven.waveMax || inven.waveMax == 1))
        {
            newRecord = true;
            JxEventListener.Broadcast(GameEvents.EVENT_FXGUI_PLAY, KvSkeletonAnimator.EVENT.NEW_RECORD);
            Show(imageNewStage, true);
            JxGPGS.Static?.ReportWaveClear(nextWave, inven.waveMax);
            inven.waveMax = nextWave;

            LogAnalytics("wave_check", "wave", inven.waveMax);
        }

        OfferSharePrompt();
        clearReward = WaveRewardGems(currentWave);
        SetText(textClearReward, clearReward.ToString(c));
        JxEventListener.Broadcast(GameEvents.EVENT_REFRESH_STAGE_NAVIGATION_INFO);
        Show(imageClearShareIconGoogle, true);
    }

    /// <summary>The wave's gem reward, paid through the clear's stage report.</summary>
    private UserItem WaveReward() => new(ItemType.GEM, 0, 0, clearReward, 0, 0, 0);

    // Every tip once in order, then a random one of all but the last.
    private void ShowClearTip()
    {
        if (arrayTipOnClear.Length == 0)
        {
            return;
        }

        foreach (var tip in arrayTipOnClear)
        {
            Show(tip, false);
        }

        if (tipClearCount < arrayTipOnClear.Length)
        {
            Show(arrayTipOnClear[tipClearCount], true);
            tipClearCount += 1;
        }
        else
        {
            Show(arrayTipOnClear[GameRandom.Range(0, Math.Max(1, arrayTipOnClear.Length - 1))], true);
        }
    }

    private void OfferSharePrompt()
    {
        if (KvApplication.Static?.saveData?.origin is not { } save)
        {
            return;
        }

        save.clearWaveTimes += 1;
        if (save.prevSharePopup < 1 && save.clearWaveTimes - save.prevSharePopup >= (KvConfig.Static?.gotoShareWaveTime ?? 5))
        {
            StartNamed("CoroutineShare", null);
            save.prevSharePopup = save.clearWaveTimes;
        }
    }

    private static void SetPulse(Component? widget, bool on)
    {
        if (widget && widget!.GetComponent<TweenScale>() is { } pulse)
        {
            pulse.enabled = on;
            if (!on)
            {
                widget.transform.localScale = Vector3.One;
            }
        }
    }

    // ---- next wave and the free clear gems ------------------------------------------------

    /// <summary>The clear screen's next button.</summary>
    public void ON_CLICK_NEXT_WAVE() => CallbackAdsNextWave(true);

    public void CallbackAdsNextWave(bool isComplete)
    {
        if (isComplete)
        {
            StartCoroutine(nameof(CoroutineAdsNextWave));
        }
    }

    // A due wave-clear bonus opens its popup, whose close goes on to the next wave.
    private IEnumerator CoroutineAdsNextWave()
    {
        yield return null;
        Show(clearRoot, false);
        var wave = KvInven.Static?.waveCurrent ?? 0;
        if (StageNavigation.IsAddReward() && StageNavigation.GetRewardType(wave) != StageNavigation.RewardType.NONE && canvasAddClearRewardPopup)
        {
            ON_CLICK_ADD_CLEAR_REWARD_POPUP_OPEN(wave, false);
            yield break;
        }

        if (m_State == State.BREAK)
        {
            SetNextState(State.ON_GAME);
        }
    }

    /// <summary>The clear screen's free-gem advert.</summary>
    public void ON_CLICK_CLEAR_GEM_FREE() => JxAdMgr.Static?.Show(ADType.REWARD, CallbackAdsFinishedClear);

    public void CallbackAdsFinishedClear(bool isComplete)
    {
        if (isComplete)
        {
            StartCoroutine(nameof(CoroutineAdsFinishedClear));
        }
    }

    private IEnumerator CoroutineAdsFinishedClear()
    {
        RequestConfirm_StageClearAd();
        yield break;
    }

    public static void RequestConfirm_StageClearAd() =>
        ServerConfirmHelper.RequestServerConfirm(ItemActionType.STAGE_CLEAR_AD, new UserItem(ItemType.GEM, 0, 0, ClearAdGems(), 0, 0, 0));

    // ---- result screen ----------------------------------------------------------------------

    // The result screen of either mode, shown by the end state before the run's report.
    private void ShowResultScreen()
    {
        if (gameMode == GameMode.CHALLENGE)
        {
            ProcessGameResultChallenge();
        }
        else
        {
            ProcessGameResult();
        }
    }

    /// <summary>Fills and shows the result screen of a normal run.</summary>
    public void ProcessGameResult()
    {
        // The development battle runs without a signed-in application; its lost run still shows the result.
        OpenResultScreen();
        SetText(textResultStage, currentWave.ToString(CultureInfo.InvariantCulture));
        stageScore = mobKillScore + miniBossKillScore + bossKillScore;
        SetText(textResultScore, (totalScore + stageScore).ToString("000000", CultureInfo.InvariantCulture));
        if (newRecord)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_FXGUI_PLAY, KvSkeletonAnimator.EVENT.NEW_RECORD);
        }

        Show(imageResultNewScore, newRecord);
    }

    private void OpenResultScreen()
    {
        Show(resultGameOver, true);
        Show(imageResultNewScore, false);
        Show(imageResultShareIconGoogle, true);
        Show(imageResultShareIconApple, false);
        SetText(textResultContinueGold, "X " + DigitWithScaling(ContinuePrice()));
        if (buttonResultContinueGold)
        {
            buttonResultContinueGold!.interactable = true;
        }
    }

    /// <summary>The result screen's retry after an advert: the lost wave again, the total score kept.</summary>
    public void ON_CLICK_RETRY_AD() => JxAdMgr.Static?.Show(ADType.REWARD, CallbackAdsFinishedRetry);

    public void CallbackAdsFinishedRetry(bool isComplete)
    {
        if (isComplete)
        {
            StartCoroutine(nameof(CoroutineAdsFinishedRetry));
        }
    }

    private IEnumerator CoroutineAdsFinishedRetry()
    {
        Show(resultGameOver, false);
        JxEventListener.Broadcast(GameEvents.EVENT_DAILY_MISSION_STAGE_CONTINUE, 1);
        yield return null;
        SetNormalMode();
        SetRunStart(false, RetryWave());
        JxEventListener.Broadcast(GameEvents.EVENT_RETRY_GAME);
    }

    /// <summary>The continue after an advert: from the best wave, no server confirmation.</summary>
    public void ON_CLICK_CONTINUE_AD()
    {
        if (!PreventInput)
        {
            JxAdMgr.Static?.Show(ADType.REWARD, CallbackAdsFinishedContinue);
        }
    }

    public void CallbackAdsFinishedContinue(bool isComplete)
    {
        if (isComplete)
        {
            StartCoroutine(nameof(CoroutineAdsFinishedContinue));
        }
    }

    private IEnumerator CoroutineAdsFinishedContinue()
    {
        Show(resultGameOver, false);
        JxEventListener.Broadcast(GameEvents.EVENT_DAILY_MISSION_STAGE_CONTINUE, 1);
        yield return null;
        StartContinue();
    }

    /// <summary>The continue for gold: the price of the continue wave, confirmed by the server first.</summary>
    public void ON_CLICK_CONTINUE_GOLD()
    {
        if (PreventInput)
        {
            return;
        }

        StopCoroutine(nameof(CO_STAGE_CONTINUE_GOLD));
        StartCoroutine(nameof(CO_STAGE_CONTINUE_GOLD), ContinuePrice());
    }

    private IEnumerator CO_STAGE_CONTINUE_GOLD(int gold)
    {
        var buttons = ContinueGoldButtons();
        SetInteractable(buttons, false);
        if ((KvInven.Static?.haveGold ?? 0L) < gold)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_OPEN_STORE_GOLD);
            yield return null;
        }
        else
        {
            yield return RequestConfirm_StageContinueGold(gold);
        }

        SetInteractable(buttons, true);
    }

    public static IEnumerator RequestConfirm_StageContinueGold(int amount) =>
        ServerConfirmHelper.CoRequestServerConfirm(ItemActionType.STAGE_CONTINUE_GOLD, [new UserItem(ItemType.GOLD, 0, 0, -amount, 0, 0, 0)]);

    private IEnumerator CO_RESPONSE_CONTINUE_GOLD(int gold)
    {
        JxEventListener.Broadcast(GameEvents.EVENT_DAILY_MISSION_STAGE_CONTINUE, 1);
        PlayEffectTextScaleByLumoTween(Vector3.One, textHaveGold, 1.5f, 0f);
        AddDigitEffectNormal(textHaveGold, Math.Abs(gold), "-");
        yield return null;
        Show(resultGameOver, false);
        StartContinue();
    }

    private Button?[] ContinueGoldButtons() => [buttonContinueGold, buttonResultContinueGold];

    private static void SetInteractable(Button?[] buttons, bool on)
    {
        foreach (var button in buttons)
        {
            if (button)
            {
                button!.interactable = on;
            }
        }
    }

    // Both continues start from the best wave with the launcher's extra bullets full.
    private static void StartContinue()
    {
        SetNormalMode();
        SetRunStart(false, ContinueWave());
        if (KvInven.Static is { } inven)
        {
            inven.haveBullet = inven.maxBullet;
        }

        JxEventListener.Broadcast(GameEvents.EVENT_START_GAME);
    }

    private static void SetNormalMode()
    {
        gameMode = GameMode.NORMAL;
        if (Static is { } master)
        {
            Show(master.rootWaveNormal, true);
            Show(master.rootWaveQuick, false);
        }
    }

    private static void SetRunStart(bool restart, int wave)
    {
        if (KvSceneManager.Static is { } scenes)
        {
            scenes.isRestart = restart;
            scenes.startWave = wave;
        }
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

    // ---- lobby: new game and restart --------------------------------------------------------

    /// <summary>The lobby's new game: wave 1 with no extra bullets.</summary>
    public void ON_CLICK_NEWGAME()
    {
        if (PreventInput)
        {
            return;
        }

        SetNormalMode();
        SetRunStart(false, 1);
        if (KvInven.Static is { } inven)
        {
            inven.haveBullet = 0;
        }

        JxEventListener.Broadcast(GameEvents.EVENT_START_GAME);
    }

    public void ON_CLICK_RESTART()
    {
        Show(canvasRestart, true);
        KvSceneManager.Static?.RegisterClose(ON_CLICK_RESTART_CANCEL);
    }

    /// <summary>A restart runs from the configured start wave and keeps the mode.</summary>
    public void ON_CLICK_RESTART_OK()
    {
        SetRunStart(true, KvConfig.Static?.startWave ?? 1);
        JxEventListener.Broadcast(GameEvents.EVENT_START_GAME);
        ON_CLICK_RESTART_CANCEL();
    }

    public void ON_CLICK_RESTART_CANCEL()
    {
        Show(canvasRestart, false);
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_RESTART_CANCEL);
    }

    // ---- development samples: screens filled without touching the goods ----------------------

    internal void ShowSampleClear()
    {
        var c = CultureInfo.InvariantCulture;
        SetText(textClearStageNo, "3");
        (mobKill, miniBossKill, bossKill) = (24, 2, 0);
        (mobKillScore, miniBossKillScore, bossKillScore) = (2400u, 600u, 0u);
        SetText(textMob, mobKill.ToString("00", c));
        SetText(textMobScore, mobKillScore.ToString("000000", c));
        SetText(textMiniBoss, miniBossKill.ToString("00", c));
        SetText(textMiniBossScore, miniBossKillScore.ToString("000000", c));
        SetText(textBoss, bossKill.ToString("00", c));
        SetText(textBossScore, bossKillScore.ToString("000000", c));
        SetText(textStageScore, "003000");
        SetText(textTotalScore, "005200");
        foreach (var text in textBestStage)
        {
            SetText(text, "2");
        }

        foreach (var text in textBestScore)
        {
            SetText(text, "0");
        }

        SetText(textClearReward, WaveRewardGems(3).ToString(c));
        SetText(textClearAdRewardGem, ClearAdGems().ToString(c));
        Show(imageNewStage, true);
        Show(clearRoot, true);
        if (buttonClearWatchAd)
        {
            buttonClearWatchAd!.interactable = true;
            SetPulse(buttonClearWatchAd, true);
        }

        ShowClearTip();
    }

    internal void ShowSampleResult()
    {
        OpenResultScreen();
        SetText(textResultStage, "3");
        SetText(textResultScore, "005200");
        Show(imageResultNewScore, true);
    }
}
