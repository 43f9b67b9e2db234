/*
 * Builds the battle's screen furniture and the clear and result screens, and stores the parts that
 * change during play in the game master's fields. PlayScene calls Build among the scene groups
 * while the master's object is still inactive, so the references are in place when it wakes. Build
 * fills the battle canvas from the stage bar down to the theme cover, then BuildScreens adds a
 * second canvas for the end of a run. It also leaves its canvases and battle root on the context
 * for groups that run later. Messages, tips, end screens and finally the battle canvas itself are
 * left inactive.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The battle's group: the battle root with its stage bar, pause button, rampart bar, bullet panel and
/// tips; the banners of a start, a game over, a boss and a bonus wave; the tile-change cover; the
/// first-shot tip; the pause menu and the play dialog's template; and the clear and result screens.
/// </summary>
[PlaySceneGroup(200)]
public static class PlaySceneBattle
{
    public static readonly Color BarColor = new(0f, 0f, 0f, 0.45f);
    public static readonly Color BannerColor = new(0.45f, 0.02f, 0.02f, 0.85f);
    public static readonly Color BonusColor = new(0.1f, 0.45f, 0.2f, 0.9f);
    public static readonly Color StartColor = new(0.16f, 0.4f, 0.72f, 0.92f);
    public static readonly Color OverColor = new(0.5f, 0.08f, 0.08f, 0.92f);
    public static readonly Color CaptionColor = new(1f, 0.85f, 0.3f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Expects a context whose master exists but has not woken. The handlers are bound to the
    /// master's object by method name, so nothing here needs the master to be running.
    /// </summary>
    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var master = scene.master;
        var canvas = PlayScene.CreateCanvas(PlayScene.BattleCanvasName, 10);
        scene.battleCanvas = canvas;
        master.canvasRoot = canvas.rectTransform;
        master.gameRoot = canvas.transform;
        // Anchors from zero to one with no extra size stretch a rect over its whole parent; the
        // other full-size roots below use the same form.
        var root = UIBuilder.CreateRect(canvas.transform, "BattleRoot", Vector2.Zero, Vector2.One, Vector2.Zero).transform;
        scene.battleRoot = root;

        var bar = UIBuilder.CreateImage(root, "StageBar", Centre, new Vector2(720f, 96f), new Vector2(0f, 592f), BarColor);
        // A normal run's wave and line; a challenge shows its stage counter in their place, in the same bar.
        var wave = UIBuilder.CreateRect(bar.transform, "WaveNormal", Vector2.Zero, Vector2.One, Vector2.Zero).transform;
        master.rootWaveNormal = wave.gameObject;
        // The three counters are 170 wide at x -250, -70 and 110, a step of 180 that leaves 10
        // between them and room on the right for the pause button at 300.
        master.textWave = Counter(wave, "Stage", -250f, 10010);
        master.textLine = Counter(wave, "Line", -70f, 40073);
        // Hangs on the bar and not on WaveNormal, so it stays visible when the wave and line
        // counters are hidden.
        master.textMobMoveTimer = Counter(bar.transform, "Move", 110f, 40074);
        master.textMobMoveTimer.text = "--";
        // This is the whole bar, so switching it off also hides the counters and the pause button.
        master.rootTimeLineText = bar.gameObject;
        master.buttonPause = UIBuilder.CreateButton(bar.transform, "Pause", Centre, new Vector2(80f, 72f), new Vector2(300f, 0f), KvText.Get(40075), KvPlayUiTemplates.ContinueColor);
        master.buttonPause.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_PAUSE));
        master.buttonPause.gameObject.SetActive(false);

        // The rampart's bar slides in from below when a run starts.
        var bottom = UIBuilder.CreateRect(root, "BottomRoot", Vector2.Zero, Vector2.One, Vector2.Zero).transform;
        master.bottomRoot = bottom;
        // The same root is handed on as the context's lobbyBottom. While that value stands,
        // whatever a later group puts under it moves with the rampart bar and is hidden with the
        // battle canvas.
        scene.lobbyBottom = bottom;
        var rampart = UIBuilder.CreateImage(bottom, "RampartBar", Centre, new Vector2(720f, 80f), new Vector2(0f, -600f), BarColor);
        master.textHP = Counter(rampart.transform, "Rampart", -120f, 40076);
        master.textLife = Counter(rampart.transform, "Lives", 120f, 40077);

        // Missing static data counts as 0, and the Math.Max below then asks for one slot, so the
        // panel is never built with none; 5 bullet keys give 5.
        var slots = KvData.Static?.GetBullet().GetKeys().Count ?? 0;
        KvPlayUiTemplates.BuildBulletPanel(bottom, Math.Max(1, slots), new Vector2(0f, -500f));

        master.scoreRoot = UIBuilder.CreateRect(root, "ScoreRoot", Vector2.Zero, Vector2.One, Vector2.Zero).transform;
        var tips = UIBuilder.CreateRect(root, "Tips", Vector2.Zero, Vector2.One, Vector2.Zero).transform;
        master.tipShoot = KvPlayUiTemplates.BuildTipShoot(tips).gameObject;
        master.tipRecall = KvPlayUiTemplates.BuildTipRecall(tips).gameObject;
        // Raises the tip's parent by 60 and leaves the tip's own local position as it was built.
        // Anything else under that parent moves too.
        master.tipRecall.transform.parent!.localPosition = new Vector3(0f, 60f, 0f);

        // Each message keeps a row of its own over the field, so messages shown together never cover each other:
        // the hurry-up at the top, then the boss, the theme bonus, the start or the end, the approach warning.
        master.bossAlertRoot = Banner(root, "BossAlert", KvText.Get(40078), new Vector2(0f, 290f), BannerColor);
        master.tileChangeBonus = Banner(root, "TileChangeBonus", KvText.Get(40079), new Vector2(0f, 130f), BonusColor);
        master.imageGameStart = Banner(root, "ImageGameStart", KvText.Get(40080), new Vector2(0f, -40f), StartColor);
        // Shares the row at y -40 with the start banner, so the two must not show together. The
        // banners are 150 high, and the rows at 290, 130, -40 and -250 leave gaps of 10, 20 and
        // 60.
        master.imageGameOver = Banner(root, "ImageGameOver", KvText.Get(40081), new Vector2(0f, -40f), OverColor);
        master.imageWarningMobApproach = Banner(root, "WarningMobApproach", KvText.Get(40082), new Vector2(0f, -250f), BannerColor);
        master.objectSmokeRoot = UIBuilder.CreateBlocker(root, "SmokeRoot", new Color(0.2f, 0.2f, 0.22f, 0.45f)).gameObject;
        master.objectSmokeRoot.SetActive(false);

        BuildFirstShotTip(root, master);
        KvSpellStage.AddPrincessOverlay(root);
        KvSpellStage.AddKnightOverlay(root);
        KvSpellStage.AddPrincessModel(new Vector3(9f, 0f, -5f));

        // The cover of a theme change sits over the whole battle screen.
        var cover = UIBuilder.CreateBlocker(canvas.transform, "ImageTileChange", new Color(0.03f, 0.03f, 0.06f, 0f));
        UIBuilder.CreateText(cover.transform, "Text", Centre, new Vector2(640f, 90f), Vector2.Zero, KvText.Get(40083), 56).color = CaptionColor;
        cover.gameObject.SetActive(false);
        // The cover's colour has an alpha of 0 besides the object being inactive, so activating it
        // dims nothing until the alpha is raised; the caption has its own colour and does not wait
        // for that.
        master.imageTileChange = cover;

        master.pauseRoot = KvPlayUiTemplates.BuildPauseMenu().gameObject;
        // The path resolves to a template that KvBattleTemplates.RegisterAll has to register
        // first, which PlayScene.Build does before it runs the groups.
        master.prefabCanvasPlay = Resources.Load<GameObject>(KvBattleTemplates.PathOf(KvPlayUiTemplates.DialogPlay));
        BuildScreens(scene);
        // Hidden last, once its children are in place. The roots inside stay active, so activating
        // the canvas brings back the bars but not the banners.
        canvas.gameObject.SetActive(false);
    }

    // The clear and result screens, on a canvas of their own over the lobby.
    private static void BuildScreens(PlaySceneContext scene)
    {
        var master = scene.master;
        // A separate canvas that stays active with both panels hidden, so activating one panel is
        // enough to show it, even while the battle canvas is off. Order 30 puts it over the
        // battle's 10.
        var canvas = PlayScene.CreateCanvas(PlayScene.ScreensCanvasName, 30);
        scene.screensCanvas = canvas;

        var clear = Panel(canvas.transform, "ClearRoot", KvText.Get(40084));
        master.clearRoot = clear.gameObject;
        // The stage number, like the result's stage and score below, starts with a placeholder
        // that the master must overwrite before the panel is shown.
        master.textClearStageNo = UIBuilder.CreateText(clear.transform, "StageNo", Centre, new Vector2(480f, 90f), new Vector2(0f, 40f), "1", 64);
        master.textClearStageNo.color = Color.white;
        master.buttonClearNext = KvUiSound.AddTo(UIBuilder.CreateButton(clear.transform, "Next", Centre, new Vector2(300f, 96f), new Vector2(0f, -120f), KvText.Get(40085), KvPlayUiTemplates.PlayColor));
        master.buttonClearNext.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_NEXT_WAVE));
        clear.gameObject.SetActive(false);

        // Takes the same place and size as the clear panel, so only one of the two should be
        // active.
        var result = Panel(canvas.transform, "ResultGameOver", KvText.Get(40081));
        master.resultGameOver = result.gameObject;
        master.textResultStage = UIBuilder.CreateText(result.transform, "Stage", Centre, new Vector2(480f, 70f), new Vector2(0f, 60f), "1", 52);
        master.textResultStage.color = Color.white;
        master.textResultScore = UIBuilder.CreateText(result.transform, "Score", Centre, new Vector2(480f, 50f), new Vector2(0f, -10f), "000000", 36);
        master.textResultScore.color = CaptionColor;
        master.buttonResultExit = KvUiSound.AddTo(UIBuilder.CreateButton(result.transform, "Exit", Centre, new Vector2(300f, 96f), new Vector2(0f, -120f), KvText.Get(40086), KvPlayUiTemplates.CloseColor));
        master.buttonResultExit.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_EXIT));
        result.gameObject.SetActive(false);
    }

    // The finger that aims the launcher once per save, with its three captions.
    private static void BuildFirstShotTip(Transform root, KvGameMaster master)
    {
        // The finger and the captions are children of this rect, so moving the tip carries them
        // along. A caption shows only when both the tip and the caption's own object are active.
        var tip = UIBuilder.CreateRect(root, "TipObject", Centre, Centre, new Vector2(160f, 160f));
        master.tipObject = tip;
        var finger = UIBuilder.CreateImage(tip.transform, "Finger", Centre, new Vector2(64f, 64f), Vector2.Zero, KvPlayUiTemplates.FingerColor);
        finger.cornerRadius = 32f;
        master.imagetipFinger = finger.gameObject;
        master.imagetipTouch = Caption(tip.transform, "Touch", KvText.Get(40087));
        master.imagetipDrag = Caption(tip.transform, "Drag", KvText.Get(40088));
        master.imagetipFire = Caption(tip.transform, "Fire", KvText.Get(40089));
        tip.gameObject.SetActive(false);
    }

    /// <summary>
    /// Each caption is made at the same offset, 80 below the tip's centre, and starts hidden, so
    /// the master can step through them by activating one and hiding the last.
    /// </summary>
    private static GameObject Caption(Transform tip, string name, string text)
    {
        var box = UIBuilder.CreateImage(tip.transform, name, Centre, new Vector2(240f, 56f), new Vector2(0f, -80f), BarColor);
        box.cornerRadius = 14f;
        UIBuilder.CreateText(box.transform, "Text", Centre, new Vector2(230f, 50f), Vector2.Zero, text, 30).color = CaptionColor;
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    /// <summary>
    /// Returns the panel still active; the caller adds its widgets and then hides it.
    /// </summary>
    private static Image Panel(Transform parent, string name, string title)
    {
        var panel = UIBuilder.CreateImage(parent, name, Centre, new Vector2(560f, 420f), new Vector2(0f, 40f), KvPlayUiTemplates.PanelColor);
        panel.cornerRadius = 28f;
        UIBuilder.CreateText(panel.transform, "Title", Centre, new Vector2(500f, 70f), new Vector2(0f, 140f), title, 48).color = CaptionColor;
        return panel;
    }

    /// <summary>
    /// Returns the object already inactive, text included, so a message is shown and cleared by
    /// switching that one object.
    /// </summary>
    private static GameObject Banner(Transform parent, string name, string text, Vector2 at, Color color)
    {
        var image = UIBuilder.CreateImage(parent, name, Centre, new Vector2(720f, 150f), at, color);
        UIBuilder.CreateText(image.transform, "Text", Centre, new Vector2(700f, 130f), Vector2.Zero, text, 60).color = Color.white;
        image.gameObject.SetActive(false);
        return image.gameObject;
    }

    /// <summary>
    /// Returns only the value text, which starts empty; the caption above it is looked up once here
    /// and not kept. The x counts from the parent's centre, so -120 and 120 place the rampart's two
    /// counters evenly.
    /// </summary>
    private static Text Counter(Transform bar, string name, float x, int textId)
    {
        var label = UIBuilder.CreateText(bar, name + "Caption", Centre, new Vector2(170f, 34f), new Vector2(x, 20f), KvText.Get(textId), 22);
        label.color = CaptionColor;
        var value = UIBuilder.CreateText(bar, name, Centre, new Vector2(170f, 44f), new Vector2(x, -16f), string.Empty, 32);
        value.color = Color.white;
        return value;
    }
}
