using Engine;
using Engine.UI;

namespace Game;

/// <summary>The step at the way from the purchase popup to the synthesis: the bullet's power and stock.</summary>
public class KvTutorial_Ammo_Goto_Upgrade : KvTutorial
{
    public Text? m_textPower;
    public Text? m_textTotal;
    public Text? m_textInUsed;
    public Text? m_textSurplus;
    public GameObject? m_effect_Buy;
    public int m_bullet_Slot;
    public int m_bullet_Id;

    protected override void Awake() => m_bullet_Id = Popup_BulletBuy.BulletAtSlot(m_bullet_Slot);

    protected override void Start()
    {
        SetText(m_textPower, Popup_BulletBuy.PowerText(Popup_BulletBuy.Bullets?.GetPower(m_bullet_Id) ?? -1));
        ShowStock(m_bullet_Id, m_textTotal, m_textInUsed, m_textSurplus);
        PanelWidgets.PlayEffect(m_effect_Buy, false, particles: true);
    }
}
