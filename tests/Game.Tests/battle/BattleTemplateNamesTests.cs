using Engine;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>Every template name the battle takes from the pool is registered under "Prefab/" and builds.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BattleTemplateNamesTests : GameStaticsTest
{
    // Effects, debris, marks and pop-ups, the kill coin, the boxes and the counter digits.
    public static TheoryData<string> FieldNames =>
    [
        "CFXM_Hit_NormalMob", "CFXM_Hit_Boss", "CFXM_Hit_NormalMob_LASER", "CFXM_Hit_NormalMob_boss_LASER",
        "CFXM_Explosion", "CFXM_Explosion_Cannon", "CFXM_Spell_Fire", "CFXM_Spwan", "CFXM_Spwan_Boss",
        "CFXM_Clone", "CFXM_JumpOver", "CFX_GroundSmokeExplosionAlt", "P_Stun",
        "crash_piece", "crash_piece_s",
        "STUN", "FIRE", "FIRE_BOSS", "BLOCK", "CRITICAL", "TELEPORT",
        "SCORE_N", "BOX_GOLD", "BOX_GEM", "BOX_PARTS", "BOX_BULLET", "BOX_STRONG",
        "DIGIT_EFFECT_RED", "DIGIT_EFFECT_YELLOW", "DIGIT_EFFECT_YELLOW_NORMAL",
    ];

    [Theory]
    [MemberData(nameof(FieldNames))]
    public void A_battle_template_is_registered_and_builds(string name)
    {
        host.MakeCurrent();
        KvBattleTemplates.RegisterAll();

        Assert.True(KvBattleTemplates.IsRegistered(name));
        var template = Resources.Load<GameObject>(KvBattleTemplates.PathOf(name));
        Assert.NotNull(template);
        Assert.Equal(name, template.name);
    }
}
