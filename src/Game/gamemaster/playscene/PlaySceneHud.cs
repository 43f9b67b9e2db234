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
        master.textTimeLineRemain = master.textMobMoveTimer;

        if (scene.lobbyRoot is { } lobby)
        {
            BuildLobbyPanel(lobby, master);
        }

        if (scene.battleRoot is { } battle)
        {
            BuildBattle(battle, master);
        }
    }

    private static void BuildLobbyPanel(Transform lobby, KvGameMaster master)
    {
        var panel = UIBuilder.CreateImage(lobby, "ShipPanel", Centre, new Vector2(700f, 214f), new Vector2(0f, -446f), PanelColor);
        panel.cornerRadius = 18f;
        var p = panel.transform;

        // Row 1: commander, level, parts gauge with its mark, coupons.
        var commander = UIBuilder.CreateImage(p, "Commander", Centre, new Vector2(52f, 52f), new Vector2(-315f, 70f), PlaySceneLobby.TitleColor);
        commander.cornerRadius = 10f;
        master.imageCommanderGrades = [commander];
        master.gradeUpgradeEnable = commander.gameObject;
        Caption(p, "LevelCaption", "Lv", new Vector2(-262f, 70f), 40f);
        master.textShipLevel = [Value(p, "ShipLevel", new Vector2(-212f, 70f), 60f, TextAnchor.MiddleLeft)];
        Caption(p, "PartsCaption", "Parts", new Vector2(-130f, 70f), 70f);
        master.imgPartsGuage = [Gauge(p, "PartsGauge", new Vector2(0f, 70f), 170f, PartsColor)];
        var mark = UIBuilder.CreateImage(p, "Upgradable", Centre, new Vector2(64f, 34f), new Vector2(122f, 70f), DangerColor);
        mark.cornerRadius = 8f;
        UIBuilder.CreateText(mark.transform, "Text", Centre, new Vector2(60f, 30f), Vector2.Zero, "UP!", 22).color = Color.white;
        mark.gameObject.SetActive(false);
        master.flightUpgradable = mark.gameObject;
        Caption(p, "CouponCaption", "Coupons", new Vector2(218f, 70f), 100f);
        master.textHaveCoupon = Value(p, "Coupons", new Vector2(305f, 70f), 70f, TextAnchor.MiddleLeft);

        // Row 2: experience gauge and percent.
        Caption(p, "ExpCaption", "EXP", new Vector2(-300f, 22f), 70f);
        master.imageGaugeExp = Gauge(p, "ExpGauge", new Vector2(-30f, 22f), 440f, ExpColor);
        master.textExpCurrent = Value(p, "ExpPercent", new Vector2(270f, 22f), 110f, TextAnchor.MiddleCenter);

        // Row 3: knights, power, best stage, score.
        Caption(p, "KnightsCaption", "Knights", new Vector2(-290f, -28f), 100f);
        master.textLobbyKnightHave = Value(p, "KnightsHave", new Vector2(-212f, -28f), 50f, TextAnchor.MiddleRight);
        master.textLobbyKnightHaveSlash = Value(p, "KnightsSlash", new Vector2(-180f, -28f), 16f, TextAnchor.MiddleCenter);
        master.textLobbyKnightHaveSlash.text = "/";
        master.textLobbyKnightHaveMax = Value(p, "KnightsMax", new Vector2(-146f, -28f), 50f, TextAnchor.MiddleLeft);
        Caption(p, "PowerCaption", "Power", new Vector2(-70f, -28f), 80f);
        master.textLobbyPower = Value(p, "Power", new Vector2(20f, -28f), 100f, TextAnchor.MiddleLeft);
        Caption(p, "BestCaption", "Best", new Vector2(105f, -28f), 60f);
        var best = Value(p, "BestStage", new Vector2(160f, -28f), 50f, TextAnchor.MiddleLeft);
        Caption(p, "ScoreCaption", "Score", new Vector2(225f, -28f), 70f);
        var score = Value(p, "BestScore", new Vector2(305f, -28f), 80f, TextAnchor.MiddleLeft);
        master.textBestStage = [best];
        master.textBestScore = [score];

        // Row 4: the stores.
        Store(p, "StoreGold", "+ Gold", new Vector2(-120f, -80f), GameEvents.EVENT_OPEN_STORE_GOLD);
        Store(p, "StoreGem", "+ Gems", new Vector2(120f, -80f), GameEvents.EVENT_OPEN_STORE_GEM);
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
            Caption(rampart, "PowerCaption", "Power", new Vector2(-285f, 20f), 130f, 22);
            master.textIngamePower = Value(rampart, "Power", new Vector2(-285f, -16f), 130f, TextAnchor.MiddleCenter);
            // Left of the bullet panel's gauge, which reaches down into this bar on the right.
            Caption(rampart, "BulletsCaption", "Bullets", new Vector2(222f, 20f), 90f, 22);
            master.textPlayerBullet = Value(rampart, "Bullets", new Vector2(228f, -16f), 60f, TextAnchor.MiddleRight);
            Value(rampart, "BulletsSlash", new Vector2(264f, -16f), 16f, TextAnchor.MiddleCenter).text = "/";
            master.textPlayerMaxBullet = Value(rampart, "BulletsMax", new Vector2(300f, -16f), 56f, TextAnchor.MiddleLeft);
        }

        BuildTimer(battle, master);

        if (master.bossAlertRoot is { } alert)
        {
            // Shown once the table's boss picture is found.
            master.imageBossAlert = UIBuilder.CreateImage(alert.transform, "BossImage", Centre, new Vector2(120f, 120f), new Vector2(-290f, 0f), Color.white);
            master.imageBossAlert.gameObject.SetActive(false);
        }

        var praise = master.scoreRoot ?? battle;
        master.imageMsgGood = Praise(praise, "MsgGood", "Good", new Color(0.35f, 0.8f, 1f));
        master.imageMsgNice = Praise(praise, "MsgNice", "Nice", new Color(1f, 0.85f, 0.3f));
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
        UIBuilder.CreateText(hurry.transform, "Text", Centre, new Vector2(290f, 56f), Vector2.Zero, "HURRY UP!", 40).color = Color.white;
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
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(parent, name, Centre, new Vector2(200f, 44f), at, label, StoreColor));
        if (button.GetComponentInChildren<Text>() is { } text)
        {
            text.fontSize = 26;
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

    private static void Caption(Transform parent, string name, string text, Vector2 at, float width, int size = 24) =>
        UIBuilder.CreateText(parent, name, Centre, new Vector2(width, 34f), at, text, size).color = PlaySceneLobby.TitleColor;

    private static Text Value(Transform parent, string name, Vector2 at, float width, TextAnchor alignment)
    {
        var value = UIBuilder.CreateText(parent, name, Centre, new Vector2(width, 40f), at, string.Empty, 28, alignment);
        value.color = Color.white;
        return value;
    }
}
