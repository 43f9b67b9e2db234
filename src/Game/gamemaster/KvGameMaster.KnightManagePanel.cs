using Engine;
using Engine.UI;

namespace Game;

/// <summary>The management panel's scene references and the rows its tab builds fill.</summary>
public partial class KvGameMaster
{
    // Tab views: only the current tab's view is active.
    public GameObject? rootKnightView;
    public GameObject? rootSpecialView;
    public GameObject? rootCannonballView;

    /// <summary>The WEAPON tab's fixed rows, reused by every build.</summary>
    public GameObject?[] knightTemplates = [];

    public GameObject? knightTemplateSpecial;
    public Transform? specialContents;
    public ScrollRect? scrollRectKnightManage;

    /// <summary>The CANNON tab's slot buttons go here, above the ball list.</summary>
    public RectTransform? cannonSlotArea;

    /// <summary>The CANNON tab's ball list; its content is where the ball rows go.</summary>
    public ScrollRect? scrollRectCannonball;

    // Power section and counters.
    public Image? imageKnightManageHeroIcon;
    public Image? imageKnightManageCannonIcon;
    public Text? textGCKnightCost;
    public Text? textKnightNumber;
    public Text? textKnightNumberTotal;
    public Button? buttonKnightManageDelete;

    // The SPECIAL tab's sale badge (may be absent) and new mark.
    public GameObject? m_objBubble_SaleHero;
    public Text? m_textSaleHeroRatio;
    public Text? textKnightDisplaySpecialNewArrive;

    // Guides inside the panel and at the button that opens it.
    public GameObject? rootGuideKnightManageButton;
    public GameObject? tipBulletIcon;
    public GameObject? tipWeaponBuy;
    public GameObject? tipSpecialUpgrade;

    // The hero detail popup.
    public GameObject? knightSpecialDetail;
    public Text? textKnightSpecialDetailName;
    public Text? textKnightSpecialDetail;
    public Text? textKnightSpecialDetail2;
    public Text? textKnightSpecialDetailPower;
    public Text? textKnightSpecialDetailPowerUp;
    public Image? imageKnightSpecialDetail;
    public Image? imageKnightSpecialDetailLevel;
    public Image? imageKnightSpecialDetailPowerup;
    public RectTransform? transformKnightSpecialDetail;
    public Toggle? toggleJoinWar;

    /// <summary>The WEAPON tab's rows by upgrade line (1 to 5).</summary>
    public Dictionary<int, KvUIListItemWeapon> dicListItemWeapon = [];

    /// <summary>The SPECIAL tab's cards by hero id, in the order they were filed.</summary>
    public OrderedDictionary<int, KvUIListItemSpecial> dicListItemSpecial = [];

    public List<KvUIListItemCannonball> listListItemCannonball = [];
}
