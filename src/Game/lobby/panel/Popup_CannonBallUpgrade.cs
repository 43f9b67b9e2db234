using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// Raises one cannon ball a level for gold or for a cannon-ball coupon. The slot that opened it applies the
/// confirmed answer and opens it again with the success look.
/// </summary>
public class Popup_CannonBallUpgrade : Behaviour
{
    /// <summary>A cannon numbers its balls 0 to 9 on the wire.</summary>
    public const int SubIndexCount = 10;

    public const int PowerTextId = 10072;
    public const int LevelTextId = 10260;

    public Text? m_textCurLevel;
    public Image? m_imgCannonBallIcon;
    public Text? m_textCurPower;
    public Text? m_textNextPower;
    public GameObject? m_objBtnEffect_Coupon;
    public Button? m_btnUpgrade_Gold;
    public GameObject? m_objBtnEffect_Gold;
    public Text? m_textUpgradePrice_Gold;
    public Text? m_textUpgradePrice_Gold_Disabled;
    public SkeletonAnimation? scriptSkeletorAnim_NextLevel;
    public SkeletonAnimation? scriptSkeletorAnim_Gold;
    public SkeletonAnimation? scriptSkeletorAnim_Coupon;
    public GameObject? m_objDisabledBtn_UpgradeGold;
    public GameObject? m_objEffectUpgradeSuccess;
    public GameObject? m_objGlitter;
    public KvInven.SecondaryWeapon? Cannon;
    public KvInven.SecondaryWeaponAmmo? Cannonball;
    public KvUIListItemCannonball? m_scriptBallSlot;

    /// <summary>The coupon button of our scene; the popup itself only locks it with the gold button.</summary>
    public Button? m_btnUpgrade_Coupon;

    /// <summary>Where the upgrade request goes (the real confirmation unless a test gives its own).</summary>
    public IServerConfirm serverConfirm = ServerConfirmHelper.Confirm;

    // Held from the click until the confirmation has ended, so a second tap cannot pay twice.
    private bool requesting;

    public bool IsRequesting => requesting;

    public void Initialize(KvUIListItemCannonball? scriptBallSlot, KvInven.SecondaryWeapon inCannon, KvInven.SecondaryWeaponAmmo inCannonball, bool bUpgradeSuccess)
    {
        KvSceneManager.Static?.RegisterClose(OnClose_CannonUpgradePopup);
        m_scriptBallSlot = scriptBallSlot;
        Cannon = inCannon;
        Cannonball = inCannonball;
        RefreshUI(bUpgradeSuccess);
    }

    /// <summary>The ball table of a cannon slot's kind, or null when the slot has no valid kind.</summary>
    public static KvCSVParserSecondShot? BallTable(int slot) =>
        KvData.Static is { } data && data.GetSecondWeapon().GetWeaponType(slot) is int kind ? data.GetSecondWeaponShot(kind) : null;

    public void RefreshUI(bool bUpgraded)
    {
        if (Cannonball is not { } ball)
        {
            return;
        }

        var data = KvData.Static;
        var format = data?.GetString(PowerTextId) ?? string.Empty;
        var shots = BallTable(ball.slot);
        var top = shots?.GetLast() ?? 0;
        var damage = shots?.GetDamage(ball.level) ?? -1;
        var level = Math.Clamp(ball.level, 0, top);
        Popup_CannonUpgrade.SetText(m_textCurLevel, data?.GetString(LevelTextId, level) ?? string.Empty);
        Popup_CannonUpgrade.SetText(m_textCurPower, format + damage.ToString(CultureInfo.InvariantCulture));
        SetButtons(false);
        if (level >= top)
        {
            // At the top there is nothing to raise: the popup closes itself, tidily.
            OnClose_CannonUpgradePopup();
            return;
        }

        var next = shots!.GetDamage(ball.level + 1);
        var price = shots.GetUpgradePrice(ball.level + 1);
        Popup_CannonUpgrade.SetText(m_textNextPower, format + next.ToString(CultureInfo.InvariantCulture));
        if (m_imgCannonBallIcon)
        {
            m_imgCannonBallIcon!.sprite = LobbySprites.Take(BallTable(Cannon?.secondaryWeaponSlot ?? ball.slot)?.GetIcon(ball.level));
        }

        KvGameMaster.SetDigitWithScaling(price, m_textUpgradePrice_Gold);
        KvGameMaster.SetDigitWithScaling(price, m_textUpgradePrice_Gold_Disabled);
        scriptSkeletorAnim_NextLevel?.Reset();
        if (m_btnUpgrade_Gold)
        {
            m_btnUpgrade_Gold!.gameObject.SetActive(true);
            Popup_CannonUpgrade.RestartPulse(m_btnUpgrade_Gold.gameObject);
        }

        Popup_CannonUpgrade.Show(m_objDisabledBtn_UpgradeGold, false);
        scriptSkeletorAnim_Gold?.Reset();
        Popup_CannonUpgrade.Show(m_objBtnEffect_Gold, true);
        SetButtons(!requesting);
        Popup_CannonUpgrade.PlaySuccess(bUpgraded, m_objEffectUpgradeSuccess, m_objGlitter);
    }

    public void OnClick_UpgradeWithGold()
    {
        if (!CanSend(out var cannon, out var ball, out var shots) || KvInven.Static is not { } inven)
        {
            return;
        }

        var top = shots.GetLast();
        var next = Math.Clamp(Math.Clamp(ball.level, 0, top) + 1, 0, top);
        var price = shots.GetUpgradePrice(next);
        if (inven.haveGold < price)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_OPEN_STORE_GOLD);
            return;
        }

        if (SubIndexToSend(cannon, ball) is int sub)
        {
            Send(UpgradeItems(cannon.secondaryWeaponSlot, sub, new UserItem(ItemType.GOLD, 0, 0, -price, 0, 0, 0)), sub);
        }
    }

    public void OnClick_UpgradeWithCoupon()
    {
        if (!CanSend(out var cannon, out var ball, out _) || KvInven.Static is not { } inven)
        {
            return;
        }

        if (!inven.GetUpgradeCoupon().IsCouponExist((int)CouponType.CANNON_BALL, ball.level + 1))
        {
            return;
        }

        if (SubIndexToSend(cannon, ball) is int sub)
        {
            Send(UpgradeItems(cannon.secondaryWeaponSlot, sub, new UserItem(ItemType.COUPON, (int)CouponType.CANNON_BALL, ball.level + 1, -1, 0, 0, 0)), sub);
        }
    }

    /// <summary>The request: one level for the ball of that cannon slot and sub index, and its payment.</summary>
    public static List<UserItem> UpgradeItems(int cannonSlot, int subIndex, UserItem payment) =>
        [new UserItem(ItemType.SECONDARY_WEAPON_AMMO, cannonSlot, subIndex, 0, 0, 1, 0), payment];

    /// <summary>
    /// The lowest sub index no ball of the list holds; -1 when all ten are taken among ten or more balls.
    /// Stored indexes outside 0..9 mark nothing.
    /// </summary>
    public static int GetNotUsedSubID(List<KvInven.SecondaryWeaponAmmo> tempList)
    {
        ArgumentNullException.ThrowIfNull(tempList);
        Span<bool> used = stackalloc bool[SubIndexCount];
        foreach (var ball in tempList)
        {
            if (ball.subIndex is >= 0 and < SubIndexCount)
            {
                used[ball.subIndex] = true;
            }
        }

        for (var i = 0; i < SubIndexCount; i++)
        {
            if (!used[i])
            {
                return i;
            }
        }

        return tempList.Count >= SubIndexCount ? -1 : tempList.Count;
    }

    public void OnClose_CannonUpgradePopup()
    {
        gameObject.SetActive(false);
        if (m_scriptBallSlot)
        {
            m_scriptBallSlot!.OnCloseUpgradePopup();
        }

        JxEventListener.Broadcast(GameEvents.EVENT_UPGRADE_CANNON_CLOSE);
        KvSceneManager.Static?.UnregisterClose(OnClose_CannonUpgradePopup);
    }

    // The routine that waits for the confirmation ends with the object; the slot still applies the answer.
    protected override void OnDisable() => requesting = false;

    private bool CanSend(out KvInven.SecondaryWeapon cannon, out KvInven.SecondaryWeaponAmmo ball, out KvCSVParserSecondShot shots)
    {
        cannon = Cannon!;
        ball = Cannonball!;
        shots = null!;
        if (requesting || !isActiveAndEnabled || Cannon is null || Cannonball is null || BallTable(Cannonball.slot) is not { } table)
        {
            return false;
        }

        shots = table;
        return true;
    }

    // A ball without a sub index asks for the lowest free one; the record takes it only from the confirmed answer.
    private int? SubIndexToSend(KvInven.SecondaryWeapon cannon, KvInven.SecondaryWeaponAmmo ball)
    {
        if (ball.subIndex >= 0)
        {
            return ball.subIndex;
        }

        var free = GetNotUsedSubID(cannon.listSecondaryWeaponAmmo);
        return free < 0 ? null : free;
    }

    private void Send(List<UserItem> items, int subIndex)
    {
        if (m_scriptBallSlot)
        {
            m_scriptBallSlot!.requestedSubIndex = subIndex;
        }

        StartCoroutine(CoUpgrade(items));
    }

    private IEnumerator CoUpgrade(List<UserItem> items)
    {
        requesting = true;
        SetButtons(false);
        yield return serverConfirm.CoRequestServerConfirm(ItemActionType.CANNON_BALL_UPGRADE, items);
        requesting = false;
        SetButtons(true);
    }

    private void SetButtons(bool on)
    {
        Popup_CannonUpgrade.SetInteractable(m_btnUpgrade_Gold, on);
        Popup_CannonUpgrade.SetInteractable(m_btnUpgrade_Coupon, on);
    }
}
