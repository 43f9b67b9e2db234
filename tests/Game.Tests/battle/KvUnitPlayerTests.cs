/*
 * Runs the launcher through single steps or whole turns and compares the outcome with worked
 * numbers. Each test first builds a battle with LauncherKit.Battle, directly or through
 * OneKnightWaiting, and then uses the static inventory, pool and game master. Buff and order tests
 * fill listUnitAll by hand or through BuildVolley and call one step. Turn tests attach a
 * LauncherEar before LauncherKit.Fire, so that no state of the volley is missed, and then step the
 * host until the state or count they need; RunTurn does this up to the return to IDLE.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The launcher's aim start, buffs, volley order, cadence and its handlers, in the development battle.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvUnitPlayerTests : GameStaticsTest
{
    /// <summary>
    /// Seconds per host step in the firing tests. Frame counts are multiplied by it to get times,
    /// so loop limits such as 1000 frames mean 20 s.
    /// </summary>
    private const float Step = 0.02f;

    // ---- aim start --------------------------------------------------------------------------------

    /// <summary>Design pixels below the touch where a thin strip of ground lies; the result and the probe it was found at.</summary>
    [Theory]
    [InlineData(192f, true, 192f)]
    [InlineData(19.2f, true, 19.2f)]
    [InlineData(96f, true, 96f)]
    [InlineData(0f, false, 0f)]
    public void The_aim_starts_at_the_first_probe_that_finds_ground_and_never_probes_the_touch(float groundBelow, bool started, float clickBelow)
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        var camera = Camera.main!;
        var touch = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        // WorldToScreenPoint leaves the depth in Z, while a touch is a flat screen position.
        touch.Z = 0f;
        var scale = KvUnitPlayer.ScreenScale;
        // The strip reaches 7.68 design pixels to each side of its middle, 15.36 in all. That is
        // less than 19.2, so rows 19.2 apart cannot both meet it. With groundBelow 0 the strip
        // lies under the touch itself, and the aim must still be refused.
        StripOfGround(camera, touch.Y - (groundBelow * scale), 19.2f * scale * 0.4f);

        Assert.Equal(started, launcher.StartAim(touch));
        // Screen Y grows upwards, so a point below the touch has a smaller Y. After a refusal the
        // click position is the touch itself, hence the 0 in the last case.
        Assert.Equal(touch.Y - (clickBelow * scale), launcher.clickPosition.Y, 2);
        Assert.Equal(started ? KvUnitPlayer.State.AIM : KvUnitPlayer.State.IDLE, launcher.GetState());
    }

    // Shrinks the ground-touch box to the ground under screen rows y ± half.
    private static void StripOfGround(Camera camera, float y, float half)
    {
        var ground = KvGameMaster.Static!.battleScene!.groundTouch!;
        float Z(float sy)
        {
            var ray = camera.ScreenPointToRay(new Vector3(camera.pixelRect.width / 2f, sy, 0f));
            // Solves origin.Y + t × direction.Y = 0 for the point where the ray meets the plane y
            // = 0. From a height of 10 with direction.Y of -0.5, t is 20. The row must lie below
            // the horizon, since a level ray has no such point.
            var t = -ray.origin.Y / ray.direction.Y;
            return ray.GetPoint(t).Z;
        }

        var near = Z(y - half);
        var far = Z(y + half);
        // The box is 1 high, so with its centre at -0.5 its top face lies at y = 0, the plane that
        // Z solves for.
        ground.transform.position = new Vector3(0f, -0.5f, (near + far) / 2f);
        ground.GetComponent<BoxCollider>()!.size = new Vector3(200f, 1f, MathF.Abs(far - near));
        // The box was moved outside a physics step; without this call a ray cast in the same frame
        // could still meet its old place.
        Physics.SyncTransforms();
    }

    public static TheoryData<string> Refusals => new() { "not idle", "meteor", "spear trap" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_aim_does_not_start_outside_the_idle_turn_or_while_a_meteor_or_spear_trap_plays(string why)
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        var touch = Camera.main!.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        touch.Z = 0f;
        switch (why)
        {
            case "not idle":
                // The first aim is accepted and takes the launcher out of IDLE, so the attempt
                // after the switch meets a turn that is already aiming.
                Assert.True(launcher.StartAim(touch));
                host.Step(LauncherKit.Frame);
                break;
            case "meteor":
                JxEventListener.Broadcast("EVENT_PRINCESS_SKILL", true, KvSpell.Type.METHO);
                break;
            default:
                JxEventListener.Broadcast("EVENT_PRINCESS_SKILL", true, KvSpell.Type.SPEAR_TRAP);
                break;
        }

        // Read after the setup, because a refusal must leave whatever state the launcher is in:
        // AIM in the first case, not IDLE.
        var state = launcher.GetState();
        Assert.False(launcher.StartAim(touch));
        Assert.Equal(state, launcher.GetState());
    }

    // ---- buffs ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(2, 10, 2, 30)] // 0.5 + 1.5 × 20 = 30.5 gives the even 30
    [InlineData(2, 11, 2, 32)] // 0.5 + 1.5 × 21 = 32
    [InlineData(0, 10, 1, 23)] // the first candidate is taken even at n = 0: 0.5 + 1.5 × 15
    public void A_fortress_takes_in_the_first_ordinary_knights_only(int n, int fortressDamage, int absorbed, int damage)
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        var pool = JxObjectPool.Static!;
        var fortress = launcher.AddUnitFromTable(10008, 10008, true)!;
        fortress.dicSkill.Clear();
        // The first value is how many knights may be taken in. The second is a percentage on the
        // joined damage, the factor 1.5 in the sums above.
        fortress.dicSkill[KvUnitMyBase.SkillType.BUFF_FORTRESS] = new KvUnitMyBase.SkillData(KvUnitMyBase.SkillType.BUFF_FORTRESS, n, 50);
        fortress.baseDamage = fortressDamage;
        var borrowed = launcher.AddUnitFromShip(1, 0)!;
        // The borrowed knight and the hero stand in front of the ordinary ones, so a fortress that
        // simply took the next units in the list would fail the order check below.
        borrowed.IsBorrowed = true;
        var hero = launcher.AddUnitFromTable(10001, 10001, true)!;
        var ordinary = Enumerable.Range(0, 5).Select(_ => launcher.AddUnitFromShip(1, 0)!).ToList();
        // Each knight taken in adds 5: two of them bring a fortress of 10 to 20, and one brings it
        // to 15.
        ordinary.ForEach(k => k.baseDamage = 5);
        launcher.listUnitAll.AddRange([fortress, borrowed, hero, .. ordinary]);
        // Counted once all the knights are out, so the drop afterwards equals the number that the
        // fortress sent back to the pool.
        var outBefore = LauncherKit.KnightsOut(pool);

        launcher.ApplyBuffFortress();

        Assert.Equal([fortress, borrowed, hero, .. ordinary.Skip(absorbed)], launcher.listUnitAll);
        Assert.Equal(damage, fortress.baseDamage);
        Assert.Equal(outBefore - absorbed, LauncherKit.KnightsOut(pool));
    }

    /// <summary>
    /// Each pair holds one knight's fire and move percentages, which are summed: 20 + 30 gives 0.5
    /// and 10 + 0 gives 0.1. The delay is 0.15 × (1 - fire sum), at least 0.01. So 0.5 gives 0.075,
    /// while 1 and 1.1 would give zero or less and stop at 0.01.
    /// </summary>
    public static TheoryData<int[], float, float, float> Speeds => new()
    {
        { [20, 10, 30, 0], 0.5f, 0.1f, 0.075f },
        { [100, 0], 1f, 0f, 0.01f },
        { [60, 0, 50, 5], 1.1f, 0.05f, 0.01f },
        { [], 0f, 0f, 0.15f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void Speed_knights_shorten_the_delay_between_knights_down_to_the_minimum(int[] values, float fire, float move, float delay)
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        for (var i = 0; i < values.Length; i += 2)
        {
            var k = launcher.AddUnitFromShip(1, 0)!;
            k.dicSkill[KvUnitMyBase.SkillType.BUFF_SPEED] = new KvUnitMyBase.SkillData(KvUnitMyBase.SkillType.BUFF_SPEED, values[i], values[i + 1]);
            launcher.listUnitAll.Add(k);
        }

        // A knight without the skill joins as well and must add nothing to either sum.
        launcher.listUnitAll.Add(launcher.AddUnitFromShip(1, 0)!);
        launcher.ApplyBuffSpeedup();

        Assert.Equal(fire, launcher.fireSpeedupSum, 4);
        Assert.Equal(move, launcher.moveSpeedupSum, 4);
        Assert.Equal(delay, launcher.FireDelay(), 4);
    }

    [Fact]
    public void Critical_buffs_reach_ordinary_knights_and_the_fortress_while_other_heroes_keep_the_base_chance()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        var crit = launcher.AddUnitFromTable(10007, 10007, true)!; // BUFF_CRITICAL 15, BUFF_CRITICAL_DAMAGE 50
        var fortress = launcher.AddUnitFromTable(10008, 10008, true)!;
        var ship = launcher.AddUnitFromShip(1, 0)!;
        launcher.listUnitAll.AddRange([crit, fortress, ship]);

        launcher.ApplyBuffCritical();

        // The knight that carries the buff is a hero and not the fortress, so it keeps the base
        // values of 0.05 and 1.
        Assert.Equal(0.05f, crit.buffCriticalChance, 4);
        Assert.Equal(1f, crit.buffCriticalDamage, 4);
        // The buff is added to the base: 0.05 + 0.15 = 0.2 for the chance and 1 + 0.5 = 1.5 for
        // the damage.
        Assert.All(new[] { fortress, ship }, k =>
        {
            Assert.Equal(0.2f, k.buffCriticalChance, 4);
            Assert.Equal(1.5f, k.buffCriticalDamage, 4);
        });
    }

    // ---- volley order -----------------------------------------------------------------------------

    [Fact]
    public void The_borrowed_hero_leads_and_the_borrowed_knight_stands_before_the_first_ordinary_record()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        var inven = KvInven.Static!;
        inven.haveBullet = 2;
        // The heroes are added in falling id order, yet the volley is expected with 10001 first,
        // so their order does not follow the order of adding.
        inven.AddSpecial(10002, 1);
        inven.AddSpecial(10001, 1);
        inven.AddWeapon(1, 2);
        inven.SetSocialFriend(new RwSocket.SocialFriend { item_type = (int)RwSocket.ItemType.SPECIAL, portrait = 10003, level = 2 }, false);

        launcher.BuildVolley();
        Assert.Equal([10003, 10001, 10002, 101, 101, 0, 0], launcher.listUnitAll.Select(k => k.tableId));
        Assert.True(launcher.listUnitAll[0].IsBorrowed && launcher.listUnitAll[0].special);

        // The first volley is handed back and the list emptied, so that the second is compared on
        // its own. The inventory stays as it is; only the friend changes.
        ReturnVolley(launcher);
        inven.SetSocialFriend(new RwSocket.SocialFriend { item_type = (int)RwSocket.ItemType.WEAPON, portrait = 2, level = 2 }, false);
        launcher.BuildVolley();
        // Weapon 2 of the friend appears as 102, behind both heroes and in front of the player's
        // first 101.
        Assert.Equal([10001, 10002, 102, 101, 101, 0, 0], launcher.listUnitAll.Select(k => k.tableId));
        Assert.Equal([false, false, true, false, false, false, false], launcher.listUnitAll.Select(k => k.IsBorrowed));
    }

    /// <summary>Friend kind, the player's heroes, ordinary knights of weapon 1, the volley's table ids (101 is weapon 1's ammo, 0 a ship knight).</summary>
    public static TheoryData<RwSocket.ItemType, int[], int, int[]> BorrowedPlaces => new()
    {
        { RwSocket.ItemType.SPECIAL, [], 0, [10003, 0] },
        { RwSocket.ItemType.WEAPON, [], 0, [0] },
        { RwSocket.ItemType.WEAPON, [10001], 0, [10001, 0] },
        { RwSocket.ItemType.WEAPON, [10001, 10002], 0, [10001, 10002, 0] },
        { RwSocket.ItemType.WEAPON, [], 1, [102, 101, 0] },
        { RwSocket.ItemType.WEAPON, [10001, 10002], 1, [10001, 10002, 102, 101, 0] },
    };

    [Theory]
    [MemberData(nameof(BorrowedPlaces))]
    public void The_borrowed_hero_always_flies_and_the_borrowed_knight_only_before_an_ordinary_record(
        RwSocket.ItemType kind, int[] heroes, int knights, int[] expected)
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        var inven = KvInven.Static!;
        inven.haveBullet = 1;
        foreach (var hero in heroes)
        {
            inven.AddSpecial(hero, 1);
        }

        // With a count of 0 no record is made at all, because the borrowed knight's place depends
        // on whether an ordinary record exists.
        if (knights > 0)
        {
            inven.AddWeapon(1, knights);
        }

        // A hero's portrait is its table id, 10003. A knight's portrait is a weapon number, and
        // weapon 2 shows up in the volley as 102.
        var portrait = kind == RwSocket.ItemType.SPECIAL ? 10003 : 2;
        inven.SetSocialFriend(new RwSocket.SocialFriend { item_type = (int)kind, portrait = portrait, level = 2 }, false);

        launcher.BuildVolley();

        Assert.Equal(expected, launcher.listUnitAll.Select(k => k.tableId));
        var borrowed = launcher.listUnitAll.Where(k => k.IsBorrowed).ToList();
        Assert.Equal(kind == RwSocket.ItemType.SPECIAL || knights > 0 ? 1 : 0, borrowed.Count);
        Assert.All(borrowed, k => Assert.Equal(kind == RwSocket.ItemType.SPECIAL, k.special));
    }

    [Fact]
    public void The_challenge_cap_cuts_inside_a_unit_and_spares_the_ship_and_the_friend()
    {
        var launcher = LauncherKit.Battle(host, GameMode.CHALLENGE);
        // The cap of 2 is used up by the hero 10001 and the first of the three weapon knights, so
        // the other two are dropped. The friend 10003 and the ship's 0 come on top, which makes
        // four.
        KvGameMaster.Static!.quickModeMaxKnight = 2;
        var inven = KvInven.Static!;
        inven.haveBullet = 1;
        inven.AddSpecial(10001, 1);
        inven.AddWeapon(1, 3);
        inven.SetSocialFriend(new RwSocket.SocialFriend { item_type = (int)RwSocket.ItemType.SPECIAL, portrait = 10003, level = 1 }, false);

        launcher.BuildVolley();

        Assert.Equal([10003, 10001, 101, 0], launcher.listUnitAll.Select(k => k.tableId));
    }

    private static void ReturnVolley(KvUnitPlayer launcher)
    {
        foreach (var k in launcher.listUnitAll)
        {
            JxObjectPool.Static!.Return(k.gameObject);
        }

        launcher.listUnitAll.Clear();
    }

    // ---- firing -----------------------------------------------------------------------------------

    [Fact]
    public void Knights_leave_seven_physics_steps_apart_at_the_default_delay()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        KvInven.Static!.haveBullet = 4;
        // The blocks must outlast the volley, because a cleared board cuts the firing short, as
        // the next test shows.
        LauncherKit.Harden(1_000_000);
        LauncherKit.Fire(host, launcher, Vector3.UnitZ);
        var firedAt = new List<int>();
        for (var step = 0; step < 60; step++)
        {
            host.Step(Step);
            // A loop rather than a single check, so that two knights leaving in the same step
            // would both be noted and give a gap of 0.
            while (firedAt.Count < launcher.listUnitFired.Count)
            {
                firedAt.Add(step);
            }
        }

        Assert.Equal(4, firedAt.Count);
        // The default delay of 0.15 s is 7.5 steps of 0.02 s. The gap has to be 7 every time and
        // may not change between 7 and 8.
        Assert.All(firedAt.Zip(firedAt.Skip(1)), p => Assert.Equal(7, p.Second - p.First));
    }

    [Fact]
    public void A_clear_board_gets_six_knights_and_then_the_recall()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        // With 20 bullets the supply cannot be what ends the volley at AlwaysFired.
        KvInven.Static!.haveBullet = 20;
        var ear = LauncherEar.Listen();
        ClearBoard();
        LauncherKit.Fire(host, launcher, Vector3.UnitZ);
        RunTurn(launcher, ear);

        Assert.Equal(KvUnitPlayer.AlwaysFired, ear.maxFired);
        Assert.Contains(KvUnitPlayer.State.RETREAT, ear.states);
        // The launcher goes from firing straight to the recall and never enters the wait for
        // landings.
        Assert.DoesNotContain(KvUnitPlayer.State.WAIT, ear.states);
    }

    [Fact]
    public void A_meteor_stops_the_volley_before_the_next_knight_and_recalls()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        KvInven.Static!.haveBullet = 20;
        LauncherKit.Harden(1_000_000);
        var ear = LauncherEar.Listen();
        LauncherKit.Fire(host, launcher, Vector3.UnitZ);
        while (launcher.listUnitFired.Count < 3)
        {
            host.Step(Step);
        }

        JxEventListener.Broadcast("EVENT_PRINCESS_SKILL", true, KvSpell.Type.METHO);
        // Twenty steps are 0.4 s, more than twice the delay between knights, so a fourth knight
        // would have left by now if the volley were still running.
        for (var i = 0; i < 20; i++)
        {
            host.Step(Step);
        }

        Assert.Equal(3, launcher.listUnitFired.Count);
        Assert.Equal(KvUnitPlayer.State.RETREAT, launcher.GetState());
        // The end of the meteor must not take the volley up again: over the rest of the turn the
        // count stays at 3.
        JxEventListener.Broadcast("EVENT_PRINCESS_SKILL", false, KvSpell.Type.METHO);
        RunTurn(launcher, ear);
        Assert.Equal(3, ear.maxFired);
    }

    [Fact]
    public void A_spear_trap_holds_the_wait_timers_so_the_speed_up_comes_that_much_later()
    {
        var (launcher, ear) = OneKnightWaiting();

        // The knight is held where it is, so the volley waits.
        var knight = launcher.listUnitFired[0];
        var waitStart = ear.frames;
        var trapOn = false;
        while (ear.speedupAt < 0 && ear.frames - waitStart < 1000)
        {
            // Repeated before each step, so the knight neither lands nor hits anything and the
            // wait goes on until the speed-up.
            knight.SetPause(true);
            knight.transform.position = new Vector3(0f, 1f, 20f);
            var t = (ear.frames - waitStart) * Step;
            // The trap is on from 2 s to 7 s of the wait, which gives the 5 s added below. The
            // launcher's own flag in the other branch keeps the end from being sent again once the
            // launcher has dropped it.
            if (!trapOn && t >= 2f)
            {
                trapOn = true;
                JxEventListener.Broadcast("EVENT_PRINCESS_SKILL", true, KvSpell.Type.SPEAR_TRAP);
            }
            else if (trapOn && t >= 7f && launcher.onSkillSpearTrap)
            {
                JxEventListener.Broadcast("EVENT_PRINCESS_SKILL", false, KvSpell.Type.SPEAR_TRAP);
            }

            host.Step(Step);
        }

        // 6 s of wait plus the 5 s the trap held it.
        Assert.InRange((ear.speedupAt - waitStart) * Step, 10.9f, 11.2f);
    }

    [Fact]
    public void The_last_landing_in_the_frame_the_board_clears_ends_the_turn_without_a_recall()
    {
        var (launcher, ear) = OneKnightWaiting();

        ClearBoard();
        Assert.False(KvGameMaster.Static!.enemyForce!.IsThereAnyMonster());
        // No step is run between clearing the board and this landing, so the launcher gets no
        // frame in which the board is clear while a knight is still out, which would lead to a
        // recall.
        JxEventListener.Broadcast(KvUnitMyBase.EventGrounded, launcher.listUnitFired[0]);
        RunTurn(launcher, ear);

        Assert.DoesNotContain(KvUnitPlayer.State.RETREAT, ear.states);
        Assert.Contains(KvUnitPlayer.State.STAGE_END, ear.states);
    }

    [Fact]
    public void A_knight_sliding_level_between_the_walls_is_brought_down_by_the_turn_time_limit()
    {
        var (launcher, ear) = OneKnightWaiting();
        var knight = launcher.listUnitFired[0];
        // Between the launcher and the first row, where nothing but the side walls lies in its way.
        knight.SetPause(true);
        knight.transform.position = new Vector3(0f, 1f, launcher.transform.position.Z + 3f);
        knight.SetPause(false);
        var body = knight.GetComponent<Rigidbody>()!;
        // The speed is purely sideways, so the knight travels between the side walls and by itself
        // reaches neither the blocks nor the ground.
        body.velocity = new Vector3(30f, 0f, 0f);
        var waitStart = ear.frames;
        // The frame limit is 140 s and only keeps a broken time limit from looping forever; the
        // range below is the real check.
        while (launcher.GetState() == KvUnitPlayer.State.WAIT && ear.frames - waitStart < 7000)
        {
            // Any drift along Z would carry the knight to the blocks or back to the launcher, and
            // the wait could then end for another reason than the time limit.
            Assert.Equal(0f, body.velocity.Z);
            host.Step(Step);
        }

        Assert.InRange((ear.frames - waitStart) * Step, KvUnitPlayer.WaitLimitSeconds, KvUnitPlayer.WaitLimitSeconds + 1f);
        Assert.True(host.StepUntil(() => ear.states.Contains(KvUnitPlayer.State.STAGE_END), 500, Step), "the turn did not end after the time limit");
        Assert.False(knight.gameObject.activeSelf);
    }

    [Fact]
    public void A_flying_clone_does_not_hold_the_recall_open_and_the_knights_rest_when_it_goes_back_to_the_pool()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        KvInven.Static!.haveBullet = 1;
        KvInven.Static.AddSpecial(10004, 1);
        LauncherKit.Harden(1_000_000);
        var ear = LauncherEar.Listen();
        LauncherKit.Fire(host, launcher, Vector3.UnitZ);
        host.Step(Step);
        JxEventListener.Broadcast("EVENT_CLONE_KNIGHT", launcher.listUnitFired[0]);
        // The clone exists as soon as the event returns, without a host step, and there must be
        // exactly one.
        var clone = launcher.listUnitClone.Single();
        JxEventListener.Broadcast("EVENT_UNIT_RETREAT");
        var frames = 0;
        // At most 3000 steps, which is 60 s, so a recall that never ends fails the checks below
        // instead of hanging.
        while (launcher.GetState() != KvUnitPlayer.State.IDLE && frames++ < 3000)
        {
            if (clone.gameObject.activeSelf)
            {
                // Held in the air: the clone never comes down by itself.
                clone.SetPause(true);
                clone.transform.position = new Vector3(0f, 1f, 20f);
            }

            host.Step(Step);
        }

        // The clone is held up for as long as it is active, so a recall that waited for it to land
        // could not end before the limit.
        Assert.True(frames * Step < KvUnitPlayer.RetreatLimitSeconds, $"the recall took {frames * Step} s");
        Assert.Contains(KvUnitPlayer.State.STAGE_END, ear.states);
        Assert.False(clone.gameObject.activeSelf);
        // Hero, ship knight and clone must all be back in the pool.
        Assert.Equal(0, LauncherKit.KnightsOut(JxObjectPool.Static!));

        // The knights' animation rests once, when the clone ends with the turn.
        Assert.Equal(1, ear.allBack);
    }

    // A volley of one knight on a board too strong to break, once it is in the wait.
    private (KvUnitPlayer Launcher, LauncherEar Ear) OneKnightWaiting()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        KvInven.Static!.haveBullet = 1;
        LauncherKit.Harden(1_000_000);
        var ear = LauncherEar.Listen();
        LauncherKit.Fire(host, launcher, Vector3.UnitZ);
        // Waits for the state rather than a fixed time, so the callers can take the frame count at
        // their start as the beginning of the wait.
        while (launcher.GetState() != KvUnitPlayer.State.WAIT)
        {
            host.Step(Step);
        }

        return (launcher, ear);
    }

    private void RunTurn(KvUnitPlayer launcher, LauncherEar ear)
    {
        // IDLE alone is not enough, since the launcher is also idle before a volley. More than one
        // state must have been heard, and IdleInited must show that the idle turn is set up. The
        // 6000 steps allow 120 s.
        for (var i = 0; i < 6000 && !(launcher.GetState() == KvUnitPlayer.State.IDLE && launcher.IdleInited && ear.states.Count > 1); i++)
        {
            // Keeps the largest count seen before any step, so the tests can compare it whatever
            // the list holds once the turn is over.
            ear.maxFired = Math.Max(ear.maxFired, launcher.listUnitFired.Count);
            host.Step(Step);
        }

        Assert.Equal(KvUnitPlayer.State.IDLE, launcher.GetState());
    }

    private static void ClearBoard()
    {
        foreach (var b in KvGameMaster.Static!.enemyForce!.arrayEnemy)
        {
            if (b)
            {
                // Goes through the removal event, so whatever listens to it is told of each block,
                // which emptying the array directly would not do. Cells without a block are
                // skipped.
                JxEventListener.Broadcast("EVENT_REMOVE_ENEMY", b, false);
            }
        }
    }

    // ---- drops and weapons ------------------------------------------------------------------------

    public static TheoryData<RwSocket.ItemType, bool, string?> Drops => new()
    {
        { RwSocket.ItemType.GOLD, false, KvUIBoxGold.Template },
        { RwSocket.ItemType.GEM, false, KvUIBoxGem.Template },
        { RwSocket.ItemType.BULLET, false, KvUIBoxBullet.Template },
        { RwSocket.ItemType.BULLET, true, KvUIBoxGold.Template },
        { RwSocket.ItemType.PARTS, false, KvUIBoxParts.Template },
        { RwSocket.ItemType.STRONG_WEAPON, false, KvUIBoxStrong.Template },
        { RwSocket.ItemType.WEAPON, false, null },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_jail_drop_flies_its_box_and_a_bullet_drop_with_full_bullets_flies_gold(RwSocket.ItemType item, bool bulletsFull, string? box)
    {
        LauncherKit.Battle(host, GameMode.NORMAL);
        var inven = KvInven.Static!;
        // The same drop of bullets leads to two different boxes depending on this count: filled to
        // the maximum it flies gold, at 0 it flies bullets.
        inven.haveBullet = bulletsFull ? KvData.Static!.GetPlayerShip().GetMaxBulletCount(1) : 0;
        var taken = new List<string>();
        // Set after the battle is built, so the log holds what the drop takes from the pool and
        // not what the setup took.
        JxObjectPool.TakeLog = taken.Add;

        JxEventListener.Broadcast("EVENT_SPAWN_KNIGHT_IN_FIELD", new Vector3(0f, 1f, 20f), item);

        // Other objects may be taken too, so only names that begin with BOX_ are compared. A null
        // box, as for WEAPON, means that none may fly.
        Assert.Equal(box is null ? [] : [box], taken.Where(n => n.StartsWith("BOX_", StringComparison.Ordinal)));
    }

    [Fact]
    public void Weapons_are_numbered_within_their_type_and_bad_records_are_skipped()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        var pool = JxObjectPool.Static!;
        foreach (var name in new[] { "SECOND_WEAPON_LASER", "SECOND_WEAPON_HOMING", "SECOND_WEAPON_SPLASH" })
        {
            var t = new GameObject(name);
            t.SetActive(false);
            t.AddComponent<KvUnitSecondaryWeapon>();
            // The templates must be in the pool under their names before PlaceCannon runs; they
            // stay inactive, so they are not weapons in play themselves.
            pool.dicPrefab[name] = t;
        }

        var inven = KvInven.Static!;
        // Only this test's records: the development battle stocks turrets of its own.
        inven.listCannon.Clear();
        // Slot 2 is added before slot 1 on purpose for the check: the weapons below come out in
        // the order of the records, not of the slots.
        foreach (var slot in new[] { 0, 2, 1, 4, 77 })
        {
            inven.AddDefaultCannon(slot);
        }

        // Slot 4 has a weapon type but no floating slot here; slot 77 has no table row.
        launcher.listFloatingSlot.RemoveRange(3, launcher.listFloatingSlot.Count - 3);
        launcher.PlaceCannon();

        // Each entry is slot, type, number within the type and count of that type. Slots 0 and 1
        // share type 0, so they are 0 and 1 of 2, while slot 2 is the only one of type 1. Slots 4
        // and 77 must not add to the counts.
        Assert.Equal(
            [(0, 0, 0, 2), (2, 1, 0, 1), (1, 0, 1, 2)],
            launcher.listSecondaryWeapon.Select(w => (w.cannonSlot, w.weaponType, w.pairId, w.pairCount)));
        Assert.All(launcher.listSecondaryWeapon, w => Assert.Equal(launcher.listFloatingSlot[w.cannonSlot].position, w.transform.position));

        launcher.ClearCannon();
        Assert.Empty(launcher.listSecondaryWeapon);
        // An empty list is not enough: the pool may not count a weapon among its active objects
        // either.
        Assert.Equal(0, pool.dicObjectActive.Values.Sum(l => l.Count(go => go.GetComponent<KvUnitSecondaryWeapon>() is not null)));
    }
}
