/*
 * Checks when the electric pet searches, which block it picks and when its damage lands. The tests
 * steer it through the launcher's state event: ATTACK sends it searching, a target found puts it
 * in SKILL, where the bolt lights and one point of damage follows about 0.35 s later, and
 * STAGE_END lets it go idle. Watch steps the host frame by frame and records the times of flashes
 * and hits. The flash delay follows scaled time while the cadence between strikes follows real
 * time, which the pause test keeps apart.
 */
using System.Numerics;
using Engine;
using Tests.Shared;
using PetState = Game.KvUnitPetBase.State;

namespace Game.Tests.Battle;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvUnitPetEletricTests
{
    /// <summary>
    /// Events are noticed only at the end of a frame, so the gap between two of them can be off by
    /// a frame or so; two and a half frames leave room for that.
    /// </summary>
    private const float Tolerance = 2.5f * BoardFixture.Frame;

    private static KvUnitPetEletric Pet(BoardFixture f)
    {
        var pet = KvUnitPetEletric.Create(null, new Vector3(-4f, 3f, -7f));
        // The pet looks for its target on this board, so it must be set before ATTACK is
        // broadcast.
        pet.enemyForce = f.Board;
        return pet;
    }

    private static void Launcher(KvUnitPlayer.State s) => JxEventListener.Broadcast(KvUnitPlayer.EventPlayerState, s);

    /// <summary>Steps frame by frame, noting the game time of every hit point the block loses and of every bolt that lights.</summary>
    private static (List<float> hits, List<float> bolts) Watch(BoardFixture f, KvUnitPetEletric pet, KvUnitBlock block, float seconds, Action<int>? onFrame = null)
    {
        var hits = new List<float>();
        var bolts = new List<float>();
        // Health and bolt are read before the first step, so earlier damage, or a bolt already
        // lit, adds nothing to the lists.
        var hp = block.GetHealth();
        var lit = pet.eletricBolt!.gameObject.activeSelf;
        var frames = (int)MathF.Ceiling(seconds / BoardFixture.Frame);
        for (var i = 0; i < frames; i++)
        {
            onFrame?.Invoke(i);
            f.Host.Step(BoardFixture.Frame);
            // Adds one entry per lost point: a hit of two points would give two entries with the
            // same time.
            for (; hp > block.GetHealth(); hp--)
            {
                hits.Add(Time.realtimeSinceStartup);
            }

            var now = pet.eletricBolt.gameObject.activeSelf;
            // Only the change from dark to lit counts, so a bolt that stays lit over many frames
            // is one entry.
            if (now && !lit)
            {
                bolts.Add(Time.realtimeSinceStartup);
            }

            lit = now;
        }

        return (hits, bolts);
    }

    [Fact]
    public void With_the_defaults_it_strikes_every_two_seconds_of_real_time_one_damage_after_the_flash()
    {
        using var f = new BoardFixture();
        var block = f.Put("MOB", 3, 9, hp: 100);
        var pet = Pet(f);
        Launcher(KvUnitPlayer.State.ATTACK);

        // The first flash comes after 0.1 to 0.5 s and its damage 0.35 s later, so the hits start
        // at 0.45 to 0.85 s. With two seconds between them the fifth lands by about 8.85 s, and a
        // sixth would need more than 10 s.
        var (hits, bolts) = Watch(f, pet, block, 9f);

        Assert.Equal(5, hits.Count);
        Assert.Equal(95, block.GetHealth());
        Assert.All(hits.Zip(hits.Skip(1)), p => Assert.InRange(p.Second - p.First, 2f - Tolerance, 2f + Tolerance));
        Assert.All(hits.Zip(bolts), p => Assert.InRange(p.First - p.Second, 0.35f - Tolerance, 0.35f + Tolerance));
        // The search waits 0.1 to 0.5 s before the first flash.
        Assert.InRange(bolts[0], 0.1f, 0.5f + Tolerance);
    }

    /// <summary>
    /// The cells are pairs of column and row. A higher row is nearer the rampart and counts first,
    /// so (5, 6) beats (0, 2); in an equal row the lower column wins, so (1, 9) beats (3, 9).
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 9, 1, 9 }, 1, 9)]
    [InlineData(new[] { 4, 4, 2, 4 }, 2, 4)]
    [InlineData(new[] { 0, 2, 5, 6 }, 5, 6)]
    public void It_strikes_the_block_nearest_the_rampart_lowest_column_first(int[] cells, int x, int z)
    {
        using var f = new BoardFixture();
        var blocks = new List<KvUnitBlock>();
        for (var i = 0; i < cells.Length; i += 2)
        {
            blocks.Add(f.Put("MOB", cells[i], cells[i + 1], hp: 50));
        }

        var pet = Pet(f);
        Launcher(KvUnitPlayer.State.ATTACK);
        // One second holds exactly one strike: it lands by about 0.85 s and the next is two
        // seconds later. That is why the target below has 49 points and not fewer.
        f.Seconds(1f);

        Assert.Equal(PetState.SKILL, pet.GetState());
        Assert.Equal((x, z), (pet.targetBlock!.tileX, pet.targetBlock.tileZ));
        Assert.All(blocks, b => Assert.Equal(b == pet.targetBlock ? 49 : 50, b.GetHealth()));
    }

    [Fact]
    public void A_block_in_its_death_state_is_still_struck()
    {
        using var f = new BoardFixture();
        var dying = f.Put("MOB", 2, 9, hp: 10);
        // Still shown in its death state: its own death routine is held.
        dying.StopAllCoroutines();
        dying.m_State = KvUnitBlock.State.DEAD;
        var pet = Pet(f);
        Launcher(KvUnitPlayer.State.ATTACK);

        Watch(f, pet, dying, 3f);

        // Three seconds hold two strikes, the later one at about 2.85 s at most, so 10 points
        // become 8.
        Assert.Equal(8, dying.GetHealth());
    }

    [Fact]
    public void An_empty_board_leaves_the_pet_idle_until_the_next_volley()
    {
        using var f = new BoardFixture();
        var pet = Pet(f);
        Launcher(KvUnitPlayer.State.ATTACK);
        f.Seconds(1f);
        Assert.Equal(PetState.IDLE, pet.GetState());

        // The block arrives after the search has ended with nothing found, and the pet stays idle
        // until ATTACK is broadcast again.
        var block = f.Put("MOB", 0, 0, hp: 10);
        f.Seconds(3f);
        Assert.Equal(10, block.GetHealth());

        Launcher(KvUnitPlayer.State.ATTACK);
        f.Seconds(1f);
        Assert.Equal(9, block.GetHealth());
    }

    [Fact]
    public void A_target_leaving_mid_flash_takes_no_damage_and_the_pet_searches_again()
    {
        using var f = new BoardFixture();
        var first = f.Put("MOB", 0, 9, hp: 10);
        var second = f.Put("MOB", 4, 8, hp: 10);
        var pet = Pet(f);
        Launcher(KvUnitPlayer.State.ATTACK);
        // Stops in the frame the bolt lights, while the damage is still 0.35 s away, so the target
        // can be removed in between.
        Assert.True(f.Host.StepUntil(() => pet.eletricBolt!.gameObject.activeSelf, 60));

        JxEventListener.Broadcast("EVENT_REMOVE_ENEMY", first, false);
        f.Frames(1);
        Assert.Equal(PetState.SEARCH, pet.GetState());
        // The strike on the second block comes within 1.5 s of the new search, sooner than the
        // usual two seconds between strikes.
        f.Seconds(1.5f);

        Assert.Equal(10, first.GetHealth());
        Assert.Same(second, pet.targetBlock);
        Assert.Equal(9, second.GetHealth());
    }

    [Fact]
    public void The_recall_does_not_stop_the_pet()
    {
        using var f = new BoardFixture();
        var block = f.Put("MOB", 0, 9, hp: 10);
        var pet = Pet(f);
        Launcher(KvUnitPlayer.State.ATTACK);
        f.Seconds(1f);

        Launcher(KvUnitPlayer.State.RETREAT);
        Launcher(KvUnitPlayer.State.WAIT);
        // This window runs from 1 s to 5.1 s after ATTACK. The strikes at about 2.45 to 2.85 s and
        // 4.45 to 4.85 s fall inside it, the one before and the one after do not.
        var (hits, _) = Watch(f, pet, block, 4.1f);

        Assert.Equal(2, hits.Count);
        Assert.Equal(PetState.SKILL, pet.GetState());
    }

    [Fact]
    public void The_volleys_end_during_a_flash_lets_that_strike_land_then_the_pet_idles()
    {
        using var f = new BoardFixture();
        var block = f.Put("MOB", 0, 9, hp: 10);
        var pet = Pet(f);
        Launcher(KvUnitPlayer.State.ATTACK);
        Assert.True(f.Host.StepUntil(() => pet.eletricBolt!.gameObject.activeSelf, 60));

        Launcher(KvUnitPlayer.State.STAGE_END);
        // Six seconds would hold three strikes at the usual cadence, so a single hit shows that
        // the pet has stopped.
        var (hits, _) = Watch(f, pet, block, 6f);

        Assert.Single(hits);
        Assert.Equal(PetState.IDLE, pet.GetState());
    }

    [Fact]
    public void Without_the_volleys_end_the_pet_strikes_on_until_the_next_volley_searches_again()
    {
        using var f = new BoardFixture();
        var first = f.Put("MOB", 5, 9, hp: 20);
        var pet = Pet(f);
        Launcher(KvUnitPlayer.State.ATTACK);
        f.Seconds(1f);
        // As in challenge mode: the volley's end comes back to IDLE without STAGE_END.
        Launcher(KvUnitPlayer.State.IDLE);
        // The window from 1 s to 7 s holds the second, third and fourth strikes, the last by about
        // 6.85 s.
        var (hits, _) = Watch(f, pet, first, 6f);
        Assert.Equal(3, hits.Count);

        var nearer = f.Put("MOB", 0, 9, hp: 20);
        Launcher(KvUnitPlayer.State.ATTACK);
        // Both blocks stand in row 9, so column 0 is preferred to column 5. Only one strike lands
        // in these three seconds, whereas a pet's first volley fits two in the same time.
        f.Seconds(3f);

        Assert.Same(nearer, pet.targetBlock);
        Assert.Equal(19, nearer.GetHealth());
    }

    [Fact]
    public void Under_a_pause_the_flash_stays_lit_and_the_damage_waits_for_time_to_run()
    {
        using var f = new BoardFixture();
        var block = f.Put("MOB", 0, 9, hp: 10);
        var pet = Pet(f);
        Launcher(KvUnitPlayer.State.ATTACK);
        Assert.True(f.Host.StepUntil(() => pet.eletricBolt!.gameObject.activeSelf, 60));

        Time.timeScale = 0f;
        // The pause outlasts the cadence of two seconds, which runs on in real time, while the
        // 0.35 s before the damage stand still.
        f.Seconds(3f);
        Assert.True(pet.eletricBolt!.gameObject.activeSelf);
        Assert.Equal(10, block.GetHealth());

        Time.timeScale = 1f;
        var (hits, bolts) = Watch(f, pet, block, 0.5f);

        Assert.Single(hits);
        // More than the cadence of real time has passed: the next flash follows the damage at once.
        Assert.Single(bolts);
        Assert.InRange(bolts[0] - hits[0], 0f, Tolerance);
    }
}
