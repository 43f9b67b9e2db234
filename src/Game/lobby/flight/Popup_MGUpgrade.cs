using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>The grade popup: the grade and its power now and next, the portrait and the gold price of the next grade.</summary>
public class Popup_MGUpgrade : Behaviour
{
    public const int TopGrade = 6;

    /// <summary>The power line's format, one argument.</summary>
    public const int GradeFormatId = 10292;

    public Text? m_textCurLevel;
    public Text? m_textNextLevel;
    public Image? m_imgCannonBallIcon;
    public Text? m_textCurPower;
    public Text? m_textNextPower;
    public Button? m_btnUpgrade_Coupon;
    public GameObject? m_objBtnEffect_Coupon;
    public Button? m_btnUpgrade_Gold;
    public GameObject? m_objBtnEffect_Gold;
    public Text? m_textUpgradePrice_Gold;
    public Text? m_textUpgradePrice_Gold_Disabled;
    public SkeletonAnimation? scriptSkeletorAnim_NextLevel;
    public SkeletonAnimation? scriptSkeletorAnim_Gold;
    public SkeletonAnimation? scriptSkeletorAnim_Coupon;
    public GameObject? m_objDisabledBtn_UpgradeCoupon;
    public GameObject? m_objDisabledBtn_UpgradeGold;
    public GameObject? m_objEffectUpgradeSuccess;
    public GameObject? m_objGlitter;

    /// <summary>The grade rows; the loaded tables' unless a scene gives its own.</summary>
    public KvCSVParserGrade? gradeTable;

    /// <summary>Where the grade purchase goes for the server's confirmation; tests hand in their own.</summary>
    public IServerConfirm? serverConfirm = ServerConfirmHelper.Confirm;

    // True from a tap until its confirmation has ended: a second tap never pays twice.
    private bool upgrading;

    private KvCSVParserGrade? Grades => gradeTable ?? KvData.Static?.dataGradeTable;

    public void Initialize(bool bUpgradeSuccess)
    {
        KvSceneManager.Static?.RegisterClose(OnClose_MGUpgradePopup);
        RefreshUI(bUpgradeSuccess);
        if (gameObject.activeInHierarchy)
        {
            StopCoroutine(nameof(CoRefreshUI));
            StartCoroutine(nameof(CoRefreshUI));
        }
    }

    public void RefreshUI(bool bUpgraded)
    {
        var grades = Grades;
        int grade = Math.Clamp(KvInven.Static?.tuts ?? 0, 0, TopGrade);
        var c = CultureInfo.InvariantCulture;
        FlightLook.Set(m_textCurLevel, grade.ToString(c));
        FlightLook.Set(m_textCurPower, PowerText(grades, grade));
        if (grade >= TopGrade && bUpgraded && gameObject.activeInHierarchy)
        {
            StopCoroutine(nameof(CoCloseUI));
            StartCoroutine(nameof(CoCloseUI));
        }

        if (grade >= TopGrade && !bUpgraded)
        {
            // Nothing left to raise: the popup goes, and its close action with it.
            Hide();
            return;
        }

        int next = Math.Clamp(grade + 1, 0, TopGrade);
        FlightLook.Set(m_textNextLevel, KvText.Format(40219, next.ToString(c)));
        FlightLook.Set(m_textNextPower, PowerText(grades, next));
        FlightLook.Icon(m_imgCannonBallIcon, string.Format(c, "{0}{1:D2}", "Princess_L", grade));
        int price = grades?.GetDataInt(grade, "Gold") ?? -1;
        KvGameMaster.SetDigitWithScaling(price, m_textUpgradePrice_Gold);
        KvGameMaster.SetDigitWithScaling(price, m_textUpgradePrice_Gold_Disabled);
        FlightLook.Reset(scriptSkeletorAnim_NextLevel);
        FlightLook.Show(m_btnUpgrade_Coupon, false);
        FlightLook.Show(m_objDisabledBtn_UpgradeCoupon, false);
        FlightLook.Show(m_btnUpgrade_Gold, true);
        FlightLook.Show(m_objDisabledBtn_UpgradeGold, false);
        FlightLook.Reset(scriptSkeletorAnim_Gold);
        FlightLook.Show(m_objBtnEffect_Gold, true);
        FlightLook.Usable(m_btnUpgrade_Gold, !upgrading);
        if (bUpgraded)
        {
            FlightLook.Sound(SOUND_FX.GACHA_SUCCESS);
            FlightLook.Restart(m_objEffectUpgradeSuccess);
            FlightLook.Glitter(m_objGlitter);
        }
        else
        {
            FlightLook.Show(m_objEffectUpgradeSuccess, false);
        }
    }

    public void OnClick_UpgradeWithGold()
    {
        if (!upgrading && gameObject.activeInHierarchy)
        {
            // On the game master when there is one: closing the popup must not end the lock before the answer.
            FlightLook.Runner(this).StartCoroutine(CoUpgradeWithGold());
        }
    }

    /// <summary>The grade purchase: the price of the grade held, paid in gold; short of gold the gold store opens.</summary>
    public IEnumerator CoUpgradeWithGold()
    {
        int grade = KvInven.Static?.tuts ?? 0;
        int cost = Grades?.GetDataInt(grade, "Gold") ?? -1;
        if (cost <= 0 || KvInven.Static is not { } inven)
        {
            yield break;
        }

        if (inven.haveGold < cost)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_OPEN_STORE_GOLD);
            yield break;
        }

        upgrading = true;
        FlightLook.Usable(m_btnUpgrade_Gold, false);
        List<UserItem> items =
        [
            new UserItem(ItemType.TUTORIAL, 0, 0, 1, 0, 0, 0),
            new UserItem(ItemType.GOLD, 0, 0, -cost, 0, 0, 0),
        ];
        if (serverConfirm is { } confirm)
        {
            yield return confirm.CoRequestServerConfirm(ItemActionType.TUTORIAL, items);
        }

        upgrading = false;

        // A confirmed grade shows at once, so the next price is the one on screen.
        if (this && gameObject.activeInHierarchy)
        {
            RefreshUI(inven.tuts > grade);
        }
    }

    public void OnClose_MGUpgradePopup() => FlightLook.Close(this, GameEvents.EVENT_UPGRADE_MG_CLOSE, OnClose_MGUpgradePopup);

    public IEnumerator CoRefreshUI()
    {
        yield return null;
        RefreshUI(false);
    }

    /// <summary>The popup closes itself a second of game time after the top grade was reached.</summary>
    public IEnumerator CoCloseUI()
    {
        yield return new WaitForSeconds(1f);
        Hide();
    }

    private void Hide()
    {
        gameObject.SetActive(false);
        KvSceneManager.Static?.UnregisterClose(OnClose_MGUpgradePopup);
    }

    private static string PowerText(KvCSVParserGrade? grades, int grade) =>
        FlightLook.Format(GradeFormatId, grades?.GetDataInt(grade, "Cannon") ?? -1);
}
