/*
 * Shows one hero's next upgrade and sends the request for it. Initialize registers the close
 * action, stores the hero and calls RefreshUI, which fills the texts or closes the dialog if no
 * upgrade is possible. A tap goes through Try to CoTryUpgrade, which checks the payment, locks the
 * buttons and waits for the server's confirmation. The upgrading flag ties these together: it
 * refuses a second tap and keeps the buttons locked through a refresh. The dialog does not refresh
 * itself after a confirmation.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// The hero upgrade dialog: the hero's name, level, star and icon, its power and both skills now and at the
/// next level, and the gem cost; one level for gems or for a hero coupon of that level.
/// </summary>
public class KvUIDialogUpgrade : Behaviour
{
    public const int LevelFormatId = 10260;
    public const int PowerCaptionId = 10072;

    public Text? textName;
    public Text? textCurLevel;
    public Text? textCostGem;
    public Text? textCostGem_Disabled;
    public Image? imageIcon;
    public Image? imageStar;
    public Text? textBefore0;
    public Text? textBefore1;
    public Text? textBefore2;
    public Text? textAfter0;
    public Text? textAfter1;
    public Text? textAfter2;
    public Button? buttonUpgrade_GoldGem;
    public Button? buttonCancel;
    public SkeletonAnimation? scriptSkeletonAnim_NextLevel;
    public SkeletonAnimation? scriptSkeletonAnim_Gem;
    public SkeletonAnimation? scriptSkeletonAnim_Coupon;
    public GameObject? m_objBtnEffect_Coupon;
    public GameObject? m_objBtnEffect_Gem;
    public GameObject? m_objDisabledBtn_UpgradeGem;
    public GameObject? objectTip1;
    public GameObject? objectTip2;
    public int knightId;
    public int upgradeId;
    /// <summary>
    /// Read from the inventory only in RefreshUI. CoTryUpgrade counts its target level from this
    /// copy, so a raised level needs a refresh before the next tap.
    /// </summary>
    public int levelCurrent;
    public int upgradeCost;

    /// <summary>The coupon path's button, locked with the gem button while a request is on its way.</summary>
    public Button? buttonUpgrade_Coupon;

    /// <summary>Where the upgrade goes for the server's confirmation; tests hand in their own.</summary>
    public IServerConfirm? serverConfirm = ServerConfirmHelper.Confirm;

    // True from a tap until its confirmation has ended: a double tap never raises the hero twice.
    private bool upgrading;

    public bool IsUpgrading => upgrading;

    public void Initialize(int inId)
    {
        // Registered before the refresh, because RefreshUI may close the dialog at once and
        // unregister; the other way round, a hidden dialog would stay registered.
        KvSceneManager.Static?.RegisterClose(OnClose_HeroUpgradePopup);
        knightId = inId;
        RefreshUI();
    }

    public void RefreshUI()
    {
        var inven = KvInven.Static;
        if (inven is null || !inven.CanUpgrade(knightId, true))
        {
            OnClose_HeroUpgradePopup();
            return;
        }

        var special = KvInven.sources.dataSpecialTable;
        var ammo = KvInven.sources.dataAmmoTable;
        // A refresh during a running request must not free the buttons.
        Lock(upgrading);
        levelCurrent = inven.GetWeaponLevel(knightId);
        int v = levelCurrent;
        FlightLook.Set(textName, FlightLook.Text(special?.GetName(knightId) ?? -1));
        FlightLook.Set(textCurLevel, FlightLook.Format(LevelFormatId, v));
        FlightLook.Icon(imageIcon, ammo?.GetIcon(knightId));
        if (imageStar)
        {
            // Level 3 looks for "star3"; without such a sprite the image is switched off instead
            // of showing a blank plate.
            var star = FlightLook.Sprite("star" + v.ToString(CultureInfo.InvariantCulture));
            imageStar!.enabled = star is not null;
            imageStar.sprite = star;
        }

        // Must be set before Cost is called below, which looks the price up by this id.
        upgradeId = ammo?.GetUpgradeID(knightId) ?? -1;
        var power = FlightLook.Text(PowerCaptionId);
        FlightLook.Set(textBefore0, power + (ammo?.GetPower(knightId, v) ?? -1).ToString(CultureInfo.InvariantCulture));
        FlightLook.Set(textAfter0, power + (ammo?.GetPower(knightId, v + 1) ?? -1).ToString(CultureInfo.InvariantCulture));
        // Without the ammo table the type is -1, and Skill returns before it calls the lambda, so
        // ammo is not null when the lambda runs.
        Skill(ammo?.GetSkillType(knightId) ?? -1, special?.GetSkillDesc(knightId) ?? -1, textBefore1, textAfter1, v,
            l => (ammo!.GetSkillValue1(knightId, l), ammo.GetSkillValue2(knightId, l)));
        Skill(ammo?.GetSkillType_2(knightId) ?? -1, special?.GetSkillDesc2(knightId) ?? -1, textBefore2, textAfter2, v,
            l => (ammo!.GetSkillValue1_2(knightId, l), ammo.GetSkillValue2_2(knightId, l)));
        // The price belongs to the level being reached: a hero at level 4 shows the cost of level
        // 5.
        upgradeCost = Cost(v + 1);
        KvGameMaster.SetDigitWithScaling(upgradeCost, textCostGem);
        KvGameMaster.SetDigitWithScaling(upgradeCost, textCostGem_Disabled);
        FlightLook.Reset(scriptSkeletonAnim_NextLevel);
        FlightLook.Show(buttonUpgrade_GoldGem, true);
        FlightLook.Show(m_objDisabledBtn_UpgradeGem, false);
        FlightLook.Reset(scriptSkeletonAnim_Gem);
        FlightLook.Show(m_objBtnEffect_Gem, true);
        FlightLook.Usable(buttonUpgrade_GoldGem, !upgrading);
    }

    public void OnClick_TryUpgrade_Gem() => Try(coupon: false);

    public void OnClick_TryUpgrade_Coupon() => Try(coupon: true);

    /// <summary>One level for gems (short of them, the gem store) or for a hero coupon of that level (without one, the gem store too).</summary>
    public IEnumerator CoTryUpgrade(bool coupon)
    {
        if (KvInven.Static is not { } inven)
        {
            yield break;
        }

        int level = levelCurrent + 1;
        UserItem pay;
        if (coupon)
        {
            if (!inven.GetUpgradeCoupon().IsCouponExist((int)CouponType.HERO, level))
            {
                JxEventListener.Broadcast(GameEvents.EVENT_OPEN_STORE_GEM);
                yield break;
            }

            // Payments carry a negative amount: -1 for one coupon here, -300 below for a price of
            // 300 gems.
            pay = new UserItem(ItemType.COUPON, (int)CouponType.HERO, level, -1, 0, 0, 0);
        }
        else
        {
            upgradeCost = Cost(level);
            if (inven.haveGem < upgradeCost)
            {
                JxEventListener.Broadcast(GameEvents.EVENT_OPEN_STORE_GEM);
                yield break;
            }

            pay = new UserItem(ItemType.GEM, 0, 0, -upgradeCost, 0, 0, 0);
        }

        // A hero missing from the inventory counts as not excluded and gives 0.
        int exclude = inven.GetWeapon(knightId)?.exclude == true ? 1 : 0;
        var items = inven.CreateItem(new UserItem(ItemType.SPECIAL, knightId, 0, 0, 0, 1, exclude));
        // The hero and its payment travel in one list, so a single request covers both.
        items.Add(pay);
        // Set only after the payment checks, so the early exits to the store leave the buttons
        // free.
        upgrading = true;
        Lock(true);
        if (serverConfirm is { } confirm)
        {
            yield return confirm.CoRequestServerConfirm(ItemActionType.SPECIAL_UPGRADE, items);
        }

        // The dialog may have been hidden or destroyed during the wait. The flag is cleared in
        // either case, while the buttons are touched only on a visible dialog; a hidden one gets
        // them back from the next RefreshUI.
        upgrading = false;
        if (this && gameObject.activeInHierarchy)
        {
            Lock(false);
        }
    }

    public void OnClose_HeroUpgradePopup() => FlightLook.Close(this, GameEvents.EVENT_UPGRADE_KNIGHT_CLOSE, OnClose_HeroUpgradePopup, knightId);

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    private int Cost(int level) => KvInven.sources.dataUpgradeTable?.GetUpgradeCost(upgradeId, level) ?? -1;

    private void Try(bool coupon)
    {
        if (!upgrading && gameObject.activeInHierarchy)
        {
            // Run on the game master where possible: a coroutine stopped with the hidden dialog
            // would leave upgrading true and refuse later taps.
            FlightLook.Runner(this).StartCoroutine(CoTryUpgrade(coupon));
        }
    }

    private void Lock(bool locked)
    {
        FlightLook.Usable(buttonUpgrade_GoldGem, !locked);
        if (buttonUpgrade_Coupon)
        {
            buttonUpgrade_Coupon!.interactable = !locked;
        }
    }

    // A skill's before and after lines, or both texts switched off for a hero without that skill.
    private static void Skill(int type, int textId, Text? before, Text? after, int level, Func<int, (int A, int B)> values)
    {
        // Type 0 and the fallback -1 both mean that the hero has no such skill.
        bool has = type > 0;
        foreach (var text in (ReadOnlySpan<Text?>)[before, after])
        {
            if (text)
            {
                text!.enabled = has;
            }
        }

        if (!has)
        {
            return;
        }

        // Both lines use the same text, filled with the values of this level and of the next.
        var (a0, b0) = values(level);
        var (a1, b1) = values(level + 1);
        FlightLook.Set(before, FlightLook.Format(textId, a0, b0));
        FlightLook.Set(after, FlightLook.Format(textId, a1, b1));
    }
}
