namespace Game;

/// <summary>A step about one knight of the knight table; it shows nothing of its own.</summary>
public class KvTutorial_Weapon : KvTutorial
{
    public KvUIListItemWeapon? m_weapon_item;
    public int m_weapon_Slot;
    public int weaponId;

    protected override void Awake() => weaponId = WeaponAtSlot(m_weapon_Slot);
}
