/*
 * Fills in the clear and result screens that an earlier group made, then adds the lobby's run
 * buttons, the restart and challenge popups and the challenge stage box. Build makes each part
 * only if the root it needs exists, and leaves the widgets to be written or toggled later in the
 * game master's fields. Clicks go back to the master by handler name through BindClick. It has to
 * run after the HUD group, because BuildClear appends to the best stage and best score arrays,
 * which the HUD group assigns outright. Alternatives that share one spot start with at most one
 * shown, so showing another means hiding the first.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The screens between turns and the lobby's ways into a run: the full clear and result screens (over the
/// battle group's least ones), the restart confirmation, the challenge popup with its paid-try prompt, and
/// the lobby's new game, continue, restart and challenge buttons.
/// </summary>
[PlaySceneGroup(360)]
public static class PlaySceneResults
{
    /// <summary>
    /// Shared by the four ad buttons on the clear screen, the result screen and the lobby, so they
    /// change colour together.
    /// </summary>
    public static readonly Color AdColor = new(0.55f, 0.3f, 0.75f);
    public static readonly Color GoldColor = new(0.72f, 0.55f, 0.12f);
    public static readonly Color MarkColor = new(0.85f, 0.2f, 0.2f);
    public static readonly Color LabelColor = new(0.85f, 0.88f, 0.95f);
    public static readonly Color TierColor = new(0.2f, 0.24f, 0.36f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var master = scene.master;
        // A missing clear or result screen is skipped, and the master's fields for it are then
        // left unset by this group.
        if (master.clearRoot)
        {
            BuildClear(master, master.clearRoot!.transform);
        }

        if (master.resultGameOver)
        {
            BuildResult(master, master.resultGameOver!.transform);
        }

        if (scene.lobbyRoot is { } lobby)
        {
            BuildLobbyButtons(master, lobby);
        }

        if (scene.lobbyWindows is { } windows)
        {
            // The restart popup is returned and stored here, while BuildChallenge stores its two
            // roots itself.
            master.canvasRestart = BuildRestart(master, windows);
            BuildChallenge(master, windows);
        }

        if (scene.battleRoot is { } battle)
        {
            // The battle bar shows the wave and line in a normal run, the stage counter in a challenge: in their
            // place, left of the move timer, its gauge and the pause button that stay shown.
            var quick = UIBuilder.CreateImage(master.rootTimeLineText?.transform ?? battle, "WaveQuick", Centre, new Vector2(260f, 60f), new Vector2(-190f, 0f), PlaySceneBattle.BarColor);
            // Measured from the middle of the 260 wide box, the caption covers -115 to -5 and the
            // stage number 0 to 120, so neither runs over the other or past the edge at 130.
            UIBuilder.CreateText(quick.transform, "Caption", Centre, new Vector2(110f, 50f), new Vector2(-60f, 0f), KvText.Get(10010), 24).color = PlaySceneBattle.CaptionColor;
            master.textStageQMode = UIBuilder.CreateText(quick.transform, "Stage", Centre, new Vector2(120f, 50f), new Vector2(60f, 0f), "1", 32);
            master.textStageQMode.color = Color.white;
            // The master keeps the box as well as the number, because switching the box shows or
            // hides caption and number together.
            master.rootWaveQuick = quick.gameObject;
            quick.gameObject.SetActive(false);
        }
    }

    private static void BuildClear(KvGameMaster master, Transform clear)
    {
        // At 1000 high the panel runs from y 500 at the top to -500 at the bottom, and the heights
        // below count from its middle. The title, stage number and next button already exist and
        // are moved, not made again.
        Resize(clear, new Vector2(640f, 1000f), new Vector2(0f, 20f));
        Place(clear, "Title", new Vector2(0f, 440f));
        Place(master.textClearStageNo, new Vector2(0f, 370f));
        var c = CultureInfo.InvariantCulture;
        // Both marks start hidden. They flank the stage number at the same height: centred at 200
        // and -200 and 190 wide, each leaves the middle 210 free.
        master.imageNewStage = Mark(clear, "NewStage", KvText.Get(40042), new Vector2(200f, 370f));
        master.imageNewBestScore = Mark(clear, "NewBestScore", KvText.Get(40043), new Vector2(-200f, 370f));

        // Kills and scores, one row each.
        (master.textMob, master.textMobScore) = Row(clear, "Mobs", 270f, 40044);
        (master.textMiniBoss, master.textMiniBossScore) = Row(clear, "Mini bosses", 210f, 40045);
        (master.textBoss, master.textBossScore) = Row(clear, "Bosses", 150f, 40046);
        // From here on the rows need one figure, so only Score is kept; the count text that Row
        // also makes stays empty.
        master.textStageScore = Row(clear, "Stage score", 80f, 40047).Score;
        master.textTotalScore = Row(clear, "Total score", 20f, 40048).Score;
        // The array already holds the lobby panel's text when the lobby exists, so it grows from
        // one entry to two. Assigning a fresh array with this row alone would drop the lobby's
        // text from it.
        master.textBestStage = [.. master.textBestStage, Row(clear, "Best stage", -40f, 40049).Score];
        master.textBestScore = [.. master.textBestScore, Row(clear, "Best score", -100f, 40050).Score];

        var reward = Label(clear, "RewardCaption", KvText.Get(40051), new Vector2(-90f, -170f), new Vector2(380f, 44f), 28, TextAnchor.MiddleLeft);
        reward.color = PlaySceneBattle.CaptionColor;
        master.textClearReward = Label(clear, "Reward", "1", new Vector2(200f, -170f), new Vector2(160f, 44f), 32, TextAnchor.MiddleRight);

        // The success and fail messages lie on the same spot; the fail message starts hidden, so a
        // switch has to set both.
        master.textClearMessage = Label(clear, "Message", KvText.Get(40052), new Vector2(0f, -225f), new Vector2(560f, 40f), 26).gameObject;
        master.textClearFailMessage = Label(clear, "FailMessage", KvText.Get(40053), new Vector2(0f, -225f), new Vector2(560f, 40f), 26).gameObject;
        master.textClearFailMessage.SetActive(false);

        var ad = KvUiSound.AddTo(UIBuilder.CreateButton(clear, "WatchAd", Centre, new Vector2(260f, 90f), new Vector2(-140f, -310f), KvText.Get(40016), PlaySceneResults.AdColor));
        ad.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_CLEAR_GEM_FREE));
        // The button is 90 high, so a 34 high label centred 62 below its middle covers -45 to -79
        // and sits just under the button. The gem count is read once, when the screen is built.
        master.textClearAdRewardGem = Label(ad.transform, "Gems", KvGameMaster.ClearAdGems().ToString(c), new Vector2(0f, -62f), new Vector2(240f, 34f), 24);
        AddPulse(ad.gameObject);
        master.buttonClearWatchAd = ad;
        Place(master.buttonClearNext, new Vector2(140f, -310f));
        if (master.buttonClearNext is { } next)
        {
            // The next button takes the ad button's size, so the pair lines up: the ad button
            // covers x -270 to -10, this one 10 to 270.
            next.GetComponent<RectTransform>()!.sizeDelta = new Vector2(260f, 90f);
        }

        // OK has the same place and size as the next button, so it starts hidden; showing both
        // would stack them.
        master.buttonClearOK = KvUiSound.AddTo(UIBuilder.CreateButton(clear, "OK", Centre, new Vector2(260f, 90f), new Vector2(140f, -310f), KvText.Get(10002), KvPlayUiTemplates.PlayColor));
        master.buttonClearOK.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_NEXT_WAVE));
        master.buttonClearOK.gameObject.SetActive(false);

        // The two share labels carry the same text at the same spot, and the Apple one starts
        // hidden.
        master.imageClearShareIconGoogle = Label(clear, "ShareGoogle", KvText.Get(10715), new Vector2(240f, 440f), new Vector2(110f, 40f), 22).gameObject;
        master.imageClearShareIconApple = Label(clear, "ShareApple", KvText.Get(10715), new Vector2(240f, 440f), new Vector2(110f, 40f), 22).gameObject;
        master.imageClearShareIconApple.SetActive(false);
        // The tips share one position and start hidden, so the array is there to show one at a
        // time by index.
        master.arrayTipOnClear =
        [
            Tip(clear, "Tip0", KvText.Get(40054)),
            Tip(clear, "Tip1", KvText.Get(40055)),
            Tip(clear, "Tip2", KvText.Get(40056)),
        ];
    }

    private static void BuildResult(KvGameMaster master, Transform result)
    {
        // With a height of 860 the panel reaches from 430 to -430, which leaves room for the three
        // button rows between the score and the exit button at -330.
        Resize(result, new Vector2(640f, 860f), new Vector2(0f, 20f));
        Place(result, "Title", new Vector2(0f, 360f));
        Label(result, "StageCaption", KvText.Get(40057), new Vector2(0f, 280f), new Vector2(400f, 40f), 28).color = LabelColor;
        Place(master.textResultStage, new Vector2(0f, 225f));
        Label(result, "ScoreCaption", KvText.Get(40037), new Vector2(0f, 160f), new Vector2(400f, 40f), 28).color = LabelColor;
        Place(master.textResultScore, new Vector2(0f, 115f));
        master.imageResultNewScore = Mark(result, "NewScore", KvText.Get(40058), new Vector2(200f, 160f));
        master.imageResultShareIconGoogle = Label(result, "ShareGoogle", KvText.Get(10715), new Vector2(240f, 360f), new Vector2(110f, 40f), 22).gameObject;
        master.imageResultShareIconApple = Label(result, "ShareApple", KvText.Get(10715), new Vector2(240f, 360f), new Vector2(110f, 40f), 22).gameObject;
        master.imageResultShareIconApple.SetActive(false);

        Button(result, master, "RetryAd", KvText.Get(40059), new Vector2(0f, 20f), AdColor, nameof(KvGameMaster.ON_CLICK_RETRY_AD), new Vector2(480f, 90f));
        // This button and the ad button beside it are 230 wide and centred at -125 and 125, so
        // together they cover -240 to 240, the full width of the 480 wide buttons above and below.
        var gold = Button(result, master, "ContinueGold", KvText.Get(40060), new Vector2(-125f, -90f), GoldColor, nameof(KvGameMaster.ON_CLICK_CONTINUE_GOLD), new Vector2(230f, 90f));
        master.buttonResultContinueGold = gold;
        // The price hangs below the button as its child and follows it when it is moved or hidden.
        // "X 0" is a starting text for the master to replace.
        master.textResultContinueGold = Label(gold.transform, "Price", "X 0", new Vector2(0f, -62f), new Vector2(220f, 34f), 24);
        master.textResultContinueGold.color = PlaySceneBattle.CaptionColor;
        Button(result, master, "ContinueAd", KvText.Get(40061), new Vector2(125f, -90f), AdColor, nameof(KvGameMaster.ON_CLICK_CONTINUE_AD), new Vector2(230f, 90f));
        Button(result, master, "Leaderboard", KvText.Get(40062), new Vector2(0f, -220f), KvPlayUiTemplates.ContinueColor, nameof(KvGameMaster.ON_CLICK_LEADERBOARD), new Vector2(480f, 80f));
        Place(master.buttonResultExit, new Vector2(0f, -330f));
    }

    private static void BuildLobbyButtons(KvGameMaster master, Transform lobby)
    {
        // Between the title lines and the start button, clear of the box on the left; the continues in the row under the start button, right of
        // the attendance button and clear of the knights button; the stage strip's own challenge button opens the challenge popup.
        Button(lobby, master, "NewGame", KvText.Get(40063), new Vector2(20f, 75f), KvPlayUiTemplates.PlayColor, nameof(KvGameMaster.ON_CLICK_NEWGAME), new Vector2(170f, 60f));
        // New game covers x -65 to 105 and this button 120 to 290, so widening either by more than
        // a few pixels closes the 15 pixel gap.
        Button(lobby, master, "Restart", KvText.Get(40064), new Vector2(205f, 75f), KvPlayUiTemplates.CloseColor, nameof(KvGameMaster.ON_CLICK_RESTART), new Vector2(170f, 60f));
        // The lobby's continue buttons call the same handlers as those on the result screen, so a
        // change to either handler affects both places.
        master.buttonContinueGold = Button(lobby, master, "ContinueGold", KvText.Get(40014), new Vector2(95f, -160f), GoldColor, nameof(KvGameMaster.ON_CLICK_CONTINUE_GOLD), new Vector2(150f, 56f));
        // As a child of the gold button, 150 to its left, the caption disappears with it; showing
        // the ad button alone leaves the row without a caption.
        Label(master.buttonContinueGold.transform, "Caption", KvText.Get(40060), new Vector2(-150f, 0f), new Vector2(150f, 34f), 22).color = PlaySceneBattle.CaptionColor;
        master.buttonContinueAD = Button(lobby, master, "ContinueAd", KvText.Get(40015), new Vector2(255f, -160f), AdColor, nameof(KvGameMaster.ON_CLICK_CONTINUE_AD), new Vector2(150f, 56f));
        // Both continues start hidden and stay so until other code shows them.
        master.buttonContinueGold.gameObject.SetActive(false);
        master.buttonContinueAD.gameObject.SetActive(false);

        // Passing true includes inactive objects, so a challenge button that is hidden at build
        // time is bound too. Controls added to the lobby after this point are not found.
        foreach (var challenge in lobby.GetComponentsInChildren<ChallengeBtnCtrl>(true))
        {
            // A control without a button object, or whose object has no Button component, is
            // passed over.
            challenge.m_btnChallenge?.GetComponent<Button>()?.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_CONTINUE_CHALLENGE));
        }
    }

    private static GameObject BuildRestart(KvGameMaster master, Transform windows)
    {
        var root = UIBuilder.CreateBlocker(windows, "CanvasRestart", new Color(0f, 0f, 0f, 0.55f));
        var panel = Panel(root.transform, "Panel", new Vector2(600f, 380f));
        Label(panel, "Text", KvText.Get(40065), new Vector2(0f, 80f), new Vector2(560f, 90f), 34).color = Color.white;
        Button(panel, master, "Yes", KvText.Get(40064), new Vector2(-130f, -90f), KvPlayUiTemplates.CloseColor, nameof(KvGameMaster.ON_CLICK_RESTART_OK), new Vector2(220f, 86f));
        Button(panel, master, "No", KvText.Get(40029), new Vector2(130f, -90f), KvPlayUiTemplates.ContinueColor, nameof(KvGameMaster.ON_CLICK_RESTART_CANCEL), new Vector2(220f, 86f));
        // Hiding the root hides the panel and both answers with it, so the popup opens and closes
        // through this one object.
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    private static void BuildChallenge(KvGameMaster master, Transform windows)
    {
        var root = UIBuilder.CreateBlocker(windows, "RootChallenge", new Color(0f, 0f, 0f, 0.55f));
        var panel = Panel(root.transform, "Panel", new Vector2(640f, 900f));
        Label(panel, "Title", KvText.Get(40066), new Vector2(0f, 380f), new Vector2(560f, 70f), 48).color = PlaySceneBattle.CaptionColor;
        Label(panel, "Hint", KvText.Get(40067), new Vector2(0f, 320f), new Vector2(580f, 40f), 26).color = LabelColor;
        var tiers = KvGameMaster.ChallengeTiers();
        var c = CultureInfo.InvariantCulture;
        for (var i = 0; i < tiers.Length; i++)
        {
            // A tier's range ends one level before the next tier starts, and the last tier has no
            // upper end. With tiers starting at 10 and 20, the texts would be "LV10 ~ 19" and
            // "LV20 ~ ". This needs the tiers in ascending order of level.
            var levels = "LV" + tiers[i].Level.ToString(c) + " ~ " + (i < tiers.Length - 1 ? (tiers[i + 1].Level - 1).ToString(c) : string.Empty);
            // Buttons 100 high step down by 120, at y 210, 90, -30 and so on. A fifth tier at -270
            // would end at -320, still above the close button's top at -340; a sixth would overlap
            // it.
            var button = KvUiSound.AddTo(UIBuilder.CreateButton(panel, "Tier" + (i + 1).ToString(c), Centre, new Vector2(520f, 100f), new Vector2(0f, 210f - (i * 120f)), string.Empty, TierColor));
            // The click carries the zero-based tier index, while the object's name counts from 1.
            button.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_CONTINUE_QUICK), i);
            // This array and the two filled below are indexed by tier and not created here, so the
            // master must already hold them with at least as many slots as there are tiers.
            master.textQuickReqRevel[i] = Label(button.transform, "Levels", levels, new Vector2(-100f, 0f), new Vector2(280f, 60f), 34, TextAnchor.MiddleLeft);
            master.textQuickKnightMax[i] = Label(button.transform, "Knights", "X" + tiers[i].Knights.ToString(c), new Vector2(170f, 0f), new Vector2(140f, 60f), 34, TextAnchor.MiddleRight);
            master.buttonQuickChallenge[i] = button;
        }

        Button(panel, master, "Close", KvText.Get(40018), new Vector2(0f, -380f), KvPlayUiTemplates.CloseColor, nameof(KvGameMaster.ON_CLICK_CONTINUE_CHALLENGE_CLOSE), new Vector2(260f, 80f));
        root.gameObject.SetActive(false);
        master.rootChallenge = root.gameObject;

        // The paid-try prompt is made after the challenge popup under the same parent, so it draws
        // over the popup when both are open.
        var cost = UIBuilder.CreateBlocker(windows, "RootChallengeCost", new Color(0f, 0f, 0f, 0.6f));
        var box = Panel(cost.transform, "Panel", new Vector2(600f, 460f));
        Label(box, "Text", KvText.Get(40068), new Vector2(0f, 150f), new Vector2(560f, 80f), 30).color = Color.white;
        Label(box, "TimeCaption", KvText.Get(40069), new Vector2(0f, 80f), new Vector2(400f, 40f), 26).color = LabelColor;
        // The zero time here and the "X 2" price below are starting texts, kept in fields so that
        // the master can write the real values.
        master.textChallengeCostTime = Label(box, "Time", "00:00:00", new Vector2(0f, 35f), new Vector2(300f, 50f), 36);
        // The button's own label is empty because the price label added next fills its face.
        master.buttonChallengeCostGem = Button(box, master, "Gem", string.Empty, new Vector2(-130f, -110f), KvPlayUiTemplates.PlayColor, nameof(KvGameMaster.ON_CLICK_CHALLENGE_CONFIRM_YES), new Vector2(220f, 90f));
        master.textChallengeCostGem = Label(master.buttonChallengeCostGem.transform, "Price", "X 2", Vector2.Zero, new Vector2(200f, 60f), 34);
        Button(box, master, "Cancel", KvText.Get(40029), new Vector2(130f, -110f), KvPlayUiTemplates.CloseColor, nameof(KvGameMaster.ON_CLICK_CHALLENGE_CONFIRM_CANCEL), new Vector2(220f, 90f));
        cost.gameObject.SetActive(false);
        master.rootChallengeCost = cost.gameObject;
    }

    /// <summary>
    /// Makes three texts at one height: the caption covers x -280 to -20, the count -10 to 90 and
    /// the score 120 to 280, inside a panel that reaches 320 either side. Numbers are right-aligned
    /// so their digits line up from row to row.
    /// </summary>
    private static (Text Count, Text Score) Row(Transform parent, string name, float y, int textId)
    {
        var label = Label(parent, name + "Caption", KvText.Get(textId), new Vector2(-150f, y), new Vector2(260f, 44f), 28, TextAnchor.MiddleLeft);
        label.color = LabelColor;
        var count = Label(parent, name + "Count", string.Empty, new Vector2(40f, y), new Vector2(100f, 44f), 30, TextAnchor.MiddleRight);
        var score = Label(parent, name + "Score", string.Empty, new Vector2(200f, y), new Vector2(160f, 44f), 30, TextAnchor.MiddleRight);
        return (count, score);
    }

    /// <summary>
    /// Text starts white; callers that want another colour set it on the returned label.
    /// </summary>
    internal static Text Label(Transform parent, string name, string text, Vector2 at, Vector2 size, int fontSize, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var label = UIBuilder.CreateText(parent, name, Centre, size, at, text, fontSize, anchor);
        label.color = Color.white;
        return label;
    }

    /// <summary>
    /// The handler is a method name looked up on the master's object, so callers pass nameof to let
    /// the compiler catch a renamed method.
    /// </summary>
    internal static Button Button(Transform parent, KvGameMaster master, string name, string label, Vector2 at, Color color, string handler, Vector2 size)
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(parent, name, Centre, size, at, label, color));
        button.BindClick(master.gameObject, handler);
        return button;
    }

    /// <summary>
    /// Returns the transform, not the image, because callers use the panel as the parent that its
    /// contents are placed from.
    /// </summary>
    internal static Transform Panel(Transform parent, string name, Vector2 size)
    {
        var panel = UIBuilder.CreateImage(parent, name, Centre, size, Vector2.Zero, KvPlayUiTemplates.PanelColor);
        panel.cornerRadius = 28f;
        return panel.transform;
    }

    private static GameObject Mark(Transform parent, string name, string text, Vector2 at)
    {
        var mark = UIBuilder.CreateImage(parent, name, Centre, new Vector2(190f, 48f), at, MarkColor);
        mark.cornerRadius = 14f;
        Label(mark.transform, "Text", text, Vector2.Zero, new Vector2(180f, 44f), 24);
        // Marks start hidden, and the returned object is what the master switches on.
        mark.gameObject.SetActive(false);
        return mark.gameObject;
    }

    private static GameObject Tip(Transform parent, string name, string text)
    {
        var tip = Label(parent, name, text, new Vector2(0f, -420f), new Vector2(600f, 60f), 24);
        tip.color = PlaySceneBattle.CaptionColor;
        tip.gameObject.SetActive(false);
        return tip.gameObject;
    }

    /// <summary>
    /// Adds a scale swing between 1 and 1.06 that goes back and forth, 0.6 seconds each way. At its
    /// largest the 260 wide ad button is about 276 wide and still clears its neighbour.
    /// </summary>
    private static void AddPulse(GameObject go)
    {
        var pulse = go.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(1.06f, 1.06f, 1f);
        pulse.duration = 0.6f;
        pulse.style = UITweener.Style.PingPong;
        // The tween is left disabled, so the button stays at rest until other code enables it.
        pulse.enabled = false;
    }

    private static void Resize(Transform t, Vector2 size, Vector2 at)
    {
        if (t.GetComponent<RectTransform>() is { } rect)
        {
            rect.sizeDelta = size;
            rect.anchoredPosition = at;
        }
    }

    /// <summary>
    /// Moves a widget that another group made. A null widget, or one without a RectTransform, is
    /// left alone, so a screen that lacks one of them can still be built.
    /// </summary>
    private static void Place(Component? widget, Vector2 at)
    {
        if (widget && widget!.GetComponent<RectTransform>() is { } rect)
        {
            rect.anchoredPosition = at;
        }
    }

    /// <summary>
    /// The child is looked up by name, and a name that is not found moves nothing and raises no
    /// error. Renaming "Title" where the screen is made would therefore leave the title at its old
    /// place.
    /// </summary>
    private static void Place(Transform parent, string child, Vector2 at) => Place(parent.Find(child), at);
}
