/*
 * Runs the game from the lobby through a battle to its result, with one coroutine for each state.
 * The lobby path goes from PREFARE through GOTO_IDLE to IDLE; a start or a retry leads through
 * READY to ON_GAME, and both break states return there. Routines that wait for the player loop on
 * m_State, so other code ends them by changing that value, after which they clean up and call
 * NextState. SetNextState changes the value while the current routine keeps running. The skill and
 * management watchers are started by ON_GAME and stopped by name in other states.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using JxAd.Api;
using RwSocket;

namespace Game;

/// <summary>The run's states and the routine of each; a state's routine is its name followed by "_STATE".</summary>
public partial class KvGameMaster
{
    /// <summary>The states of the lobby and of a run.</summary>
    public enum State
    {
        PREFARE = 0,
        IDLE = 1,
        RETRY_GAME = 2,
        START_GAME = 3,
        GOTO_IDLE = 4,
        READY = 5,
        ON_GAME = 6,
        BREAK = 7,
        BREAK_ONESHOT = 8,
        TIP = 9,
        GAMEOVER = 10,
        END = 11,
    }

    /// <summary>Game seconds of lobby quiet before the grade-upgrade tip may show.</summary>
    public const float GradeTipQuietSeconds = 0.2f;

    // Game seconds the lobby has been free of popups, for the grade-upgrade tip.
    private float noPopupTime;

    private IEnumerator PREFARE_STATE()
    {
        ServerConfirmHelper.BackUpPrincessInfo();
        ResetPlayer();
        // The bars are put straight at their lobby heights here; the slide belongs to GOTO_IDLE,
        // which comes after a battle too.
        SetLocalY(topRoot, UiIdleTop);
        SetLocalY(bottomRoot, UiIdleBottom);
        StartCoroutine(nameof(CoroutineAddGoldEffect));
        // The camera move is started but not waited for, so it runs while the popups are open.
        // Only the popups hold back the change of state.
        StartCoroutine(PrepareCamera());
        yield return LobbyPopups();
        Goto(State.GOTO_IDLE);
        yield return null;
    }

    private IEnumerator GOTO_IDLE_STATE()
    {
        Show(buttonPause, false);
        Show(buttonQuickChallengeRecall, false);
        Reset();
        if (playerScript && spawnPoint)
        {
            // The launcher takes half the transition time, 0.75 seconds with the default of 1.5.
            StartCoroutine(CoMoveTo(playerScript!.transform, spawnPoint!.position, UiTransitionTime * 0.5f, local: false));
        }

        Show(tipShoot, false);
        StartCoroutine(CoMoveTo(topRoot, new Vector3(0f, UiIdleTop, 0f), UiTransitionTime, local: true));
        StartCoroutine(CoMoveTo(bottomRoot, new Vector3(0f, UiIdleBottom, 0f), UiTransitionTime, local: true));
        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_ANIMATION, "turn_front");
        JxEventListener.Broadcast(GameEvents.EVENT_ENTER_INGAME, false);
        // The moves started above run alongside the camera, and only the camera is waited for.
        yield return PrepareCamera();
        // The watcher is stopped before the spear mark is hidden, since a running watcher could
        // switch the mark on again.
        StopCoroutine(nameof(CoroutineCheckSkillButton));
        Show(objectSpearMark, false);
        Show(gameRoot, false);
        Show(textVersion, true);
        GC.Collect();
        JxObjectPool.Static?.Clear();
        if (playerScript)
        {
            playerScript!.HideCannonDamageDigit(true);
        }

        Goto(State.IDLE);
    }

    private IEnumerator IDLE_STATE()
    {
        if (KvInven.Static is { } inven)
        {
            // The extra bullets are refilled here; the next stage report carries them.
            inven.haveBullet = inven.maxBullet;
            // Continuing is offered only to a player whose best wave is above 1; at 1 it would be
            // the same as a fresh start.
            var continues = inven.waveMax > 1;
            Show(buttonContinueGold, continues);
            Show(buttonContinueAD, continues);
        }

        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_BGM, SOUND_BGM.BGM_1, true);
        // An open result screen keeps the start screen from being brought up over it.
        if (!Shown(resultGameOver))
        {
            yield return CoShowStartRoot(true);
        }

        if (playerScript && spawnPoint)
        {
            // The slide begun in GOTO_IDLE is not waited for, so the exact place is set here as
            // well.
            playerScript!.transform.position = spawnPoint!.position;
        }

        SeasonSystemMgr.Static?.GetSeason();
        if (KvApplication.Static?.saveData?.origin is { } save)
        {
            // Cleared on each entry to the lobby, so the upgrade tip can be offered again on every
            // visit.
            save.guideGradeUpgrade = 0;
        }

        noPopupTime = 0f;
        // Nothing in this loop changes the state; it runs until a start, a retry or other code
        // does.
        while (m_State == State.IDLE)
        {
            IdleStep();
            yield return null;
        }

        // Lobby tips may still be open when a run begins, so they are closed before the next
        // routine takes over.
        Show(tutWeaponManage_L, false);
        Show(tipGradeUpgrade_L, false);
        Show(tipSpecialWeapon_L, false);
        Show(tipCannonManage_L, false);
        if (buttonAppLink)
        {
            buttonAppLink!.SetActive(false);
            buttonAppLink.transform.localPosition = new Vector3(0f, -690f, 0f);
        }

        NextState();
    }

    // One frame of the lobby: the management button's look and the grade-upgrade tip.
    private void IdleStep()
    {
        var ok = KvApplication.Static?.CanUseManageKnight() ?? false;
        // Touches the two objects only when the right to manage knights has changed, not on every
        // frame.
        if (WeaponManageLobbyEnable && WeaponManageLobbyEnable!.activeSelf != ok)
        {
            WeaponManageLobbyEnable.SetActive(ok);
            Show(WeaponManageLobbyDisable, !ok);
        }

        if (ok)
        {
            if (LobbyBusy())
            {
                // The quiet time must be unbroken: a single busy frame starts the count again from
                // zero.
                noPopupTime = 0f;
            }
            else
            {
                noPopupTime += Time.deltaTime;
                if (noPopupTime > GradeTipQuietSeconds)
                {
                    // Called on every quiet frame after the delay. Once the tip is shown,
                    // LobbyBusy counts it as a popup and the calls stop.
                    OfferGradeUpgradeTip();
                }
            }
        }

        Show(buttonContinue, true);
    }

    /// <summary>
    /// The upgrade tip is itself in this list, so showing it also sets the quiet time back to zero.
    /// </summary>
    private bool LobbyBusy() =>
        Shown(clearRoot) || Shown(resultGameOver) || Shown(tipGradeUpgrade_L) || Shown(tipSpecialWeapon_L)
        || Shown(tutWeaponManage_L) || Shown(tipCannonManage_L) || (KvSceneManager.Static?.PopupCount() ?? 0) > 0;

    /// <summary>
    /// The tip at the ship upgrade when the parts for the next level are in hand: up to the ship table's
    /// last level, which is a level like any other.
    /// </summary>
    public void OfferGradeUpgradeTip()
    {
        if (KvInven.Static is not { } inven || KvData.Static?.GetPlayerShip() is not { } ship
            || KvApplication.Static?.saveData?.origin is not { } save)
        {
            return;
        }

        var keys = ship.GetKeys();
        if (keys.Count == 0)
        {
            return;
        }

        // Takes the last key as the highest level, which relies on the keys being in rising order.
        // With keys 1 to 10, a ship at level 9 can be offered level 10, and one at level 10 is
        // offered nothing.
        var last = keys[^1];
        if (inven.shipLevel >= last)
        {
            return;
        }

        var next = inven.shipLevel + 1;
        if (inven.haveParts >= ship.GetRequreParts(next) && save.guideGradeUpgrade < (KvConfig.Static?.displayGradeUpgradeGuideCount ?? 1))
        {
            // With the default limit of 1, this mark keeps the tip from returning until IDLE_STATE
            // clears it on the next lobby visit.
            save.guideGradeUpgrade = 1;
            Show(tipGradeUpgrade_L, true);
        }
    }

    // Steps 1 to 3 of a run's start, shared by the start and the retry.
    private void EnterRunScreens()
    {
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_BGM, SOUND_BGM.BGM_2, true);
        JxAdMgr.Static?.Hide(ADType.BANNER);
        Show(gameRoot, true);
        // The event's name is the member's own name, so renaming that member changes the event
        // that is sent.
        JxEventListener.Broadcast(nameof(KvUIBulletPannel.INIT_UI_BULLET_PANNEL));
        Show(textVersion, false);
        Show(rootTimeLineText, true);
        Show(rootWaveNormal, gameMode == GameMode.NORMAL);
        Show(rootWaveQuick, gameMode == GameMode.CHALLENGE);
        Show(textTimeLineRemain, !Shown(rootTimeLineText));
        SetText(textTimeLineRemain, string.Empty);
        // Both bars slide while the caller carries on; nothing here waits for them to arrive.
        StartCoroutine(CoMoveTo(topRoot, new Vector3(0f, UiGameTop, 0f), UiTransitionTime, local: true));
        StartCoroutine(CoMoveTo(bottomRoot, new Vector3(0f, UiGameBottom, 0f), UiTransitionTime, local: true));
    }

    // The wave being played is the one the crash damage and the clear bonus read.
    private static void PlayStartWave()
    {
        // A challenge leaves the stored wave alone.
        if (gameMode == GameMode.NORMAL && KvInven.Static is { } inven)
        {
            inven.waveCurrent = StartWave();
        }
    }

    private IEnumerator START_GAME_STATE()
    {
        PlayStartWave();
        EnterRunScreens();
        ShowStartRoot(false);
        Reset();
        listAddGold.Clear();
        StartCoroutine(nameof(CoroutineChangeTile));
        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_ANIMATION, "turn_back");
        JxEventListener.Broadcast(GameEvents.EVENT_ENTER_INGAME, true);
        yield return FarewellCamera();
        // The tile change runs on its own, and its image tells when it is over; the first wave
        // must not appear behind it.
        while (Shown(imageTileChange))
        {
            yield return null;
        }

        yield return new WaitForSeconds(1.5f);
        // When the shooting tutorial is still due, no wave is spawned here. READY_STATE runs the
        // tutorial first and spawns the wave afterwards.
        if (IsDoneTip() && enemyForce)
        {
            enemyForce!.FirstSpawn();
        }

        CountPlay();
        Goto(State.READY);
    }

    private IEnumerator RETRY_GAME_STATE()
    {
        PlayStartWave();
        EnterRunScreens();
        ShowStartRoot(false);
        Retry();
        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_ANIMATION_CLIP, "TurnBack");
        JxEventListener.Broadcast(GameEvents.EVENT_ENTER_INGAME, true);
        yield return new WaitForSeconds(3f);
        // A retry spawns after a fixed wait and before the tile change and the camera, where a
        // fresh start spawns after both. The tutorial test is the same.
        if (IsDoneTip() && enemyForce)
        {
            enemyForce!.FirstSpawn();
        }

        listAddGold.Clear();
        StartCoroutine(nameof(CoroutineChangeTile));
        yield return FarewellCamera();
        while (Shown(imageTileChange))
        {
            yield return null;
        }

        CountPlay();
        Goto(State.READY);
    }

    private void CountPlay()
    {
        if (KvApplication.Static?.saveData?.origin is { } save)
        {
            // Despite its name this counts runs, not time: each start or retry adds one.
            save.playTime += 1;
        }

        if (playerScript)
        {
            // Undoes the hiding done in GOTO_IDLE_STATE.
            playerScript!.HideCannonDamageDigit(false);
        }
    }

    private IEnumerator READY_STATE()
    {
        yield return new WaitForSeconds(0.5f);

        // From here the state value is ON_GAME while this routine still runs.
        SetNextState(State.ON_GAME);
        if (playerScript)
        {
            playerScript!.StartGame();
        }

        // A friend left from an earlier run is dropped before a new one can be borrowed.
        ClearSocialFriend();
        if (gameMode == GameMode.NORMAL && KvNetManager.Static is { } net)
        {
            // The routine waits here until the borrow check is over, so the tutorial and the start
            // banner come after it.
            yield return net.CoCheckSocialBorrow(borrow => OpenFriendListForBorrow(borrow));
        }

        if (!IsDoneTip())
        {
            yield return StartCoroutine(nameof(CoroutineTipShoot));
            if (enemyForce)
            {
                // The board is reset after the tutorial and before the first real spawn, so the
                // wave starts on a fresh board.
                enemyForce!.Reset();
            }

            yield return new WaitForSeconds(0.5f);
            if (enemyForce)
            {
                enemyForce!.FirstSpawn();
            }
        }

        if (imageGameStart)
        {
            imageGameStart!.SetActive(true);
            yield return new WaitForSeconds(1f);
            JxAdMgr.Static?.Hide(ADType.BANNER);
            // With a fade component the banner switches itself off when the fade ends; without one
            // it is switched off directly.
            if (imageGameStart.GetComponent<JxUIFadein>() is { } fade)
            {
                fade.FadeoutDeactive();
            }
            else
            {
                imageGameStart.SetActive(false);
            }
        }

        NextState();
    }

    private IEnumerator ON_GAME_STATE()
    {
        JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_BGM, SOUND_BGM.BGM_2, false);
        ClearStage();
        Show(buttonPause, true);
        if (enemyForce)
        {
            enemyForce!.StartGame();
        }

        gameStarted = true;
        // Both watchers are started by name because StopCoroutine can stop them by name from
        // another state's routine.
        StartCoroutine(nameof(CoroutineCheckSkillButton));
        StartCoroutine(nameof(CoroutineKnaightManageButton));
        EVENT_PLAYER_STATE(KvUnitPlayer.State.IDLE);
        // Touches are read once a frame, and only in this state, so leaving it also ends the
        // player's aiming input.
        while (m_State == State.ON_GAME)
        {
            if (!testFxMode)
            {
                UpdateTouch();
            }

            yield return null;
        }

        NextState();
        if (Shown(imageWarningMobApproach))
        {
            forceBreakAlert = true;
        }

        Show(buttonPause, false);
    }

    private IEnumerator BREAK_STATE()
    {
        // The wave may be cleared while knights are still out, so the clear screen waits until the
        // launcher is idle and no picked-up knight is left to fire.
        while (!LauncherSettled())
        {
            yield return null;
        }

        ShowClearScreen();
        ServerConfirmHelper.SavePrincessInfo(ItemActionType.STAGE_CLEAR, WaveReward());
        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_ANIMATION, "turn_front");
        JxEventListener.Broadcast(GameEvents.EVENT_ENTER_INGAME, false);
        yield return PrepareCamera();
        // Waits with the clear screen open until other code changes the state.
        while (m_State == State.BREAK)
        {
            yield return null;
        }

        // The wave moves on only after that wait, so the clear screen and the saved reward still
        // belong to the wave just finished.
        currentWave = nextWave;
        if (KvInven.Static is { } inven)
        {
            inven.waveCurrent = nextWave;
        }

        StartCoroutine(nameof(CoroutineChangeTile));
        JxEventListener.Broadcast(GameEvents.EVENT_PRINCESS_ANIMATION, "turn_back");
        JxEventListener.Broadcast(GameEvents.EVENT_ENTER_INGAME, true);
        yield return FarewellCamera();
        // The line is set back to 1 before ShowWaveLine, so the display shows the start of the new
        // wave.
        currentLine = 1;
        ShowWaveLine();
        JxObjectPool.Static?.Clear();
        yield return new WaitForSeconds(0.5f);
        JxEventListener.Broadcast(GameEvents.EVENT_RESUME_SOUND_BGM);
        NextTurn();
        ClearSocialFriend();
        if (KvNetManager.Static is { } net)
        {
            yield return net.CoCheckSocialBorrow(borrow => OpenFriendListForBorrow(borrow));
        }

        // The value that ended the wait above is replaced here, so the run goes back to ON_GAME.
        SetNextState(State.ON_GAME);
        NextState();
    }

    private IEnumerator BREAK_ONESHOT_STATE()
    {
        while (!LauncherSettled())
        {
            yield return null;
        }

        // The watchers stop during the change of stage, and ON_GAME_STATE starts them again. The
        // spear mark is hidden once its watcher can no longer show it.
        StopCoroutine(nameof(CoroutineCheckSkillButton));
        Show(objectSpearMark, false);
        StopCoroutine(nameof(CoroutineKnaightManageButton));
        StartCoroutine(nameof(CoroutineChangeTile));
        SetText(textStageQMode, currentStage.ToString(CultureInfo.InvariantCulture));
        JxObjectPool.Static?.Clear();
        yield return new WaitForSeconds(0.5f);
        NextTurn();
        SetNextState(State.ON_GAME);
        NextState();
    }

    private IEnumerator END_STATE()
    {
        if (gameMode == GameMode.NORMAL && KvInven.Static is { } inven)
        {
            // Keeps the wave the run ended on; a challenge leaves the stored value as it was.
            inven.waveCurrent = currentWave;
        }

        StopCoroutine(nameof(CoroutineCheckSkillButton));
        StopCoroutine(nameof(CoroutineKnaightManageButton));
        Show(objectSpearMark, false);
        if (orbitCamera)
        {
            // The orbit camera is off for the 3.5 seconds of the ending and is switched on again
            // before the result screen.
            orbitCamera!.enabled = false;
        }

        Show(objectSmokeRoot, true);
        Show(tipShoot, false);
        Show(imageGameOver, true);
        JxEventListener.Broadcast(GameEvents.EVENT_PAUSE_SOUND_BGM);
        KvSoundManager.Static?.PlayLostJingle();
        JxEventListener.Broadcast(GameEvents.EVENT_UI_PRINCESS_ENDING);
        yield return new WaitForSeconds(3.5f);
        JxEventListener.Broadcast(GameEvents.EVENT_UI_ENDING_EVENT_ENDED);
        if (orbitCamera)
        {
            orbitCamera!.enabled = true;
        }

        ShowResultScreen();
        ServerConfirmHelper.SavePrincessInfo(gameMode == GameMode.CHALLENGE ? ItemActionType.INFINITE_MODE_GAMEOVER : ItemActionType.STAGE_OVER, null);
        // The borrow is reported before ClearSocialFriend below, since afterwards there would be
        // no friend left to test for.
        if (KvInven.Static is { m_socialFriend: not null } && KvNetManager.Static is { } net)
        {
            net.SetSocialBorrow();
        }

        ClearSocialFriend();
        Show(imageGameOver, false);
        JxEventListener.Broadcast(GameEvents.EVENT_UI_PRINCESS_ANIMATION, "idle");
        while (m_State == State.END)
        {
            yield return null;
        }

        NextState();
    }

    // The launcher is back in its idle turn and no knight picked up in the field waits to be fired.
    private bool LauncherSettled() =>
        !playerScript || (playerScript!.GetState() == KvUnitPlayer.State.IDLE && !playerScript.IsThereAddUnitInField());

    // The board spawns the next wave and the launcher takes its turn.
    private void NextTurn()
    {
        // The board is set to spawn before the launcher is given its turn.
        if (enemyForce)
        {
            enemyForce!.SetNextState(KvEnemyForce.State.SPAWN);
        }

        if (playerScript)
        {
            playerScript!.SetNextState(KvUnitPlayer.State.IDLE);
        }
    }

    private static void ClearSocialFriend() => KvInven.Static?.ClearSocialFriend();

    /// <summary>
    /// Without the application object the tutorial counts as done, so a run starts with its first
    /// wave at once.
    /// </summary>
    private static bool IsDoneTip() => KvApplication.Static?.IsDoneTip() ?? true;

    // The table hub's lobby popups, one after the other; a missing hub shows none.
    private IEnumerator LobbyPopups() => LobbyNotices();

    private static float UiTransitionTime => KvConfig.Static?.startUITransitionTime ?? 1.5f;

    private static float UiIdleTop => KvConfig.Static?.startUIIdlePositionTop ?? 100f;

    private static float UiIdleBottom => KvConfig.Static?.startUIIdlePositionBottom ?? -235f;

    private static float UiGameTop => KvConfig.Static?.startUIGamePositionTop ?? 0f;

    private static float UiGameBottom => KvConfig.Static?.startUIGamePositionBottom ?? 0f;

    private static void SetLocalY(Transform? t, float y)
    {
        if (t)
        {
            t!.localPosition = new Vector3(0f, y, 0f);
        }
    }

    // A straight move in game time, as the UI toolkit's position tweener does.
    private static IEnumerator CoMoveTo(Transform? t, Vector3 to, float seconds, bool local)
    {
        if (!t)
        {
            yield break;
        }

        // The starting point is read once, so the path stays a straight line whatever else moves
        // the object meanwhile.
        var from = local ? t!.localPosition : t!.position;
        // Ends early if the object goes away. A time of 0 skips the loop, and the object is put at
        // its target below.
        for (var elapsed = 0f; elapsed < seconds && t; elapsed += Time.deltaTime)
        {
            // For a move from 0 to 100 over 2 seconds, 0.5 seconds elapsed gives 0.25 and so the
            // position 25.
            var p = Vector3.Lerp(from, to, seconds <= 0f ? 1f : elapsed / seconds);
            if (local)
            {
                t.localPosition = p;
            }
            else
            {
                t.position = p;
            }

            yield return null;
        }

        // The last step of the loop falls short of the target, because elapsed is still below the
        // full time there; the exact end is written here.
        if (t)
        {
            if (local)
            {
                t.localPosition = to;
            }
            else
            {
                t.position = to;
            }
        }
    }
}
