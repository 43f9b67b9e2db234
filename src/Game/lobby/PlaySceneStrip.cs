/*
 * Builds the strip, the challenge button, the coupon button and two popups out of plain boxes,
 * images and texts, and wires each finished object into the fields of the component that runs it.
 * Build is the entry point: it places the strip and buttons under the lobby root, the popups under
 * the window root, and stores both popup roots on the game master. Repeated pieces such as wave
 * slots, reward markers and coupon rows are made once as inactive templates. KindIcons is shared
 * by the strip's markers and the bonus popup, so its order matters to both.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The lobby's stage strip and challenge button, and among the lobby's windows the wave-clear bonus popup
/// and the coupon list.
/// </summary>
[PlaySceneGroup(320)]
public static class PlaySceneStrip
{
    // Design points (from the screen's centre, y up).
    public static readonly Vector2 StripAt = new(0f, -330f);
    public static readonly Vector2 ChallengeAt = new(250f, -190f);
    public static readonly Vector2 CouponAt = new(250f, -470f);
    /// <summary>
    /// The strip's ends lie at x = -297 and 297. A 60-point wave slot centred on an end would reach
    /// 327, still inside the 360 half width of the strip's 720-point box.
    /// </summary>
    public const float StripHalfWidth = 297f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Panel = new(0.14f, 0.16f, 0.23f);
    private static readonly Color Gold = new(1f, 0.86f, 0.35f);
    private static readonly Color Cleared = new(0.3f, 0.62f, 0.38f);
    private static readonly Color CurrentColour = new(0.95f, 0.7f, 0.2f);
    private static readonly Color Locked = new(0.3f, 0.32f, 0.38f);

    // Marker icons by StageNavigation.RewardType value: gold, gem, bullet, parts.
    [StaticCache("fixed marker looks")]
    private static readonly (Color colour, string letter)[] KindIcons =
    [
        (new Color(0.95f, 0.76f, 0.2f), "G"),
        (new Color(0.45f, 0.85f, 0.95f), "D"),
        (new Color(0.9f, 0.5f, 0.3f), "B"),
        (new Color(0.7f, 0.7f, 0.75f), "P"),
    ];

    public static void Build(PlaySceneContext scene)
    {
        // The lobby root is required, while a missing window root only moves the popups under the
        // lobby itself.
        ArgumentNullException.ThrowIfNull(scene);
        var lobby = scene.lobbyRoot ?? throw new InvalidOperationException("the stage strip needs the lobby root");
        var windows = scene.lobbyWindows ?? lobby;
        BuildStrip(lobby);
        BuildChallengeButton(lobby);
        var master = scene.master;
        // The master keeps the popup's root object rather than its component; the root is inactive
        // when it is handed over.
        master.canvasAddClearRewardPopup = BuildClearBonus(windows, scene.masterObject).gameObject;
        master.canvasCoupon = BuildCoupons(windows, scene.masterObject).gameObject;
        // The click is bound to the master object, whose KvGameMaster opens the coupon list; the
        // list's close button goes back to the same object.
        KvUiSound.AddTo(UIBuilder.CreateButton(lobby, "Coupons", Centre, new Vector2(180f, 72f), CouponAt, KvText.Get(40105), new Color(0.45f, 0.35f, 0.6f)))
            .BindClick(scene.masterObject, nameof(KvGameMaster.ON_CLICK_COUPON_POPUP_OPEN));
    }

    public static StageNavigation BuildStrip(Transform parent)
    {
        var root = UIBuilder.CreateBox(parent, "StageNavigation", Centre, new Vector2(720f, 200f), StripAt).gameObject;
        var strip = root.AddComponent<StageNavigation>();
        // The strip's own object is also the parent it is given for its slots, so slot positions
        // share one space with the two end points below.
        strip.m_parentSlot = root;
        // The end points have no size and draw nothing; they only carry a position.
        strip.m_startPosition = UIBuilder.CreateBox(root.transform, "Start", Centre, Vector2.Zero, new Vector2(-StripHalfWidth, 0f)).gameObject;
        strip.m_endPosition = UIBuilder.CreateBox(root.transform, "End", Centre, Vector2.Zero, new Vector2(StripHalfWidth, 0f)).gameObject;
        // Both templates are inactive children of the strip, so they do not show by themselves.
        strip.m_prefabNaviSlot = WaveSlot(root.transform);
        strip.m_prefabRewardSlot = RewardMarker(root.transform);
        return strip;
    }

    private static GameObject WaveSlot(Transform parent)
    {
        // A slot holds three full-size looks stacked on the same spot: clear, current and locked.
        // All three are left on here, so whoever uses the slot has to pick the one to show.
        var box = UIBuilder.CreateBox(parent, "WaveSlot", Centre, new Vector2(60f, 60f));
        var slot = box.gameObject.AddComponent<StageNavigationSlot>();
        (slot.m_objClear, slot.m_textClearWave) = Look(box.transform, "Clear", Cleared, Color.white);
        (slot.m_objCurrent, slot.m_textCurrentWave) = Look(box.transform, "Current", CurrentColour, new Color(0.1f, 0.1f, 0.15f));
        (slot.m_objLock, slot.m_textLockWave) = Look(box.transform, "Lock", Locked, new Color(0.75f, 0.76f, 0.8f));
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    /// <summary>
    /// The wave number is a child of the coloured box, so switching the box off hides its number
    /// too. The text starts empty and is returned with the box for the slot to fill.
    /// </summary>
    private static (GameObject, Text) Look(Transform parent, string name, Color colour, Color ink)
    {
        var image = UIBuilder.CreateImage(parent, name, Centre, new Vector2(60f, 60f), Vector2.Zero, colour);
        image.cornerRadius = 14f;
        var text = UIBuilder.CreateText(image.transform, "Wave", Centre, new Vector2(58f, 40f), Vector2.Zero, "", 24);
        text.color = ink;
        return (image.gameObject, text);
    }

    private static GameObject RewardMarker(Transform parent)
    {
        // A marker carries two complete icon sets, one for a reward still to get and one for a
        // reward received, each under its own root so that a set can be switched as a whole.
        var box = UIBuilder.CreateBox(parent, "RewardSlot", Centre, new Vector2(56f, 56f));
        var marker = box.gameObject.AddComponent<StageNavigationRewardSlot>();
        marker.m_objGet = Icons(box.transform, "Get", out marker.m_objGetIcon);
        marker.m_objRecived = Icons(box.transform, "Recived", out marker.m_objRecivedIcon);
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    private static GameObject Icons(Transform parent, string name, out GameObject?[] icons)
    {
        var root = UIBuilder.CreateBox(parent, name, Centre, new Vector2(56f, 56f)).gameObject;
        icons = new GameObject?[KindIcons.Length];
        // Icon k takes its look from KindIcons[k], so the array's index is the reward type's
        // value: 0 is gold and 3 is parts. Reordering KindIcons would put the wrong picture on a
        // reward. No icon is hidden here.
        for (var k = 0; k < KindIcons.Length; k++)
        {
            icons[k] = Badge(root.transform, "Icon" + k, KindIcons[k].colour, KindIcons[k].letter, 48f);
        }

        return root;
    }

    private static GameObject Badge(Transform parent, string name, Color colour, string letter, float size)
    {
        var image = UIBuilder.CreateImage(parent, name, Centre, new Vector2(size, size), Vector2.Zero, colour);
        // Half the size as radius makes the square a circle: a 48-point badge gets radius 24 and a
        // 24-point letter, a 130-point one radius 65 and a 65-point letter.
        image.cornerRadius = size * 0.5f;
        // LetterMarkScanner finds marks by the name "Letter" on a text whose parent has an Image,
        // then swaps in the currency sprite. Renaming this child or putting an object between the
        // two would leave the plain letter showing.
        UIBuilder.CreateText(image.transform, "Letter", Centre, new Vector2(size, size * 0.7f), Vector2.Zero, letter, (int)(size * 0.5f)).color = new Color(0.1f, 0.1f, 0.15f);
        return image.gameObject;
    }

    private static void BuildChallengeButton(Transform parent)
    {
        // The controller sits on this holder and not on the button, so hiding the button does not
        // deactivate the controller's own object. The holder has no size and lies at the lobby's
        // centre, which keeps ChallengeAt a centre offset.
        var holder = UIBuilder.CreateBox(parent, "ChallengeBtnCtrl", Centre, Vector2.Zero).gameObject;
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(holder.transform, "Challenge", Centre, new Vector2(180f, 72f), ChallengeAt, KvText.Get(40066), new Color(0.62f, 0.3f, 0.25f)));
        button.gameObject.SetActive(false);
        holder.AddComponent<ChallengeBtnCtrl>().m_btnChallenge = button.gameObject;
    }

    public static Popup_AddClearReward BuildClearBonus(Transform parent, GameObject master)
    {
        var root = UIBuilder.CreateRect(parent, "AddClearRewardPopup", Vector2.Zero, Vector2.One, Vector2.Zero).gameObject;
        // Switched off before the component and its widgets are added, so the popup is not active
        // while its fields are still unset.
        root.SetActive(false);
        var popup = root.AddComponent<Popup_AddClearReward>();
        UIBuilder.CreateBlocker(root.transform, "Dim", new Color(0f, 0f, 0f, 0.6f));
        var panel = UIBuilder.CreateImage(root.transform, "Panel", Centre, new Vector2(580f, 640f), Vector2.Zero, Panel);
        panel.cornerRadius = 24f;
        var t = panel.transform;
        popup.m_textCongratulations = Label(t, "Congratulations", 260f, 40, Gold);
        popup.m_textWaveClearMsg = Label(t, "WaveClearMsg", 200f, 30, Color.white);
        // The indexes follow KindIcons: 0 gold, 1 gem, 3 parts. Index 2, the bullet, has no
        // picture in this popup.
        popup.m_objGold = Badge(t, "Gold", KindIcons[0].colour, KindIcons[0].letter, 130f);
        popup.m_objGem = Badge(t, "Gem", KindIcons[1].colour, KindIcons[1].letter, 130f);
        popup.m_objParts = Badge(t, "Parts", KindIcons[3].colour, KindIcons[3].letter, 130f);
        // Badge places its image at the parent's centre, so the three pictures are moved up to the
        // knight's spot. They can share it because PopupOpen hides them all and then shows at most
        // one.
        foreach (var picture in (GameObject[])[popup.m_objGold, popup.m_objGem, popup.m_objParts])
        {
            picture.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, 80f);
        }

        popup.m_imageKnight = UIBuilder.CreateImage(t, "Knight", Centre, new Vector2(130f, 130f), new Vector2(0f, 80f), Color.white);
        popup.m_textRewardType = Label(t, "RewardType", -20f, 32, Color.white);
        popup.m_textCount = Label(t, "Count", -75f, 44, Gold);
        popup.m_textGet = Label(t, "Get", -130f, 28, Color.white);
        popup.m_buttonAd = KvUiSound.AddTo(UIBuilder.CreateButton(t, "Ad", Centre, new Vector2(300f, 80f), new Vector2(0f, -230f), KvText.Get(40106), new Color(0.3f, 0.55f, 0.3f)));
        // Both buttons call the popup component on this root, which passes the click on to the
        // game master.
        popup.m_buttonAd.BindClick(root, nameof(Popup_AddClearReward.ON_CLICK_ADD_CLEAR_REWARD_AD));
        KvUiSound.AddTo(UIBuilder.CreateButton(t, "Close", Centre, new Vector2(72f, 72f), new Vector2(245f, 275f), "X", new Color(0.62f, 0.24f, 0.22f)))
            .BindClick(root, nameof(Popup_AddClearReward.On_Click_Popup_Close));
        _ = master;
        return popup;
    }

    private static Text Label(Transform parent, string name, float y, int size, Color colour)
    {
        // The box is 16 points taller than the font size, so a 40-point label gets a 56-point
        // line.
        var text = UIBuilder.CreateText(parent, name, Centre, new Vector2(520f, size + 16f), new Vector2(0f, y), "", size);
        text.color = colour;
        return text;
    }

    public static Popup_Coupon BuildCoupons(Transform parent, GameObject master)
    {
        var root = UIBuilder.CreateRect(parent, "CouponPopup", Vector2.Zero, Vector2.One, Vector2.Zero).gameObject;
        root.SetActive(false);
        UIBuilder.CreateBlocker(root.transform, "Dim", new Color(0f, 0f, 0f, 0.6f));
        var panel = UIBuilder.CreateImage(root.transform, "Panel", Centre, new Vector2(620f, 860f), Vector2.Zero, Panel);
        panel.cornerRadius = 24f;
        var t = panel.transform;
        var title = UIBuilder.CreateText(t, "Title", Centre, new Vector2(480f, 60f), new Vector2(0f, 380f), KvText.Get(40105), 40);
        title.color = Gold;
        KvUiSound.AddTo(UIBuilder.CreateButton(t, "Close", Centre, new Vector2(72f, 72f), new Vector2(265f, 385f), "X", new Color(0.62f, 0.24f, 0.22f)))
            .BindClick(master, nameof(KvGameMaster.ON_CLICK_COUPON_POPUP_CLOSE));
        var list = UIBuilder.CreateScrollList(t, "List", Centre, new Vector2(580f, 720f), new Vector2(0f, -40f), new Color(0.1f, 0.11f, 0.16f));
        var popup = root.AddComponent<Popup_Coupon>();
        // Rows belong in the scroll list's content object. The two templates below hang on the
        // panel instead, so the content starts without them.
        popup.m_objRootContent = list.content!.gameObject;
        popup.m_objTemplateHero = CouponRow(t, "HeroCoupon", 10268, 10602, new Color(0.85f, 0.6f, 0.95f));
        popup.m_objTemplateCannonBall = CouponRow(t, "CannonBallCoupon", 10269, 10603, new Color(0.6f, 0.9f, 0.5f));
        var none = UIBuilder.CreateText(t, "NoCoupon", Centre, new Vector2(520f, 60f), new Vector2(0f, 0f), PopupCtrl.GetString(10604), 30);
        none.color = Color.white;
        // Kept as an object rather than a text, because its wording is fixed here and only its
        // visibility is left to the popup.
        popup.m_textNoCoupon = none.gameObject;
        return popup;
    }

    private static GameObject CouponRow(Transform parent, string name, int nameId, int explanationId, Color colour)
    {
        // Across the 560-point row the icon spans x -265 to -185, the texts -175 to 185 and the
        // amount 195 to 275. Widening one part by more than 10 points makes it touch its
        // neighbour.
        var row = UIBuilder.CreateButton(parent, name, Centre, new Vector2(560f, 130f), Vector2.Zero, "", new Color(0.2f, 0.23f, 0.32f));
        var slot = row.gameObject.AddComponent<CouponSlot>();
        // The click goes to the CouponSlot on the row itself, not to the popup or the master.
        row.BindClick(row.gameObject, nameof(CouponSlot.OnClick_Coupon));
        slot.m_imgIcon = UIBuilder.CreateImage(row.transform, "Icon", Centre, new Vector2(80f, 80f), new Vector2(-225f, 0f), colour);
        slot.m_imgIcon.cornerRadius = 20f;
        slot.m_textCouponName = TableText(row.transform, "Name", new Vector2(5f, 25f), 60f, 24, nameId);
        slot.m_textCouponExplane = TableText(row.transform, "Explanation", new Vector2(5f, -34f), 36f, 22, explanationId);
        slot.m_textCouponAmount = UIBuilder.CreateText(row.transform, "Amount", Centre, new Vector2(80f, 40f), new Vector2(235f, 0f), "", 26, TextAnchor.MiddleRight);
        slot.m_textCouponAmount.color = Gold;
        row.gameObject.SetActive(false);
        return row.gameObject;
    }

    private static KvUITextFromTable TableText(Transform parent, string name, Vector2 at, float height, int size, int id)
    {
        // The text is created empty and only the table id is set; the wording is left to the
        // KvUITextFromTable component.
        var text = UIBuilder.CreateText(parent, name, Centre, new Vector2(360f, height), at, "", size, TextAnchor.MiddleLeft);
        text.color = Color.white;
        var table = text.gameObject.AddComponent<KvUITextFromTable>();
        table.tableId = id;
        return table;
    }
}
