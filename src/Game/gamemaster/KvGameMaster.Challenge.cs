using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using RwSocket;

namespace Game;

/// <summary>
/// Challenge mode: the tier that matches the ship level, free tries per period and paid ones after,
/// the run from the tier's start stage, and the result that raises the tier's upgrade level.
/// </summary>
public partial class KvGameMaster
{
    public const string ChallengeTryNumberKey = "_CHALLENGE_TRY_NUMBER";
    public const string ChallengeRecentPlayTimeKey = "_CHALLENGE_RECENT_PLAY_TIME";

    [StaticCache("fixed tier event names")]
    private static readonly string[] ChallengeEvents = ["challenge_newbie", "challenge_bronze", "challenge_silver", "challenge_gold", "challenge_diamond"];

    public GameObject? rootChallenge;
    public GameObject? rootChallengeCost;
    public Button? buttonChallengeCostGem;
    public Text? textChallengeCostGem;
    public Text? textChallengeCostTime;

    // Set by the confirmed answer of the paid try the prompt waits for.
    private bool challengeTryConfirmed;

    /// <summary>The five tiers' first ship levels, start stages and knight caps, from the configuration.</summary>
    public static (int Level, int Stage, int Knights)[] ChallengeTiers()
    {
        var c = KvConfig.Static ?? new KvConfig();
        return
        [
            (c.quickModeRequireLevel1, c.quickModeStartStage1, c.quickModeMaxKnight1),
            (c.quickModeRequireLevel2, c.quickModeStartStage2, c.quickModeMaxKnight2),
            (c.quickModeRequireLevel3, c.quickModeStartStage3, c.quickModeMaxKnight3),
            (c.quickModeRequireLevel4, c.quickModeStartStage4, c.quickModeMaxKnight4),
            (c.quickModeRequireLevel5, c.quickModeStartStage5, c.quickModeMaxKnight5),
        ];
    }

    /// <summary>The start of the try period holding <paramref name="now"/>: periods are aligned to local midnight.</summary>
    public static DateTime ChallengePeriodStart(DateTime now, int periodSeconds)
    {
        var period = Math.Max(1L, periodSeconds) * TimeSpan.TicksPerSecond;
        var remainder = (now.Ticks - now.Date.Ticks) % period;
        return new DateTime(now.Ticks - remainder, now.Kind);
    }

    /// <summary>The price of a paid try after <paramref name="tries"/> tries this period, capped at the limit.</summary>
    public static int ChallengePrice(int tries)
    {
        var c = KvConfig.Static ?? new KvConfig();
        return Math.Min(c.quickModeFreeChallengeTryIncreasGemLimit, c.quickModeFreeChallengeTryIncreasGemRatio * (tries - c.quickModeFreeChallengeTry + 1));
    }

    /// <summary>The tries counted in the period of <paramref name="now"/>: none when the last play came before its start.</summary>
    public static int ChallengeTries(int stored, DateTime lastPlay, DateTime now, int periodSeconds) =>
        lastPlay < ChallengePeriodStart(now, periodSeconds) ? 0 : stored;

    private static int PeriodSeconds => KvConfig.Static?.quickModeFreeChallengeResetPeriodSecond ?? 60;

    /// <summary>The lobby's challenge button.</summary>
    public void ON_CLICK_CONTINUE_CHALLENGE()
    {
        if (PreventInput)
        {
            return;
        }

        RefreshUIQuickMode();
        Show(rootChallenge, true);
        KvSceneManager.Static?.RegisterClose(ON_CLICK_CONTINUE_CHALLENGE_CLOSE);
    }

    public void ON_CLICK_CONTINUE_CHALLENGE_CLOSE()
    {
        Show(rootChallenge, false);
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_CONTINUE_CHALLENGE_CLOSE);
        StopCoroutine(nameof(CoroutineChallengeTimeCheck));
    }

    /// <summary>A tier button (slot 0 to 4): a free try starts at once, else the paid try is offered.</summary>
    public void ON_CLICK_CONTINUE_QUICK(int slot)
    {
        var tiers = ChallengeTiers();
        if (slot is >= 0 and < 5)
        {
            quickModeMaxKnight = tiers[slot].Knights;
            quickModeStartStage = tiers[slot].Stage;
        }

        var now = Clock.Now;
        var tries = ChallengeTries(EncryptedPlayerPrefs.GetInt(ChallengeTryNumberKey, 0), EncryptedPlayerPrefs.GetDateTime(ChallengeRecentPlayTimeKey), now, PeriodSeconds);
        EncryptedPlayerPrefs.SetInt(ChallengeTryNumberKey, tries);
        if (tries < (KvConfig.Static?.quickModeFreeChallengeTry ?? 1))
        {
            StartChallenge();
            Show(rootChallenge, false);
            KvSceneManager.Static?.UnregisterClose(ON_CLICK_CONTINUE_CHALLENGE_CLOSE);
            return;
        }

        recentChallengeRequireGem = ChallengePrice(tries);
        Show(rootChallengeCost, true);
        SetText(textChallengeCostGem, "X " + recentChallengeRequireGem.ToString(CultureInfo.InvariantCulture));

        // One countdown at a time: a re-opened prompt restarts it.
        StopCoroutine(nameof(CoroutineChallengeTimeCheck));
        StartCoroutine(nameof(CoroutineChallengeTimeCheck), PeriodSeconds);
        KvSceneManager.Static?.RegisterClose(ON_CLICK_CHALLENGE_CONFIRM_CANCEL);
    }

    private IEnumerator CoroutineChallengeTimeCheck(int resetPeriodSecond)
    {
        var now = Clock.Now;
        var remaining = (float)(ChallengePeriodStart(now, resetPeriodSecond).AddSeconds(resetPeriodSecond) - now).TotalSeconds;
        while (true)
        {
            if (remaining <= 0f)
            {
                EncryptedPlayerPrefs.SetInt(ChallengeTryNumberKey, 0);
                ON_CLICK_CHALLENGE_CONFIRM_CANCEL();
                yield break;
            }

            var t = TimeSpan.FromSeconds(Math.Floor(remaining));
            SetText(textChallengeCostTime, string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)t.TotalHours, t.Minutes, t.Seconds));
            remaining -= Time.unscaledDeltaTime;
            yield return null;
        }
    }

    /// <summary>The paid try: the gems are confirmed by the server before the run starts.</summary>
    public void ON_CLICK_CHALLENGE_CONFIRM_YES()
    {
        if ((KvInven.Static?.haveGem ?? 0L) < recentChallengeRequireGem)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_OPEN_STORE_GEM);
            return;
        }

        StopCoroutine(nameof(CoPaidChallenge));
        StartCoroutine(nameof(CoPaidChallenge));
    }

    // A refusal or failure keeps the prompt and starts nothing.
    private IEnumerator CoPaidChallenge()
    {
        if (buttonChallengeCostGem)
        {
            buttonChallengeCostGem!.interactable = false;
        }

        challengeTryConfirmed = false;
        yield return ServerConfirmHelper.CoRequestServerConfirm(ItemActionType.CHALLENGE_TRY_AGAIN, [new UserItem(ItemType.GEM, 0, 0, -recentChallengeRequireGem, 0, 0, 0)]);
        if (buttonChallengeCostGem)
        {
            buttonChallengeCostGem!.interactable = true;
        }

        if (!challengeTryConfirmed)
        {
            yield break;
        }

        Show(rootChallenge, false);
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_CONTINUE_CHALLENGE_CLOSE);
        Show(rootChallengeCost, false);
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_CHALLENGE_CONFIRM_CANCEL);
        StopCoroutine(nameof(CoroutineChallengeTimeCheck));
        StartChallenge();
    }

    public void ON_CLICK_CHALLENGE_CONFIRM_CANCEL()
    {
        RefreshUIQuickMode();
        Show(rootChallengeCost, false);
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_CHALLENGE_CONFIRM_CANCEL);
    }

    /// <summary>Starts a challenge run from the chosen tier and counts the try.</summary>
    public void StartChallenge()
    {
        gameMode = GameMode.CHALLENGE;
        Show(rootWaveNormal, false);
        Show(rootWaveQuick, true);
        SetRunStart(false, KvConfig.Static?.startWave ?? 1);
        JxEventListener.Broadcast(GameEvents.EVENT_START_GAME);
        EncryptedPlayerPrefs.SetInt(ChallengeTryNumberKey, EncryptedPlayerPrefs.GetInt(ChallengeTryNumberKey, 0) + 1);
        EncryptedPlayerPrefs.SetDateTime(ChallengeRecentPlayTimeKey);
    }

    /// <summary>The tier of the run: the first of tiers 1 to 4 whose start stage is the run's, else tier 5.</summary>
    public int ChallengeRunTier()
    {
        var tiers = ChallengeTiers();
        for (var i = 0; i < 4; i++)
        {
            if (tiers[i].Stage == quickModeStartStage)
            {
                return i + 1;
            }
        }

        return 5;
    }

    /// <summary>The result of a lost challenge: a line past the tier's record becomes its upgrade level.</summary>
    public void ProcessGameResultChallenge()
    {
        if (KvInven.Static is not { } inven)
        {
            return;
        }

        OpenResultScreen();
        var tier = ChallengeRunTier();
        var record = UpgradeLevel(inven, tier);
        var line = currentLine;
        var c = CultureInfo.InvariantCulture;
        SetText(textResultStage, line.ToString(c));
        if (line > record)
        {
            ReportChallenge(tier, line);

            // A local raise, sent by the run's report; no table level past its last.
            var last = UpgradeLastLevel(tier);
            RaiseUpgradeLine(inven, (ShipUpgradeType)tier, (last > 0 ? Math.Min(line, last) : line) - record);
            if (record / 10 < line / 10)
            {
                SendUnitCustomEventChallenge(ChallengeEvents[tier - 1], line / 10 * 10);
            }

            JxEventListener.Broadcast(GameEvents.EVENT_FXGUI_PLAY, KvSkeletonAnimator.EVENT.NEW_RECORD);
            SetText(textResultScore, line.ToString(c));
            Show(imageResultNewScore, true);
        }
        else
        {
            SetText(textResultScore, (record <= 0 ? 1 : record).ToString(c));
        }
    }

    public static void SendUnitCustomEventChallenge(string subject, int value) => LogAnalytics(subject, "stage", value);

    /// <summary>The upgrade level a tier raises: 1 weapon power, 2 weapon count, 3 to 5 the skills.</summary>
    public static int UpgradeLevel(KvInven inven, int tier)
    {
        ArgumentNullException.ThrowIfNull(inven);
        return tier switch
        {
            1 => inven.weaponPowerLevel,
            2 => inven.weaponCountLevel,
            3 => inven.skillLevel1,
            4 => inven.skillLevel2,
            _ => inven.skillLevel3,
        };
    }

    /// <summary>The last level of a tier's upgrade table; 0 when no table is read.</summary>
    public static int UpgradeLastLevel(int tier)
    {
        if (KvData.Static is not { } data)
        {
            return 0;
        }

        JxCSVLoader? table = tier switch
        {
            1 => data.GetWeaponPower(),
            2 => data.GetWeaponCount(),
            _ => data.GetSkill(tier - 3),
        };
        return table?.GetLast() ?? 0;
    }

    private static void ReportChallenge(int tier, int line)
    {
        if (JxGPGS.Static is not { } games)
        {
            return;
        }

        switch (tier)
        {
            case 1:
                games.ReportScoreChallengeNewbie(line);
                break;
            case 2:
                games.ReportScoreChallengeBronze(line);
                break;
            case 3:
                games.ReportScoreChallengeSilver(line);
                break;
            case 4:
                games.ReportScoreChallengeGold(line);
                break;
            default:
                games.ReportScoreChallengeStar(line);
                break;
        }
    }

    internal void ShowSampleChallengeCost(int price)
    {
        recentChallengeRequireGem = price;
        Show(rootChallengeCost, true);
        SetText(textChallengeCostGem, "X " + price.ToString(CultureInfo.InvariantCulture));
        StopCoroutine(nameof(CoroutineChallengeTimeCheck));
        StartCoroutine(nameof(CoroutineChallengeTimeCheck), PeriodSeconds);
        KvSceneManager.Static?.RegisterClose(ON_CLICK_CHALLENGE_CONFIRM_CANCEL);
    }
}
