/*
 * Builds the reward popup in code and fills it from one RewardContainer at a time. Build returns
 * it hidden; RewardPopupMgr then calls SetInfo and activates it for each queued reward. While
 * enabled it registers its OK handler with KvSceneManager, so the back key and the button close it
 * the same way. The handler hides the popup and broadcasts EVENT_POPUP_REWARD_CLOSED, on which the
 * manager shows the next reward. The popup only displays; granting is done by the manager.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>The modal reward popup: the reward's icon, explanation and amount, and OK (the back key too).</summary>
public class Popup_Reward : Behaviour
{
    private const int TitleId = 10185;
    private const int OkId = 10002;
    private const int AcquiredId = 10186;
    private const int PowerId = 10072;
    private const int UnknownBulletId = 10188;
    private const int LevelId = 10260;
    private const int HeroCouponId = 10268;
    private const int BallCouponId = 10269;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // Kinds 0-3, 6 and 7 have an icon; the others none.
    [StaticCache("fixed icon looks")]
    private static readonly (Color colour, string letter)?[] Icons =
    [
        (new Color(0.95f, 0.76f, 0.2f), "G"),
        (new Color(0.45f, 0.85f, 0.95f), "D"),
        (new Color(0.7f, 0.7f, 0.75f), "P"),
        (new Color(0.9f, 0.5f, 0.3f), "B"),
        null,
        null,
        (new Color(0.6f, 0.9f, 0.5f), "C"),
        (new Color(0.85f, 0.6f, 0.95f), "C"),
    ];

    public KvUITextFromTable? m_textExplanation;

    /// <summary>One icon per reward kind, by its value; missing entries for kinds without one.</summary>
    public GameObject?[] m_arrIcon = [];

    public Text? m_textAmount;

    public Button? m_btnOK;

    public eREWARD_TYPE m_eType = eREWARD_TYPE.UNKNOWN;

    public int m_iAmount;

    /// <summary>
    /// Selects the bullet name when the kind is BULLET; the wording of other kinds does not depend
    /// on it.
    /// </summary>
    public int m_iID;

    /// <summary>
    /// The level shown in the name of the two coupon kinds.
    /// </summary>
    public int m_iSubID;

    public static Popup_Reward Build(Transform parent)
    {
        var root = UIBuilder.CreateRect(parent, "Popup_Reward", Vector2.Zero, Vector2.One, Vector2.Zero).gameObject;
        // Hidden before the component is added, so the close handler is not registered while
        // building. RewardPopupMgr.ShowPopup also reads an active popup as one still on screen, so
        // it must start inactive.
        root.SetActive(false);
        var popup = root.AddComponent<Popup_Reward>();
        UIBuilder.CreateBlocker(root.transform, "Dim", new Color(0f, 0f, 0f, 0.6f));
        var panel = UIBuilder.CreateImage(root.transform, "Panel", Centre, new Vector2(560f, 520f), Vector2.Zero, new Color(0.14f, 0.16f, 0.23f));
        panel.cornerRadius = 24f;
        var t = panel.transform;
        var title = UIBuilder.CreateText(t, "Title", Centre, new Vector2(500f, 60f), new Vector2(0f, 200f), PopupCtrl.GetString(TitleId), 40);
        title.color = new Color(1f, 0.86f, 0.35f);
        // Same length as Icons, so an index is the reward kind's value. Kinds 4 and 5 are skipped
        // below and stay null, which SetInfo tolerates.
        popup.m_arrIcon = new GameObject?[Icons.Length];
        for (var k = 0; k < Icons.Length; k++)
        {
            if (Icons[k] is not { } icon)
            {
                continue;
            }

            var image = UIBuilder.CreateImage(t, "Icon" + k, Centre, new Vector2(140f, 140f), new Vector2(0f, 70f), icon.colour);
            image.cornerRadius = 42f;
            var letter = UIBuilder.CreateText(image.transform, "Letter", Centre, new Vector2(140f, 100f), Vector2.Zero, icon.letter, 64);
            letter.color = new Color(0.1f, 0.1f, 0.15f);
            // All icons share one position, so they start hidden and SetInfo turns on at most one.
            image.gameObject.SetActive(false);
            popup.m_arrIcon[k] = image.gameObject;
        }

        var explanation = UIBuilder.CreateText(t, "Explanation", Centre, new Vector2(520f, 84f), new Vector2(0f, -45f), "", 30);
        explanation.color = Color.white;
        popup.m_textExplanation = explanation.gameObject.AddComponent<KvUITextFromTable>();
        popup.m_textAmount = UIBuilder.CreateText(t, "Amount", Centre, new Vector2(500f, 64f), new Vector2(0f, -125f), "", 48);
        popup.m_textAmount.color = new Color(1f, 0.86f, 0.35f);
        popup.m_btnOK = KvUiSound.AddTo(UIBuilder.CreateButton(t, "OK", Centre, new Vector2(220f, 80f), new Vector2(0f, -200f), PopupCtrl.GetString(OkId), new Color(0.22f, 0.42f, 0.7f)));
        // Bound by method name on root, the object that carries this component.
        popup.m_btnOK.BindClick(root, nameof(OnClick_PopupReward_OK));
        return popup;
    }

    public void SetInfo(RewardContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        m_eType = container.eType;
        m_iAmount = container.iAmount;
        m_iID = container.iID;
        m_iSubID = container.iSubID;
        // One popup serves the whole queue, so the previous reward's icon has to be cleared.
        foreach (var icon in m_arrIcon)
        {
            icon?.SetActive(false);
        }

        var name = m_eType switch
        {
            eREWARD_TYPE.GOLD => Text(KvStringID.GOLD),
            eREWARD_TYPE.GEM => Text(KvStringID.GEM),
            eREWARD_TYPE.PARTS => Text(KvStringID.PARTS),
            eREWARD_TYPE.BULLET => BulletName(m_iID),
            eREWARD_TYPE.UPGRADE_COUPON_CANNONBALL => CouponName(BallCouponId, m_iSubID),
            eREWARD_TYPE.UPGRADE_COUPON_HERO => CouponName(HeroCouponId, m_iSubID),
            _ => null,
        };
        // Null marks a kind without wording here, which gets neither icon nor explanation; its
        // amount is still written below. A listed kind whose text is missing gives an empty
        // string, not null, and so still shows its icon.
        if (name is not null)
        {
            // Guards against an icon array shorter than the enum, such as the empty default before
            // Build fills it.
            if ((int)m_eType < m_arrIcon.Length)
            {
                m_arrIcon[(int)m_eType]?.SetActive(true);
            }

            m_textExplanation?.SetString(name + " " + Text(AcquiredId));
        }

        KvGameMaster.SetDigitWithScaling(m_iAmount, m_textAmount);
    }

    public void OnClick_PopupReward_OK()
    {
        // Must come before the broadcast: RewardPopupMgr answers it with ShowPopup, which returns
        // early while this object is active, and the next reward would stay queued. With more
        // rewards waiting, the popup can be active again when the broadcast returns.
        gameObject.SetActive(false);
        JxEventListener.Broadcast(GameEvents.EVENT_POPUP_REWARD_CLOSED);
    }

    /// <summary>
    /// Paired with OnDisable, so the back key reaches this handler only while the popup is enabled.
    /// </summary>
    protected override void OnEnable() => KvSceneManager.Static?.RegisterClose(OnClick_PopupReward_OK);

    protected override void OnDisable() => KvSceneManager.Static?.UnregisterClose(OnClick_PopupReward_OK);

    private static string BulletName(int id)
    {
        var data = KvData.Static;
        var power = data?.dataAmmoTable.GetPower(id) ?? 0;
        var nameKey = data?.dataBulletTable.GetDataInt(id, "name") ?? -1;
        var name = nameKey > 0 ? Text(nameKey) : "";
        // Reached when the bullet has no name key (0 or -1) and also when its key gives an empty
        // text; both fall back to the unknown-bullet text.
        if (string.IsNullOrEmpty(name))
        {
            name = Text(UnknownBulletId);
        }

        return Text(PowerId) + " " + power + " " + name;
    }

    private static string CouponName(int id, int level) =>
        KvData.Static?.GetString(id, KvData.Static.GetString(LevelId, level)) ?? "";

    private static string Text(int id) => KvData.Static?.GetString(id) ?? "";
}
