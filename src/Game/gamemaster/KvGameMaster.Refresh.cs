using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Tweens;
using Engine.UI;

namespace Game;

/// <summary>
/// The full refresh of the lobby's and the battle's counters, the battle screen's reset at a run's start,
/// the challenge tiers and the two text pulses every counter uses.
/// </summary>
public partial class KvGameMaster
{
    /// <summary>The knight counts' colour while the count fits the capacity.</summary>
    public static readonly Color KnightCountColor = new(1f, 0.973f, 0.824f, 1f);

    public static readonly Color QuickOffColor = new(0.5f, 0.5f, 0.5f, 1f);

    public const string BuffPowerOpen = "<color=#00ff00>";
    public const string BuffPowerClose = "</color>";

    public const float PulseSeconds = 0.35f;

    // Currencies of the lobby, the battle's top bar, the shops and the management panel.
    public Text? textHaveGem;
    public Text? textHaveGold;
    public Text? textHaveGemInGame;
    public Text? textHaveGoldInGame;
    public Text? textStoreGemHaveGold;
    public Text? textStoreGemHaveGem;
    public Text? textStoreGoldHaveGold;
    public Text? textStoreGoldHaveGem;
    public Text? textKnightManageGoldHave;
    public Text? textKnightManageGemHave;
    public Text? textHaveCoupon;
    public Text? textContinueGold;
    public GameObject? storeGemRoot;
    public GameObject? storeGoldRoot;

    // Records, ship and knights.
    public Text[] textBestStage = [];
    public Text[] textBestScore = [];
    public Text[] textShipLevel = [];
    public Image[] imgPartsGuage = [];
    public Image[] imageCommanderGrades = [];
    public Image? imageIngameCommander;
    public GameObject? flightUpgradable;
    public GameObject? gradeUpgradeEnable;
    public GameObject? gradeUpgradeDisable;
    public GameObject? gradeUpgradeNormal;
    public Text? textPlayerBullet;
    public Text? textPlayerMaxBullet;
    public Text? textHave;
    public Text? textHaveSlash;
    public Text? textHaveMax;
    public Text? textLobbyKnightHave;
    public Text? textLobbyKnightHaveSlash;
    public Text? textLobbyKnightHaveMax;
    public Image? imageGaugeExp;
    public Text? textExpCurrent;
    public Text? textIngamePower;
    public Text? textLobbyPower;
    public Text? textIngameMaxPower;
    public Text? textSkillCost1;
    public Text? textSkillCost2;
    public Text? textSkillCost3;
    public Text? textSkillPower1;
    public Text? textSkillPower2;
    public Text? textSkillPower3;
    public GameObject? imageNewBestScore;
    public GameObject? textKnightNew;
    public Text? textAdWatchReward;
    public Text? textClearAdRewardGem;

    /// <summary>The battle's skill and management buttons, made non-interactable by the battle reset.</summary>
    public Button?[] battleButtons = [];

    // The challenge tiers, 1 to 5 at indexes 0 to 4.
    public Button?[] buttonQuickChallenge = new Button?[5];
    public Text?[] textQuickReqRevel = new Text?[5];
    public Text?[] textQuickKnightMax = new Text?[5];

    // ---- the full refresh -------------------------------------------------------------------

    /// <summary>Rewrites every currency, record, ship, knight, power and skill text of the lobby and the battle.</summary>
    public void EVENT_REFRESH_UI()
    {
        if (KvInven.Static is not { } inven)
        {
            return;
        }

        var data = KvData.Static;
        var config = KvConfig.Static;
        var c = CultureInfo.InvariantCulture;

        foreach (var t in (ReadOnlySpan<Text?>)[textHaveGem, textHaveGemInGame, textStoreGemHaveGem, textStoreGoldHaveGem, textKnightManageGemHave, textGem])
        {
            SetDigitWithScaling(inven.haveGem, t);
        }

        foreach (var t in (ReadOnlySpan<Text?>)[textHaveGold, textHaveGoldInGame, textStoreGemHaveGold, textStoreGoldHaveGold, textKnightManageGoldHave])
        {
            SetDigitWithScaling(inven.haveGold, t);
        }

        SetText(textHaveCoupon, inven.GetUpgradeCoupon().GetTotalCouponCount().ToString(c));

        if (textContinueGold is not null && data is not null)
        {
            var wave = (config?.startWave ?? 1) >= 2 ? config!.startWave : inven.waveMax;
            var record = data.GetStageDataFrom(data.GetStartStageFromWave(wave));
            SetDigitWithScaling(record?.jump_gold ?? 0, textContinueGold);
        }

        var best = Math.Max(inven.waveMax - 1, 0).ToString(c);
        foreach (var t in textBestStage)
        {
            SetText(t, best);
        }

        var score = (inven.isSeason ? inven.bestScore : 0u).ToString(c);
        foreach (var t in textBestScore)
        {
            SetText(t, score);
        }

        SetText(textPlayerBullet, inven.GetBulletCount().ToString(c));
        SetText(textPlayerMaxBullet, inven.GetBulletMaxCount().ToString(c));

        var level = Math.Max(1, inven.shipLevel);
        RefreshKnightCounts(inven.GetNormalCount(), data?.GetLevel().GetDataInt(level, "Knight_Max") ?? 0);
        SetDigitWithScaling(inven.haveGold, textGold);

        var levelText = level.ToString(c);
        foreach (var t in textShipLevel)
        {
            SetText(t, levelText);
        }

        RefreshPartsGauge(level, inven.haveParts);
        RefreshCommander(level);
        ResetPlayer();

        // The gauge follows the percent, so the two never disagree between gauge redraws.
        var exp = ExpFill(level, inven.shipExp);
        SetFill(imageGaugeExp, exp);
        if (textExpCurrent is not null)
        {
            SetText(textExpCurrent, ((int)MathF.Floor(exp * 100f)).ToString(c) + "%");
        }

        var power = PowerText(inven.GetWeaponPower() + inven.GetBulletPower(), inven.GetSpecialPower());
        SetText(textIngamePower, power);
        SetText(textLobbyPower, power);
        SetText(textIngameMaxPower, PowerText(inven.GetWeaponMaxPower() + inven.GetBulletMaxPower(), inven.GetSpecialPower()));

        RefreshSkillTexts(inven);
        if (clearRoot && clearRoot!.activeInHierarchy)
        {
            Show(imageNewBestScore, inven.isBestScore);
        }

        foreach (var text in lobbyCounters)
        {
            text.Refresh();
        }
    }

    /// <summary>Lobby texts that show a value of the inventory, refreshed with the counters.</summary>
    public readonly List<LobbyCounter> lobbyCounters = [];

    /// <summary>The power text: the attack (times the ad buff's attack factor while it runs) plus the heroes' power, green under the buff.</summary>
    public static string PowerText(int attack, int heroPower)
    {
        var buff = BuffSystemMgr.Static is { IsBuff: true } mgr ? mgr : null;
        if (buff is not null)
        {
            attack = (int)MathF.Floor(buff.AttackBuff * attack);
        }

        var text = (attack + heroPower).ToString(CultureInfo.InvariantCulture);
        return buff is not null ? BuffPowerOpen + text + BuffPowerClose : text;
    }

    internal void RefreshKnightCounts(int count, int capacity)
    {
        var c = CultureInfo.InvariantCulture;
        var colour = count > capacity ? Color.red : KnightCountColor;
        SetText(textHave, count.ToString(c));
        SetText(textHaveMax, capacity.ToString(c));
        SetText(textLobbyKnightHave, textHave?.text ?? count.ToString(c));
        SetText(textLobbyKnightHaveMax, textHaveMax?.text ?? capacity.ToString(c));
        foreach (var t in (ReadOnlySpan<Text?>)[textHave, textHaveSlash, textHaveMax, textLobbyKnightHave, textLobbyKnightHaveSlash, textLobbyKnightHaveMax])
        {
            if (t is not null)
            {
                t.color = colour;
            }
        }
    }

    /// <summary>
    /// The parts gauge's fill: the parts held against the next level's price while the ship is below the
    /// table's last level, full at the last level (and when a level asks for no parts).
    /// </summary>
    public static float PartsFill(int level, int parts)
    {
        var ship = KvData.Static?.GetPlayerShip();
        var last = ship?.GetLast() ?? 0;
        if (ship is null || level >= last)
        {
            return 1f;
        }

        var need = ship.GetRequreParts(level + 1);
        return need <= 0 ? 1f : Math.Min(parts / (float)need, 1f);
    }

    private void RefreshPartsGauge(int level, int parts)
    {
        // The top bar's count is the parts the gauge fills with.
        SetDigitWithScaling(parts, textParts);
        var fill = PartsFill(level, parts);
        foreach (var image in imgPartsGuage)
        {
            SetFill(image, fill);
        }

        Show(flightUpgradable, fill >= 1f);
    }

    private void RefreshCommander(int level)
    {
        var name = KvData.Static?.GetPlayerShip().GetSmallIcon(level);
        var sprite = string.IsNullOrEmpty(name) ? null : JxObjectPool.Static?.TakeSprite(name);
        if (sprite is not null)
        {
            foreach (var image in imageCommanderGrades)
            {
                if (image)
                {
                    image.sprite = sprite;
                }
            }

            if (imageIngameCommander)
            {
                imageIngameCommander!.sprite = sprite;
            }
        }

        Show(gradeUpgradeEnable, true);
        Show(gradeUpgradeDisable, false);
        Show(gradeUpgradeNormal, false);
    }

    private void RefreshSkillTexts(KvInven inven)
    {
        var c = CultureInfo.InvariantCulture;
        SetText(textSkillCost1, inven.GetSpellCostThunder().ToString(c));
        SetText(textSkillCost2, inven.GetSpellCostSpearTrap().ToString(c));
        SetText(textSkillCost3, inven.GetSpellCostHeal().ToString(c));
        SetText(textSkillPower1, inven.GetSpellPowerThunder().ToString(c));
        SetText(textSkillPower2, inven.GetSpellPowerSpearTrap().ToString(c));
        SetText(textSkillPower3, inven.GetSpellPowerHeal().ToString(c));
    }

    // ---- the battle reset -------------------------------------------------------------------

    /// <summary>The battle screen at a run's start or retry: buttons off, full rampart, the start wave's stage and line.</summary>
    public void InitUIControl()
    {
        foreach (var button in battleButtons)
        {
            if (button)
            {
                button!.interactable = false;
            }
        }

        Show(textKnightNew, false);
        var c = CultureInfo.InvariantCulture;
        if (KvInven.Static is { } inven)
        {
            RefreshSkillTexts(inven);
            SetText(textPlayerLife, inven.haveLife.ToString(c));
            SetText(textPlayerHP, inven.haveHP.ToString(c));
            PlayerHPPercent = 100f;
            SetText(textPlayerHPMax, textPlayerHP?.text ?? inven.haveHP.ToString(c));
        }

        currentWave = StartWave();
        currentStage = KvData.Static?.GetStartStageFromWave(currentWave) ?? 1;
        currentLine = 1;
        ShowWaveLine();
        SetText(textAdWatchReward, "?");
        SetText(textClearAdRewardGem, (KvConfig.Static?.storeGemNumberProductFree ?? 2).ToString(c));

        // A run started past wave 1 shows the gold it brings with a pulse.
        if ((KvSceneManager.Static?.startWave ?? 1) > 1)
        {
            SetDigitWithScaling(KvInven.Static?.haveGold ?? 0, textGold);
            PlayEffectTextScale(originalLocalScaleGold, textGold, 1.35f);
        }

        SetFill(imageMobMoveTimer, 0f);
    }

    // ---- pulses -----------------------------------------------------------------------------

    /// <summary>A height pulse: the text jumps to targetScale times its rest height and bounces back in 0.35 s.</summary>
    public void PlayEffectTextScale(Vector3 restScale, Text? text, float targetScale)
    {
        if (text is null)
        {
            return;
        }

        var go = text.gameObject;
        Tween.Stop(go);
        go.transform.localScale = restScale with { Y = restScale.Y * targetScale };
        Tween.ScaleTo(go, Tween.Hash("scale", restScale, "time", PulseSeconds, "easetype", EaseType.EaseInBounce));
    }

    /// <summary>A uniform pulse by the UI toolkit's scale tweener: from targetScale back to restScale in 0.35 s, after a delay.</summary>
    public static void PlayEffectTextScaleByLumoTween(Vector3 restScale, Text? text, float targetScale, float delay)
    {
        if (text is not null)
        {
            PlayEffectTextScaleByLumoTween(restScale, text.gameObject, targetScale, delay);
        }
    }

    public static void PlayEffectTextScaleByLumoTween(Vector3 restScale, GameObject? target, float targetScale, float delay)
    {
        if (!target)
        {
            return;
        }

        var tw = TweenScale.Begin(target!, PulseSeconds, restScale);
        tw.from = new Vector3(targetScale);
        tw.to = restScale;
        tw.delay = delay;
        tw.method = UITweener.Method.BounceIn;
        tw.ResetToBeginning();
        tw.PlayForward();
    }

    // ---- challenge tiers --------------------------------------------------------------------

    /// <summary>The challenge tier (1 to 5) a ship level may play, 0 below the first tier's level.</summary>
    public static int QuickModeTier(int shipLevel, KvConfig? config)
    {
        var levels = QuickLevels(config);
        for (var n = levels.Length; n >= 1; n--)
        {
            if (shipLevel >= levels[n - 1])
            {
                return n;
            }
        }

        return 0;
    }

    private static int[] QuickLevels(KvConfig? c) => c is null
        ? [20, 24, 26, 28, 30]
        : [c.quickModeRequireLevel1, c.quickModeRequireLevel2, c.quickModeRequireLevel3, c.quickModeRequireLevel4, c.quickModeRequireLevel5];

    private static int[] QuickKnights(KvConfig? c) => c is null
        ? [35, 40, 45, 50, 75]
        : [c.quickModeMaxKnight1, c.quickModeMaxKnight2, c.quickModeMaxKnight3, c.quickModeMaxKnight4, c.quickModeMaxKnight5];

    /// <summary>The challenge tiers: every tier greyed, the one the ship level may play lit and pulsing.</summary>
    public void RefreshUIQuickMode()
    {
        var config = KvConfig.Static;
        var levels = QuickLevels(config);
        var knights = QuickKnights(config);
        var c = CultureInfo.InvariantCulture;
        for (var i = 0; i < 5; i++)
        {
            if (buttonQuickChallenge[i] is { } b && b)
            {
                foreach (var tw in b.GetComponents<TweenScale>())
                {
                    Destroy(tw);
                }

                b.interactable = false;
                b.transform.localScale = Vector3.One;
            }

            SetText(textQuickKnightMax[i], "X" + knights[i].ToString(c));
            SetText(textQuickReqRevel[i], KvText.Format(40090, levels[i].ToString(c), i < 4 ? (levels[i + 1] - 1).ToString(c) : string.Empty));
            Tint(i, QuickOffColor);
        }

        var tier = QuickModeTier(Math.Max(1, KvInven.Static?.shipLevel ?? 1), config);
        if (tier == 0)
        {
            return;
        }

        Tint(tier - 1, Color.white);
        if (buttonQuickChallenge[tier - 1] is { } lit && lit)
        {
            lit.interactable = true;
            var pulse = TweenScale.Begin(lit.gameObject, 0.25f, new Vector3(1.1f));
            pulse.from = Vector3.One;
            pulse.style = UITweener.Style.PingPong;
            pulse.ResetToBeginning();
            pulse.PlayForward();
        }
    }

    private void Tint(int i, Color colour)
    {
        foreach (var t in (ReadOnlySpan<Text?>)[textQuickReqRevel[i], textQuickKnightMax[i]])
        {
            if (t is not null)
            {
                t.color = colour;
            }
        }
    }
}
