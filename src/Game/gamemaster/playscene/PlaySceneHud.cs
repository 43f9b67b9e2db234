using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The counters the game master writes: in the lobby the ship panel (commander, level, parts and experience
/// gauges, coupons, knights, power, records, store buttons); in battle the HP bar with its danger look,
/// bullets and power beside the rampart, the mob-move timer's gauge, marker, time-out mark and hurry-up,
/// the boss picture in its banner and the praise messages. The lobby's and battle's bars hold the rest.
/// </summary>
[PlaySceneGroup(350)]
public static class PlaySceneHud
{
    public static readonly Color PanelColor = new(0.06f, 0.07f, 0.12f, 0.82f);
    public static readonly Color GaugeBack = new(0.02f, 0.02f, 0.04f, 0.9f);
    public static readonly Color PartsColor = new(0.35f, 0.7f, 1f);
    public static readonly Color ExpColor = new(0.55f, 0.9f, 0.35f);
    public static readonly Color HpColor = new(0.3f, 0.85f, 0.35f);
    public static readonly Color DangerColor = new(0.95f, 0.22f, 0.18f);
    public static readonly Color TimerColor = new(1f, 0.78f, 0.25f);
    public static readonly Color StoreColor = new(0.2f, 0.5f, 0.3f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var master = scene.master;

        // The shared bar's counters serve the lobby and the battle alike.
        master.textHaveGold = master.textGold;
        master.textHaveGoldInGame = master.textGold;
        master.textHaveGem = master.textGem;
        master.textHaveGemInGame = master.textGem;
        master.textPlayerHP = master.textHP;
        master.textPlayerLife = master.textLife;

        if (scene.lobbyRoot is { } lobby)
        {
            BuildLobbyPanel(lobby, master);
        }

        if (scene.battleRoot is { } battle)
        {
            BuildBattle(battle, master);
        }
    }

    // Left of the coupon button and under the stage strip, above the development button.
    private static void BuildLobbyPanel(Transform lobby, KvGameMaster master)
    {
        var panel = UIBuilder.CreateImage(lobby, "ShipPanel", Centre, new Vector2(500f, 170f), new Vector2(-105f, -480f), PanelColor);
        panel.cornerRadius = 16f;
        var p = panel.transform;

        // Row 1: commander, level, parts gauge with its mark.
        var commander = UIBuilder.CreateImage(p, "Commander", Centre, new Vector2(36f, 36f), new Vector2(-224f, 60f), PlaySceneLobby.TitleColor);
        commander.cornerRadius = 8f;
        master.imageCommanderGrades = [commander];
        master.gradeUpgradeEnable = commander.gameObject;
        Caption(p, "LevelCaption", KvText.Get(40030), new Vector2(-186f, 60f), 40f);
        master.textShipLevel = [Value(p, "ShipLevel", new Vector2(-146f, 60f), 44f, TextAnchor.MiddleLeft)];
        Caption(p, "PartsCaption", KvText.Get(30002), new Vector2(-90f, 60f), 68f);
        master.imgPartsGuage = [Gauge(p, "PartsGauge", new Vector2(25f, 60f), 150f, PartsColor)];
        var mark = UIBuilder.CreateImage(p, "Upgradable", Centre, new Vector2(64f, 32f), new Vector2(140f, 60f), DangerColor);
        mark.cornerRadius = 8f;
        UIBuilder.CreateText(mark.transform, "Text", Centre, new Vector2(60f, 28f), Vector2.Zero, KvText.Get(40031), 20).color = Color.white;
        mark.gameObject.SetActive(false);
        master.flightUpgradable = mark.gameObject;

        // Row 2: experience gauge and percent.
        Caption(p, "ExpCaption", KvText.Get(40032), new Vector2(-214f, 20f), 56f);
        master.imageGaugeExp = Gauge(p, "ExpGauge", new Vector2(-25f, 20f), 300f, ExpColor);
        master.textExpCurrent = Value(p, "ExpPercent", new Vector2(190f, 20f), 90f, TextAnchor.MiddleCenter);

        // Row 3: knights, power, coupons.
        Caption(p, "KnightsCaption", KvText.Get(28026), new Vector2(-200f, -20f), 96f);
        master.textLobbyKnightHave = Value(p, "KnightsHave", new Vector2(-130f, -20f), 44f, TextAnchor.MiddleRight);
        master.textLobbyKnightHaveSlash = Value(p, "KnightsSlash", new Vector2(-101f, -20f), 14f, TextAnchor.MiddleCenter);
        master.textLobbyKnightHaveSlash.text = "/";
        master.textLobbyKnightHaveMax = Value(p, "KnightsMax", new Vector2(-72f, -20f), 44f, TextAnchor.MiddleLeft);
        Caption(p, "PowerCaption", KvText.Get(40024), new Vector2(-12f, -20f), 72f);
        master.textLobbyPower = Value(p, "Power", new Vector2(68f, -20f), 80f, TextAnchor.MiddleLeft);
        Caption(p, "CouponCaption", KvText.Get(40033), new Vector2(160f, -20f), 100f);
        master.textHaveCoupon = Value(p, "Coupons", new Vector2(228f, -20f), 36f, TextAnchor.MiddleLeft);

        // Row 4: the stores and the records.
        Store(p, "StoreGold", KvText.Get(40034), new Vector2(-186f, -62f), GameEvents.EVENT_OPEN_STORE_GOLD);
        Store(p, "StoreGem", KvText.Get(40035), new Vector2(-70f, -62f), GameEvents.EVENT_OPEN_STORE_GEM);
        Caption(p, "BestCaption", KvText.Get(40036), new Vector2(28f, -62f), 56f);
        var best = Value(p, "BestStage", new Vector2(78f, -62f), 44f, TextAnchor.MiddleLeft);
        Caption(p, "ScoreCaption", KvText.Get(40037), new Vector2(140f, -62f), 70f);
        var score = Value(p, "BestScore", new Vector2(210f, -62f), 70f, TextAnchor.MiddleLeft);
        master.textBestStage = [best];
        master.textBestScore = [score];
    }

    private static void BuildBattle(Transform battle, KvGameMaster master)
    {
        // The HP bar runs along the rampart's bar; the danger bar replaces it at half HP or less.
        var rampart = master.textHP?.transform.parent;
        if (rampart is not null)
        {
            var back = UIBuilder.CreateImage(rampart, "HpBack", Centre, new Vector2(700f, 12f), new Vector2(0f, 49f), GaugeBack);
            master.imagePlayerHP = Fill(back.transform, "HpBar", 700f, 12f, HpColor);
            master.imagePlayerHPDanger = Fill(back.transform, "HpDanger", 700f, 12f, DangerColor);
            master.imagePlayerHPDanger.gameObject.SetActive(false);
            // The rampart's hit points out of their maximum, right of its counter and left of the small knight.
            Value(rampart, "HpSlash", new Vector2(-74f, -16f), 16f, TextAnchor.MiddleCenter).text = "/";
            master.textPlayerHPMax = Value(rampart, "HpMax", new Vector2(-44f, -16f), 44f, TextAnchor.MiddleLeft);
            master.textPlayerHPMax.fontSize = 22;
            Caption(rampart, "PowerCaption", KvText.Get(40024), new Vector2(-285f, 20f), 130f, 22);
            master.textIngamePower = Value(rampart, "Power", new Vector2(-285f, -16f), 130f, TextAnchor.MiddleCenter);
            // Left of the bullet panel's gauge, which reaches down into this bar on the right.
            Caption(rampart, "BulletsCaption", KvText.Get(40038), new Vector2(222f, 20f), 90f, 22);
            master.textPlayerBullet = Value(rampart, "Bullets", new Vector2(228f, -16f), 60f, TextAnchor.MiddleRight);
            Value(rampart, "BulletsSlash", new Vector2(264f, -16f), 16f, TextAnchor.MiddleCenter).text = "/";
            master.textPlayerMaxBullet = Value(rampart, "BulletsMax", new Vector2(300f, -16f), 56f, TextAnchor.MiddleLeft);
        }

        BuildTimer(battle, master);

        // The seconds where the stage bar's are, for the runs that hide that bar (challenge mode).
        var remain = UIBuilder.CreateText(battle, "TimeLineRemain", Centre, new Vector2(170f, 44f), new Vector2(110f, 576f), string.Empty, 32);
        remain.color = Color.white;
        master.textTimeLineRemain = remain;

        if (master.bossAlertRoot is { } alert)
        {
            // Shown once the table's boss picture is found.
            master.imageBossAlert = UIBuilder.CreateImage(alert.transform, "BossImage", Centre, new Vector2(120f, 120f), new Vector2(-290f, 0f), Color.white);
            master.imageBossAlert.gameObject.SetActive(false);
        }

        var praise = master.scoreRoot ?? battle;
        master.imageMsgGood = Praise(praise, "MsgGood", KvText.Get(40039), new Color(0.35f, 0.8f, 1f));
        master.imageMsgNice = Praise(praise, "MsgNice", KvText.Get(40040), new Color(1f, 0.85f, 0.3f));
    }

    // Gauge, marker and red time-out mark under the stage bar's seconds; the hurry-up over the board.
    private static void BuildTimer(Transform battle, KvGameMaster master)
    {
        var bar = master.rootTimeLineText?.transform ?? battle;
        var left = 110f - (KvGameMaster.TimerMarkWidth / 2f);
        var back = UIBuilder.CreateImage(bar, "TimerBack", Centre, new Vector2(KvGameMaster.TimerMarkWidth, 8f), new Vector2(110f, -43f), GaugeBack);
        master.imageMobMoveTimer = Fill(back.transform, "TimerFill", KvGameMaster.TimerMarkWidth, 8f, TimerColor);
        master.imageMobMoveTimer.fillAmount = 0f;

        // The marker's parent sits at the gauge's left end, so its local x is the gauge's run.
        var run = UIBuilder.CreateBox(bar, "TimerRun", Centre, Vector2.Zero, new Vector2(left, -43f));
        var mark = UIBuilder.CreateImage(run.transform, "TimerMark", Centre, new Vector2(10f, 20f), Vector2.Zero, Color.white);
        master.imageTimerMark = mark.rectTransform;
        var red = UIBuilder.CreateImage(run.transform, "TimerMarkRed", Centre, new Vector2(16f, 24f), new Vector2(KvGameMaster.TimerMarkWidth, 0f), DangerColor);
        red.gameObject.SetActive(false);
        master.imageTimerMarkRed = red.gameObject;

        var hurry = UIBuilder.CreateImage(battle, "TimerHurryUp", Centre, new Vector2(300f, 64f), new Vector2(0f, 420f), new Color(0.45f, 0.02f, 0.02f, 0.85f));
        hurry.cornerRadius = 16f;
        UIBuilder.CreateText(hurry.transform, "Text", Centre, new Vector2(290f, 56f), Vector2.Zero, KvText.Get(40041), 40).color = Color.white;
        var pulse = hurry.gameObject.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(1.08f);
        pulse.duration = 0.3f;
        pulse.style = UITweener.Style.PingPong;
        hurry.gameObject.SetActive(false);
        master.objectTimerHurryUp = hurry.gameObject;
    }

    private static GameObject Praise(Transform parent, string name, string text, Color colour)
    {
        var box = UIBuilder.CreateImage(parent, name, Centre, new Vector2(220f, 90f), Vector2.Zero, new Color(0f, 0f, 0f, 0.55f));
        box.cornerRadius = 20f;
        UIBuilder.CreateText(box.transform, "Text", Centre, new Vector2(210f, 80f), Vector2.Zero, text, 60).color = colour;
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    private static void Store(Transform parent, string name, string label, Vector2 at, string storeEvent)
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(parent, name, Centre, new Vector2(110f, 36f), at, label, StoreColor));
        if (button.GetComponentInChildren<Text>() is { } text)
        {
            text.fontSize = 22;
        }

        button.onClick.AddListener(() => JxEventListener.Broadcast(storeEvent));
    }

    private static Image Gauge(Transform parent, string name, Vector2 at, float width, Color colour)
    {
        var back = UIBuilder.CreateImage(parent, name + "Back", Centre, new Vector2(width, 18f), at, GaugeBack);
        back.cornerRadius = 6f;
        return Fill(back.transform, name, width, 18f, colour);
    }

    private static Image Fill(Transform back, string name, float width, float height, Color colour)
    {
        var fill = UIBuilder.CreateImage(back, name, Centre, new Vector2(width, height), Vector2.Zero, colour);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        return fill;
    }

    private static void Caption(Transform parent, string name, string text, Vector2 at, float width, int size = 22) =>
        UIBuilder.CreateText(parent, name, Centre, new Vector2(width, 34f), at, text, size).color = PlaySceneLobby.TitleColor;

    private static Text Value(Transform parent, string name, Vector2 at, float width, TextAnchor alignment)
    {
        var value = UIBuilder.CreateText(parent, name, Centre, new Vector2(width, 38f), at, string.Empty, 26, alignment);
        value.color = Color.white;
        return value;
    }
}
