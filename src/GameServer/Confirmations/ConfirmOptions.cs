namespace GameServer.Confirmations;

/// <summary>The bounds the confirmation rules use; the "GameServer:Confirm" section of the configuration.</summary>
public sealed class ConfirmOptions
{
    /// <summary>Gold, gems and parts one stage report may gain at most.</summary>
    public long GoldPerReport { get; set; } = 500_000;

    public long GemPerReport { get; set; } = 300;

    public long PartsPerReport { get; set; } = 5_000;

    /// <summary>Gains per minute since the account's last report (a first report has only the per-report cap).</summary>
    public long GoldPerMinute { get; set; } = 100_000;

    public long GemPerMinute { get; set; } = 60;

    public long PartsPerMinute { get; set; } = 1_000;

    /// <summary>The least seconds between two waves a report advances: a wave of three rows takes three turns at least, and its clear screen.</summary>
    public double MinSecondsPerWave { get; set; } = 8;

    /// <summary>The largest gold factor of the ad buff (the game's m_GoldBuff).</summary>
    public double GoldBuffFactor { get; set; } = 1.2;

    /// <summary>Deferred rescue items one report may carry.</summary>
    public int RescueItemsPerReport { get; set; } = 20;

    /// <summary>The live event that doubles gem rewards is open (the server keeps no event schedule yet).</summary>
    public bool GemDoubleOpen { get; set; }

    /// <summary>The largest gem factor of the ad buff.</summary>
    public double GemBuffFactor { get; set; } = 2;

    /// <summary>FACEBOOK_FIRST_LOGIN's gems, once, after a Facebook link.</summary>
    public int FacebookFirstLoginGems { get; set; } = 100;

    /// <summary>REVIEW_REWARD's gems, once (the game's reviewRewardGem).</summary>
    public int ReviewRewardGems { get; set; } = 5;

    /// <summary>Gems of the store packs gem_01 to gem_04, and their extra while the monthly sale is on.</summary>
    public int[] GemPacks { get; set; } = [20, 65, 230, 800];

    public int[] GemPacksMonthlyExtra { get; set; } = [6, 20, 69, 240];

    public bool MonthlySale { get; set; }

    /// <summary>Ad rewards (the free gems, the wave bonus's ad) an account may get per day and code; an ad cannot be proven here.</summary>
    public int AdRewardsPerDay { get; set; } = 10;

    /// <summary>The highest grade, the grade the tutorial raises, its gifts (once per kind) and its knight.</summary>
    public int TopGrade { get; set; } = 6;

    public int TutorialGrade { get; set; }

    public int TutorialGiftGems { get; set; } = 50;

    public int TutorialGiftGold { get; set; } = 1_000;

    public int TutorialKnight { get; set; } = 1;

    /// <summary>The ad buff's gem factor while it runs (the game's m_GemBuff).</summary>
    public float AdBuffGemFactor { get; set; } = 1.2f;

    /// <summary>Percent off hero prices while the hero sale event runs (the game's HeroSaleRate).</summary>
    public int HeroSaleRate { get; set; } = 20;

    /// <summary>Accepts ADMIN and CHEAT confirmations (development only).</summary>
    public bool AllowCheats { get; set; }

    /// <summary>How long an answer is kept for its repeats.</summary>
    public int AnswerDays { get; set; } = 7;
}
