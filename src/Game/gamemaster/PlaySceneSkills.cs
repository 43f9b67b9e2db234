/*
 * Builds the in-battle skill controls and the two shop windows entirely from code, then hands the
 * finished widgets to KvGameMaster by assigning its fields. Build is the entry point: it makes the
 * skill bar only when the scene has a battle root, then the spear mark and both stores in any
 * case. Small private helpers create one kind of widget each, and the two larger store methods
 * assemble them on a shared canvas. Clicks are bound by method name to the object that carries the
 * handler, either the master's or the gem store's root. Tips, guides, looks, the mark and the
 * store windows start hidden, and texts hold placeholders such as "0".
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The battle's skill bar (three skill buttons with their tips and first-use guides, the two management
/// buttons, the advert and recall buttons, the spear mark on the board) and the gold and gem stores.
/// </summary>
[PlaySceneGroup(450)]
public static class PlaySceneSkills
{
    /// <summary>
    /// Face colour of the three skill buttons; the management and advert buttons take theirs from
    /// KvPlayUiTemplates.
    /// </summary>
    public static readonly Color SkillColor = new(0.28f, 0.24f, 0.5f);
    /// <summary>
    /// Marks gem amounts in both the bar and the stores, so a price's currency can be told by its
    /// colour; GoldColor does the same for gold.
    /// </summary>
    public static readonly Color GemColor = new(0.45f, 0.75f, 1f);
    /// <summary>
    /// Also used for skill power, tip texts and store titles, so a change here reaches beyond gold
    /// amounts.
    /// </summary>
    public static readonly Color GoldColor = new(1f, 0.85f, 0.3f);
    public static readonly Color TipColor = new(0.05f, 0.05f, 0.1f, 0.9f);
    public static readonly Color OfferColor = new(0.2f, 0.24f, 0.36f);

    /// <summary>The skill bar sits above the bullet panel.</summary>
    public const float BarY = -390f;

    // The middle of the bar stays free: the finger aims from the ground under the launcher there.
    public const float MeteorX = -285f;
    /// <summary>
    /// Buttons are 140 wide: meteor covers -355 to -215 and spear -210 to -70, which leaves 5 units
    /// between them. Widening the buttons makes them overlap unless these positions move too.
    /// </summary>
    public const float SpearX = -140f;
    /// <summary>
    /// Heal covers 80 to 220, so the free middle of the bar runs from -70 to 80.
    /// </summary>
    public const float HealX = 150f;
    /// <summary>
    /// Shared by both management buttons, which stack vertically. At 110 wide they cover 235 to
    /// 345, inside the bar's right edge at 360.
    /// </summary>
    public const float ManageX = 290f;

    /// <summary>
    /// Anchor handed to the UI builders, so the positions below are offsets from the middle of the
    /// parent and negative y is downwards.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Fills the master's skill and store fields. The scene must not be null; a missing battle root
    /// only leaves out the skill bar and the recall button.
    /// </summary>
    public static void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var master = scene.master;
        // Added to the master's object before the battle check, so the listener is there even when
        // no skill bar is built.
        scene.masterObject.AddComponent<StoreConfirmListener>();
        if (scene.battleRoot is { } battle)
        {
            BuildSkillBar(battle, master);
        }

        BuildSpearMark(master);
        // The stores get a canvas of their own instead of the battle root, so they exist without a
        // battle and do not hide with it.
        var canvas = PlayScene.CreateCanvas("CanvasStores", 40);
        BuildGoldStore(canvas.transform, master);
        BuildGemStore(canvas.transform, master);
    }

    /// <summary>
    /// Creates the bar and assigns its widgets to the master. Positions inside it are relative to
    /// the bar, so moving BarY shifts buttons, tips, guides and the advert button together.
    /// </summary>
    private static void BuildSkillBar(Transform battle, KvGameMaster master)
    {
        var bar = UIBuilder.CreateRect(battle, "SkillBar", Centre, Centre, new Vector2(720f, 120f), new Vector2(0f, BarY)).transform;
        // The last argument is both the printed unit and the choice of cost colour: the first two
        // skills show gems, the third gold.
        master.buttonSkill1 = SkillButton(bar, master, "Skill1", KvText.Get(40001), MeteorX, nameof(KvGameMaster.ON_CLICK_Skill1), out var power1, out var cost1, "gems");
        master.buttonSkill2 = SkillButton(bar, master, "Skill2", KvText.Get(40002), SpearX, nameof(KvGameMaster.ON_CLICK_Skill2), out var power2, out var cost2, "gems");
        master.buttonSkill3 = SkillButton(bar, master, "Skill3", KvText.Get(40003), HealX, nameof(KvGameMaster.ON_CLICK_Skill3), out var power3, out var cost3, "gold");
        (master.textSkillPower1, master.textSkillPower2, master.textSkillPower3) = (power1, power2, power3);
        (master.textSkillCost1, master.textSkillCost2, master.textSkillCost3) = (cost1, cost2, cost3);
        // Tips reuse the x of their skill button, so the two stay aligned when a position constant
        // changes.
        master.tipSkill1 = Tip(bar, "TipSkill1", KvText.Get(40004), MeteorX);
        master.tipSkill2 = Tip(bar, "TipSkill2", KvText.Get(40005), SpearX);
        master.tipSkill3 = Tip(bar, "TipSkill3", KvText.Get(40006), HealX);
        master.rootGuideSkillMetho = Guide(bar, "GuideSkillMetho", MeteorX);
        master.rootGuideSkillSpear = Guide(bar, "GuideSkillSpear", SpearX);

        master.buttonKnightManageIngame = ManageButton(bar, "KnightManage", KvText.Get(40007), ManageX, 0f);
        // The three looks share one spot on the button and start hidden; whoever shows one has to
        // hide the others, or they cover each other.
        master.imageKnightManage0 = ManageLook(master.buttonKnightManageIngame.transform, "Look0", new Color(0.3f, 0.8f, 0.35f));
        master.imageKnightManage1 = ManageLook(master.buttonKnightManageIngame.transform, "Look1", new Color(1f, 0.8f, 0.2f));
        master.imageKnightManage2 = ManageLook(master.buttonKnightManageIngame.transform, "Look2", Color.white);
        master.buttonFlightManageIngame = ManageButton(bar, "FlightManage", KvText.Get(40008), ManageX, 115f);
        // Appends to the buttons already registered rather than replacing them. It has to run
        // after the five fields above are assigned, otherwise the list would take in their earlier
        // values.
        master.battleButtons = [.. master.battleButtons, master.buttonSkill1, master.buttonSkill2, master.buttonSkill3,
            master.buttonKnightManageIngame, master.buttonFlightManageIngame];

        // At y 165 and 50 high it starts at 140, just above the meteor guide, which ends at 135.
        master.buttonAdIngame = KvUiSound.AddTo(UIBuilder.CreateButton(bar, "AdMeteor", Centre, new Vector2(140f, 50f), new Vector2(MeteorX, 165f), KvText.Get(40009), KvPlayUiTemplates.AdColor));
        master.buttonAdIngame.GetComponentInChildren<Text>(true)!.fontSize = 22;
        master.buttonAdIngame.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_AD));
        master.buttonAdIngame.gameObject.SetActive(false);

        // Parented to the battle root and not to the bar, so its position counts from the middle
        // of the battle view and ignores BarY.
        master.buttonQuickChallengeRecall = KvUiSound.AddTo(UIBuilder.CreateButton(battle, "QuickChallengeRecall", Centre, new Vector2(160f, 64f), new Vector2(-260f, 480f), KvText.Get(40010), KvPlayUiTemplates.ContinueColor));
        master.buttonQuickChallengeRecall.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_RECALL_IMMEDIATE));
        master.buttonQuickChallengeRecall.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes one skill button with its texts and a dormant pulse. The power and cost texts come
    /// back through out parameters because the master rewrites them separately; the handler must
    /// name a method on the master's object.
    /// </summary>
    private static Button SkillButton(Transform bar, KvGameMaster master, string name, string title, float x, string handler, out Text power, out Text cost, string unit)
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(bar, name, Centre, new Vector2(140f, 110f), new Vector2(x, 0f), string.Empty, SkillColor));
        button.GetComponent<Image>()!.cornerRadius = 16f;
        Line(button.transform, "Title", title, 26, 30f, Color.white);
        Cell(button.transform, "PowerCaption", KvText.Get(40011), 20, -32f, 0f, 60f, Color.white);
        power = Cell(button.transform, "Power", "0", 20, 30f, 0f, 70f, GoldColor);
        // Only the exact unit "gold" gives the gold colour; any other string falls back to the gem
        // colour.
        cost = Cell(button.transform, "Cost", "0", 22, -25f, -30f, 80f, unit == "gold" ? GoldColor : GemColor);
        Cell(button.transform, "CostUnit", unit, 20, 38f, -30f, 60f, Color.white);
        // The pulse is prepared here but disabled, so the button keeps its normal size until other
        // code enables the tween.
        var pulse = button.gameObject.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(KvGameMaster.SkillPulseScale);
        pulse.enabled = false;
        // Starts unclickable; other code has to enable the button before its handler can be
        // reached by a tap.
        button.interactable = false;
        button.BindClick(master.gameObject, handler);
        return button;
    }

    /// <summary>
    /// A text of chosen width at a chosen offset, for rows that hold two texts. The cost row, for
    /// example, has the number from -65 to 15 and its unit from 8 to 68, within the button's half
    /// width of 70.
    /// </summary>
    private static Text Cell(Transform parent, string name, string text, int size, float x, float y, float width, Color color)
    {
        var cell = UIBuilder.CreateText(parent, name, Centre, new Vector2(width, 30f), new Vector2(x, y), text, size);
        cell.color = color;
        return cell;
    }

    /// <summary>
    /// A centred text 136 wide, which fits a 140 wide skill button with 2 units to spare on each
    /// side.
    /// </summary>
    private static Text Line(Transform parent, string name, string text, int size, float y, Color color)
    {
        var line = UIBuilder.CreateText(parent, name, Centre, new Vector2(136f, 30f), new Vector2(0f, y), text, size);
        line.color = color;
        return line;
    }

    /// <summary>
    /// A hidden bubble above a skill button: centred at 84 and 44 high, it begins at 62, while the
    /// button ends at 55. The game object is returned so that callers can switch bubble and text
    /// together.
    /// </summary>
    private static GameObject Tip(Transform bar, string name, string text, float x)
    {
        var tip = UIBuilder.CreateImage(bar, name, Centre, new Vector2(150f, 44f), new Vector2(x, 84f), TipColor);
        tip.cornerRadius = 12f;
        UIBuilder.CreateText(tip.transform, "Text", Centre, new Vector2(146f, 40f), Vector2.Zero, text, 20).color = GoldColor;
        tip.gameObject.SetActive(false);
        return tip.gameObject;
    }

    /// <summary>
    /// A hidden first-use panel spanning y 65 to 135. That overlaps the tip's 62 to 106 at the same
    /// x, so showing both for one skill puts them on top of each other.
    /// </summary>
    private static GameObject Guide(Transform bar, string name, float x)
    {
        var guide = UIBuilder.CreateImage(bar, name, Centre, new Vector2(150f, 70f), new Vector2(x, 100f), new Color(0.1f, 0.35f, 0.15f, 0.95f));
        guide.cornerRadius = 14f;
        UIBuilder.CreateText(guide.transform, "Caption", Centre, new Vector2(146f, 30f), new Vector2(0f, 16f), KvText.Get(40012), 20).color = Color.white;
        // The component is added before its text exists, so payGem is not yet set while
        // AddComponent runs.
        var tip = guide.gameObject.AddComponent<KvUITipSkill>();
        tip.payGem = UIBuilder.CreateText(guide.transform, "PayGem", Centre, new Vector2(146f, 30f), new Vector2(0f, -16f), "+ 0", 24);
        tip.payGem.color = GemColor;
        guide.gameObject.SetActive(false);
        return guide.gameObject;
    }

    private static Button ManageButton(Transform bar, string name, string label, float x, float y)
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(bar, name, Centre, new Vector2(110f, 105f), new Vector2(x, y), string.Empty, KvPlayUiTemplates.ContinueColor));
        button.GetComponent<Image>()!.cornerRadius = 16f;
        // Line makes its text 136 wide, more than this 110 wide button, so the width is cut to 106
        // here.
        Line(button.transform, "Label", label, 22, -28f, Color.white).rectTransform.sizeDelta = new Vector2(106f, 30f);
        button.interactable = false;
        return button;
    }

    // The three looks: a badge that reddens as the stage outgrows the knights.
    private static GameObject ManageLook(Transform button, string name, Color color)
    {
        // A corner radius of half the 44 unit side turns the square into a round badge.
        var look = UIBuilder.CreateImage(button, name, Centre, new Vector2(44f, 44f), new Vector2(0f, 18f), color);
        look.cornerRadius = 22f;
        look.gameObject.SetActive(false);
        return look.gameObject;
    }

    // A flat bar over the launcher's column on the board.
    private static void BuildSpearMark(KvGameMaster master)
    {
        var mark = new GameObject("SpearMark");
        // Centres the mark along the board's depth: with 8 rows of 2 units, for example, the depth
        // is 16 and the centre lies 8 below LeftTop.Z. The small height keeps it just above y 0.
        // The z scale below uses the same depth, so both lines must change together.
        mark.transform.position = new Vector3(BattleScene.LeftTop.X + 2f, 0.05f, BattleScene.LeftTop.Z - (BattleScene.Rows * BattleScene.TileSize / 2f));
        mark.transform.localScale = new Vector3(BattleScene.TileSize * 0.9f, 1f, BattleScene.Rows * BattleScene.TileSize);
        MeshRenderer.AddTo(mark, PrimitiveType.Plane, new Color(1f, 0.3f, 0.2f, 0.35f)).castShadows = false;
        mark.SetActive(false);
        master.objectSpearMark = mark;
    }

    // ---- stores -----------------------------------------------------------------------------

    private static Image StorePanel(Transform canvas, string name, string title, KvGameMaster master, out Transform panel)
    {
        // The dimming blocker is the parent of the panel, so switching this one object shows or
        // hides the whole window. It is returned as the store's root, while the out parameter
        // gives the box that content goes into.
        var dim = UIBuilder.CreateBlocker(canvas, name, KvPlayUiTemplates.Dim);
        var box = UIBuilder.CreateImage(dim.transform, "Panel", Centre, new Vector2(660f, 1000f), Vector2.Zero, KvPlayUiTemplates.PanelColor);
        box.cornerRadius = 28f;
        UIBuilder.CreateText(box.transform, "Title", Centre, new Vector2(600f, 70f), new Vector2(0f, 440f), title, 48).color = GoldColor;
        panel = box.transform;
        dim.gameObject.SetActive(false);
        return dim;
    }

    /// <summary>
    /// Creates the two balance displays, gems on the left and gold on the right. Callers unpack the
    /// pair by position and both are Text, so swapping the order would still compile and mix up the
    /// balances.
    /// </summary>
    private static (Text gem, Text gold) Held(Transform panel)
    {
        var gem = UIBuilder.CreateText(panel, "HaveGem", Centre, new Vector2(280f, 44f), new Vector2(-150f, 370f), "0", 32);
        gem.color = GemColor;
        UIBuilder.CreateText(panel, "HaveGemCaption", Centre, new Vector2(280f, 30f), new Vector2(-150f, 335f), KvText.Get(40013), 22).color = Color.white;
        var gold = UIBuilder.CreateText(panel, "HaveGold", Centre, new Vector2(280f, 44f), new Vector2(150f, 370f), "0", 32);
        gold.color = GoldColor;
        UIBuilder.CreateText(panel, "HaveGoldCaption", Centre, new Vector2(280f, 30f), new Vector2(150f, 335f), KvText.Get(40014), 22).color = Color.white;
        return (gem, gold);
    }

    private static Button Offer(Transform panel, KvGameMaster master, int n, string handler, out Text top, out Text bottom, Color topColor, Color bottomColor)
    {
        // Rows 0 to 3 land at 220, 90, -40 and -170, with 20 units between the 110 high buttons. A
        // fifth row at -300 would collide with the advert button at -310.
        var y = 220f - (n * 130f);
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(panel, "Offer" + n, Centre, new Vector2(560f, 110f), new Vector2(0f, y), string.Empty, OfferColor));
        button.GetComponent<Image>()!.cornerRadius = 18f;
        // Despite the parameter names the two texts stand side by side: top is the amount on the
        // left, bottom the price on the right.
        top = UIBuilder.CreateText(button.transform, "Amount", Centre, new Vector2(300f, 50f), new Vector2(-110f, 0f), "0", 36);
        top.color = topColor;
        bottom = UIBuilder.CreateText(button.transform, "Price", Centre, new Vector2(200f, 50f), new Vector2(160f, 0f), "0", 30);
        bottom.color = bottomColor;
        button.BindClick(master.gameObject, handler);
        return button;
    }

    /// <summary>
    /// Builds the advert row used by both stores. The target must be the object that has the
    /// handler: the master for the gold store, the gem store's root for the other. The result is
    /// unpacked by position, with the remaining time before the free count.
    /// </summary>
    private static (Button button, Image image, Text time, Text free) FreeAd(Transform panel, GameObject target, string handler)
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(panel, "WatchAd", Centre, new Vector2(560f, 110f), new Vector2(0f, -310f), string.Empty, KvPlayUiTemplates.AdColor));
        button.GetComponent<Image>()!.cornerRadius = 18f;

        // The advert mark goes gray while the advert cannot be watched.
        var image = UIBuilder.CreateImage(button.transform, "AdMark", Centre, new Vector2(64f, 64f), new Vector2(-230f, 0f), Color.white);
        image.cornerRadius = 12f;
        UIBuilder.CreateText(image.transform, "Text", Centre, new Vector2(60f, 40f), Vector2.Zero, KvText.Get(40015), 26).color = KvPlayUiTemplates.AdColor;
        UIBuilder.CreateText(button.transform, "Caption", Centre, new Vector2(220f, 40f), new Vector2(-60f, 18f), KvText.Get(40016), 28).color = Color.white;
        var free = UIBuilder.CreateText(button.transform, "NumberFree", Centre, new Vector2(220f, 40f), new Vector2(-60f, -22f), "0", 28);
        free.color = new Color(0.1f, 0.2f, 0.5f);
        // Empty at first, so no waiting time shows until other code writes one.
        var time = UIBuilder.CreateText(button.transform, "RemainTime", Centre, new Vector2(240f, 50f), new Vector2(150f, 0f), string.Empty, 30);
        time.color = Color.white;
        button.BindClick(target, handler);
        return (button, image, time, free);
    }

    private static void BuildGoldStore(Transform canvas, KvGameMaster master)
    {
        master.storeGoldRoot = StorePanel(canvas, "StoreGoldRoot", KvText.Get(40017), master, out var panel).gameObject;
        (master.textStoreGoldHaveGem, master.textStoreGoldHaveGold) = Held(panel);
        string[] buys = [nameof(KvGameMaster.ON_CLICK_STORE_GOLD_BUY0), nameof(KvGameMaster.ON_CLICK_STORE_GOLD_BUY1), nameof(KvGameMaster.ON_CLICK_STORE_GOLD_BUY2), nameof(KvGameMaster.ON_CLICK_STORE_GOLD_BUY3)];
        // The row number links the button, its handler and its text slots, so the handler list and
        // the master's text arrays need at least four entries.
        for (int n = 0; n < 4; n++)
        {
            // Gold gained is on the left and the gem price on the right; the gem store passes its
            // colours the other way for the amount.
            Offer(panel, master, n, buys[n], out var gold, out var gems, GoldColor, GemColor);
            master.textStoreGoldChangeGold[n] = gold;
            master.textStoreGoldUseGem[n] = gems;
        }

        // The gold store's free advert is the gem store's: it pays gems.
        var ad = FreeAd(panel, master.gameObject, nameof(KvGameMaster.ON_CLICK_STORE_GEM_FREE));
        (master.buttonStoreGoldWatchAd, master.imageStoreGoldWatchAd, master.textStoreGoldAdRemainTime, master.textStoreGoldNumberFree) = ad;
        var close = KvUiSound.AddTo(UIBuilder.CreateButton(panel, "Close", Centre, new Vector2(260f, 84f), new Vector2(0f, -430f), KvText.Get(40018), KvPlayUiTemplates.CloseColor));
        close.BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_STORE_GOLD_CLOSE));
    }

    private static void BuildGemStore(Transform canvas, KvGameMaster master)
    {
        var root = StorePanel(canvas, "StoreGemRoot", KvText.Get(40019), master, out var panel);
        master.storeGemRoot = root.gameObject;
        // Sits on the store root, so the clicks bound to ctrl.gameObject below go to that same
        // object.
        var ctrl = root.gameObject.AddComponent<CanvasShopGemCtrl>();
        (master.textStoreGemHaveGem, master.textStoreGemHaveGold) = Held(panel);
        string[] buys = [nameof(CanvasShopGemCtrl.OnClick_Purchase_Gem1), nameof(CanvasShopGemCtrl.OnClick_Purchase_Gem2), nameof(CanvasShopGemCtrl.OnClick_Purchase_Gem3), nameof(CanvasShopGemCtrl.OnClick_Purchase_Gem4)];
        for (int n = 0; n < 4; n++)
        {
            var offer = Offer(panel, master, n, buys[n], out var gems, out var price, GemColor, Color.white);
            // The purchase methods belong to CanvasShopGemCtrl, so the click is bound to the store
            // root that carries it.
            offer.BindClick(ctrl.gameObject, buys[n]);
            master.textStoreGemNumber[n] = gems;
            master.textStoreGemPrice[n] = price;
            var monthly = UIBuilder.CreateText(offer.transform, "Monthly", Centre, new Vector2(120f, 36f), new Vector2(-110f, -34f), string.Empty, 22);
            monthly.color = new Color(1f, 0.5f, 0.5f);
            // Raises the amount to make room for the monthly line: it now spans -15 to 35 and the
            // line below ends at -16. At its former height of 0 it would reach down to -25 and
            // overlap.
            gems.rectTransform.anchoredPosition = new Vector2(-110f, 10f);
            master.textStoreGemMonthly[n] = monthly;
        }

        var ad = FreeAd(panel, ctrl.gameObject, nameof(CanvasShopGemCtrl.OnClick_Free_Gem));
        (master.buttonStoreGemWatchAd, master.imageStoreGemWatchAd, master.textStoreGemAdRemainTime, master.textStoreGemNumberFree) = ad;
        // Takes the left half of the bottom row, from -275 to -15, with Close from 15 to 275. The
        // label reuses the text of the gold store's title.
        KvUiSound.AddTo(UIBuilder.CreateButton(panel, "ToGold", Centre, new Vector2(260f, 84f), new Vector2(-145f, -430f), KvText.Get(40017), KvPlayUiTemplates.PlayColor))
            .BindClick(ctrl.gameObject, nameof(CanvasShopGemCtrl.OnClick_Store_Gold));
        KvUiSound.AddTo(UIBuilder.CreateButton(panel, "Close", Centre, new Vector2(260f, 84f), new Vector2(145f, -430f), KvText.Get(40018), KvPlayUiTemplates.CloseColor))
            .BindClick(ctrl.gameObject, nameof(CanvasShopGemCtrl.OnClick_Close));

        // Created after the offers and buttons but before the message box, which places it between
        // them in the panel's child order. It starts hidden and is switched through the master's
        // field.
        var front = UIBuilder.CreateBlocker(panel, "FrontLayer", new Color(0f, 0f, 0f, 0.7f));
        UIBuilder.CreateText(front.transform, "Text", Centre, new Vector2(560f, 60f), Vector2.Zero, KvText.Get(40020), 34).color = Color.white;
        front.gameObject.SetActive(false);
        master.objectStoreGemFrontLayer = front.gameObject;

        var message = UIBuilder.CreateImage(panel, "StoreMessage", Centre, new Vector2(520f, 300f), Vector2.Zero, KvPlayUiTemplates.PanelColor);
        message.cornerRadius = 22f;
        UIBuilder.CreateText(message.transform, "Text", Centre, new Vector2(480f, 120f), new Vector2(0f, 50f), KvText.Get(40021), 30).color = Color.white;
        // Unlike the store's other bottom buttons, this one reports to the master, which also
        // holds the reference to the message box.
        KvUiSound.AddTo(UIBuilder.CreateButton(message.transform, "Confirm", Centre, new Vector2(220f, 80f), new Vector2(0f, -80f), KvText.Get(10002), KvPlayUiTemplates.PlayColor))
            .BindClick(master.gameObject, nameof(KvGameMaster.ON_CLICK_STORE_GEM_MESSAGE_CONFIRM));
        message.gameObject.SetActive(false);
        master.objectStoreMessage = message.gameObject;
    }
}
