/*
 * Pins the number rules for blocks: shield bands, critical damage and chance, transfer damage and
 * direction, display texts and jail rewards. Each test calls static KvBlockRules methods with
 * fixed inputs, so it needs no engine host or board and the tests share no state. Random draws go
 * in as plain numbers, which lets the edges of each range be checked exactly.
 */
using RwSocket;
using Tests.Shared;
using static Game.KvUnitBlock;

namespace Game.Tests.Battle;

[Tier(TestTier.Pure)]
public sealed class KvBlockRulesTests
{
    [Theory]
    [InlineData(ShieldDirection.FRONT, 0f, -1.7f, true)]
    [InlineData(ShieldDirection.FRONT, 0f, -1.5f, false)]
    [InlineData(ShieldDirection.FRONT, 0f, 1.7f, false)]
    [InlineData(ShieldDirection.BACK, 0f, 1.7f, true)]
    [InlineData(ShieldDirection.RIGHT, 1.7f, 0f, true)]
    [InlineData(ShieldDirection.RIGHT, -1.7f, 0f, false)]
    [InlineData(ShieldDirection.LEFT, -1.7f, 0f, true)]
    [InlineData(ShieldDirection.LEFT, -1.6f, 0f, false)]
    public void A_one_tile_block_shields_only_the_outer_band_of_its_listed_side(ShieldDirection side, float x, float z, bool shielded)
    {
        // The band starts strictly beyond the half extent of 1.6: 1.7 towards the listed side is
        // shielded, 1.5 and 1.6 are not. FRONT faces negative z and RIGHT positive x.
        var half = KvBlockRules.ShieldHalfExtent(1, 0.1f);
        Assert.Equal(1.6f, half, 5);
        Assert.Equal(shielded, KvBlockRules.IsOnShieldedEdge([side], x, z, half, half));
    }

    [Fact]
    public void A_block_two_tiles_wide_keeps_the_band_in_proportion_and_no_shield_shields_nothing()
    {
        Assert.Equal(3.2f, KvBlockRules.ShieldHalfExtent(2, 0.1f), 5);
        Assert.False(KvBlockRules.IsOnShieldedEdge([], 5f, 5f, 1f, 1f));
    }

    /// <summary>
    /// The drawn percent is a share of 100 and the fraction is lost: 7 * 1.5 * 2.49 = 26.145 gives
    /// 26, and 1 * 2.5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(10, 1f, 200, 20)]
    [InlineData(10, 1f, 150, 15)]
    [InlineData(7, 1.5f, 249, 26)]
    [InlineData(1, 1f, 250, 2)]
    public void A_volley_critical_multiplies_by_factor_and_drawn_percent(int damage, float factor, int e, int expected) =>
        Assert.Equal(expected, KvBlockRules.CriticalDamage(damage, factor, e));

    [Theory]
    [InlineData(0.05f, 5)]
    [InlineData(0.125f, 12)]
    [InlineData(0.375f, 38)]
    [InlineData(0f, 0)]
    public void The_critical_chance_rounds_halves_to_even(float chance, int percent) =>
        Assert.Equal(percent, KvBlockRules.CriticalChancePercent(chance));

    [Theory]
    [InlineData(100, new[] { 10, 10, 10, 10 })]
    [InlineData(50, new[] { 5, 3, 2, 1, 1, 1 })]
    [InlineData(0, new[] { 0 })]
    public void The_transfer_carries_the_rounded_up_share_of_what_it_carried(int percent, int[] expected)
    {
        var carried = 10;
        var walked = new List<int>();
        foreach (var _ in expected)
        {
            // Each result feeds the next call. At 50 percent, 10 gives 5, 2.5 becomes 3, 1.5
            // becomes 2, and then 1 repeats because 0.5 rounds up to 1.
            carried = KvBlockRules.NextTransferDamage(carried, percent * 0.01f);
            walked.Add(carried);
        }

        Assert.Equal(expected, walked);
    }

    /// <summary>
    /// Rows grow towards negative z, so a positive dz gives a row step of -1. A tie such as (2, 2)
    /// goes to the z axis.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 1, 0)]
    [InlineData(-3f, 1f, -1, 0)]
    [InlineData(1f, 3f, 0, -1)]
    [InlineData(1f, -3f, 0, 1)]
    [InlineData(2f, 2f, 0, -1)]
    public void The_transfer_runs_on_along_the_dominant_axis_of_the_approach(float dx, float dz, int stepX, int stepZ) =>
        Assert.Equal((stepX, stepZ), KvBlockRules.TransferStep(dx, dz));

    [Fact]
    public void The_countdown_reads_three_two_one_then_the_attack_sign_and_number_texts_are_kept()
    {
        Assert.Equal(["3", "2", "1", "@"], Enumerable.Range(0, 4).Select(KvBlockRules.CountdownText));
        // Same compares references, so the second call has to hand back the kept string and not an
        // equal new one.
        Assert.Same(KvBlockRules.NumberText(1234), KvBlockRules.NumberText(1234));
        Assert.Equal("-5", KvBlockRules.NumberText(-5));
        Assert.Equal("2147483647", KvBlockRules.NumberText(int.MaxValue));
    }

    [Theory]
    [InlineData(0, ItemType.GOLD)]
    [InlineData(5999, ItemType.GOLD)]
    [InlineData(6000, ItemType.BULLET)]
    [InlineData(7999, ItemType.BULLET)]
    [InlineData(8000, ItemType.GEM)]
    [InlineData(8799, ItemType.GEM)]
    [InlineData(8800, ItemType.PARTS)]
    [InlineData(9799, ItemType.PARTS)]
    [InlineData(9800, ItemType.STRONG_WEAPON)]
    [InlineData(9999, ItemType.STRONG_WEAPON)]
    public void The_jail_roll_with_default_shares_and_no_buff(int r, ItemType item) =>
        Assert.Equal(item, KvBlockRules.PickReward(r, 1f, 60f, 20f, 8f, 10f, 2f, ItemType.GOLD));

    [Fact]
    public void The_box_buff_moves_gold_share_to_the_others_in_equal_parts()
    {
        // Gold drops from 60 to 60 / 1.2 = 50 percent, and the 10 points freed give 2.5 to each of
        // the other four. Walking all 10000 rolls counts the shares exactly: bullets get 2000 +
        // 250.
        var counts = Enumerable.Range(0, 10000)
            .GroupBy(r => KvBlockRules.PickReward(r, 1.2f, 60f, 20f, 8f, 10f, 2f, ItemType.GOLD))
            .ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(5000, counts[ItemType.GOLD]);
        Assert.Equal(2250, counts[ItemType.BULLET]);
        Assert.Equal(1050, counts[ItemType.GEM]);
        Assert.Equal(1250, counts[ItemType.PARTS]);
        Assert.Equal(450, counts[ItemType.STRONG_WEAPON]);
    }

    /// <summary>
    /// The shares add up to 90 percent, so 9000 is the first roll that none of them covers.
    /// </summary>
    [Fact]
    public void A_roll_beyond_shares_that_do_not_fill_the_range_gives_the_default() =>
        Assert.Equal(ItemType.GEM, KvBlockRules.PickReward(9000, 1f, 50f, 10f, 10f, 10f, 10f, ItemType.GEM));
}
