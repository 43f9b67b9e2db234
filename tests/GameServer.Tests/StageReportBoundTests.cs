using RwSocket;
using Tests.Shared;
using static GameServer.Tests.ConfirmKit;

namespace GameServer.Tests;

/// <summary>Forged stage reports through the game's client: the wave follows the clock, and a report pays at most what its wave's tables can.</summary>
[Tier(TestTier.Host)]
public sealed class StageReportBoundTests
{
    [Fact]
    public async Task Three_hundred_forged_wave_reports_in_a_minute_advance_the_wave_only_as_often_as_a_wave_can_be_played()
    {
        // The shipped wave clock, which the confirmation kit turns off.
        var seconds = new Confirmations.ConfirmOptions().MinSecondsPerWave;
        await using var kit = await ConfirmKit.StartAsync(o => o.Confirm.MinSecondsPerWave = seconds);
        var (client, _) = await kit.PlayerAsync();
        using (client)
        {
            Assert.True(seconds >= 5, $"a wave in {seconds} s");
            var accepted = 0;
            for (var i = 0; i < 300; i++)
            {
                // 300 reports spread over one minute of the server's clock.
                kit.Host.Clock.Offset = TimeSpan.FromSeconds(i * 0.2);
                accepted += (await client.ConfirmAsync(ItemActionType.STAGE_CLEAR, [Item(ItemType.WAVE, 1)], Guid.NewGuid().ToString("N")))!.success ? 1 : 0;
            }

            var allowed = (int)(60 / seconds) + 1;
            Assert.InRange(accepted, allowed - 1, allowed);
            Assert.Equal(accepted, (await client.PlayerOfAsync()).wave);
        }
    }

    [Theory]
    [InlineData(ItemType.GOLD, false)]
    [InlineData(ItemType.GEM, false)]
    [InlineData(ItemType.PARTS, false)]
    [InlineData(ItemType.GOLD, true)]
    [InlineData(ItemType.GEM, true)]
    [InlineData(ItemType.PARTS, true)]
    public async Task A_report_paying_more_than_its_wave_can_is_refused_and_the_most_it_can_is_accepted(ItemType kind, bool more)
    {
        // The flat caps out of the way: only the wave's tables bound the report here.
        var confirm = new Confirmations.ConfirmOptions();
        confirm.GoldPerReport = confirm.GoldPerMinute = confirm.GemPerReport = confirm.GemPerMinute = confirm.PartsPerReport = confirm.PartsPerMinute = long.MaxValue / 4;
        await using var kit = await ConfirmKit.StartAsync(o => o.Confirm = confirm);
        var (client, _) = await kit.PlayerAsync();
        using (client)
        {
            var rules = new Confirmations.ItemRules(confirm, LiveKit.Tables);
            var pay = rules.WavePay(1);
            var most = kind switch { ItemType.GOLD => pay.Gold, ItemType.GEM => pay.Gem, _ => pay.Parts };
            Assert.InRange(most, 1, kind == ItemType.GOLD ? 100_000 : 5_000);
            var before = await client.PlayerOfAsync();

            var answer = await client.ConfirmAsync(ItemActionType.STAGE_OUT, [Item(kind, (int)most + (more ? 1 : 0))]);

            Assert.Equal(!more, answer!.success);
            var after = await client.PlayerOfAsync();
            var gained = kind switch { ItemType.GOLD => after.gold - before.gold, ItemType.GEM => after.gem - before.gem, _ => after.parts - before.parts };
            Assert.Equal(more ? 0ul : (ulong)most, gained);
        }
    }
}
