/*
 * Covers the basic rules of a block: losing health, throttling sounds, counting down to an attack
 * and reacting to broadcasts. Most tests call a method on a fresh block and read its fields
 * straight away; the host is run only where the time between two hits matters. Several tests use
 * two or more blocks, because the throttles and broadcasts reach beyond a single one.
 */
using System.Numerics;
using Engine;
using Tests.Shared;
using static Game.KvUnitBlock;

namespace Game.Tests.Battle;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvUnitBlockTests : GameStaticsTest
{
    private const float Frame = 1f / 60f;

    private void Run(float seconds) => host.Run(seconds);

    [Fact]
    public void The_largest_damage_leaves_a_block_at_zero_in_dead_and_hides_its_number()
    {
        var block = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 5);
        // The largest int checks that health is held at 0 and neither goes negative nor wraps
        // around.
        block.Damage(int.MaxValue, DamagedBy.THUNDER);
        Assert.Equal(0, block.GetHealth());
        Assert.Equal(State.DEAD, block.GetState());
        Assert.Equal(DamagedBy.THUNDER, block.damagedBy);
        Assert.False(block.textHP!.enabled);
        Assert.Equal("0", block.textHP.text);
        Assert.Equal(0f, block.imageHP!.fillAmount);

        // A block at 0 stays there and records DEAD again.
        block.Damage(3, DamagedBy.NORMAL);
        Assert.Equal(0, block.GetHealth());
    }

    [Fact]
    public void A_negative_amount_changes_nothing_so_a_missing_table_value_never_heals()
    {
        var block = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 10);
        block.Damage(4, DamagedBy.LASER);
        // The call is ignored as a whole: health stays at 10 - 4 = 6, the bar at 6 / 10, and the
        // recorded cause is still LASER and not MISSILE.
        block.Damage(-1, DamagedBy.MISSILE);
        Assert.Equal(6, block.GetHealth());
        Assert.Equal(DamagedBy.LASER, block.damagedBy);
        Assert.Equal("6", block.textHP!.text);
        Assert.Equal(0.6f, block.imageHP!.fillAmount, 5);
    }

    [Fact]
    public void Damage_sounds_are_throttled_across_all_blocks_and_missiles_sound_their_own()
    {
        var log = BlockEventLog.Listen();
        var a = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 50);
        var b = BlockKit.New<KvUnitEnemy01>("MOB_BAT", 50, new Vector3(8f, 0f, 0f));
        a.Damage(1, DamagedBy.NORMAL);
        // This falls in the same instant as the hit on the other block, so it stays silent; a
        // throttle kept per block would let a second "SOUND HIT" through.
        b.Damage(1, DamagedBy.NORMAL);
        Run(0.12f);
        b.Damage(1, DamagedBy.SPLASH_BOMB);
        Assert.Equal(["SOUND HIT", "SOUND MISSILE_HIT"], log.lines.Where(l => l.StartsWith("SOUND", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_countdown_shows_three_two_one_at_then_every_third_move()
    {
        var block = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 5);
        block.InitBlock();
        block.SetAttackForce(true);
        Assert.True(block.attackTrun!.transform.parent!.gameObject.activeSelf);

        var seen = new List<(bool, string)>();
        for (var move = 0; move < 4; move++)
        {
            // IsAttackPlayer is no plain query: each call counts as one move and updates the text.
            // The tuple is evaluated from left to right, so the text is read after the move it
            // belongs to.
            seen.Add((block.IsAttackPlayer(), block.attackTrun.text));
        }

        Assert.Equal([(false, "3"), (false, "2"), (false, "1"), (true, "@")], seen);
        block.ResetAttackPlayer(0f);
        Assert.Equal("3", block.attackTrun.text);
        Assert.Equal(State.ALIVE, block.GetState());
        // After a reset "3" is already showing, so the attack comes on the third call, whereas a
        // fresh block needs a first call to show it and attacks on the fourth.
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(_ => block.IsAttackPlayer()));
    }

    [Fact]
    public void A_stunned_block_keeps_its_countdown_and_counter()
    {
        var block = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 5);
        block.SetAttackForce(true);
        block.IsAttackPlayer();
        block.SetNextState(State.STUN);
        // The first call brought the counter to 1 and the text to "3". A call during a stun
        // returns false and advances neither, so the countdown can go on from there.
        Assert.False(block.IsAttackPlayer());
        Assert.Equal("3", block.attackTrun!.text);
        Assert.Equal(1, block.moveTurn);
    }

    [Theory]
    [InlineData("MOB_BOMB")]
    [InlineData("MOB_GOLD")]
    [InlineData("KNIGHT_JAIL")]
    public void A_block_without_a_countdown_text_is_never_attack_capable(string template)
    {
        var block = BlockKit.New<KvUnitBlock>(template, 5);
        // The request is dropped for these kinds, and calls to IsAttackPlayer do not even move the
        // counter.
        block.SetAttackForce(true);
        Assert.False(block.IsAttackForce());
        Assert.False(block.IsAttackPlayer());
        Assert.Equal(0, block.moveTurn);
    }

    [Fact]
    public void Two_shield_hits_a_tenth_apart_on_two_blocks_give_one_reaction_and_one_sound()
    {
        var log = BlockEventLog.Listen();
        var a = BlockKit.New<KvUnitEnemyLeader>("MINIBOSS_GIANT", 20);
        var b = BlockKit.New<KvUnitEnemyLeader>("MINIBOSS_GIANT", 20, new Vector3(8f, 0f, 0f));
        var ball = new GameObject("ball");
        a.TakeContact(ball, new Vector3(0f, 1f, -1.7f), Vector3.UnitZ);
        Run(0.1f);
        // The second hit comes 0.1 s later on another block, within a throttle that both share. It
        // triggers no animation or sound, yet the block still records the ball as its latest
        // contact.
        b.TakeContact(ball, new Vector3(8f, 1f, -1.8f), Vector3.UnitZ);
        Assert.Equal(["SOUND BLOCK"], log.lines.Where(l => l.StartsWith("SOUND", StringComparison.Ordinal)));
        Assert.Equal("block", a.animatorControl!.currentStateName);
        Assert.False(b.animatorControl!.IsTriggerSet("block"));
        Assert.Equal(20, a.GetHealth());
        Assert.Same(ball, b.recentCollideObject);
    }

    [Fact]
    public void The_floor_texture_reaches_active_mobs_and_bombs_only()
    {
        var mob = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 5);
        var bomb = BlockKit.New<KvUnitBomb>("MOB_BOMB", 5);
        var leader = BlockKit.New<KvUnitEnemyLeader>("MINIBOSS_OGRE", 5);
        var away = BlockKit.New<KvUnitEnemy01>("MOB_BAT", 5);
        // A block that is inactive at the time of the broadcast misses it, although its kind would
        // take the texture. The leader is active and still keeps none, so kind and activity both
        // decide.
        away.gameObject.SetActive(false);
        var texture = new Engine.Graphics.Texture2D(2, 2);
        JxEventListener.Broadcast("EVENT_APPLY_FOOTHOLD_MATERIAL", texture);
        Assert.Same(texture, mob.materialFoothold!.GetTexture(Engine.Graphics.Material.MainTextureName));
        Assert.Same(texture, bomb.materialFoothold!.GetTexture(Engine.Graphics.Material.MainTextureName));
        Assert.Null(leader.materialFoothold!.GetTexture(Engine.Graphics.Material.MainTextureName));
        Assert.Null(away.materialFoothold!.GetTexture(Engine.Graphics.Material.MainTextureName));
    }

    [Fact]
    public void Leaving_the_run_is_heard_by_no_block_of_a_kind_since_the_handler_is_the_base_own()
    {
        var pool = BlockKit.Pool(host, MarkFire);
        var block = BlockKit.New<KvUnitEnemy01>("MOB_SLIME", 5);
        // The shown mark gives the broadcast something to clear; that it is still active
        // afterwards, with IsGoingToIdle false, shows that the event did not reach this block.
        block.SetObjectMark(MarkFire, MarkHeight);
        JxEventListener.Broadcast("EVENT_GOTO_IDLE");
        Assert.False(block.IsGoingToIdle);
        Assert.Single(pool.dicObjectActive[MarkFire]);
    }
}
