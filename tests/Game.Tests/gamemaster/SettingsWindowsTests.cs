/*
 * Exercises the windows of the built play scene through the master's click handlers, its buttons
 * and the back key, and checks what is shown, stored or sent. The constructor points storage at a
 * folder of its own, builds the scene, lets it settle for three frames and then swaps the scene
 * reload and the server confirmation for recorders. Most checks pair a window's visibility with
 * PopupCount, because a window has to put its close action on the back-key stack once and take it
 * off again when it closes. Timed behaviour is reached by stepping the host through Seconds.
 */
using Engine;
using RwSocket;
using Tests.Shared;
using State = Game.KvGameMaster.State;

namespace Game.Tests.GameMaster;

/// <summary>The settings window, the share prompt, the exit prompt and the live windows' handlers on the built play scene.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class SettingsWindowsTests : GameStaticsTest, IDisposable
{
    /// <summary>
    /// A new folder name for each test instance keeps stored preferences and backups of one test
    /// out of the next.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-settings-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable storage;
    private readonly KvSceneManager scenes;
    private readonly PlaySceneContext scene;
    private readonly RecordingServerConfirm confirm = new();
    private int reloads;

    public SettingsWindowsTests()
    {
        // Storage is redirected before any game object is made, so whatever the scene reads or
        // writes while it starts already goes to the test's folder.
        storage = LocalStorage.Use(new LocalStorage(folder));
        scenes = new GameObject("SceneManager").AddComponent<KvSceneManager>();
        // The scene manager, data and inventory are made before PlayScene.Build, so that the scene
        // finds them when it starts.
        KvData.Static = new GameObject("Data").AddComponent<KvData>();
        new GameObject("Inven").AddComponent<KvInven>();
        scene = PlayScene.Build(AppConfig.Current.With([new("Environment", "Production"), new(KvGameMaster.NoticesSetting, "false")]));
        host.StepFrames(3);
        // Set after the three frames, so each test begins at IDLE whatever state the scene's start
        // has left.
        Master.m_State = State.IDLE;
        // Counting in place of reloading keeps the scene alive, so a test can change the language
        // several times and still look at the same drop-down.
        Master.reloadScene = () => reloads++;
        Master.liveConfirm = confirm;
    }

    private KvGameMaster Master => scene.master;

    /// <summary>
    /// Hides the base method, and because the class lists IDisposable again, a call through the
    /// interface lands here and not in the base. The base clean-up therefore has to be called by
    /// hand. The folder goes last, once the storage over it is released; it may not exist if a test
    /// wrote nothing.
    /// </summary>
    public new void Dispose()
    {
        storage.Dispose();
        base.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// Steps whole frames of a sixtieth until the given time is reached. The loop counts host time,
    /// so it ends even when Time.timeScale is 0 and game time stands still.
    /// </summary>
    private void Seconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            host.Step(1f / 60f);
        }
    }

    // The platform stand-ins with the network reachable.
    private Engine.Services.PlatformServices OnlineServices()
    {
        var settings = new Engine.Services.ServiceSettings { DataFolder = Path.Combine(folder, "services") };
        var services = new Engine.Services.PlatformServices(host, settings, new Engine.Services.ScriptedServicePrompt());
        services.Device.ReachabilityOverride = Engine.Services.NetworkReachability.ReachableViaLocalAreaNetwork;
        return services;
    }

    /// <summary>
    /// The index is the position in the drop-down and not the enum's number: Korean sits at index
    /// 0, while the enum value 0 is outside the table and falls back to English at index 1.
    /// </summary>
    [Theory]
    [InlineData(KvLanguage.Arabic, 10)]
    [InlineData(KvLanguage.Korean, 0)]
    [InlineData(KvLanguage.Turkish, 9)]
    [InlineData((KvLanguage)99, 1)]
    [InlineData((KvLanguage)0, 1)]
    public void A_stored_language_shows_at_its_index_and_one_outside_the_table_shows_English(KvLanguage stored, int index) =>
        Assert.Equal(index, KvGameMaster.LanguageIndexOf(stored));

    /// <summary>
    /// Arabic at 10 is the last entry, so 11 is the first index past the end and 40 one far beyond
    /// it.
    /// </summary>
    [Theory]
    [InlineData(10, KvLanguage.Arabic)]
    [InlineData(3, KvLanguage.Japanese)]
    [InlineData(11, KvLanguage.English)]
    [InlineData(40, KvLanguage.English)]
    public void An_index_gives_its_language_and_one_above_the_table_gives_English(int index, KvLanguage language) =>
        Assert.Equal(language, KvGameMaster.LanguageAt(index));

    [Fact]
    public void The_drop_down_opens_at_the_stored_language_the_same_one_reloads_nothing_another_is_stored_and_reloads()
    {
        KvData.Static!.languageSelected = KvLanguage.Arabic;
        Master.ON_CLICK_SETTING();
        var dropdown = Master.dropDownLanguage!;
        Assert.Equal(10, dropdown.value);

        // Assigning the value runs the change handler as a player's choice would. Going to 1 and
        // back to 10 makes two real changes, hence two reloads, and ends at Arabic again.
        dropdown.value = 1;
        dropdown.value = 10;
        Assert.Equal(2, reloads);
        Assert.Equal(KvLanguage.Arabic, KvData.Static.languageSelected);

        reloads = 0;
        Master.ON_CLICK_SETTING_CLOSE();
        Master.ON_CLICK_SETTING();
        // The handler is called by hand with the drop-down still at the stored language. It has to
        // compare the two before it acts, or merely opening the window could reload the scene.
        Master.ON_CLICK_SETTING_LANGUAGE();
        Assert.Equal(0, reloads);
        Assert.True(dropdown.interactable);

        dropdown.value = 0;
        Assert.Equal(1, reloads);
        Assert.Equal(KvLanguage.Korean, KvData.Static.languageSelected);
        // The preference holds the enum's number and not the drop-down index. The default of -1
        // makes a missing key fail the check.
        Assert.Equal((int)KvLanguage.Korean, PlayerPrefs.GetInt(KvApplication.KeyLanguage, -1));
        Assert.False(dropdown.interactable);
    }

    /// <summary>
    /// A name the older window does not know leaves the language at Japanese, the value set below,
    /// and reloads nothing.
    /// </summary>
    [Theory]
    [InlineData("ENGLISH", KvLanguage.English, 1)]
    [InlineData("KOREAN", KvLanguage.Korean, 1)]
    [InlineData("FRENCH", KvLanguage.Japanese, 0)]
    public void The_older_window_knows_English_and_Korean_only(string name, KvLanguage after, int reloaded)
    {
        KvData.Static!.languageSelected = KvLanguage.Japanese;
        Master.ON_CLICK_LANGUAGE_SELECT(name);
        Assert.Equal((after, reloaded), (KvData.Static.languageSelected, reloads));
    }

    [Fact]
    public void The_back_key_with_nothing_open_shows_the_exit_prompt_and_a_second_press_hides_it()
    {
        scenes.OnBackKey();
        Assert.True(Master.IsEnableExitPopup());
        // The exit prompt is shown without an entry on the back-key stack, so the count stays at 0
        // and the second press has to recognise the open prompt by itself.
        Assert.Equal(0, scenes.PopupCount());

        scenes.OnBackKey();
        Assert.False(Master.IsEnableExitPopup());

        // An open window takes the back key first.
        Master.ON_CLICK_SETTING();
        scenes.OnBackKey();
        Assert.False(Master.canvasSetting!.activeSelf);
        Assert.False(Master.IsEnableExitPopup());
    }

    [Fact]
    public void With_a_cross_promotion_picture_the_back_key_shows_the_prompt_that_carries_it()
    {
        // The returned object is not needed here; building the services with the network reachable
        // is what the prompt depends on.
        OnlineServices();
        var config = KvData.Static!.dataConfig;
        config.isActiveCross = true;
        // The bytes need only be present for the prompt to take them as its picture source; the
        // test does not look at a drawn image.
        config.textureCross = [0x89, 0x50, 0x4e, 0x47];

        scenes.OnBackKey();
        Assert.Equal((true, false), (Master.exitRootWithCross!.activeSelf, Master.exitRoot!.activeSelf));
        Assert.NotNull(Master.rawImageCrossPopup!.source);

        scenes.OnBackKey();
        Assert.False(Master.IsEnableExitPopup());
    }

    /// <summary>
    /// The lock runs for five seconds from the first press. The test looks just before its end at
    /// 4.9, spends one more second with game time stopped, and then adds 0.2 to arrive at 5.1
    /// seconds of game time.
    /// </summary>
    [Fact]
    public void A_backup_locks_the_backup_restore_and_close_buttons_for_five_seconds_of_game_time()
    {
        Master.ON_CLICK_SETTING();
        Master.buttonDatabakcup!.Press();

        // Not signed in to Play Games: the sign-in message, on the back-key stack above the settings.
        Assert.True(Master.backupMessageRoot!.activeSelf);
        Assert.Equal(KvData.Static!.GetString(KvGameMaster.StringSignInFirst), Master.textBackupMessage!.text);
        Assert.Equal(2, scenes.PopupCount());
        Master.ON_CLICK_SETTING_BACKUP_CLOSE();

        Seconds(4.9f);
        // A press that got through would bring the sign-in message back, so the message staying
        // hidden shows that the locked button ignored it.
        Master.buttonDatabakcup.Press();
        Assert.False(Master.backupMessageRoot.activeSelf);
        Assert.All(new[] { Master.buttonDatabakcup, Master.buttonDataRestore!, Master.buttonSettingClose! }, b => Assert.False(b.interactable));

        // Paused game time holds the lock.
        Time.timeScale = 0f;
        // If the lock ran on real time, it would stand at 5.9 seconds after this and be open.
        Seconds(1f);
        Assert.False(Master.buttonDatabakcup.interactable);
        Time.timeScale = 1f;
        Seconds(0.2f);
        Assert.All(new[] { Master.buttonDatabakcup, Master.buttonDataRestore!, Master.buttonSettingClose! }, b => Assert.True(b.interactable));
    }

    [Fact]
    public void Back_up_and_restore_against_the_play_games_stand_in_bring_back_the_device_flags_and_leave_the_goods()
    {
        OnlineServices().PlayGames.Authenticate(_ => { });
        var root = new GameObject(KvSceneStarter.GlobalName).AddComponent<KvApplication>();
        // Without this source the restore does not read the server's data again, so the test needs
        // no server.
        GameSaveData.sources.rereadServerData = null;
        var inven = KvInven.Static!;
        // Gold and clearWaveTimes stand for the two kinds of data: the count belongs to the device
        // and comes back from the backup, the gold does not.
        inven.haveGold = 500;
        root.saveData.origin.clearWaveTimes = 4;
        Master.ON_CLICK_SETTING();

        Master.buttonDatabakcup!.Press();
        host.StepFrames(3);
        Assert.Equal(KvData.Static!.GetString(KvGameMaster.StringBackupDone), Master.textBackupMessage!.text);
        Master.ON_CLICK_SETTING_BACKUP_CLOSE();

        // Both values are changed after the backup, so the restore has something to undo. It
        // brings the count back to 4 and leaves the gold at 80, not the 500 held when the backup
        // was made.
        inven.haveGold = 80;
        root.saveData.origin.clearWaveTimes = 0;
        // The backup has locked the restore button for five seconds as well, so pressing it
        // earlier would do nothing.
        Seconds(5.1f);
        Master.buttonDataRestore!.Press();
        Master.ON_CLICK_SETTING_BACKUP_WARN_OK();
        host.StepFrames(3);

        Assert.Equal(KvData.Static.GetString(KvGameMaster.StringRestoreDone), Master.textBackupMessage.text);
        Assert.Equal(4, root.saveData.origin.clearWaveTimes);
        Assert.Equal(80, inven.haveGold);
        Assert.False(Master.backupWarnRoot!.activeSelf);
    }

    [Fact]
    public void The_restore_warning_replaces_the_message_on_the_stack_and_its_answer_shows_the_outcome()
    {
        Master.ON_CLICK_SETTING();
        Master.ON_CLICK_SETTING_BACKUP();
        Master.ON_CLICK_SETTING_RESTORE();
        Assert.True(Master.backupWarnRoot!.activeSelf);
        // The settings and one window above them make 2; a warning stacked on top of the message
        // would make 3.
        Assert.Equal(2, scenes.PopupCount());
        scenes.OnBackKey();
        Assert.False(Master.backupWarnRoot.activeSelf);

        // The event is raised by hand, once with success and once with failure. The second outcome
        // changes the text of the message already open, so the count remains 2.
        Master.EVENT_BACKUP_LOAD(true);
        Assert.Equal(KvData.Static!.GetString(KvGameMaster.StringRestoreDone), Master.textBackupMessage!.text);
        Master.EVENT_BACKUP_LOAD(false);
        Assert.Equal(KvData.Static.GetString(KvGameMaster.StringBackupFailed), Master.textBackupMessage.text);
        Assert.Equal(2, scenes.PopupCount());
    }

    [Fact]
    public async Task The_review_reward_follows_the_share_prompts_yes_once_and_never_a_share_from_the_settings()
    {
        var asked = new List<UserItemAction>();
        // Stands in for the request to the server and completes at once, so the awaits below
        // finish without stepping frames.
        Master.reviewRequest = action =>
        {
            asked.Add(action);
            return Task.CompletedTask;
        };

        // A share from the settings is followed by a return to the game just as the prompt's is,
        // but it must not arm the reward.
        Master.ON_CLICK_SHARE_GAME_START();
        await Master.ResumeAsync();
        Assert.Empty(asked);

        // The prompt appears with a delay: still hidden after 0.4 seconds, shown by 0.6.
        Master.StartCoroutine(nameof(KvGameMaster.CoroutineShare));
        Seconds(0.4f);
        Assert.False(Master.shareRoot!.activeSelf);
        Seconds(0.2f);
        Assert.True(Master.shareRoot.activeSelf);
        Master.ON_CLICK_INVITE_YES();
        Assert.False(Master.shareRoot.activeSelf);
        Assert.Equal(0, scenes.PopupCount());

        // Yes arms the request and the first return to the game uses it up; the second return
        // finds nothing left to ask.
        await Master.ResumeAsync();
        await Master.ResumeAsync();
        var review = Assert.Single(asked);
        Assert.Equal(ItemActionType.REVIEW_REWARD, review.action);
    }

    /// <summary>
    /// The wave picks the kind of bonus. Gold takes its base from GetRecentStageMinGold, gems and
    /// parts from GetWaveReward, and each request asks for twice that base.
    /// </summary>
    [Theory]
    [InlineData(10, ItemType.GEM)]
    [InlineData(15, ItemType.PARTS)]
    [InlineData(20, ItemType.GOLD)]
    public void The_bonus_of_the_wave_is_asked_on_opening_and_again_after_a_watched_advert_and_the_run_goes_on_at_the_close(int wave, ItemType kind)
    {
        KvInven.Static!.waveCurrent = wave;
        var data = KvData.Static!;
        var table = kind == ItemType.GOLD ? data.GetRecentStageMinGold(wave) : data.GetWaveReward(wave);
        Master.m_State = State.BREAK;

        Master.ON_CLICK_ADD_CLEAR_REWARD_POPUP_OPEN(wave, false);
        // An advert broken off sends nothing and closes nothing, so the player can still watch one
        // or close the popup.
        Master.CallbackAdsFinishedAddClearReward(false);

        var opening = Assert.Single(confirm.Sent);
        Assert.Equal(ItemActionType.STAGE_CLEAR_REWARD, opening.action);
        Assert.Equal((kind, 2 * table), Item(opening));
        Assert.True(Master.canvasAddClearRewardPopup!.activeSelf);
        Assert.Equal(State.BREAK, Master.m_State);

        // A watched advert sends a second request of the same doubled amount under its own action
        // type, next to the one sent on opening, and closes the popup, which lets the run go on.
        Master.CallbackAdsFinishedAddClearReward(true);

        Assert.Equal([ItemActionType.STAGE_CLEAR_REWARD, ItemActionType.STAGE_CLEAR_REWARD_AD], confirm.Sent.Select(a => a.action));
        Assert.Equal((kind, 2 * table), Item(confirm.Sent[1]));
        Assert.False(Master.canvasAddClearRewardPopup.activeSelf);
        Assert.Equal(State.ON_GAME, Master.m_State);
        Assert.Equal(0, scenes.PopupCount());
    }

    /// <summary>
    /// Single throws when an action carries no item or more than one, so each use also checks that
    /// exactly one is asked for.
    /// </summary>
    private static (ItemType, int) Item(UserItemAction action) => (action.items!.Single().item_type, action.items!.Single().item_qty);

    [Fact]
    public void A_bonus_opened_only_to_explain_asks_nothing_and_its_close_starts_nothing()
    {
        KvInven.Static!.waveCurrent = 10;
        // The second argument opens the popup as an explanation: no request goes out, and the
        // close leaves the state at IDLE instead of moving it to ON_GAME.
        Master.ON_CLICK_ADD_CLEAR_REWARD_POPUP_OPEN(10, true);
        Master.ON_CLICK_ADD_CLEAR_REWARD_CLOSE();

        Assert.Empty(confirm.Sent);
        Assert.Equal(State.IDLE, Master.m_State);
    }

    [Fact]
    public void Daily_missions_ignore_a_click_under_prevent_input_while_the_all_clear_popup_opens_regardless()
    {
        Master.PreventInput = true;
        Master.ON_CLICK_DAILY_MISSION();
        Master.ON_CLICK_DAILY_MISSION_COMPLETE_POPUP_OPEN();

        Assert.False(Master.canvasDailyMission!.activeSelf);
        Assert.True(Master.canvasDailyMissionCompletePopup!.activeSelf);
        Assert.Equal(1, scenes.PopupCount());
    }

    /// <summary>
    /// Each case pairs a window's open handler with a function that fetches its object when asked.
    /// The casts in the first arm give the switch its tuple type, to which the method groups and
    /// lambdas of the other arms convert.
    /// </summary>
    [Theory]
    [InlineData("missions")]
    [InlineData("attendance")]
    [InlineData("register")]
    [InlineData("friend info")]
    [InlineData("my hero")]
    [InlineData("coupons")]
    [InlineData("settings")]
    public void A_second_open_of_a_shown_window_adds_nothing_and_one_back_key_closes_it(string window)
    {
        (Action open, Func<GameObject?> shown) = window switch
        {
            "missions" => ((Action)Master.ON_CLICK_DAILY_MISSION, (Func<GameObject?>)(() => Master.canvasDailyMission)),
            "attendance" => (Master.ON_CLICK_ATTENDANCE, () => Master.canvasAttendance),
            "register" => (Master.ON_CLICK_REGISTER, () => Master.canvasRegister),
            "friend info" => (Master.ON_CLICK_FRIEND_INFO, () => Master.canvasFriendInfo),
            "my hero" => (Master.ON_CLICK_FRIEND_MYHERO_SET, () => Master.canvasFriendMyHeroSet),
            "coupons" => (Master.ON_CLICK_COUPON_POPUP_OPEN, () => Master.canvasCoupon),
            _ => (Master.ON_CLICK_SETTING, () => Master.canvasSetting),
        };

        // Attendance shows on a calendar of six days; with today taken its manager pushes the close action at once.
        if (window == "attendance")
        {
            EventMgr.Instance.SetAttendRewardList(new RwSocket.AdminAttendResponse
            {
                success = true,
                attends = [.. Enumerable.Range(1, 6).Select(d => new RwSocket.AdminAttend { date_id = d, item_type = (int)RwSocket.ItemType.GOLD, item_qty = d })],
            });
            EventMgr.Instance.SetAttendanceStatus(0, 1);
        }

        open();

        // A second entry on the stack would outlive the one back key below and leave the count at
        // 1.
        open();
        Assert.True(shown()!.activeSelf);
        Assert.Equal(1, scenes.PopupCount());

        scenes.OnBackKey();
        Assert.False(shown()!.activeSelf);
        Assert.Equal(0, scenes.PopupCount());
    }

    [Fact]
    public void Clearing_a_24_hour_toggle_deletes_its_stamp_and_the_toggle_not_the_argument_decides()
    {
        var toggle = Master.toggleApplinkPopup!;
        // Changing the toggle runs its handler, which stamps the key with the host clock's UTC
        // time, so the ticks can be compared exactly.
        toggle.isOn = true;
        Assert.True(PlayerPrefs.HasKey(KvGameMaster.ApplinkNoPopupKey));
        Assert.Equal(host.Clock.UtcNow.Ticks, JxPlayerPrefs.GetDateTimeUtc(KvGameMaster.ApplinkNoPopupKey).Ticks);

        // The argument says off while the toggle is still on. The stamp stays, because the handler
        // reads the toggle.
        Master.ON_CLICK_APPLINK_NO_POPUP24_01(false);
        Assert.True(PlayerPrefs.HasKey(KvGameMaster.ApplinkNoPopupKey));

        toggle.isOn = false;
        Assert.False(PlayerPrefs.HasKey(KvGameMaster.ApplinkNoPopupKey));

        // Each promotion has a key of its own: marking the third leaves the first without a stamp.
        Master.arrayToggleNewArriveNoPopup[2]!.isOn = true;
        Assert.True(PlayerPrefs.HasKey(KvGameMaster.NewArriveNoPopupKeys[2]));
        Assert.False(PlayerPrefs.HasKey(KvGameMaster.NewArriveNoPopupKeys[0]));
    }

    [Fact]
    public void Closing_a_promotion_grows_in_the_ones_after_it()
    {
        // The popup is shown by hand here, so its close action has to be registered by hand too;
        // closing must take it off the stack again.
        scenes.RegisterClose(Master.ON_CLICK_NEW_ARRIVE_CLOSE01);
        Master.arrayArrivePopup[0]!.SetActive(true);
        Master.ON_CLICK_NEW_ARRIVE_CLOSE01();

        Assert.False(Master.arrayArrivePopup[0]!.activeSelf);
        Assert.Null(Master.arrayArrivePopup[0]!.GetComponent<Engine.Tweens.TweenScale>());
        // The two later popups receive a scale tween, the closed one none. The next one grows from
        // a quarter of its size in a quarter of a second.
        var next = Master.arrayArrivePopup[1]!.GetComponent<Engine.Tweens.TweenScale>()!;
        Assert.Equal((0.25f, 0.25f), (next.from.X, PromotionSeconds(next)));
        Assert.NotNull(Master.arrayArrivePopup[2]!.GetComponent<Engine.Tweens.TweenScale>());
        Assert.Equal(0, scenes.PopupCount());
    }

    private static float PromotionSeconds(Engine.Tweens.TweenScale tween) => tween.duration;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_coupon_change_updates_the_inventory_and_only_the_lobby_shows_it_on_the_counter(bool inLobby)
    {
        Master.startRoot!.SetActive(inLobby);
        var counter = Master.textHaveCoupon!;
        counter.text = "0";
        var childrenBefore = counter.transform.childCount;

        // The last number, 2, becomes the new total in the inventory; the 3 before it does not
        // show up in the count.
        JxEventListener.Broadcast(GameEvents.EVENT_COUPON_AMOUNT_CHANGED, CouponType.HERO, 3, 2);

        Assert.Equal(2, KvInven.Static!.GetUpgradeCoupon().GetTotalCouponCount());
        Assert.Equal(inLobby ? "2" : "0", counter.text);
        // In the lobby the change also hangs a new child on the counter. During a run neither the
        // text nor the children change, though the inventory is updated in both cases.
        Assert.Equal(inLobby, counter.transform.childCount > childrenBefore);
    }
}
