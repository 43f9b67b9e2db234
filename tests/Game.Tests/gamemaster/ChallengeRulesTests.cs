/*
 * Checks the challenge rules at two levels. The price, try count and period start are static
 * KvGameMaster functions fed plain values, while the result screen runs ProcessGameResultChallenge
 * on the bare master that ResultMaster assembles, then reads its texts, its mark and
 * KvInven.Static. PaidChallengeTests clicks through the paid try, with ConfirmKit holding the
 * request until the test answers it. The tests write static state such as KvConfig.Static and
 * KvGameMaster.gameMode, so both classes sit in one xUnit collection, whose tests run one after
 * another.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.GameMaster;

/// <summary>Challenge tiers, try prices and periods, and the result of a lost challenge.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class ChallengeRulesTests : GameStaticsTest
{
    public ChallengeRulesTests()
    {
        // xUnit builds the class anew for each case, so a case starts from this fresh
        // configuration. It must exist before ResultMaster runs, which reads quickModeStartStage2
        // from it; that field keeps its default here.
        KvConfig.Static = new KvConfig
        {
            quickModeRequireLevel1 = 20,
            quickModeRequireLevel2 = 40,
            quickModeRequireLevel3 = 52,
            quickModeRequireLevel4 = 65,
            quickModeRequireLevel5 = 75,
        };
    }

    /// <summary>
    /// The argument counts paid tries from 1 and the price is twice that number, capped at 10: try
    /// 5 costs 10, and try 6 would cost 12 but stays at 10.
    /// </summary>
    [Fact]
    public void Paid_tries_cost_two_four_six_eight_ten_then_stay_at_the_limit() =>
        Assert.Equal([2, 4, 6, 8, 10, 10], Enumerable.Range(1, 6).Select(KvGameMaster.ChallengePrice));

    /// <summary>
    /// With a 60-second period, 10:15:59 belongs to the period that began at 10:15:00. A last play
    /// at 10:15:00 is still inside and keeps the 3 tries, while 10:14:59 is one second too early
    /// and gives 0. A last play later than now, as after a clock change, also keeps the count.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01 10:15:59", "2026-03-01 10:15:01", 3)]
    [InlineData("2026-03-01 10:15:59", "2026-03-01 10:14:59", 0)]
    [InlineData("2026-03-01 10:15:59", "2026-03-01 10:15:00", 3)]
    [InlineData("2026-03-01 10:15:59", "2026-03-01 11:00:00", 3)]
    [InlineData("2026-03-01 10:15:59", "0001-01-01 00:00:00", 0)]
    public void A_last_play_before_the_period_start_resets_the_count_and_a_clock_set_back_keeps_it(string now, string lastPlay, int tries) =>
        Assert.Equal(tries, KvGameMaster.ChallengeTries(3, DateTime.Parse(lastPlay, System.Globalization.CultureInfo.InvariantCulture),
            DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), 60));

    [Fact]
    public void A_daylong_period_starts_at_local_midnight()
    {
        var now = new DateTime(2026, 3, 1, 23, 59, 0);
        Assert.Equal(new DateTime(2026, 3, 1), KvGameMaster.ChallengePeriodStart(now, 86_400));
        // The period is given in seconds: 900 is a quarter of an hour, so 23:59 falls back to
        // 23:45, just as 86,400 falls back to midnight of the same date.
        Assert.Equal(new DateTime(2026, 3, 1, 23, 45, 0), KvGameMaster.ChallengePeriodStart(now, 900));
    }

    [Theory]
    [InlineData(9, 9, "9", false, 9)]
    [InlineData(0, 0, "1", false, 0)]
    [InlineData(9, 10, "10", true, 10)]
    [InlineData(10, 19, "19", true, 19)]
    public void The_result_shows_the_record_or_raises_it_to_the_line(int record, int line, string score, bool mark, int level)
    {
        var master = ResultMaster(record, line);
        master.ProcessGameResultChallenge();
        Assert.Equal(score, master.textResultScore!.text);
        Assert.Equal(line.ToString(System.Globalization.CultureInfo.InvariantCulture), master.textResultStage!.text);
        Assert.Equal(mark, master.imageResultNewScore!.activeSelf);
        Assert.Equal(level, KvInven.Static!.weaponCountLevel);
    }

    /// <summary>
    /// An event needs a tenth line above the old record. From 9 to 10 passes 10; from 10 to 19
    /// passes none; from 18 to 31 passes 20 and 30, and the value checked is the higher one, 30,
    /// not the line reached.
    /// </summary>
    [Theory]
    [InlineData(9, 10, "challenge_bronze", 10)]
    [InlineData(10, 19, null, 0)]
    [InlineData(18, 31, "challenge_bronze", 30)]
    public void A_new_tenth_line_sends_its_analytics_event(int record, int line, string? sent, int value)
    {
        // A fresh folder name per case keeps one case from reading the analytics log of another.
        var folder = Path.Combine(Path.GetTempPath(), "rk-challenge-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var services = new Engine.Services.PlatformServices(host, new Engine.Services.ServiceSettings { DataFolder = folder }, new Engine.Services.ScriptedServicePrompt());
        Engine.Services.PlatformServices.Current = services;
        try
        {
            ResultMaster(record, line).ProcessGameResultChallenge();
            // The file may not exist when no event was written, so a missing log counts as an
            // empty one.
            var log = File.Exists(services.Analytics.FilePath) ? File.ReadAllText(services.Analytics.FilePath) : string.Empty;
            Assert.Equal(sent is not null, log.Contains("challenge_", StringComparison.Ordinal));
            if (sent is not null)
            {
                Assert.Contains(sent, log, StringComparison.Ordinal);
                Assert.Contains("\"stage\":\"" + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"", log, StringComparison.Ordinal);
            }
        }
        finally
        {
            // Current is static, so it is cleared even when an assertion fails; otherwise later
            // tests would run with this case's services.
            Engine.Services.PlatformServices.Current = null;
        }
    }

    [Fact]
    public void The_raise_stops_at_the_upgrade_tables_last_level()
    {
        var data = new GameObject("data").AddComponent<KvData>();
        KvData.Static = data;
        data.GetWeaponCount().Load();
        var last = data.GetWeaponCount().GetLast();
        // Guards the test itself: were the last level 1, the starting record of 1 would already
        // equal it and the final check would pass without any raise.
        Assert.True(last > 1);
        // The line lies 50 past the table's end, so storing it unclamped would fail the check
        // below.
        ResultMaster(1, last + 50).ProcessGameResultChallenge();
        Assert.Equal(last, KvInven.Static!.weaponCountLevel);
    }

    // A lost tier-2 challenge at a line, with the tier's record as the weapon count level.
    private static KvGameMaster ResultMaster(int record, int line)
    {
        new GameObject("app").AddComponent<KvApplication>();
        var inven = new GameObject("inven").AddComponent<KvInven>();
        inven.weaponCountLevel = record;
        var holder = new GameObject("master");
        // The holder is inactive before the master is added and stays so; the tests call the
        // result method on it directly.
        holder.SetActive(false);
        var master = holder.AddComponent<KvGameMaster>();
        master.resultGameOver = new GameObject("result");
        master.resultGameOver.SetActive(false);
        master.textResultStage = new GameObject("stage").AddComponent<Engine.UI.Text>();
        master.textResultScore = new GameObject("score").AddComponent<Engine.UI.Text>();
        // A new object is active, so a case that expects no mark also proves that the result code
        // switched it off.
        master.imageResultNewScore = new GameObject("mark");
        // The start stage is what marks the run as tier 2, and so makes weaponCountLevel the
        // record that is compared and raised.
        master.quickModeStartStage = KvConfig.Static!.quickModeStartStage2;
        master.currentLine = line;
        return master;
    }
}

/// <summary>The paid challenge try waits for the server's confirmation.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class PaidChallengeTests : GameStaticsTest
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-paid-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_refused_paid_try_keeps_the_prompt_and_starts_nothing_and_a_confirmed_one_starts_the_run()
    {
        using var storage = LocalStorage.Use(new LocalStorage(folder));
        EncryptedPlayerPrefs.Init("PaidTryTestPassword01");
        var scenes = new GameObject("scenes").AddComponent<KvSceneManager>();
        var inven = new GameObject("inven").AddComponent<KvInven>();
        inven.haveGem = 20;
        var master = new GameObject("master").AddComponent<KvGameMaster>();
        (master.rootChallenge, master.rootChallengeCost) = (new GameObject("challenge"), new GameObject("cost"));
        master.rootChallengeCost.SetActive(false);
        var ear = Battle.RunEar.Listen();
        // Must be in place before the confirming click, because it replaces the manager's send
        // with one that records the request and waits.
        var confirm = new ConfirmKit();

        // The first try is free: the run starts at once, without a request to the server.
        master.ON_CLICK_CONTINUE_CHALLENGE();
        master.ON_CLICK_CONTINUE_QUICK(0);
        Assert.Equal((1, GameMode.CHALLENGE), (ear.starts, KvGameMaster.gameMode));
        // Put back to NORMAL so that CHALLENGE at the end can come only from the paid start.
        KvGameMaster.gameMode = GameMode.NORMAL;

        // One try is used up by now, so the same two clicks open the cost prompt, at the first
        // paid price of 2 gems.
        master.ON_CLICK_CONTINUE_CHALLENGE();
        master.ON_CLICK_CONTINUE_QUICK(0);
        Assert.True(master.rootChallengeCost.activeSelf);
        Assert.Equal(2, master.recentChallengeRequireGem);

        master.ON_CLICK_CHALLENGE_CONFIRM_YES();
        var paid = Assert.Single(confirm.Sent);
        Assert.Equal((RwSocket.ItemActionType.CHALLENGE_TRY_AGAIN, -2), (paid.action, paid.items![0].item_qty));
        // After a refusal the start count is still 1, the prompt is still open and the 20 gems are
        // untouched, so the player can confirm again.
        confirm.Answer(host, false);
        Assert.Equal((1, true, 20L), (ear.starts, master.rootChallengeCost.activeSelf, inven.haveGem));

        master.ON_CLICK_CHALLENGE_CONFIRM_YES();
        // The gems fall by the quantity in the answer, 20 - 2 = 18, and only now does the second
        // run start and do both windows close.
        confirm.Answer(host, true, new RwSocket.UserItem(RwSocket.ItemType.GEM, 0, 0, -2, 0, 0, 0));
        Assert.Equal((2, false, false, 18L), (ear.starts, master.rootChallengeCost.activeSelf, master.rootChallenge.activeSelf, inven.haveGem));
        Assert.Equal((GameMode.CHALLENGE, 0), (KvGameMaster.gameMode, scenes.PopupCount()));
        // The free try and the confirmed one make 2; the refused request was not counted.
        Assert.Equal(2, EncryptedPlayerPrefs.GetInt(KvGameMaster.ChallengeTryNumberKey, 0));
    }
}
