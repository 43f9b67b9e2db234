using Engine;

namespace Game;

/// <summary>
/// Tuning values of the battle, the challenge mode, the tips, the shops and the cannons. Every field has its
/// built-in default; the scene that holds the component may replace them when it loads. Readers go through
/// <see cref="Static"/> each time.
/// </summary>
public class KvConfig : Behaviour
{
    /// <summary>The application's package identifier; the store page of the update button.</summary>
    public const string constAppId = "com.rampartknights.game";

    public static KvConfig? Static;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    // Start and challenge mode.
    public int startWave = 1;
    public int quickModeSkipStage = 3;

    // A tier's start stage is the level its blocks start from (their hit points), not a row of the challenge
    // table: every tier plays that table from its first stage.
    public int quickModeStartStage1 = 261;
    public int quickModeStartStage2 = 811;
    public int quickModeStartStage3 = 1265;
    public int quickModeStartStage4 = 3712;
    public int quickModeStartStage5 = 8304;
    public int quickModeRequireLevel1 = 20;
    public int quickModeRequireLevel2 = 40;
    public int quickModeRequireLevel3 = 52;
    public int quickModeRequireLevel4 = 65;
    public int quickModeRequireLevel5 = 75;
    public int quickModeMaxKnight1 = 35;
    public int quickModeMaxKnight2 = 40;
    public int quickModeMaxKnight3 = 45;
    public int quickModeMaxKnight4 = 50;
    public int quickModeMaxKnight5 = 75;
    public float quickModeMonsterMoveIntervalMax = 15f;
    public float quickModeMonsterMoveIntervalDecreaseRatio = 0.9925f;
    public float quickModeMonsterMoveIntervalMin = 2f;
    public int quickModeFreeChallengeTry = 1;
    public int quickModeFreeChallengeTryIncreasGemRatio = 2;
    public int quickModeFreeChallengeTryIncreasGemLimit = 10;
    public int quickModeFreeChallengeResetPeriodSecond = 60;

    // Board, rampart and enemies.
    public int tileSetTotalCount = 5;
    public int tileSetChangeWave = 20;
    public int princessHP = 10;
    public float dangerHPPercent = 50f;
    public int damageMobNormal = 1;
    public int damageMobMiniboss = 2;
    public int damageMobBoss = 3;
    public int baseKillPoint = 10;
    public int unitBasePriceBuy = 8;
    public int unitPriceUpgrade = 2600;
    public int defaultWeaponId = 10001;

    // Tips and guides: each count is compared with a counter of the local save.
    public int displayTouchDragTipStage = 10;
    public int displayRecallTipStage = 5;
    public int displaySkillTipCount1 = 1;
    public int displaySkillTipCount2 = 5;
    public int displaySkillTipCount3 = 5;
    public int displayKnightManageTipCount = 5;
    public int displayKnightManageGuideCount = 1;
    public int displayMethoUseGuideCount = 1;
    public int displaySpearUseGuideCount = 1;
    public int displayKnightManageUseGuideCount = 1;
    public int displayKnightUpgradeGuideCount = 1;
    public int displayGradeUpgradeGuideCount = 1;
    public int displayTipWeaponCount = 1;
    public int displayTipCannonCount = 1;
    public int displayTipBulletCount = 1;
    public int displayTipWeaponBuyCount = 1;
    public int displayCannonPurchaseGuideCount = 1;
    public int displayCannonUpgradeGuideCount = 1;

    // Launcher, spells, play dialog, review and ads.
    public float unitRadius = 1f;
    public int spellCostGemMetho = 5;
    public int spellCostGemSpearTrap = 5;
    public int spellCostGoldHeal = 1000;
    public int knightGCCost = 30;
    public int stageIntervalPlayWithAd = 20;
    public int stageMaxJump = 101;
    public int gotoReviewWaveTime = 5;
    public int reviewRewardGem = 5;
    public int shareRewardGem = 5;
    public int gotoShareWaveTime = 5;
    public int adDisplayInterval = 120;
    public float maxGuideAngle = 82.5f;
    public int maxPlayOnceEffect = 3;
    public float speedIncreaseTime = 6f;
    public float speedIncreaseRatio = 3f;
    public float recallTipDisplayTime = 15f;
    public float fireDelayDefault = 0.15f;
    public float fireDelayMin = 0.01f;
    public int criticalDamagePercentMin = 150;
    public int criticalDamagePercentMax = 250;
    public float criticalDamageBasePercent = 0.05f;
    public float monsterMoveDuration = 20f;
    public float allClearRewardForGoldSum = 1f;

    // Cameras and the move between lobby (idle) and battle (game).
    public float startCameraAngleSpeed = 35f;
    public float startCameraIdleZoom = 92.7f;
    public float startCameraGameZoom = 117f;
    public float startCameraIdleAngle = 28f;
    public float startCameraGameAngle = 80f;
    public float startUITransitionTime = 1.5f;
    public float startUIIdlePositionTop = 100f;
    public float startUIGamePositionTop = 0f;
    public float startUIIdlePositionBottom = -235f;
    public float startUIGamePositionBottom = 0f;

    /// <summary>Font names of the texts; the scene fills it, <c>KvUISetFont</c> uses the first.</summary>
    public string[] arrayFont = [];

    // Shops and the knight panel.
    public int storeGemNumberProductFree = 2;
    public int storeGemNumberProduct0 = 20;
    public int storeGemNumberProduct1 = 65;
    public int storeGemNumberProduct2 = 230;
    public int storeGemNumberProduct3 = 800;
    public int storeGemNumberProduct0_MonthlyAdd = 6;
    public int storeGemNumberProduct1_MonthlyAdd = 20;
    public int storeGemNumberProduct2_MonthlyAdd = 69;
    public int storeGemNumberProduct3_MonthlyAdd = 240;
    public int storeGoldUseGemForGold0 = 5;
    public int storeGoldUseGemForGold1 = 20;
    public int storeGoldUseGemForGold2 = 50;
    public int storeGoldUseGemForGold3 = 100;
    public int storeGoldGiveGoldForGold0 = 1000;
    public int storeGoldGiveGoldForGold1 = 10000;
    public int storeGoldGiveGoldForGold2 = 100000;
    public int storeGoldGiveGoldForGold3 = 300000;
    public int percentKnightManageImage0 = 10;
    public int percentKnightManageImage1 = 20;
    public int percentKnightManageImage2 = 30;

    // Bombs and cannons.
    public float bombDamageRatio = 0.5f;
    public float bombHpRatio = 1.5f;
    public int cannonActiveLevel = 20;
    public float cannonAttackSpeed = 0.5f;
    public float cannonFireAngle = 60f;
    public int[] arrayCannonArrangePrice = [100, 200, 300, 400, 500, 600];
    public int cannonCannonballBuyPrice = 1000;
    public int cannonCannonballHaveMax = 10;
    public int[] arrayCannonBallUpgradeCost = [100, 210, 310, 410, 510, 610, 710, 810, 910, 1010];
    public int[] arrayCannonBallDamageFromLevel = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    protected override void Awake()
    {
        Static = this;
        // Review prompts by cleared waves are switched off, whatever the scene stored.
        gotoReviewWaveTime = int.MaxValue;
    }

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    /// <summary>The number of cannon-ball upgrade levels.</summary>
    public int GetCannonballMaxUpgrade() => arrayCannonBallUpgradeCost.Length;

    /// <summary>Price of the next cannon with <paramref name="owned"/> cannons owned; held at the last entry.</summary>
    public int GetCannonArrangePrice(int owned) =>
        arrayCannonArrangePrice[Math.Clamp(owned, 0, arrayCannonArrangePrice.Length - 1)];

    /// <summary>Mini-boss damage at a wave: the base up to 1000, rising by 3 per ten waves to 32 from 1100.</summary>
    public int GetDamageMobMiniboss(int wave)
    {
        if (wave <= 1000)
        {
            return damageMobMiniboss;
        }

        if (wave < 1100)
        {
            return Math.Min(damageMobMiniboss + (wave % 100 / 10 * 3), 32);
        }

        return 32;
    }
}
