using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>The modal reward popup: the reward's kind and amount, and OK (the back key too).</summary>
public class Popup_Reward : Behaviour
{
    private const int TitleId = 10185;
    private const int OkId = 10002;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public Text? m_textExplanation;

    public Image? m_imgIcon;

    public Text? m_textIcon;

    public Text? m_textAmount;

    public Button? m_btnOK;

    public eREWARD_TYPE m_eType = eREWARD_TYPE.UNKNOWN;

    public int m_iAmount;

    public int m_iID;

    public int m_iSubID;

    public static Popup_Reward Build(Transform parent)
    {
        var panel = UIBuilder.CreateImage(parent, "Popup_Reward", Centre, new Vector2(560f, 520f), Vector2.Zero, new Color(0.14f, 0.16f, 0.23f));
        panel.cornerRadius = 24f;
        panel.gameObject.SetActive(false);
        var popup = panel.gameObject.AddComponent<Popup_Reward>();
        popup.m_textExplanation = UIBuilder.CreateText(panel.transform, "Explanation", Centre, new Vector2(500f, 70f), new Vector2(0f, 180f), PopupCtrl.GetString(TitleId), 44);
        popup.m_textExplanation.color = Color.white;
        popup.m_imgIcon = UIBuilder.CreateImage(panel.transform, "Icon", Centre, new Vector2(150f, 150f), new Vector2(0f, 40f), Color.white);
        popup.m_imgIcon.cornerRadius = 75f;
        popup.m_textIcon = UIBuilder.CreateText(popup.m_imgIcon.transform, "Kind", Centre, new Vector2(150f, 60f), Vector2.Zero, "", 30);
        popup.m_textIcon.color = new Color(0.1f, 0.1f, 0.15f);
        popup.m_textAmount = UIBuilder.CreateText(panel.transform, "Amount", Centre, new Vector2(500f, 70f), new Vector2(0f, -80f), "", 52);
        popup.m_textAmount.color = new Color(1f, 0.86f, 0.35f);
        popup.m_btnOK = KvUiSound.AddTo(UIBuilder.CreateButton(panel.transform, "OK", Centre, new Vector2(220f, 80f), new Vector2(0f, -190f), PopupCtrl.GetString(OkId), new Color(0.22f, 0.42f, 0.7f)));
        popup.m_btnOK.BindClick(panel.gameObject, nameof(OnClick_PopupReward_OK));
        return popup;
    }

    public void SetInfo(RewardContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        m_eType = container.eType;
        m_iAmount = container.iAmount;
        m_iID = container.iID;
        m_iSubID = container.iSubID;
        if (m_textAmount is not null)
        {
            m_textAmount.text = "x " + m_iAmount.ToString("N0", CultureInfo.CurrentCulture);
        }

        var (colour, kind) = m_eType switch
        {
            eREWARD_TYPE.GOLD => (new Color(0.95f, 0.76f, 0.2f), "GOLD"),
            eREWARD_TYPE.GEM => (new Color(0.45f, 0.85f, 0.95f), "GEM"),
            eREWARD_TYPE.PARTS => (new Color(0.7f, 0.7f, 0.75f), "PARTS"),
            eREWARD_TYPE.BULLET => (new Color(0.9f, 0.5f, 0.3f), "BULLET"),
            eREWARD_TYPE.UPGRADE_COUPON_CANNONBALL or eREWARD_TYPE.UPGRADE_COUPON_HERO => (new Color(0.6f, 0.9f, 0.5f), "COUPON"),
            _ => (new Color(0.5f, 0.5f, 0.55f), ""),
        };
        if (m_imgIcon is not null)
        {
            m_imgIcon.color = colour;
        }

        if (m_textIcon is not null)
        {
            m_textIcon.text = kind;
        }
    }

    public void OnClick_PopupReward_OK()
    {
        gameObject.SetActive(false);
        JxEventListener.Broadcast(GameEvents.EVENT_POPUP_REWARD_CLOSED);
    }

    protected override void OnEnable() => KvSceneManager.Static?.RegisterClose(OnClick_PopupReward_OK);

    protected override void OnDisable() => KvSceneManager.Static?.UnregisterClose(OnClick_PopupReward_OK);
}
