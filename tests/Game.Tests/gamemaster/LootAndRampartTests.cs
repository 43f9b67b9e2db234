/*
 * Checks what kills and damage do to gold, counters, hit points and lives by broadcasting the
 * game's own events into a running development battle. Each case starts a run at wave 1, notes the
 * balances, broadcasts and then steps game time, because gold is counted at launch but paid only
 * when its coin arrives. GoldLog listens to the same events, so arrivals and the end of the run
 * can be compared with what the master and the inventory hold. Balances are compared with values
 * read beforehand, as a run does not promise a fixed starting amount.
 */
using System.Globalization;
using Engine;
using Tests.Shared;

namespace Game.Tests.GameMaster;

/// <summary>Kills, coins and gold pops, and the rampart's hit points and lives, in a run of the development battle.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class LootAndRampartTests : GameStaticsTest
{
    private const float Frame = DevBattleKit.Frame;

    private KvGameMaster Run()
    {
        DevBattleKit.Build(host, new KeyValuePair<string, string?>("Battle:StartWave", "1"));
        DevBattleKit.WaitForTurn(host);
        return KvGameMaster.Static!;
    }

    /// <summary>
    /// The object is switched off before the block is added and stays off, so it only carries kind,
    /// level and id into the kill event and is no block on the field.
    /// </summary>
    private static KvUnitBlock Block(KvUnitBlock.Type kind, int id = 1)
    {
        var go = new GameObject("block " + kind);
        go.SetActive(false);
        var block = go.AddComponent<KvUnitBlock>();
        block.typeMob = kind;
        block.level = 1;
        block.SetId(id);
        return block;
    }

    /// <summary>
    /// Advances whole frames until the sum reaches the requested time, so the real span can be up
    /// to about a frame longer; the checks leave room for that.
    /// </summary>
    private void Seconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            host.Step(Frame);
        }
    }

    [Fact]
    public void A_mini_boss_at_wave_1_under_gold_double_and_buff_1_2_flies_43_gold_counted_at_launch_and_paid_on_arrival()
    {
        var master = Run();
        // With the local zone set to UTC, the event's local window and the host's clock read the
        // same hour whatever machine runs the test.
        JxUtil.LocalZone = TimeZoneInfo.Utc;
        // SpecifyKind relabels the time without shifting it, so the window covers one hour on each
        // side of the host's current time.
        var now = DateTime.SpecifyKind(host.Clock.UtcNow, DateTimeKind.Local);
        EventMgr.Instance.AddEventData(eEVENT.GOLD_DOUBLE, new EventContainer { StartTime = now.AddHours(-1), EndTime = now.AddHours(1) });
        // A buff manager already in the scene is reused, so the master and the test look at the
        // same one.
        var buff = BuffSystemMgr.Static ?? new GameObject("buff").AddComponent<BuffSystemMgr>();
        buff.m_GoldBuff = 1.2f;
        buff.m_BuffSecond = 600f;
        var inven = KvInven.Static!;
        var gold = inven.haveGold;
        var sum = master.stageGoldSum;
        var arrivals = GoldLog.Listen();

        JxEventListener.Broadcast(GameEvents.EVENT_KILL_ENEMY, Block(KvUnitBlock.Type.LEADER), false);

        Assert.Equal(1, master.miniBossKill);
        Assert.Equal(sum + 43, master.stageGoldSum);
        Assert.Equal(gold, inven.haveGold);
        // Stops 0.1 s short of the flight time, when the balance must still be the old one; the
        // next 0.3 s carries the coin past its arrival.
        Seconds(KvGameMaster.CoinFlightSeconds - 0.1f);
        Assert.Equal(gold, inven.haveGold);
        Seconds(0.3f);
        Assert.Equal([(43, true)], arrivals.Gold.Select(g => (g.Gold, g.Pays)));
        Assert.Equal(gold + 43, inven.haveGold);
        Assert.Equal(KvGameMaster.DigitWithScaling(inven.haveGold), master.textGold!.text);
    }

    [Fact]
    public void Gold_that_does_not_pay_changes_no_balance_and_no_pop_but_still_pulses_the_counter()
    {
        var master = Run();
        var gold = KvInven.Static!.haveGold;
        // Pops left from the start of the run are dropped, so the empty list below speaks for this
        // event alone.
        master.listAddGold.Clear();
        var sum = master.stageGoldSum;

        JxEventListener.Broadcast(GameEvents.EVENT_ADD_GOLD, 500, true, false);

        Assert.Equal(gold, KvInven.Static.haveGold);
        Assert.Equal(sum, master.stageGoldSum);
        Assert.Empty(master.listAddGold);
        // Read before any frame is stepped, while the counter is still at the pulse's first size
        // of 2.5 times its normal height.
        Assert.Equal(master.originalLocalScaleGold.Y * 2.5f, master.textGold!.transform.localScale.Y, 3);
    }

    [Fact]
    public void A_bomb_kill_counts_nothing_and_flies_a_coin_of_0_gold()
    {
        var master = Run();
        var before = (master.mobKill, master.miniBossKill, master.bossKill, master.mobKillScore, master.stageGoldSum);
        var arrivals = GoldLog.Listen();

        JxEventListener.Broadcast(GameEvents.EVENT_KILL_ENEMY, Block(KvUnitBlock.Type.BOMB), false);
        Seconds(1.2f);

        Assert.Equal(before, (master.mobKill, master.miniBossKill, master.bossKill, master.mobKillScore, master.stageGoldSum));
        // The coin still flies and is marked as paying, but its amount is 0, so the balance gains
        // nothing from it.
        Assert.Equal([(0, true)], arrivals.Gold.Select(g => (g.Gold, g.Pays)));
    }

    [Fact]
    public void A_boss_flies_nine_coins_a_tenth_of_a_second_apart_and_only_the_ninth_pays()
    {
        var master = Run();
        var boss = Block(KvUnitBlock.Type.BOSS);
        // The expected amount is taken from the master before the kill, so the case does not
        // depend on the boss's price in the data.
        var coin = master.KillGold(boss);
        Assert.True(coin > 0);
        var inven = KvInven.Static!;
        var gold = inven.haveGold;
        var sum = master.stageGoldSum;
        var arrivals = GoldLog.Listen();

        JxEventListener.Broadcast(GameEvents.EVENT_KILL_ENEMY_BOSS, boss, 0f, false);
        Seconds(2.2f);

        Assert.Equal(1, master.bossKill);
        // Every coin carries the full amount, so the paying flag alone keeps the balance from
        // rising nine times over.
        Assert.Equal(Enumerable.Repeat(coin, 9), arrivals.Gold.Select(g => g.Gold));
        Assert.Equal([.. Enumerable.Repeat(false, 8), true], arrivals.Gold.Select(g => g.Pays));
        var gaps = arrivals.Gold.Zip(arrivals.Gold.Skip(1), (a, b) => b.At - a.At).ToList();
        // Coins start and land on frame boundaries, so a gap may fall one frame short of 0.1 s or
        // run two frames over.
        Assert.All(gaps, g => Assert.InRange(g, 0.1f - Frame, 0.1f + (2 * Frame)));
        Assert.Equal(gold + coin, inven.haveGold);
        Assert.Equal(sum + coin, master.stageGoldSum);
    }

    [Fact]
    public void Ten_arrivals_in_one_second_pop_one_by_one_half_a_second_of_game_time_apart_in_order()
    {
        var master = Run();
        master.listAddGold.Clear();
        // A second without arrivals lets the half-second spacing after any earlier pop run out, so
        // the first pop here is not delayed.
        Seconds(1f);

        var popped = new List<(int Gold, float At)>();
        var next = 1;
        var nextAt = Time.time;
        // Once all ten are sent, nextAt stands 1 s after the start, so the loop gives up at about
        // 9 s; ten pops half a second apart need at least 4.5 s.
        while (popped.Count < 10 && Time.time < nextAt + 8f)
        {
            if (next <= 10 && Time.time >= nextAt)
            {
                JxEventListener.Broadcast(GameEvents.EVENT_ADD_GOLD, next, false, true);
                next++;
                nextAt += 0.1f;
            }

            // Head and count are read after the broadcast and before the step, so an arrival
            // cannot hide a pop: a shorter list afterwards means this head was taken.
            var first = master.listAddGold.FirstOrDefault();
            var count = master.listAddGold.Count;
            host.Step(Frame);
            if (master.listAddGold.Count < count && first is not null)
            {
                popped.Add((first.goldAmount, Time.time));
            }
        }

        Assert.Equal(Enumerable.Range(1, 10), popped.Select(p => p.Gold));
        var gaps = popped.Zip(popped.Skip(1), (a, b) => b.At - a.At);
        Assert.All(gaps, g => Assert.InRange(g, 0.5f, 0.5f + (2 * Frame)));
    }

    [Fact]
    public void Damage_through_the_last_hit_points_takes_a_life_and_refills_the_rampart_from_zero()
    {
        var master = Run();
        var inven = KvInven.Static!;
        var full = KvData.Static!.GetPlayerShip().GetHP(inven.shipLevel);
        inven.haveHP = 30;
        inven.haveLife = 2;

        // 40 damage against 30 hit points uses up one life and refills to the full value; the 10
        // left over are not taken from the new life.
        JxEventListener.Broadcast(GameEvents.EVENT_SET_DAMAGE, 40);

        Assert.Equal((full, 1), (inven.haveHP, inven.haveLife));
        Assert.Equal("1", master.textPlayerLife!.text);
        // The balance is full at once, but the label counts up from zero and so must still be
        // below full here.
        Assert.InRange(int.Parse(master.textPlayerHP!.text, CultureInfo.InvariantCulture), 0, full - 1);
        Seconds(1.5f);
        Assert.Equal(full.ToString(CultureInfo.InvariantCulture), master.textPlayerHP.text);
        Assert.Equal(1f, master.imagePlayerHP!.fillAmount, 3);
        Assert.True(master.imagePlayerHP.gameObject.activeSelf);
    }

    [Fact]
    public void The_last_life_ends_the_run_and_damage_after_the_end_loses_no_life()
    {
        var master = Run();
        var inven = KvInven.Static!;
        var ends = GoldLog.Listen();
        inven.haveHP = 10;
        inven.haveLife = 1;

        JxEventListener.Broadcast(GameEvents.EVENT_SET_DAMAGE, 40);
        // Hit points stop at 0 and do not go to -30, and the run's end is announced once.
        Assert.Equal((0, 0, 1), (inven.haveHP, inven.haveLife, ends.Ends));

        master.m_State = KvGameMaster.State.END;
        inven.haveHP = 10;
        inven.haveLife = 2;
        JxEventListener.Broadcast(GameEvents.EVENT_SET_DAMAGE, 40);
        // After the end, damage still empties the hit points, but it takes no life and announces
        // no second end.
        Assert.Equal((0, 2, 1), (inven.haveHP, inven.haveLife, ends.Ends));
    }

    /// <summary>Hears the gold arrivals (with the game time of each) and the end of the run.</summary>
    private sealed class GoldLog : Behaviour
    {
        public readonly List<(int Gold, bool Pays, float At)> Gold = [];

        public int Ends;

        public static GoldLog Listen()
        {
            // AddListener receives the object and no delegate, so the handlers' names and
            // parameters have to match the events. Only what is broadcast after this call is
            // recorded.
            var log = new GameObject("gold log").AddComponent<GoldLog>();
            JxEventListener.AddListener(GameEvents.EVENT_ADD_GOLD, log);
            JxEventListener.AddListener(GameEvents.EVENT_END_OF_GAME, log);
            return log;
        }

        public void EVENT_ADD_GOLD(int gold, bool isBig, bool needGoldPlus) => Gold.Add((gold, needGoldPlus, Time.time));

        public void EVENT_END_OF_GAME() => Ends++;
    }
}
