using RwSocket;

namespace Game;

/// <summary>The names of the management panel's bullet popups, forwarded to their controller on the game master's object.</summary>
public partial class KvGameMaster
{
    private BulletPopupsController? bulletPopups;

    /// <summary>The popups' controller, made by the scene builder that makes the popups.</summary>
    public BulletPopupsController? BulletPopups => bulletPopups ? bulletPopups : bulletPopups = GetComponent<BulletPopupsController>();

    public Popup_BulletBuy? m_scriptBuyBullet => BulletPopups?.buy;

    public Popup_BulletUpgrade? m_scriptUpgradeBullet => BulletPopups?.synthesis;

    /// <summary>The synthesis rows the purchase routines price with, for the popups to show the same.</summary>
    public KvCSVParserSynthesis? SynthesisRows => Synthesis;

    public void ON_CLICK_BULLET_BUY(int inSlot) => BulletPopups?.OpenBuy(inSlot);

    public void ON_CLICK_BULLET_BUY_CANCEL() => BulletPopups?.CloseBuy();

    public void ON_CLICK_BULLET_UPGRADE(int inSlot) => BulletPopups?.OpenSynthesis(inSlot);

    public void ON_CLICK_BULLET_UPGRADE_CANCEL() => BulletPopups?.CloseSynthesis();

    /// <summary>A confirmed purchase or synthesis refreshes the popup shown.</summary>
    public void RefreshBulletPopupAfter(ItemActionType action) => BulletPopups?.RefreshAfter(action);
}
