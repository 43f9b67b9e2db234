using Engine.UI;

namespace Game;

/// <summary>The step at a bullet slot: shows how many of that bullet the player has.</summary>
public class KvTutorial_Ammo_Click : KvTutorial
{
    public Text? textAmmo;
    public int m_bullet_Slot;
    public int m_bullet_Id;

    protected override void Awake() => m_bullet_Id = Popup_BulletBuy.BulletAtSlot(m_bullet_Slot);

    protected override void Start() => SetText(textAmmo, BulletStock(m_bullet_Id).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
