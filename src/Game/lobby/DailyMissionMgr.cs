/*
 * Keeps a local copy of the day's missions and draws it, while play events and buttons send
 * requests to the server. Initialize registers the events and asks for the status; while the copy
 * is null, progress, claims and redraws do nothing. A status answer replaces the copy, a
 * successful progress answer is merged into it so that each change can be toasted, and a
 * successful reward answer queues claims. CoConfirmRewards sends the claims one at a time, and
 * EVENT_RECEIVE_SERVER_CONFIRM pays and marks the mission held in m_eMissionIndexOfRequestConfirm.
 * Rows, counts and flags share a zero-based mission index, while requests number the missions from
 * one.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// The mission tab of the mission and mail window: reports play progress, shows each mission with its reward,
/// bar and go or get button, the overall gauge with its markers, toasts on progress and the lobby mark.
/// The server keeps every count and flag; this only mirrors its last answer.
/// </summary>
public class DailyMissionMgr : Behaviour
{
    /// <summary>
    /// The base of the all-clear amount when its reward is gems; a gold reward starts from
    /// MissionRewards.GoldReference instead.
    /// </summary>
    public const int CompleteRewardAmount = 10;
    public const int DailyMissionCount = 4;

    /// <summary>The overall gauge's fill by the number of completed missions.</summary>
    [StaticCache("a fixed table of the gauge's art")]
    public static readonly float[] GaugeFill = [0.044f, 0.2822f, 0.52f, 0.757f, 1f];

    /// <summary>Where rewards go for the server's confirmation.</summary>
    public IServerConfirm serverConfirm = ServerConfirmHelper.Confirm;

    /// <summary>The always-active object the claims run on once the window closes.</summary>
    public MissionMailHandlers? handlers;

    // The mission requests; the online manager's by default.
    public Action requestStatus = static () => KvNetManager.Static?.Send_DailyMissionStatus();
    /// <summary>
    /// Takes the mission's number counted from one and the progress to add, not the new total.
    /// </summary>
    public Action<uint, uint> sendProgress = static (mission, count) => KvNetManager.Static?.Send_DailyMissionProgress([mission, count]);
    public Action<uint> requestReward = static mission => KvNetManager.Static?.Send_DailyMissionReward(mission);

    public UserMission? m_UserMission;
    /// <summary>
    /// Null until an answer brings a mission record, and null again after a status or failed answer
    /// without one.
    /// </summary>
    public DailyMissionStatus? m_DailyMissionStatus;
    /// <summary>
    /// The mission the next confirmation is applied to. The confirmation event names only an action
    /// and items, so this field is the link back to the mission.
    /// </summary>
    public eDAILY_MISSION m_eMissionIndexOfRequestConfirm = eDAILY_MISSION.STAGE_CONTINUE;

    public DailyMissionRowView[] rows = [];
    public Text? m_textRemainTime;
    public Image? m_imgProgressBar;
    public DailyMissionMarkerView[] markers = [];

    // Claims wait here for their turn: each confirmation is answered before the next is sent.
    private readonly Queue<eDAILY_MISSION> claimQueue = new();
    /// <summary>
    /// True while CoConfirmRewards runs; it keeps a second run from starting and overwriting the
    /// mission index under an open request.
    /// </summary>
    private bool confirming;

    public bool IsWindowOpen => gameObject.activeInHierarchy;

    /// <summary>
    /// The listeners stay registered when the window is disabled and go away in OnDestroy, so
    /// progress and confirmations are also handled while the window is closed.
    /// </summary>
    public void Initialize()
    {
        foreach (var name in (string[])[GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_STATUS, GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_PROGRESS,
                     GameEvents.EVENT_NET_RECEIVE_DAILY_MISSION_REWARD, GameEvents.EVENT_DAILY_MISSION_STAGE_CONTINUE, GameEvents.EVENT_PRINCESS_SKILL,
                     GameEvents.EVENT_DAILY_MISSION_STAGE_CLEAR, GameEvents.EVENT_DAILY_MISSION_COMPLETE, GameEvents.EVENT_EVENT_OPEN,
                     GameEvents.EVENT_EVENT_CLOSE, GameEvents.EVENT_RECEIVE_SERVER_CONFIRM])
        {
            JxEventListener.AddListener(name, this);
        }

        requestStatus();
        if (m_textRemainTime is not null)
        {
            m_textRemainTime.text = ResetTimeText(Clock.UtcNow, JxUtil.LocalZone);
        }

        m_eMissionIndexOfRequestConfirm = eDAILY_MISSION.STAGE_CONTINUE;
    }

    /// <summary>Today's daily reset, 15:00 UTC (midnight Korea time), in the device's zone: its summer time counts.</summary>
    public static DateTime DailyResetLocal(DateTime utcNow, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTimeFromUtc(new DateTime(utcNow.Year, utcNow.Month, utcNow.Day, 15, 0, 0, DateTimeKind.Utc), zone);

    /// <summary>The daily reset (midnight Korea time, 15:00 UTC) of today's date in the device's zone, so summer time counts.</summary>
    public static string ResetTimeText(DateTime utcNow, TimeZoneInfo zone)
    {
        // For example, Seoul shows 00:00, and New York shows 11:00 in summer and 10:00 in winter.
        var reset = DailyResetLocal(utcNow, zone);
        var hours = reset.ToString("HH", CultureInfo.InvariantCulture);
        var minutes = reset.ToString("mm", CultureInfo.InvariantCulture);
        // Without the data table the plain "HH:mm" text is shown.
        return KvData.Static?.GetString(10235, [hours, minutes]) ?? hours + ":" + minutes;
    }

    protected override void OnEnable()
    {
        KvGameMaster.gameMode = GameMode.NORMAL;
        // The rows are blanked before the request, so the window shows zeros rather than the last
        // visit's state until the status answer redraws it.
        BlankView();
        requestStatus();
        JxAd.Api.JxAdMgr.Static?.Show(JxAd.Api.ADType.BANNER, null);
    }

    protected override void OnDisable() => JxAd.Api.JxAdMgr.Static?.Hide(JxAd.Api.ADType.BANNER);

    protected override void OnDestroy()
    {
        StopAllCoroutines();
        JxEventListener.RemoveListener(this);
    }

    /// <summary>
    /// Opening the tab counts as having seen the news: leftover complete effects are hidden and the
    /// lobby mark is switched off.
    /// </summary>
    public void OnTabOpened()
    {
        foreach (var row in rows)
        {
            row.completeEffect?.SetActive(false);
        }

        JxEventListener.Broadcast(GameEvents.EVENT_UI_ACTIVATE_NEWMARK_DAILY_MISSION, false);
    }

    public void Refresh() => ResetUI(true);

    // ---- play events ----

    public void EVENT_DAILY_MISSION_STAGE_CONTINUE(int count) => TryApplyProgress(eDAILY_MISSION.STAGE_CONTINUE, count);

    public void EVENT_PRINCESS_SKILL(bool on, KvSpell.Type spell)
    {
        // The event also reports the skill ending; counting the start alone gives one use per
        // cast.
        if (on)
        {
            TryApplyProgress(eDAILY_MISSION.USE_PRINCESS_SKILL, 1);
        }
    }

    public void EVENT_DAILY_MISSION_STAGE_CLEAR() => TryApplyProgress(eDAILY_MISSION.STAGE_CLEAR, 1);

    /// <summary>Reports play progress; the device's copy changes only with the server's answer.</summary>
    public void TryApplyProgress(eDAILY_MISSION mission, int count)
    {
        var i = (int)mission;
        // Nothing is sent before the first status, for a count of zero or less, or for a mission
        // already complete. The positive count also makes the cast to uint below exact.
        if (m_DailyMissionStatus is not { } known || count <= 0 || known.IsComplete(i))
        {
            return;
        }

        var n = (uint)count;
        var now = known.GetProgress(i);
        // Stage progress arrives in steps larger than one, so it is cut to what is missing: at 8
        // of 10, a step of 5 is sent as 2. An uncut total past the goal would be ignored when the
        // answer comes back.
        if (mission == eDAILY_MISSION.STAGE_CONTINUE && now + n >= known.GetGoal(i))
        {
            n = known.GetGoal(i) - now;
        }

        sendProgress((uint)(i + 1), n);
    }

    // ---- server answers ----

    public void EVENT_NET_RECEIVE_DAILY_MISSION_STATUS(ResultMissionResponse answer)
    {
        // The copy has to be replaced before the redraw, because ResetUI reads nothing but the
        // copy.
        Take(answer);
        ResetUI(true);
    }

    public void EVENT_NET_RECEIVE_DAILY_MISSION_PROGRESS(ResultMissionResponse answer)
    {
        if (!answer.success)
        {
            // A failed answer replaces the whole copy without toasts. If it carries no record the
            // copy becomes null, and ResetUI then leaves the view as it is.
            Take(answer);
            ResetUI(true);
            return;
        }

        // A successful answer is compared with the copy instead of replacing it; replacing it
        // first would leave no difference to toast.
        if (answer.mission is not { } now || m_DailyMissionStatus is not { } known)
        {
            return;
        }

        // The order must follow eDAILY_MISSION, since the enum value is the index into this array.
        uint[] counts = [now.mis_cnt1, now.mis_cnt2, now.mis_cnt3, now.mis_cnt4];
        for (var i = 0; i < (int)eDAILY_MISSION.ALL_CLEAR; i++)
        {
            // A count past the goal is not taken, so it has no progress to show either.
            if (known.GetProgress(i) != counts[i] && counts[i] <= known.GetGoal(i))
            {
                known.SetProgress(i, counts[i]);
                ApplyProgress(i);
            }
        }

        known.SetProgress((int)eDAILY_MISSION.ALL_CLEAR, counts[(int)eDAILY_MISSION.ALL_CLEAR]);
    }

    private void ApplyProgress(int i)
    {
        if (m_DailyMissionStatus is not { } known)
        {
            return;
        }

        var count = known.GetProgress(i);
        var goal = known.GetGoal(i);
        if (count > goal)
        {
            return;
        }

        // Only reaching the goal lights the lobby mark; partial progress gives just the toast.
        if (count == goal)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_UI_ACTIVATE_NEWMARK_DAILY_MISSION, true);
        }

        // The closing text is added at the goal and stays empty below it.
        var suffix = count < goal ? "" : KvData.Static?.GetString(10180) ?? "";
        // Each mission has its own toast text, numbered from 80001 by index, so index 2 uses
        // 80003.
        JxEventListener.Broadcast(GameEvents.EVENT_UI_SHOW_NOTI_WITH_ARGS, 80001 + i, eNOTI_POSITION.TOP, new object[] { goal, count, goal, suffix });
        // A closed window needs no redraw here, as OnEnable asks for a fresh status when it opens.
        if (IsWindowOpen)
        {
            ResetUI(true);
        }
    }

    public void EVENT_NET_RECEIVE_DAILY_MISSION_REWARD(ResultMissionResponse answer)
    {
        if (!answer.success)
        {
            // After a refusal the answer's own state is taken, and the redraw makes the get button
            // pressable again if the mission is still complete and unrewarded.
            Take(answer);
            ResetUI(true);
            return;
        }

        if (answer.mission is not { } now || m_DailyMissionStatus is not { } known)
        {
            return;
        }

        uint[] flags = [now.mis_reward1, now.mis_reward2, now.mis_reward3, now.mis_reward4];
        for (var j = 0; j < DailyMissionCount; j++)
        {
            // A flag set by the server but not in the copy means a reward still to be paid. The
            // copy is not marked here: the queueing, the coroutine and the confirmation each skip
            // a rewarded mission, so marking it now would lose the payment.
            if (!known.GetRewarded(j) && flags[j] == 1)
            {
                RequestConfirm_ApplyReward(j);
            }
        }
    }

    /// <summary>Queues the mission's confirmation; one is sent at a time, so each answer is applied to the mission it was asked for.</summary>
    public virtual void RequestConfirm_ApplyReward(int mission)
    {
        var m = (eDAILY_MISSION)mission;
        // The test against false also stops when there is no status, since null differs from
        // false. A mission waiting in the queue or out for confirmation is not queued again, so
        // repeated answers cannot ask twice.
        if (m_DailyMissionStatus?.GetRewarded(mission) != false || claimQueue.Contains(m) || (confirming && m_eMissionIndexOfRequestConfirm == m))
        {
            return;
        }

        claimQueue.Enqueue(m);
        // A run in progress needs no second start: its loop finds the new entry when it comes back
        // to the queue.
        if (!confirming)
        {
            // The window may close before the answers come: the claims run on the always-present handlers.
            Behaviour host = handlers is not null && handlers.isActiveAndEnabled ? handlers : this;
            host.StartCoroutine(CoConfirmRewards());
        }
    }

    private IEnumerator CoConfirmRewards()
    {
        confirming = true;
        try
        {
            while (claimQueue.TryDequeue(out var m))
            {
                // Set before the request goes out, because the confirmation event reads it to find
                // the mission to mark.
                m_eMissionIndexOfRequestConfirm = m;
                // The state is checked again at its turn, as an answer may have replaced the copy
                // while the claim waited. A mission without a reward item is dropped and the loop
                // goes on to the next.
                if (m_DailyMissionStatus?.GetRewarded((int)m) != false || MissionRewards.RewardItem((int)m) is not { } item)
                {
                    continue;
                }

                // Waiting here keeps the mission index unchanged until this request has finished.
                yield return serverConfirm.CoRequestServerConfirm(ItemActionType.DAILY_MISSION_REWARD, [item]);
            }
        }
        finally
        {
            // Cleared in a finally block so that an exception in a request does not leave the flag
            // set, which would keep later claims in the queue with no run to send them.
            confirming = false;
        }
    }

    public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items)
    {
        if (action == ItemActionType.DAILY_MISSION_REWARD)
        {
            var i = (int)m_eMissionIndexOfRequestConfirm;
            // A second confirmation for the same mission stops here, so it is neither paid nor
            // animated twice.
            if (m_DailyMissionStatus is not { } known || known.GetRewarded(i))
            {
                return;
            }

            Grant(items);
            known.SetRewarded(i, true);
            JxEventListener.Broadcast(GameEvents.EVENT_REFRESH_UI);
            // ResetUI hides the effect objects, so it has to run before PlayCompleteEffect; in the
            // other order the effect would vanish at once.
            ResetUI(false);
            PlayCompleteEffect(i);
        }
        else if (action == ItemActionType.DAILY_MISSION_REWARD_AD)
        {
            // The ad's extra grant pays without touching a rewarded flag or checking one, since
            // the mission itself is confirmed separately.
            Grant(items);
            ResetUI(false);
        }
    }

    private static void Grant(List<UserItem>? items)
    {
        if (items is not { Count: > 0 })
        {
            return;
        }

        // Only the first item is paid out, and only as gems or gold; an empty or null list pays
        // nothing.
        var first = items[0];
        if (first.item_type == ItemType.GEM)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_ADD_GEM_BY_MISSION, first.item_qty);
        }
        else if (first.item_type == ItemType.GOLD)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_ADD_GOLD, first.item_qty, true, true);
        }
    }

    public void EVENT_EVENT_OPEN(eEVENT kind) => RedrawForEvent(kind);

    public void EVENT_EVENT_CLOSE(eEVENT kind) => RedrawForEvent(kind);

    private void RedrawForEvent(eEVENT kind)
    {
        // These two events change the reward amounts. The counts stay the same, so the bars are
        // not filled anew.
        if (kind is eEVENT.GEM_DOUBLE or eEVENT.GOLD_DOUBLE)
        {
            ResetUI(false);
        }
    }

    /// <summary>The all-clear popup closed: the mission's amount shows what was paid, the ad's second grant included.</summary>
    public void EVENT_DAILY_MISSION_COMPLETE(bool adWatched)
    {
        const int i = (int)eDAILY_MISSION.ALL_CLEAR;
        // The factors multiply: a gem reward with the ad watched and the double event open shows
        // 10 × 2 × 2 = 40. Another reward type gives null and leaves the texts alone.
        int? value = MissionRewards.RewardType(i) switch
        {
            "gem" => CompleteRewardAmount * (adWatched ? 2 : 1) * (MissionRewards.IsEventOpen(eEVENT.GEM_DOUBLE) ? 2 : 1),
            "gold" => MissionRewards.GoldReference() * (adWatched ? 2 : 1) * (MissionRewards.IsEventOpen(eEVENT.GOLD_DOUBLE) ? 2 : 1),
            _ => null,
        };
        if (value is { } v && i < rows.Length)
        {
            SetText(rows[i].amount, Digits(v));
            SetText(rows[i].effectText, "+" + Digits(v));
        }

        PlayCompleteEffect(i);
    }

    // ---- buttons ----

    public void OnClick_GetReward_1() => TryApplyReward(eDAILY_MISSION.STAGE_CONTINUE);

    public void OnClick_GetReward_2() => TryApplyReward(eDAILY_MISSION.USE_PRINCESS_SKILL);

    public void OnClick_GetReward_3() => TryApplyReward(eDAILY_MISSION.STAGE_CLEAR);

    public void OnClick_OpenMissionCompletePopup()
    {
        const int i = (int)eDAILY_MISSION.ALL_CLEAR;
        if (m_DailyMissionStatus is not { } known || known.GetRewarded(i))
        {
            return;
        }

        // The marker and button are hidden at once, without waiting for the server, so the claim
        // cannot be pressed again behind the popup.
        if (i < markers.Length)
        {
            markers[i].current?.SetActive(false);
        }

        if (i < rows.Length)
        {
            rows[i].get?.gameObject.SetActive(false);
        }

        KvGameMaster.Static?.ON_CLICK_DAILY_MISSION_COMPLETE_POPUP_OPEN();
        TryApplyReward(eDAILY_MISSION.ALL_CLEAR);
    }

    public void OnClick_Go1()
    {
        // The mission window is closed first, then the knight management opens; the other two go
        // buttons close it and start a game.
        KvGameMaster.Static?.ON_CLICK_DAILY_MISSION_CLOSE();
        KvGameMaster.Static?.ON_CLICK_KNIGHT_MANAGE(false);
    }

    public void OnClick_Go2() => CloseAndPlay();

    public void OnClick_Go3() => CloseAndPlay();

    public void On_Click_Popup_Close() => KvGameMaster.Static?.ON_CLICK_DAILY_MISSION_CLOSE();

    private void CloseAndPlay()
    {
        KvGameMaster.Static?.ON_CLICK_DAILY_MISSION_CLOSE();
        KvGameMaster.Static?.ON_CLICK_NEWGAME();
    }

    public void TryApplyReward(eDAILY_MISSION mission)
    {
        var i = (int)mission;
        if (m_DailyMissionStatus is not { } known || known.GetRewarded(i))
        {
            return;
        }

        // Locks the button while the request is under way. The next ResetUI unlocks it if the
        // mission is still complete and unrewarded. Completion is not tested here: ResetUI shows
        // the button for complete missions only.
        if (i < rows.Length && rows[i].get is { } get)
        {
            get.interactable = false;
        }

        requestReward((uint)(i + 1));
    }

    // ---- view ----

    private void Take(ResultMissionResponse answer)
    {
        m_UserMission = answer.mission;
        // Both fields change together, so the status never outlives the record it was built from.
        m_DailyMissionStatus = answer.mission is { } record ? new DailyMissionStatus(record) : null;
    }

    /// <summary>The tab as it looks before the server has answered.</summary>
    public void BlankView()
    {
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            SetText(row.explanation, Description(i, 0));
            row.goldIcon?.SetActive(false);
            row.gemIcon?.SetActive(false);
            // Both icons were just hidden, so at most the one for this mission's reward type comes
            // back.
            RewardIcon(i, row)?.SetActive(true);
            SetText(row.amount, "0");
            SetText(row.effectText, "+0");
            row.effectText?.gameObject.SetActive(false);
            row.textEffect?.SetActive(false);
            row.completeEffect?.SetActive(false);
            SetText(row.current, "0");
            SetText(row.total, "0");
            if (row.progressBar is not null)
            {
                row.progressBar.fillAmount = 0f;
            }

            row.get?.gameObject.SetActive(false);
            row.go?.gameObject.SetActive(false);
            row.completeMark?.SetActive(false);
        }

        foreach (var marker in markers)
        {
            marker.plain?.SetActive(false);
            marker.current?.SetActive(false);
            marker.received?.SetActive(false);
        }
    }

    /// <summary>Redraws every mission from the known status; with the flag, the bars fill over a second.</summary>
    public void ResetUI(bool bRefreshGauge)
    {
        // Without a status the view stays as it is, for example as BlankView left it.
        if (m_DailyMissionStatus is not { } known)
        {
            return;
        }

        var completed = 0;
        var allZero = true;
        for (var i = 0; i < DailyMissionCount; i++)
        {
            var count = known.GetProgress(i);
            var goal = known.GetGoal(i);
            // A goal of zero counts as complete, in line with the full bar it gets below.
            var complete = count >= goal;
            allZero &= count == 0;
            // Counted before the row check, so the overall gauge covers all the missions even when
            // fewer rows are set up.
            completed += complete ? 1 : 0;
            if (i >= rows.Length)
            {
                continue;
            }

            var row = rows[i];
            SetText(row.explanation, Description(i, goal));
            row.goldIcon?.SetActive(false);
            row.gemIcon?.SetActive(false);
            row.amount?.gameObject.SetActive(!known.GetRewarded(i));
            var amount = MissionRewards.Amount(i) ?? 0;
            SetText(row.amount, Digits(amount));
            SetText(row.effectText, "+" + Digits(amount));
            RewardIcon(i, row)?.SetActive(true);
            row.effectText?.gameObject.SetActive(false);
            row.textEffect?.SetActive(false);
            row.completeEffect?.SetActive(false);
            SetText(row.current, count.ToString(CultureInfo.InvariantCulture));
            SetText(row.total, goal.ToString(CultureInfo.InvariantCulture));
            if (IsWindowOpen && bRefreshGauge)
            {
                // The cast comes before the division, so 3 of 10 gives 0.3 instead of 0. A zero
                // goal gives a full bar without dividing, and a count past the goal is capped at
                // 1. The coroutine starts only in an open window; otherwise the bar keeps its
                // fill.
                StartCoroutine(nameof(CoroutineFillGauge), new object[] { i, goal == 0 ? 1f : Math.Min(1f, (float)count / goal) });
            }

            row.get?.gameObject.SetActive(false);
            row.go?.gameObject.SetActive(false);
            row.completeMark?.SetActive(false);
            if (complete)
            {
                if (known.GetRewarded(i))
                {
                    row.completeMark?.SetActive(true);
                }
                else if (row.get is { } get)
                {
                    get.gameObject.SetActive(true);
                    get.interactable = true;
                }
            }
            else
            {
                row.go?.gameObject.SetActive(true);
            }
        }

        // With no progress on any mission there is nothing to claim, so the lobby mark goes out,
        // for instance after the daily reset.
        if (allZero)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_UI_ACTIVATE_NEWMARK_DAILY_MISSION, false);
        }

        if (m_imgProgressBar is not null)
        {
            // The number completed runs from 0 to 4, which needs the table's five entries; two
            // completed missions fill the gauge to 0.52. A change to DailyMissionCount needs a
            // matching table.
            m_imgProgressBar.fillAmount = GaugeFill[completed];
        }

        DrawMarkers(known);
    }

    private void DrawMarkers(DailyMissionStatus known)
    {
        var rewarded = 0;
        var complete = 0;
        for (var i = 0; i < (int)eDAILY_MISSION.ALL_CLEAR; i++)
        {
            rewarded += known.GetRewarded(i) ? 1 : 0;
            complete += known.IsComplete(i) ? 1 : 0;
        }

        // Markers before the all-clear one stand for how many missions are done, not which. With
        // two complete and one rewarded, marker 0 is received, marker 1 claimable and marker 2
        // plain. The all-clear marker follows its own mission's state.
        for (var i = 0; i < markers.Length; i++)
        {
            var marker = markers[i];
            marker.plain?.SetActive(true);
            marker.current?.SetActive(false);
            marker.received?.SetActive(false);
            if (i < (int)eDAILY_MISSION.ALL_CLEAR)
            {
                if (i < rewarded && i < complete)
                {
                    marker.received?.SetActive(true);
                }
                else if (rewarded <= i && i < complete)
                {
                    ShowClaimable(marker);
                }
            }
            else if (known.IsComplete(i))
            {
                if (known.GetRewarded(i))
                {
                    marker.received?.SetActive(true);
                }
                else
                {
                    ShowClaimable(marker);
                }
            }
        }
    }

    private static void ShowClaimable(DailyMissionMarkerView marker)
    {
        marker.current?.SetActive(true);
        // The pulse restarts from its beginning at each redraw that finds the marker claimable.
        if (marker.currentScale is { } pulse)
        {
            pulse.transform.localScale = new System.Numerics.Vector3(0.8f);
            pulse.ResetToBeginning();
            pulse.PlayForward();
        }
    }

    /// <summary>Hides the amount and lets the "+n" rise; the rise goes away after a second while the window shows.</summary>
    public void PlayCompleteEffect(int i)
    {
        // An index without a row is ignored, so a confirmed reward is still paid when its row is
        // not set up.
        if (i < 0 || i >= rows.Length)
        {
            return;
        }

        var row = rows[i];
        row.amount?.gameObject.SetActive(false);
        row.effectText?.gameObject.SetActive(true);
        row.textEffect?.SetActive(true);
        Restart(row.rewardPosition);
        Restart(row.rewardAlpha);
        row.completeEffect?.SetActive(true);
        Restart(row.completeAlpha);
        // While the window is closed no timer starts; the rising text then stays active until the
        // next BlankView or ResetUI hides it.
        if (IsWindowOpen)
        {
            StartCoroutine(nameof(CoroutineDeactivateTextEffect), i);
        }
    }

    private IEnumerator CoroutineFillGauge(object[] args)
    {
        // The values arrive boxed in one array because the coroutine is started by name with a
        // single argument. Unboxing needs the exact types, so the caller must pass an int and a
        // float.
        var i = (int)args[0];
        var target = (float)args[1];
        if (rows[i].progressBar is not { } bar)
        {
            yield break;
        }

        // The bar starts from empty, not from its old fill: with a target of 0.3 it stands at 0.15
        // after half a second.
        for (var t = 0f; t < 1f; t += Time.deltaTime)
        {
            bar.fillAmount = target * t;
            yield return null;
        }

        // The loop ends with its last drawn step below the target, so the exact value is set here.
        bar.fillAmount = target;
    }

    private IEnumerator CoroutineDeactivateTextEffect(int i)
    {
        yield return new WaitForSeconds(1f);
        rows[i].textEffect?.SetActive(false);
    }

    private static void Restart(Engine.Tweens.UITweener? tween)
    {
        if (tween is not null)
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }

    /// <summary>
    /// A reward type other than gem or gold has no icon, and callers then show none.
    /// </summary>
    private static GameObject? RewardIcon(int i, DailyMissionRowView row) => MissionRewards.RewardType(i) switch
    {
        "gem" => row.gemIcon,
        "gold" => row.goldIcon,
        _ => null,
    };

    private static string Description(int i, uint goal)
    {
        // A missing or unreadable id becomes 0, which is still looked up; without the data table
        // the text is empty.
        var id = int.TryParse(KvData.Static?.GetDailyMissionData(MissionRewards.Row(i), "mission_text_id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return KvData.Static?.GetString(id, goal) ?? "";
    }

    private static string Digits(long value)
    {
        KvGameMaster.SetDigitWithScaling(value, out string text);
        return text;
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }
}
