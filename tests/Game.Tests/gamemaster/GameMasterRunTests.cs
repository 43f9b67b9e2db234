/*
 * Drives a KvGameMaster directly, calling its operations and event handlers and then reading its
 * public fields, its two popups and the shared inventory. The constructor builds the managers,
 * reads the tables, adds a master with just the widgets needed here and steps one frame, so each
 * test starts from the same base. Tests then force m_State or the counters to a chosen starting
 * point before the call. Outgoing calls go through delegates (send, reviewRequest,
 * requestListAsync), which the tests replace with recorders, so nothing is sent and the order of
 * requests can be checked.
 */
using Engine;
using Game.Tests.Battle;
using RwSocket;
using Tests.Shared;
using State = Game.KvGameMaster.State;

namespace Game.Tests.GameMaster;

/// <summary>The game master's resets, stage-flow handlers, back key and return to the application, on a master that runs no routine.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class GameMasterRunTests : GameStaticsTest
{
    private readonly KvSceneManager scenes;
    private readonly KvGameMaster master;

    /// <summary>
    /// The order matters: the managers come first, then the table read is run to its end, and only
    /// then is the master added and stepped. The tests look up waves, stages and ship values in
    /// those tables, so a master built earlier would meet them unread.
    /// </summary>
    public GameMasterRunTests()
    {
        (_, _, scenes) = PlayUiKit.Managers(host);
        KvGameMaster.RunToEnd(KvData.Static!.CoroutineReadData(true));
        master = new GameObject("GameMaster").AddComponent<KvGameMaster>();
        master.textLine = NewText();
        master.textWave = NewText();
        master.pauseRoot = Hidden("pause");
        master.objectExitPopup = Hidden("exit");
        host.Step(1f / 60f);
    }

    private static Engine.UI.Text NewText() => Engine.UI.UIBuilder.CreateText(Engine.UI.UIBuilder.CreateCanvas("c").transform, "t", default, default, default, string.Empty);

    /// <summary>
    /// Returns an inactive object, so a later activeSelf of true can only come from the code under
    /// test.
    /// </summary>
    private static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private void Dirty()
    {
        master.gameStarted = master.newRecord = true;
        master.canSkillMeteoPerWave = master.canSkillSpearPerWave = false;
        master.stageGoldSum = master.stageGemSum = master.stagePartsSum = master.stageGoldSpend = master.stageGemSpend = 7;
        master.mobKill = master.miniBossKill = master.bossKill = 3;
        master.mobKillScore = master.miniBossKillScore = master.bossKillScore = 30;
        master.stageScore = 90;
        master.totalScore = 500;
        master.playerShotCount = 4;
        master.currentWave = 6;
        master.currentLine = 3;
    }

    /// <summary>
    /// Both reset and retry restart the run, but only reset clears totalScore; retry keeps the 500
    /// from Dirty. A stage clear keeps the total, the started flag, the 4 shots and the position
    /// (6, 3), and zeroes just the gold, gem, parts, kill and score values of the stage.
    /// </summary>
    [Theory]
    [InlineData("reset", 0u, false)]
    [InlineData("retry", 500u, false)]
    [InlineData("clear", 500u, true)]
    public void Reset_and_retry_start_the_run_over_and_a_stage_clear_zeroes_only_the_stage_values(string operation, uint total, bool runKept)
    {
        // Chosen to differ from both the first wave and Dirty's wave 6, so the expected (2, 1)
        // proves that the restart reads startWave.
        KvSceneManager.Static!.startWave = 2;
        Dirty();
        switch (operation)
        {
            case "reset": master.Reset(); break;
            case "retry": master.Retry(); break;
            default: master.ClearStage(); break;
        }

        Assert.Equal(total, master.totalScore);
        Assert.Equal(0, master.stageGoldSum + master.stageGemSum + master.stagePartsSum + master.stageGoldSpend + master.stageGemSpend);
        Assert.Equal((0, 0, 0), (master.mobKill, master.miniBossKill, master.bossKill));
        Assert.Equal((0u, 0u, 0u, 0u), (master.mobKillScore, master.miniBossKillScore, master.bossKillScore, master.stageScore));
        Assert.Equal(runKept, master.gameStarted);
        Assert.Equal(runKept ? 4 : 0, master.playerShotCount);
        Assert.Equal(runKept ? (6, 3) : (2, 1), (master.currentWave, master.currentLine));
        // Only a restarted run gets its skills back, takes its stage from the start wave and
        // refills life and HP from the ship table's level 1 values. After a stage clear these are
        // not checked.
        if (!runKept)
        {
            Assert.True(master.canSkillMeteoPerWave && master.canSkillSpearPerWave);
            Assert.Equal(KvData.Static!.GetStartStageFromWave(2), master.currentStage);
            var ship = KvData.Static.GetPlayerShip();
            Assert.Equal((ship.GetLife(1), ship.GetHP(1)), (KvInven.Static!.haveLife, KvInven.Static.haveHP));
        }
    }

    [Fact]
    public void A_stage_past_the_waves_end_shows_the_wave_length_as_the_line()
    {
        master.currentWave = 1;
        var first = KvData.Static!.GetStartStageFromWave(1);
        var length = KvData.Static.GetWaveLength(1);

        master.EVENT_NEXT_STAGE(first);
        Assert.Equal($"1/{length}", master.textLine!.text);

        // The wave's stages run from first to first + length - 1, so this is one past the end. The
        // line would come out as length + 1 but is held at length, while currentStage and the
        // inventory's stageCurrent keep the unclamped number.
        master.EVENT_NEXT_STAGE(first + length);
        Assert.Equal($"{length}/{length}", master.textLine.text);
        Assert.Equal((first + length, length), (master.currentStage, master.currentLine));
        Assert.Equal(first + length, KvInven.Static!.stageCurrent);
    }

    [Theory]
    [InlineData(GameMode.NORMAL, State.BREAK)]
    [InlineData(GameMode.CHALLENGE, State.BREAK_ONESHOT)]
    public void A_wave_clear_records_the_next_wave_and_the_break_of_the_mode(GameMode mode, State expected)
    {
        KvGameMaster.gameMode = mode;
        master.m_State = State.ON_GAME;
        master.canSkillMeteoPerWave = false;
        // The first argument is the wave to come, stored in nextWave. The call also gives back the
        // meteor skill that was marked as used above, because that allowance counts per wave.
        master.EVENT_NEXT_WAVE(5, false);
        Assert.Equal((expected, 5, true), (master.m_State, master.nextWave, master.canSkillMeteoPerWave));

        // The wave clear has left a break state, so the battle state is put back to check the end
        // of the game from there.
        master.m_State = State.ON_GAME;
        master.EVENT_END_OF_GAME();
        Assert.Equal(State.END, master.m_State);
    }

    [Theory]
    [InlineData(State.PREFARE)]
    [InlineData(State.GOTO_IDLE)]
    [InlineData(State.START_GAME)]
    [InlineData(State.RETRY_GAME)]
    public void Start_retry_and_exit_are_ignored_while_the_lobby_or_a_run_is_set_up(State busy)
    {
        var confirm = new GameObject("confirm").AddComponent<ServerConfirmMgr>();
        var sent = new List<UserItemAction>();
        // Records what would be sent and returns null in place of a running request, so an empty
        // list later proves that no report was attempted.
        confirm.send = a => { sent.Add(a); return null; };
        KvInven.Static!.haveGold = 100;
        master.m_State = busy;

        master.EVENT_START_GAME();
        master.EVENT_RETRY_GAME();
        // Gold drops from 100 to 50 before the exit, so the inventory has really changed, and
        // still nothing may be sent from a busy state.
        KvInven.Static.haveGold = 50;
        master.EVENT_GOTO_IDLE();

        Assert.Equal(busy, master.m_State);
        // The snapshot is taken when a start is accepted, so a null here shows that the start and
        // the retry stopped before that step.
        Assert.Null(confirm.princessBackUp);
        Assert.Empty(sent);
    }

    [Theory]
    [InlineData(State.IDLE)]
    [InlineData(State.ON_GAME)]
    [InlineData(State.END)]
    public void A_start_from_the_lobby_a_battle_or_the_result_takes_the_snapshot(State from)
    {
        var confirm = new GameObject("confirm").AddComponent<ServerConfirmMgr>();
        master.m_State = from;
        // Unlike the busy states above, these three let the start through: the state moves to
        // START_GAME and the inventory snapshot exists as soon as the call returns.
        master.EVENT_START_GAME();
        Assert.Equal(State.START_GAME, master.m_State);
        Assert.NotNull(confirm.princessBackUp);
    }

    [Theory]
    [InlineData(State.IDLE, "exit")]
    [InlineData(State.ON_GAME, "pause")]
    [InlineData(State.PREFARE, "")]
    [InlineData(State.START_GAME, "")]
    [InlineData(State.READY, "")]
    [InlineData(State.BREAK, "")]
    [InlineData(State.END, "")]
    public void The_back_key_with_nothing_open_acts_by_state(State state, string opens)
    {
        master.m_State = state;
        scenes.OnBackKey();
        // An empty name expects both windows to stay closed, so one comparison covers the opening
        // states and those that ignore the key.
        Assert.Equal((opens == "pause", opens == "exit"), (master.pauseRoot!.activeSelf, master.objectExitPopup!.activeSelf));

        // The exit question holds no close action: the key toggles it.
        Assert.Equal(0, scenes.PopupCount());
        scenes.OnBackKey();
        Assert.False(master.objectExitPopup.activeSelf);
    }

    [Fact]
    public async Task The_return_to_the_application_asks_the_review_reward_once_per_departure()
    {
        var asked = new List<UserItemAction>();
        master.reviewRequest = a => { asked.Add(a); return Task.CompletedTask; };
        // FocusOutForReview is still unset, so this return must ask nothing. Of the two returns
        // after it is set, the first asks and clears it and the second finds it cleared, which
        // leaves exactly one request.
        await master.ResumeAsync();
        Assert.Empty(asked);

        master.FocusOutForReview = true;
        await master.ResumeAsync();
        await master.ResumeAsync();

        var action = Assert.Single(asked);
        Assert.Equal(ItemActionType.REVIEW_REWARD, action.action);
        // The reward is a single gem item whose amount, the fourth value, comes from the
        // configuration.
        Assert.Equal($"(GEM, 0, 0, {KvConfig.Static!.reviewRewardGem}, 0, 0, 0)", Assert.Single(action.items!).ToString());
        Assert.False(master.FocusOutForReview);
    }

    [Fact]
    public async Task A_failed_review_request_reaches_the_caller_and_is_not_asked_again()
    {
        var asks = 0;
        master.reviewRequest = _ => { asks++; return Task.FromException(new InvalidOperationException("refused")); };
        master.FocusOutForReview = true;
        // The exception passes through ResumeAsync, yet the departure counts as used: the second
        // return completes and the count stays at 1. A flag cleared only after success would
        // repeat the request on each return.
        await Assert.ThrowsAsync<InvalidOperationException>(master.ResumeAsync);
        await master.ResumeAsync();
        Assert.Equal(1, asks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_return_waits_for_the_mail_list_only_while_the_mail_window_shows(bool windowShown)
    {
        var window = Hidden("mail window");
        var mail = window.AddComponent<MailMgr>();
        var answer = new TaskCompletionSource();
        var asks = 0;
        mail.requestList = static () => { };
        // Hands out a task that stays open until answer is completed, which lets the test look at
        // ResumeAsync while the mail list is still pending. The delegates are set while the window
        // is hidden, so they are in place before it shows.
        mail.requestListAsync = () => { asks++; return answer.Task; };
        window.SetActive(windowShown);
        master.missionMail = new GameObject("mission mail").AddComponent<MissionMailHandlers>();
        master.missionMail.mail = mail;
        var order = new List<string>();
        // Notes how often the mail had been asked at the moment of the review request; "mail asked
        // 0" proves that the review goes first.
        master.reviewRequest = _ => { order.Add($"review, mail asked {asks}"); return Task.CompletedTask; };
        master.FocusOutForReview = true;

        var resume = master.ResumeAsync();
        Assert.Equal(["review, mail asked 0"], order);
        // With the window shown, the list is asked once and the return stays incomplete until the
        // answer. With it hidden, nothing is asked and the task is already complete.
        Assert.Equal((windowShown ? 1 : 0, !windowShown), (asks, resume.IsCompleted));
        answer.SetResult();
        await resume;
    }
}
