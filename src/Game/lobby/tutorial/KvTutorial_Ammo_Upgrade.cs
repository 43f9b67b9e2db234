/*
 * Shows the power and price of one bullet synthesis and carries it out as a tutorial step. Awake
 * must resolve the bullet id before Start fills the texts and hooks the effect. A click runs
 * CoSynthesis, which sends the request when online and then plays the effect, whose end reaches
 * OnMade through callback and moves the chain on.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>The step on the synthesis: its next button makes one synthesis and, once confirmed, goes on when the effect ends.</summary>
public class KvTutorial_Ammo_Upgrade : KvTutorial
{
    public Text? m_textSourcePower1;
    public Text? m_textSourcePower2;
    public Text? m_textDestPower;
    public Text? m_textPriceUpgradeOne;
    public GameObject? m_effect_Upgrade;
    public int m_bullet_Slot;
    public int m_bullet_Id;
    public Action? callback;

    private bool listened;
    /// <summary>
    /// True only between a confirmed synthesis and the end of its effect, so OnMade ignores other
    /// plays of that effect.
    /// </summary>
    private bool awaiting;

    protected override void Awake()
    {
        m_bullet_Id = Popup_BulletBuy.BulletAtSlot(m_bullet_Slot);
        callback = OnMade;
    }

    protected override void Start()
    {
        Refresh();
        PanelWidgets.PlayEffect(m_effect_Upgrade, false, particles: true);
        listened = Listen(m_effect_Upgrade, () => callback?.Invoke());
    }

    public override void ON_CLICK_BUTTON() => StartCoroutine(CoSynthesis());

    private IEnumerator CoSynthesis()
    {
        SetInteractable(nextStepButton, false);
        bool confirmed = true;
        if (Online && KvGameMaster.Static is { } master)
        {
            int result = Popup_BulletBuy.Synthesis?.GetResultBullet(m_bullet_Id) ?? 0;
            // Confirmation is read from the result bullet's stock: 4 rising to 5 goes on, 4
            // staying 4 only gives the button back.
            int before = BulletStock(result);
            yield return StartCoroutine(master.BULLET_UPGRADE(m_bullet_Id, 1));
            confirmed = BulletStock(result) > before;
        }

        Refresh();
        if (!confirmed)
        {
            SetInteractable(nextStepButton, true);
            yield break;
        }

        // Must precede PlayThen: without a tweener it calls OnMade at once, which would return
        // early and leave the button off.
        awaiting = true;
        PlayThen(m_effect_Upgrade, listened, () => callback?.Invoke());
    }

    private void OnMade()
    {
        if (!awaiting)
        {
            return;
        }

        awaiting = false;
        SetInteractable(nextStepButton, true);
        ON_NEXT();
    }

    private void Refresh()
    {
        var bullets = Popup_BulletBuy.Bullets;
        var synthesis = Popup_BulletBuy.Synthesis;
        string source = Popup_BulletBuy.PowerText(bullets?.GetPower(m_bullet_Id) ?? -1);
        SetText(m_textSourcePower1, source);
        SetText(m_textSourcePower2, source);
        SetText(m_textDestPower, Popup_BulletBuy.PowerText(bullets?.GetPower(synthesis?.GetResultBullet(m_bullet_Id) ?? 0) ?? -1));
        int gold = synthesis?.GetPriceGold(m_bullet_Id) ?? -1;
        // A gold price above zero wins; gold 0 with gem 5 shows 5.
        KvGameMaster.SetDigitWithScaling(gold > 0 ? gold : synthesis?.GetPriceGem(m_bullet_Id) ?? -1, m_textPriceUpgradeOne);
    }
}
