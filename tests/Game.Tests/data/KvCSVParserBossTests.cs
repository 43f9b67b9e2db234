/*
 * Checks how boss rows become records looked up by stage, and what happens to duplicate stages and
 * bad turn counts. The nested Parser loads literal rows under a fixed header and then builds the
 * records, so a test can go straight to GetData. Errors are logged while it is being constructed,
 * which is why LogCapture is opened first.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Data;

[Tier(TestTier.Pure)]
public class KvCSVParserBossTests
{
    private const string Header =
        "id,stage,hp,reward_gold,reward_gem,summon_turn,summon_min,summon_max,summon_hp_min,summon_hp_max," +
        "summon_prefab_01,summon_prefab_02,summon_prefab_03,boss_prefab,boss_image";

    private sealed class Parser : KvCSVParserBoss
    {
        public Parser(string rows)
        {
            LoadFromText("Data/boss", Header + "\n" + rows, 0, false);
            // Loading fills just the raw table; GetData needs this step to have its records.
            Build();
        }
    }

    [Fact]
    public void Records_are_keyed_by_stage_and_the_lower_row_key_wins()
    {
        using var log = new LogCapture();
        var p = new Parser(
            "2,10,900,500,5,2,1,3,40,80,SUMMON_IMP,SUMMON_SPIDER,SUMMON_WISP,BOSS_SLIME_KING,boss_alert_01\n" +
            "1,10,111,0,0,2,1,3,1,2,A,B,C,BOSS_DRAGON,x\n" +
            "3,20,2000,1000,6,3,2,4,90,180,SUMMON_WISP,,SUMMON_IMP,BOSS_SHADOW,boss_alert_02");
        // Rows 2 and 1 both claim stage 10. Row 1 wins with 111 hit points although it comes later
        // in the text, so records are built in row key order.
        Assert.Equal(111, p.GetData(10)!.hp);
        var b = p.GetData(20)!;
        Assert.Equal((2000, 1000, 6, 3, 2, 4, 90, 180), (b.hp, b.reward_gold, b.reward_gem, b.summon_turn, b.summon_min, b.summon_max, b.summon_hp_min, b.summon_hp_max));
        // An empty prefab cell keeps its place in the array, so later prefabs do not shift.
        Assert.Equal(new string?[] { "SUMMON_WISP", "", "SUMMON_IMP" }, b.arraySummon_prefab);
        Assert.Equal(("BOSS_SHADOW", "boss_alert_02"), (b.boss_prefab, b.boss_image));
        // 3 is a row id here, not a stage.
        Assert.Null(p.GetData(3));
        Assert.Equal(["KvCSVParserBoss.Load - Redundant stage : 10"], log.Of(LogLevel.Error));
    }

    [Theory]
    [InlineData("0", 1, 1)]
    [InlineData("-4", 1, 1)]
    [InlineData("", 1, 1)]
    [InlineData("1", 1, 0)]
    [InlineData("3", 3, 0)]
    public void Summon_turn_below_one_reads_as_one_with_a_logged_line(string turn, int read, int lines)
    {
        using var log = new LogCapture();
        var p = new Parser($"1,10,900,500,5,{turn},1,3,40,80,A,B,C,BOSS_SLIME_KING,x");
        Assert.Equal(read, p.GetData(10)!.summon_turn);
        Assert.Equal(lines, log.Of(LogLevel.Error).Count());
    }
}
