/*
 * Drives PopupMgr and PopupCtrl on a host stepped by hand, mostly by broadcasting the events that
 * open and close popups. The constructor resets the shared statics, then builds the host, the
 * scene manager and the popup manager; Dispose resets them again. A test opens popups, presses
 * buttons or runs a registered close action, and calls Settle before it counts what is left. The
 * recording platform notes the outside calls in Calls and the repeated server actions in Resent.
 * The scene manager's PopupCount tells how many popups the back key can reach.
 */
using Engine;
using Engine.UI;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Framework;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class PopupFrameworkTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly EngineHost host;
    private readonly PopupMgr mgr;
    private readonly KvSceneManager scenes;
    private readonly RecordingPopupPlatform platform = new();

    public PopupFrameworkTests()
    {
        // Comes before the host is built, so that nothing left in the statics by an earlier test
        // is carried over.
        GameStatics.Reset();
        host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
        SceneManager.Register("S1_LOAD", _ => { });
        PopupCtrl.platform = platform;
        scenes = new GameObject("SceneManager").AddComponent<KvSceneManager>();
        mgr = PopupMgr.Create();
        Step(1);
    }

    public void Dispose()
    {
        // Some tests end with play still paused, so the scale is put back while the host still
        // exists.
        Time.timeScale = 1f;
        host.Dispose();
        GameStatics.Reset();
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step(Frame);
        }
    }

    // Enough game time for the closing animation and the background fade.
    private void Settle() => Step(30);

    /// <summary>
    /// A closing popup stays under the canvas until its animation ends, so it is filtered out here.
    /// The result follows the order in the canvas, oldest first; tests rely on this when they take
    /// the first three or the last.
    /// </summary>
    private List<PopupCtrl> Open() =>
        [.. mgr.m_canvas!.GetComponentsInChildren<PopupCtrl>().Where(p => p != null && !p.isClosing)];

    /// <summary>
    /// Counts the canvas's direct children by name, so a background that is still fading out counts
    /// too.
    /// </summary>
    private int Backgrounds() =>
        Enumerable.Range(0, mgr.m_canvas!.transform.childCount).Count(i => mgr.m_canvas.transform.GetChild(i).name == PopupCtrl.BackgroundName);

    private static string Message(PopupCtrl p) => p.m_textMain!.text;

    private static bool CancelShown(PopupCtrl p) => p.m_btnCancel!.gameObject.activeSelf;

    /// <summary>
    /// Three ways for a busy popup to go away; "destroyed" falls to the default branch of the
    /// switch.
    /// </summary>
    public static TheoryData<string> BusyClosePaths => ["close event", "Close()", "destroyed"];

    [Theory]
    [MemberData(nameof(BusyClosePaths))]
    public void A_busy_case_shows_one_popup_and_shows_a_new_one_after_any_close(string path)
    {
        JxEventListener.Broadcast("EVENT_UI_OPEN_PROCEEDING_POPUP", ePOPUP_PROCEEDING.GET_BUFF);
        JxEventListener.Broadcast("EVENT_UI_OPEN_PROCEEDING_POPUP", ePOPUP_PROCEEDING.GET_BUFF);
        JxEventListener.Broadcast("EVENT_UI_OPEN_PROCEEDING_POPUP", ePOPUP_PROCEEDING.GET_SEASON);
        Step(1);
        var busy = mgr.dicProceedingPopup[ePOPUP_PROCEEDING.GET_BUFF];
        // Three requests but two cases: the repeated GET_BUFF adds neither a popup nor a
        // background.
        Assert.Equal(2, Open().Count);
        Assert.Equal(2, Backgrounds());
        // Busy popups do not register a close action, so the back key cannot dismiss them.
        Assert.Equal(0, scenes.PopupCount());

        switch (path)
        {
            case "close event":
                JxEventListener.Broadcast("EVENT_UI_CLOSE_PROCEEDING_POPUP", ePOPUP_PROCEEDING.GET_BUFF);
                break;
            case "Close()":
                busy.Close();
                break;
            default:
                EngineObject.Destroy(busy.gameObject);
                break;
        }

        Settle();
        // A destroyed engine object compares equal to null although the variable still holds its
        // reference, which the NotSame check below makes use of.
        Assert.True(busy == null);
        Assert.Equal(1, Backgrounds());
        // The entry must go on each path; a stale one would make the next request for this case
        // look as if it were already shown.
        Assert.False(mgr.dicProceedingPopup.ContainsKey(ePOPUP_PROCEEDING.GET_BUFF));

        JxEventListener.Broadcast("EVENT_UI_OPEN_PROCEEDING_POPUP", ePOPUP_PROCEEDING.GET_BUFF);
        Assert.NotSame(busy, mgr.dicProceedingPopup[ePOPUP_PROCEEDING.GET_BUFF]);
        Assert.Equal(2, Open().Count);

        // A close event for a case that shows nothing is ignored.
        JxEventListener.Broadcast("EVENT_UI_CLOSE_PROCEEDING_POPUP", ePOPUP_PROCEEDING.WEB_VIEW);
    }

    [Fact]
    public void Wait_popups_are_keyed_by_server_action()
    {
        JxEventListener.Broadcast("EVENT_UI_OPEN_WAIT_CONFIRM_POPUP", ItemActionType.STAGE_START);
        JxEventListener.Broadcast("EVENT_UI_OPEN_WAIT_CONFIRM_POPUP", ItemActionType.STAGE_START);
        JxEventListener.Broadcast("EVENT_UI_OPEN_WAIT_CONFIRM_POPUP", ItemActionType.LEVEL);
        // The second STAGE_START finds its popup already open, so three requests show two popups.
        Assert.Equal(2, Open().Count);
        JxEventListener.Broadcast("EVENT_UI_CLOSE_WAIT_CONFIRM_POPUP", ItemActionType.STAGE_START);
        Settle();
        Assert.Single(Open());
        Assert.Equal(1, Backgrounds());
        Assert.Equal([ItemActionType.LEVEL], mgr.dicWaitConfirmPopup.Keys);
    }

    [Fact]
    public void The_network_confirmation_releases_and_retries_network_popups_and_leaves_the_others()
    {
        var first = mgr.CreateNetworkConnectionAsyncPopup()!;
        var second = mgr.CreateNetworkConnectionAsyncPopup()!;
        var waits = new[] { first.WaitClose(), second.WaitClose() };
        var retry = new UserItemAction { action = ItemActionType.STAGE_CLEAR, items = [] };
        JxEventListener.Broadcast("EVENT_UI_OPEN_NETWORK_ITEM_ACTION_POPUP", retry);
        JxEventListener.Broadcast("EVENT_UI_OPEN_COMMON_POPUP_WITH_MESSAGE", "Saved.");
        JxEventListener.Broadcast("EVENT_UI_OPEN_PROCEEDING_POPUP", ePOPUP_PROCEEDING.GET_INBOX_LIST);
        Step(2);
        Assert.Equal(5, Open().Count);
        // Five popups are open, but the busy one does not register a close action.
        Assert.Equal(4, scenes.PopupCount());
        // No text table is loaded in this test, so a popup shows the bare text id, here 10217.
        Assert.All(Open().Take(3), p => Assert.Equal("10217", Message(p)));
        Assert.False(waits[0].IsCompleted);

        // One press answers for the whole group: both awaited tasks complete and the failed
        // STAGE_CLEAR action is sent again once.
        first.m_btnConfirm!.Press();
        Step(1);
        Assert.All(waits, w => Assert.True(w.IsCompleted));
        Assert.Same(retry, Assert.Single(platform.Resent));
        Settle();
        var left = Open();
        Assert.Equal(2, left.Count);
        Assert.Equal("Saved.", Message(left.Single(p => p.m_ePopupType == ePOPUP.COMMON)));
        Assert.Same(mgr.dicProceedingPopup[ePOPUP_PROCEEDING.GET_INBOX_LIST], left.Single(p => p.m_ePopupType == ePOPUP.PROCEEDING));
        // Only the "Saved." popup is still registered; the busy popup is open as well but was
        // never counted.
        Assert.Equal(1, scenes.PopupCount());
        Assert.Equal(2, Backgrounds());
    }

    [Fact]
    public void An_awaited_network_popup_closed_another_way_still_releases_its_caller()
    {
        var popup = mgr.CreateNetworkConnectionAsyncPopup()!;
        var wait = popup.WaitClose();
        // Runs the newest registered close action directly, without a button press. The awaited
        // task must complete on this path too, or its caller would wait for ever.
        scenes.listCloseFunction[^1]();
        Settle();
        Assert.True(popup == null);
        Assert.True(wait.IsCompleted);
    }

    [Fact]
    public void The_back_key_closes_the_newest_message_popup_but_never_the_duplicate_login_message()
    {
        JxEventListener.Broadcast("EVENT_UI_OPEN_COMMON_POPUP", eCOMMON_POPUP.DUPLICATE_LOGIN);
        JxEventListener.Broadcast("EVENT_UI_OPEN_COMMON_POPUP_WITH_MESSAGE", "older");
        JxEventListener.Broadcast("EVENT_UI_OPEN_COMMON_POPUP_WITH_MESSAGE", "newer");
        Assert.Equal(3, scenes.PopupCount());

        scenes.listCloseFunction[^1]();
        Settle();
        Assert.Equal(["10291", "older"], Open().Select(Message));
        scenes.listCloseFunction[^1]();
        Settle();
        Assert.Equal(1, scenes.PopupCount());

        // The action of the duplicate login popup leaves it open and registered and calls nothing
        // on the platform. Only its confirm button ends it, by way of Quit.
        scenes.listCloseFunction[^1]();
        Settle();
        var duplicate = Assert.Single(Open());
        Assert.False(CancelShown(duplicate));
        Assert.Equal(1, scenes.PopupCount());
        Assert.Empty(platform.Calls);

        duplicate.m_btnConfirm!.Press();
        Settle();
        Assert.Equal(["Quit"], platform.Calls);
        Assert.Empty(Open());
        Assert.Equal(0, scenes.PopupCount());
        Assert.Equal(0, Backgrounds());
    }

    /// <summary>
    /// The calls column lists the platform calls in order, separated by spaces, with "title" added
    /// when the game was sent back to the title. An asynchronous network popup is not yet closing
    /// right after the press.
    /// </summary>
    [Theory]
    [InlineData(eCOMMON_POPUP.COMMON, false, "", true)]
    [InlineData(eCOMMON_POPUP.SING_IN_WITH_APPLE_IOS_MIN_VERSION, false, "", true)]
    [InlineData(eCOMMON_POPUP.LINK_GOOGLEPLAY_ACCOUNT, true, "GooglePlayLogin", true)]
    [InlineData(eCOMMON_POPUP.LINK_FACEBOOK_ACCOUNT, true, "FacebookLogin FacebookLinkInProgress", true)]
    [InlineData(eCOMMON_POPUP.LINK_APPLE_ACCOUNT, true, "AppleLinkSignIn", true)]
    [InlineData(eCOMMON_POPUP.LOGIN_WITH_NEW_FACEBOOK_ACCOUNT, true, "LastPlatform:4 title", true)]
    [InlineData(eCOMMON_POPUP.FACEBOOK_ACCOUNT_ALREADY_CONNECTED, true, "GooglePlayLogout LastPlatform:4 title", true)]
    [InlineData(eCOMMON_POPUP.APPLE_ACCOUNT_ALREADY_CONNECTED, true, "FacebookLogout LastPlatform:6 title", true)]
    [InlineData(eCOMMON_POPUP.GOOGLEPLAY_ACCOUNT_ALREADY_CONNECTED, true, "LastPlatform:7 title", true)]
    [InlineData(eCOMMON_POPUP.NETWORK_CONNECTION_ASYNC, true, "", false)]
    public void Confirm_acts_by_type(eCOMMON_POPUP type, bool cancel, string calls, bool closes)
    {
        // Created before the press, because the event is raised while the press is handled.
        var title = new TitleWatch();
        // The guest id is put in both stores, so that a return to the title can be seen to clear
        // the encrypted and the plain copy.
        EncryptedPlayerPrefs.SetString(KvNetManager.GuestIdKey, "guest-1");
        PlayerPrefs.SetString(KvNetManager.GuestIdKey, "guest-0");
        var popup = mgr.OpenCommonPopup(type, "given text")!;
        // COMMON shows the given text and the asynchronous network popup shows id 10217. The other
        // types here use their own enum number as the text id, which appears as digits without a
        // text table.
        Assert.Equal(type == eCOMMON_POPUP.COMMON ? "given text" : type == eCOMMON_POPUP.NETWORK_CONNECTION_ASYNC ? "10217" : ((int)type).ToString(), Message(popup));
        Assert.Equal(cancel, CancelShown(popup));

        popup.m_btnConfirm!.Press();
        if (title.Raised)
        {
            // Added after the press has returned, so "title" comes last in the list whatever the
            // real order was.
            platform.Calls.Add("title");
            Assert.Equal("", KvNetManager.ReadGuestId());
            Assert.False(PlayerPrefs.HasKey(KvNetManager.GuestIdKey));
        }

        Assert.Equal(calls, string.Join(' ', platform.Calls));
        Assert.Equal(closes, popup.isClosing);
    }

    /// <summary>
    /// Cancelling a failed item action quits and leaves the popup open. The other types here close,
    /// and those that offered a different account log out of the platform first, while
    /// LINK_APPLE_ACCOUNT makes no call.
    /// </summary>
    [Theory]
    [InlineData(eCOMMON_POPUP.NETWORK_CONNECTION_ITEM_ACTION, "Quit", false)]
    [InlineData(eCOMMON_POPUP.FACEBOOK_ACCOUNT_ALREADY_CONNECTED, "FacebookLogout", true)]
    [InlineData(eCOMMON_POPUP.LOGIN_WITH_NEW_GOOGLEPLAY_ACCOUNT, "GooglePlayLogout", true)]
    [InlineData(eCOMMON_POPUP.LINK_APPLE_ACCOUNT, "", true)]
    public void Cancel_acts_by_type(eCOMMON_POPUP type, string calls, bool closes)
    {
        var popup = mgr.OpenCommonPopup(type, "")!;
        popup.m_btnCancel!.Press();
        Assert.Equal(calls, string.Join(' ', platform.Calls));
        Assert.Equal(closes, popup.isClosing);
    }

    [Fact]
    public void Closing_plays_the_disappear_animation_fades_the_background_and_destroys_after_it()
    {
        var popup = mgr.OpenCommonPopup(eCOMMON_POPUP.COMMON, "hi")!;
        var background = popup.m_background!;
        // The background sits directly before its popup among the children, so it is drawn behind
        // that popup but over older ones.
        Assert.Equal(popup.transform.GetSiblingIndex() - 1, background.transform.GetSiblingIndex());
        Step(30);
        Assert.Equal(1f, background.GetComponent<Image>()!.alpha, 3);

        popup.Close();
        Assert.Equal("DisAppear", popup.GetComponent<Engine.Animation.Animator>()!.currentStateName);
        // Six frames are 0.1 s, in the middle of closing: the popup still exists and the
        // background is partly faded. Twelve more make 0.3 s, by when both are gone.
        Step(6);
        Assert.True(popup != null);
        Assert.InRange(background.GetComponent<Image>()!.alpha, 0.01f, 0.99f);
        Step(12);
        Assert.True(popup == null);
        Assert.True(background == null);
    }

    [Theory]
    [InlineData(ePOPUP.COMMON)]
    [InlineData(ePOPUP.PROCEEDING)]
    [InlineData(ePOPUP.CONNECTION)]
    public void A_popup_opened_while_play_is_paused_still_appears(ePOPUP kind)
    {
        // A pausing window (the friend list, the ship upgrade) makes requests whose popups must be seen.
        TimeScaleArbiter.PausingOpened();
        var popup = mgr.OpenPopup(kind)!;
        Step(30);
        Assert.Equal(0f, Time.timeScale);
        // Full size is reached with the time scale at 0, so the opening animation cannot depend on
        // scaled time.
        Assert.Equal(1f, popup.transform.localScale.X, 3);
    }

    [Theory]
    [InlineData(false, 200f)]
    [InlineData(true, 200f)]
    [InlineData(true, 640f)]
    public void An_answered_popup_lets_touches_through_at_once_even_while_play_is_paused(bool paused, float y)
    {
        var clicks = 0;
        // The offset of 640 - y from the centre of a 1280 high screen puts the button at height y
        // counted from the top: 200 lies 440 above the centre, 640 exactly in the middle. The tap
        // below then hits it.
        var under = UIBuilder.CreateButton(UIBuilder.CreateCanvas("Screen").transform, "Under", new System.Numerics.Vector2(0.5f, 0.5f),
            new System.Numerics.Vector2(300f, 100f), new System.Numerics.Vector2(0f, 640f - y), "Under", Engine.Graphics.Color.white);
        under.onClick.AddListener(() => clicks++);
        if (paused)
        {
            TimeScaleArbiter.PausingOpened();
        }

        var popup = mgr.OpenCommonPopup(eCOMMON_POPUP.COMMON, "Saved.")!;
        Step(20);
        popup.m_btnConfirm!.Press();
        // Time for the answered popup to go away; a popup or background that lingered would take
        // the tap instead of the button.
        Step(20);
        // The tap is set two frames ahead so that it falls within the five steps that follow.
        Engine.Input.InputSystem.Of(host).Source = Engine.Input.ScriptedInputSource.Parse($"units design\n{Time.frameCount + 2} tap 360 {y}");
        Step(5);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The first line is the given heading and is not counted here. The text of 12 has no final
    /// break, while in the longer cases the last piece ends in one too, which adds an empty entry:
    /// 45 gives 20, 20, 5 and 0. Eight lines are the limit, so 160 characters still fit and 400 are
    /// cut.
    /// </summary>
    [Theory]
    [InlineData(12, new[] { 12 }, false)]
    [InlineData(20, new[] { 20, 0 }, false)]
    [InlineData(45, new[] { 20, 20, 5, 0 }, false)]
    [InlineData(160, new[] { 20, 20, 20, 20, 20, 20, 20, 20, 0 }, false)]
    [InlineData(400, new[] { 20, 20, 20, 20, 20, 20, 20, 20, 0 }, true)]
    public void The_error_popup_shows_the_whole_text_in_lines_of_twenty(int length, int[] lineLengths, bool cut)
    {
        // The letters cycle from a to z, so a lost or swapped character shows up in the comparison
        // below.
        var error = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + (i % 26))));
        var shown = PopupCtrl.ErrorMessage("Oops", error);
        var lines = shown.Split('\n');
        Assert.Equal("Oops", lines[0]);
        Assert.Equal(lineLengths, lines.Skip(1).Select(l => l.Length));
        Assert.Equal(cut, shown.EndsWith("…\n", StringComparison.Ordinal));
        // With the line breaks and the final mark taken off, what is left must be the beginning of
        // the error text. In the cut case the mark takes up a place in the eighth line, so at most
        // 159 of the 400 characters are shown.
        Assert.StartsWith(string.Concat(lines.Skip(1)).TrimEnd('…'), error);

        var thrown = new InvalidOperationException(error);
        JxEventListener.Broadcast("EVENT_UI_OPEN_COMMON_POPUP_WITH_EXCEPTION", "Oops", thrown);
        // The event formats the exception's ToString, which puts the type name before the message,
        // so the expected text is built from that and not from error alone.
        Assert.Equal(PopupCtrl.ErrorMessage("Oops", thrown.ToString()), Message(Assert.Single(Open())));
    }

    [Fact]
    public void A_cut_error_text_fits_above_the_buttons()
    {
        JxEventListener.Broadcast("EVENT_UI_OPEN_COMMON_POPUP_WITH_EXCEPTION", "Error", new InvalidOperationException(new string('x', 400)));
        var popup = Assert.Single(Open());
        Step(30);
        var label = popup.m_textMain!;
        var box = label.GetComponent<RectTransform>()!;
        var button = popup.m_btnConfirm!.GetComponent<RectTransform>()!;
        // One heading line, eight lines of text and the empty one after the last break make ten.
        Assert.Equal(10, label.lineCount);
        Assert.True(label.preferredHeight <= box.sizeDelta.Y, $"{label.preferredHeight} high in a box of {box.sizeDelta.Y}");
        // Heights grow upward: the lower edge of the text box, its centre less half its height,
        // must not lie below the upper edge of the button.
        Assert.True(box.anchoredPosition.Y - (box.sizeDelta.Y / 2f) >= button.anchoredPosition.Y + (button.sizeDelta.Y / 2f), "the text box reaches into the buttons");
    }

    [Fact]
    public void With_the_text_table_loaded_popups_show_the_selected_language()
    {
        // Adding KvData makes the text table available, so ids 10217 and 10238 now appear as
        // sentences and not as digits.
        new GameObject("01.Global").AddComponent<KvData>();
        var network = mgr.CreateNetworkConnectionAsyncPopup()!;
        Assert.Equal("The network connection is unstable.\nPlease try again.", Message(network));
        JxEventListener.Broadcast("EVENT_UI_OPEN_COMMON_POPUP_WITH_ID", 10238);
        Assert.Equal("Link your Facebook account?", Message(Open()[^1]));
    }

    [Fact]
    public void A_newer_manager_replaces_the_older_one()
    {
        var older = mgr.gameObject;
        var newer = PopupMgr.Create();
        // The older manager is gone only after a frame, although the newer one already exists.
        Step(1);
        Assert.True(older == null);
        Assert.Same(newer, PopupMgr.Static);
        Assert.True(newer.gameObject.isPersistent);
        JxEventListener.Broadcast("EVENT_UI_OPEN_COMMON_POPUP_WITH_ID", 30001);
        // Exactly one popup under the new canvas shows that the newer manager took over the
        // events.
        Assert.Equal("30001", Message(Assert.Single(newer.m_canvas!.GetComponentsInChildren<PopupCtrl>())));
    }

    /// <summary>Notes whether the way back to the title was taken.</summary>
    private sealed class TitleWatch
    {
        private readonly Listener listener;

        public TitleWatch()
        {
            listener = new GameObject("TitleWatch").AddComponent<Listener>();
            JxEventListener.AddListener("EVENT_GO_BACK_TO_TITLE", listener);
        }

        public bool Raised => listener.raised;

        private sealed class Listener : Behaviour
        {
            public bool raised;

            /// <summary>
            /// Called by the event of the same name, so renaming this method would cut it off from
            /// the broadcast.
            /// </summary>
            public void EVENT_GO_BACK_TO_TITLE() => raised = true;
        }
    }
}
