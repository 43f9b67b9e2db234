/*
 * Exercises what happens when a knight touches a block: damage, criticals, stuns, shields,
 * redirectors, hit effects and damage digits. Most tests build a block with BlockKit and a knight
 * with the Knight helper, then pass both to Hit, which calls TakeContact directly and so needs no
 * physics. The results are read from the block's health and state, from the pool's lists or from
 * the event log. Pools and logs are set up before the hit, because they have to be in place when
 * it lands. The last test goes through real flight and collision instead.
 */
using System.Numerics;
using Engine;
using Tests.Shared;
using static Game.KvUnitBlock;
using Skill = Game.KvUnitMyBase.SkillType;

namespace Game.Tests.Battle;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which matters here
/// because tests replace the static JxObjectPool.TakeLog.
/// </summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvUnitBlockKnightHitTests : GameStaticsTest
{
    /// <summary>
    /// Skills go into dicSkill and also switch on the special flag; with none given the knight
    /// stays plain. It is left in FIRE, so a test that needs another state must set it after this
    /// call.
    /// </summary>
    private KvUnitMyBase Knight(int baseDamage, params (Skill type, int v1, int v2)[] skills)
    {
        var knight = KnightKit.Knight(position: new Vector3(0f, 1f, -3f));
        knight.baseDamage = baseDamage;
        knight.special = skills.Length > 0;
        foreach (var (type, v1, v2) in skills)
        {
            knight.dicSkill[type] = new KvUnitMyBase.SkillData(type, v1, v2);
        }

        knight.m_State = KvUnitMyBase.State.FIRE;
        return knight;
    }

    /// <summary>
    /// The contact lies 1.9 in front of the block on the -Z side and the vector points along +Z, so
    /// this is a frontal hit. Its length of 8 does not reach impactVector, which is expected to be
    /// a unit vector.
    /// </summary>
    private static void Hit(KvUnitBlock block, KvUnitMyBase knight) =>
        block.TakeContact(knight.gameObject, block.transform.position + new Vector3(0f, 1f, -1.9f), new Vector3(0f, 0f, 8f));

    [Fact]
    public void A_plain_knight_deals_its_base_damage_and_sets_the_impact_direction()
    {
        var block = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 30);
        Hit(block, Knight(7));
        Assert.Equal(23, block.GetHealth());
        Assert.Equal(Vector3.UnitZ, block.impactVector);
        Assert.Equal(DamagedBy.NORMAL, block.damagedBy);
    }

    [Fact]
    public void A_volley_critical_with_a_drawn_two_hundred_percent_doubles_the_hit()
    {
        var config = new GameObject("config").AddComponent<KvConfig>();
        // The narrow range pins the draw: a base of 10 deals 20 and 100 falls to 80. With the
        // chance back at 0 the same knight deals a plain 10, giving 70.
        config.criticalDamagePercentMin = 200;
        config.criticalDamagePercentMax = 201;
        var log = BlockEventLog.Listen();
        var block = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 100);
        var knight = Knight(10);
        knight.buffCriticalChance = 1f;
        knight.buffCriticalDamage = 1f;
        Hit(block, knight);
        Assert.Equal(80, block.GetHealth());
        Assert.Contains("SOUND CRITICAL", log.lines);

        knight.buffCriticalChance = 0f;
        Hit(block, knight);
        Assert.Equal(70, block.GetHealth());
    }

    [Fact]
    public void The_critical_skill_deals_exactly_its_second_value_and_shows_it_on_the_pop_up()
    {
        var pool = BlockKit.Pool(host, PopupCritical);
        var popup = pool.dicObject[PopupCritical][0];
        // The pop-up is taken from the free list and given a text before the hit, so that the
        // number written to it can be read back.
        Templates.AddChild(popup, "text").AddComponent<Engine.UI.Text>();
        var block = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 100);
        Hit(block, Knight(10, (Skill.CRITICAL, 100, 2)));
        // The skill's 2 replaces the base damage of 10 and is not added to it: 100 - 2 = 98.
        Assert.Equal(98, block.GetHealth());
        Assert.True(popup.activeSelf);
        Assert.Equal("2", popup.GetComponentInChildren<Engine.UI.Text>()!.text);
        Assert.True(popup.transform.position.Z <= KvBlockRules.MarkMaxZ);
    }

    [Theory]
    [InlineData("MOB_SLIME", true)]
    [InlineData("MINIBOSS_OGRE", true)]
    [InlineData("BOSS_SLIME_KING", false)]
    public void The_stun_skill_stuns_every_kind_but_a_boss(string template, bool stunned)
    {
        var block = BlockKit.New<KvUnitBlock>(template, 100);
        Hit(block, Knight(1, (Skill.STUN, 100, 0)));
        Assert.Equal(stunned ? State.STUN : State.READY, block.GetState());
    }

    [Fact]
    public void A_stun_in_the_step_that_kills_a_block_leaves_it_dead()
    {
        var block = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 5);
        Hit(block, Knight(5));
        // No frame runs between the two hits, so the stun meets a block that is already DEAD at 0
        // health and must not overwrite that state.
        Hit(block, Knight(1, (Skill.STUN, 100, 0)));
        Assert.Equal(State.DEAD, block.GetState());
        Assert.Equal(0, block.GetHealth());
    }

    [Fact]
    public void Skills_of_flight_do_nothing_for_a_returning_knight()
    {
        var block = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 100);
        var knight = Knight(1, (Skill.STUN, 100, 0));
        knight.m_State = KvUnitMyBase.State.RETREAT;
        Hit(block, knight);
        Assert.Equal(State.READY, block.GetState());
        // Only the skill is ignored in RETREAT; the base damage of 1 still lands.
        Assert.Equal(99, block.GetHealth());
    }

    [Fact]
    public void A_shielded_hit_by_a_knight_shows_the_block_pop_up_and_deals_nothing()
    {
        var pool = BlockKit.Pool(host, PopupBlock);
        var block = BlockKit.New<KvUnitEnemyLeader>("MINIBOSS_GIANT", 40);
        var knight = Knight(5);
        Hit(block, knight);
        Assert.Equal(40, block.GetHealth());
        Assert.Single(pool.dicObjectActive[PopupBlock]);
        // The same knight now strikes from the side, where the shield does not cover, and its 5
        // damage takes 40 to 35.
        block.TakeContact(knight.gameObject, block.transform.position + new Vector3(1.9f, 1f, 0f), Vector3.UnitX);
        Assert.Equal(35, block.GetHealth());
    }

    [Theory]
    [InlineData(KvUnitMyBase.State.FIRE, KvUnitMyBase.State.REDIRECT)]
    [InlineData(KvUnitMyBase.State.RETREAT, KvUnitMyBase.State.RETREAT)]
    public void A_redirector_turns_a_flying_knight_and_only_pulses_for_a_returning_one(KvUnitMyBase.State before, KvUnitMyBase.State after)
    {
        var redirector = BlockKit.New<KvUnitRedirector>("MOB_REDIRECTOR", 5, new Vector3(4f, 0f, 20f));
        redirector.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var knight = Knight(3);
        knight.m_State = before;
        redirector.OnTriggerEnter(knight.GetComponent<Collider>()!);
        Assert.Equal(after, knight.m_State);
        Assert.True(redirector.graphicRoot!.GetComponent<Engine.Tweens.TweenScale>()!.enabled);
        Assert.Equal(5, redirector.GetHealth());
        if (after == KvUnitMyBase.State.REDIRECT)
        {
            Assert.Equal(redirector.transform.forward, knight.directionRedirect);
            // X and Z come from the redirector, while the height of 1 is the knight's own, as the
            // redirector stands at 0.
            Assert.Equal(new Vector3(4f, 1f, 20f), knight.positionRedirect);
        }
    }

    [Theory]
    [InlineData(7, -1f)]
    [InlineData(8, 1f)]
    [InlineData(0, 1f)]
    public void The_turning_way_comes_from_the_draw_parity(int draw, float sign) =>
        Assert.Equal(sign, KvRedirectControl.TurnSign(draw));

    [Fact]
    public void A_redirector_turns_one_way_by_45_degrees_every_two_and_a_half_seconds()
    {
        var redirector = BlockKit.New<KvUnitRedirector>("MOB_REDIRECTOR", 5);
        // Folds the yaw into -180 to 180 so that both turning ways compare by sign: 315 reads as
        // -45 and 270 as -90.
        float Turned()
        {
            var y = redirector.transform.eulerAngles.Y;
            return y > 180f ? y - 360f : y;
        }

        host.Run(2.4f);
        Assert.Equal(0f, Turned(), 1);
        host.Run(0.4f);
        // The way is drawn at random, so the first turn is checked by size alone. The second must
        // then be exactly twice the first, which also proves that the sign was kept.
        var first = Turned();
        Assert.Equal(45f, MathF.Abs(first), 1);
        host.Run(2.5f);
        Assert.Equal(2f * first, Turned(), 1);
    }

    [Theory]
    [InlineData("MOB_SLIME", "CFXM_Hit_NormalMob", 1)]
    [InlineData("MOB_BOMB", "CFXM_Hit_NormalMob", 1)]
    [InlineData("MINIBOSS_OGRE", "CFXM_Hit_Boss", 2)]
    [InlineData("KNIGHT_JAIL", "CFXM_Hit_NormalMob", 2)]
    public void Two_hits_fifteen_hundredths_apart_show_the_kind_hit_effect_by_its_own_gap(string template, string effect, int shown)
    {
        var pool = BlockKit.Pool(host, effect);
        var block = BlockKit.New<KvUnitBlock>(template, 100);
        var taken = 0;
        JxObjectPool.TakeLog = name => taken += name == effect ? 1 : 0;
        var knight = Knight(1);
        knight.GetComponent<Rigidbody>()!.isKinematic = true;
        Hit(block, knight);
        // Nine steps of 1/60 s make the 0.15 s between the hits. A kind expected to show one
        // effect has a longer gap than that; one expected to show two has a gap that is already
        // over.
        for (var i = 0; i < 9; i++)
        {
            host.Step(1f / 60f);
        }

        Hit(block, knight);
        Assert.Equal(shown, taken);
        Assert.NotNull(pool);
    }

    [Fact]
    public void A_dead_boss_shows_no_hit_effect()
    {
        BlockKit.Pool(host, "CFXM_Hit_Boss");
        var boss = BlockKit.New<KvUnitEnemyBoss>("BOSS_SLIME_KING", 5);
        var taken = 0;
        JxObjectPool.TakeLog = name => taken += name == "CFXM_Hit_Boss" ? 1 : 0;
        // The hit deals exactly the boss's 5 health, so the block is dead by the time an effect
        // could be taken, although the pool has one ready.
        Hit(boss, Knight(5));
        Assert.Equal(0, taken);
        Assert.Equal(State.DEAD, boss.GetState());
    }

    [Fact]
    public void At_most_three_damage_digits_show_at_once()
    {
        var block = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 100);
        Assert.Equal(3, block.arrayDamageDigit.Length);
        // The fourth call finds all three slots active and is dropped: "4" neither appears nor
        // replaces an older digit.
        for (var i = 0; i < 4; i++)
        {
            block.DisplayDamageDigit(i + 1, 1f);
        }

        Assert.All(block.arrayDamageDigit, d => Assert.True(d.onActive));
        Assert.Equal(["1", "2", "3"], block.arrayDamageDigit.Select(d => d.textDamage!.text));
    }

    [Fact]
    public void A_knight_flying_into_a_block_strikes_it_through_the_physics()
    {
        KnightKit.Battle(host);
        var block = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 30, new Vector3(0f, 0f, 10f));
        var knight = Knight(4);
        knight.transform.position = new Vector3(0f, 1f, 2f);
        knight.Fire(Vector3.UnitZ, 0f);
        KnightKit.Steps(host, 60);
        // Exactly one hit of 4 may land in the 60 steps, so a contact counted twice would show as
        // 22.
        Assert.Equal(26, block.GetHealth());
    }
}
