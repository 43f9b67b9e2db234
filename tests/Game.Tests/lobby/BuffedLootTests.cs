/*
 * Measures the gold of a boss box without any bonus, then applies the ad buff, the gold double
 * event or both, and expects the product of the factors, cut to a whole number.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>Battle loot under the ad buff and the double events.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BuffedLootTests : GameStaticsTest
{
    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(true, false, 1.2f)]
    [InlineData(false, true, 2f)]
    [InlineData(true, true, 2.4f)]
    public void A_gold_box_takes_the_buff_and_the_gold_double_event_floored(bool buffed, bool doubled, float factor)
    {
        JxUtil.LocalZone = TimeZoneInfo.Utc;
        new GameObject("inven").AddComponent<KvInven>();
        var holder = new GameObject("master");
        holder.SetActive(false);
        var master = holder.AddComponent<KvGameMaster>();
        master.currentWave = 3;
        // Taken before the buff exists and the event is added, so it is the unboosted base for the
        // comparison.
        var plain = master.GoldBoxValue(KvUnitBlock.Type.BOSS);
        Assert.True(plain > 0);

        new GameObject("buff").AddComponent<BuffSystemMgr>().m_BuffSecond = buffed ? 60f : 0f;
        if (doubled)
        {
            // The local zone was set to UTC above, so the host's UTC time can be relabelled as
            // local without shifting the event's hours.
            var now = DateTime.SpecifyKind(host.Clock.UtcNow, DateTimeKind.Local);
            EventMgr.Instance.AddEventData(eEVENT.GOLD_DOUBLE, new EventContainer { StartTime = now.AddHours(-1), EndTime = now.AddHours(1) });
        }

        // The factors multiply before flooring: 1.2 * 2 = 2.4.
        Assert.Equal((int)MathF.Floor(factor * plain), master.GoldBoxValue(KvUnitBlock.Type.BOSS));
    }
}
