using Engine;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The development battle opens the field from the configuration and keeps its HUD in step.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BattleDevDirectorTests : GameStaticsTest
{
    [Fact]
    public void The_director_opens_the_field_at_the_configured_wave_and_credits_gains()
    {
        // The challenge table has one wave: a later one is empty, and the board would pass it at once.
        var config = AppConfig.FromValues([new("Battle:StartWave", "1"), new("Battle:Mode", "challenge"), new("Battle:Preset", "rich")]);
        var director = BattleDevDirector.Build(host, config);
        host.Step(0.02f);

        Assert.Equal(GameMode.CHALLENGE, KvGameMaster.gameMode);
        Assert.Equal(1, KvGameMaster.Static!.currentWave);
        Assert.Equal("Wave 1", director.textWave!.text);
        Assert.Equal("Gold 1.0M", director.textGold!.text);

        JxEventListener.Broadcast("EVENT_ADD_GOLD", 500, false, true);
        JxEventListener.Broadcast("EVENT_ADD_GOLD", 70, false, false);
        JxEventListener.Broadcast("EVENT_SET_DAMAGE", 30);
        host.Step(0.02f);

        Assert.Equal(1_000_500, KvInven.Static!.haveGold);
        Assert.Single(KvGameMaster.Static.listAddGold);
        Assert.Equal($"HP {KvInven.Static.haveHP}", director.textHp!.text);
        Assert.NotNull(GameObject.Find(BattleScene.ObjectName));
    }

    [Fact]
    public void The_field_showcase_flies_coins_and_boxes_that_the_director_credits_and_pops()
    {
        var config = AppConfig.FromValues([new("Battle:FieldShowcase", "true")]);
        host.Random = new Random(11);
        var director = BattleDevDirector.Build(host, config);
        var inven = KvInven.Static!;
        var (gold, gem, parts) = (inven.haveGold, inven.haveGem, inven.haveParts);

        for (var i = 0; i < 600; i++)
        {
            host.Step(1f / 60f);
        }

        var master = KvGameMaster.Static!;
        Assert.True(inven.haveGold > gold, "coins and gold boxes paid");
        Assert.True(inven.haveGem > gem && inven.haveParts > parts, "gem and parts boxes paid");
        Assert.True(master.stageGoldSum >= inven.haveGold - gold, "every paid coin was counted at launch");
        Assert.True(director.GetComponent<KvFieldShowcase>()!.beats > 20);

        // A strong box casts the strong spell, whose kills add a burst of coins; once the beats stop the pops drain.
        director.GetComponent<KvFieldShowcase>()!.enabled = false;
        for (var i = 0; i < 300; i++)
        {
            host.Step(1f / 60f);
        }

        Assert.True(master.listAddGold.Count == 0, "the gold pops keep up");
    }
}
