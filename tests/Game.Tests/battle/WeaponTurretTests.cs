/*
 * Runs whole turret volleys in a stepped battle and checks target choice, firing order, state
 * changes and what is left in the ball lists. A test sets up the board and, where needed, the
 * inventory's ammo, broadcasts the attack state through WeaponKit.Attack and then steps the host
 * while it watches the turrets. Ammo edits must come before the attack, because a volley works on
 * a copy of the inventory list that is taken when the attack is announced. Retreat and stage-end
 * broadcasts then show which turrets stop. The cannon comes from WeaponKit.Place and is not in the
 * launcher's list of turrets, so checks over that list leave it out.
 */
using System.Numerics;
using Engine;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The turrets in the development battle: targets, order of balls, counters and the end of their volley.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class WeaponTurretTests : GameStaticsTest
{
    [Fact]
    public void Balls_fire_lowest_level_first_and_the_counter_shows_what_is_left()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        var splash = WeaponKit.Weapon<KvUnitSplashBomb>(launcher);
        var balls = KvInven.Static!.GetCannonFromSlot(splash.cannonSlot)!.listSecondaryWeaponAmmo;
        // The levels are deliberately out of order, so firing in list order would give 3, 1, 2 and
        // fail.
        balls[0].level = 3;
        balls[1].level = 1;
        balls[2].level = 2;
        WeaponKit.ClearBoard();
        WeaponKit.Put(2, 5, 1000);
        var table = KvData.Static!.GetSecondWeaponShot(splash.weaponType)!;
        var fired = new List<int>();
        var counters = new List<int>();
        WeaponKit.Attack();
        for (var i = 0; i < 600 && fired.Count < 3; i++)
        {
            // Read before the step, because firing removes the ball from the front of the copy.
            // The -1 for an empty copy is never recorded, since a shot is noted only when the
            // count was above zero and fell.
            var next = splash.listCannonBallCopy.Count > 0 ? splash.listCannonBallCopy[0].level : -1;
            var before = splash.listCannonBallCopy.Count;
            host.Step(WeaponKit.Frame);
            if (before > 0 && splash.listCannonBallCopy.Count < before)
            {
                fired.Add(next);
                counters.Add(int.Parse(splash.textCounter!.text, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        Assert.Equal([1, 2, 3], fired);
        // The counter shows the summed damage of the balls still to fire: levels 2 and 3 after the
        // first shot, level 3 after the second, nothing after the third. The closing 0 needs a
        // record of exactly three balls.
        Assert.Equal([table.GetDamage(2) + table.GetDamage(3), table.GetDamage(3), 0], counters);
    }

    [Fact]
    public void Targets_cannon_takes_the_weakest_of_the_nearest_live_row_and_the_splash_bomb_the_strongest()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        WeaponKit.ClearBoard();
        WeaponKit.Put(0, 8, 7);
        var weak = WeaponKit.Put(2, 8, 3);
        WeaponKit.Put(4, 8, 9);
        // This dead mob would win on both counts, with the nearer row 9 and the lowest hit points,
        // so it proves that dead blocks are passed over. Row 8 is then the nearest live one, and 3
        // the lowest of its 7, 3 and 9.
        WeaponKit.Put(1, 9, 1).SetNextState(KvUnitBlock.State.DEAD);
        // Far behind the others, so the splash bomb can pick it only by comparing hit points over
        // the whole board.
        var strong = WeaponKit.Put(5, 2, 50);
        var cannon = WeaponKit.Place<KvUnitCannon>("SECOND_WEAPON_CANNON", 0, new Vector3(0f, 3f, -8f));
        var splash = WeaponKit.Weapon<KvUnitSplashBomb>(launcher);
        WeaponKit.Attack();
        host.Frames(3);

        Assert.Same(weak, cannon.targetBlock);
        Assert.Same(strong, splash.targetBlock);
        // Three frames are enough to choose a target but not to finish turning, so the cannon is
        // caught before it fires.
        Assert.Equal(KvUnitSecondaryWeapon.State.LOOKAT, cannon.GetState());
    }

    [Fact]
    public void Two_lasers_slide_to_the_two_best_columns_and_back_to_their_slots()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        WeaponKit.ClearBoard();
        // Column 1 gets 300 hit points in three blocks and column 3 gets 500 in five; the other
        // columns stay empty, so these are the only two worth choosing.
        for (var z = 0; z < 3; z++)
        {
            WeaponKit.Put(1, z, 100);
        }

        for (var z = 0; z < 5; z++)
        {
            WeaponKit.Put(3, z, 100);
        }

        var left = WeaponKit.Weapon<KvUnitLaser>(launcher, 0);
        var right = WeaponKit.Weapon<KvUnitLaser>(launcher, 1);
        WeaponKit.Attack();
        host.Frames(90);

        // Column 3 holds more, yet the laser with pair id 0 goes to column 1: the two best columns
        // are shared out from left to right, not by rank.
        Assert.Equal(1, left.targetTileX);
        Assert.Equal(3, right.targetTileX);
        // Exact equality: after 1.5 s the slide must have ended on the column point, not merely
        // close to it.
        Assert.Equal(left.ColumnPoint(), left.transform.position);
        host.Run(6f);
        Assert.Equal(KvUnitSecondaryWeapon.State.IDLE, left.GetState());
        Assert.Equal(left.floatingTransform!.position, left.transform.position);
        Assert.Empty(left.listShot);
    }

    [Fact]
    public void An_empty_board_keeps_every_turret_idle()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        WeaponKit.ClearBoard();
        WeaponKit.Attack();
        for (var i = 0; i < 60; i++)
        {
            host.Step(WeaponKit.Frame);
            // Checked on every step, because a turret that fired briefly and returned to idle
            // would pass a check made only at the end.
            Assert.All(launcher.listSecondaryWeapon, w => Assert.NotEqual(KvUnitSecondaryWeapon.State.FIRE, w.GetState()));
        }

        Assert.All(launcher.listSecondaryWeapon, w => Assert.Equal(KvUnitSecondaryWeapon.State.IDLE, w.GetState()));
        Assert.Equal(0, WeaponKit.ShotsOut<KvUnitShot>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_ball_list_waits_then_rests_without_a_shot(bool laser)
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        WeaponKit.ClearBoard();
        WeaponKit.Put(2, 8, 1000);
        KvUnitSecondaryWeapon weapon = laser ? WeaponKit.Weapon<KvUnitLaser>(launcher) : WeaponKit.Weapon<KvUnitHomingMissile>(launcher);
        // Emptied before the attack, so the volley's copy starts empty although the board offers a
        // target.
        KvInven.Static!.GetCannonFromSlot(weapon.cannonSlot)!.listSecondaryWeaponAmmo.Clear();
        WeaponKit.Attack();
        var fireFrames = 0;
        var sawReturn = false;
        for (var i = 0; i < 240; i++)
        {
            host.Step(WeaponKit.Frame);
            fireFrames += weapon.GetState() == KvUnitSecondaryWeapon.State.FIRE ? 1 : 0;
            sawReturn |= weapon.GetState() == KvUnitSecondaryWeapon.State.RETURN;
        }

        // About half a second in FIRE at 60 steps a second, with two frames of slack on either
        // side.
        Assert.InRange(fireFrames, 28, 32);
        // Only the laser passes through RETURN, as it has to slide back to its slot; the missile
        // turret goes to rest without that state.
        Assert.Equal(laser, sawReturn);
        Assert.Equal(KvUnitSecondaryWeapon.State.IDLE, weapon.GetState());
        Assert.Empty(weapon.listShot);
    }

    [Fact]
    public void The_cannon_fires_on_through_a_recall_and_the_others_stop()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        WeaponKit.ClearBoard();
        WeaponKit.Put(2, 8, 100000);
        var cannon = WeaponKit.Place<KvUnitCannon>("SECOND_WEAPON_CANNON", 4, new Vector3(0f, 3f, -8f));
        WeaponKit.Attack();
        host.Run(1.2f);
        // The retreat is announced during the volley. One second later the launcher's own turrets
        // are idle while the cannon still fires; it takes STAGE_END to stop the cannon.
        WeaponKit.Announce(KvUnitPlayer.State.RETREAT);
        host.Run(1f);

        Assert.Equal(KvUnitSecondaryWeapon.State.FIRE, cannon.GetState());
        Assert.All(launcher.listSecondaryWeapon, w => Assert.Equal(KvUnitSecondaryWeapon.State.IDLE, w.GetState()));
        WeaponKit.Announce(KvUnitPlayer.State.STAGE_END);
        host.Run(1f);
        Assert.Equal(KvUnitSecondaryWeapon.State.IDLE, cannon.GetState());
    }

    [Fact]
    public void A_recall_stops_the_fire_and_the_next_volley_fires_again_from_a_fresh_copy()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        WeaponKit.ClearBoard();
        WeaponKit.Put(2, 5, 100000);
        var splash = WeaponKit.Weapon<KvUnitSplashBomb>(launcher);
        var full = KvInven.Static!.GetCannonFromSlot(splash.cannonSlot)!.listSecondaryWeaponAmmo.Count;
        WeaponKit.Attack();
        // The copy holds the full count until the first ball leaves, so this waits for that shot,
        // for 5 s at most.
        for (var i = 0; i < 300 && splash.listCannonBallCopy.Count == full; i++)
        {
            host.Step(WeaponKit.Frame);
        }

        var left = splash.listCannonBallCopy.Count;
        Assert.True(left < full, "the first ball was fired");
        WeaponKit.Announce(KvUnitPlayer.State.RETREAT);
        host.Run(1.5f);
        // An unchanged count 1.5 s after the recall shows that no waiting step fired another ball.
        Assert.Equal(left, splash.listCannonBallCopy.Count);
        Assert.Equal(KvUnitSecondaryWeapon.State.IDLE, splash.GetState());

        // Recalled and sent out again while the old step still waits: the new volley takes over at its next test.
        WeaponKit.Attack();
        host.Run(0.2f);
        WeaponKit.Announce(KvUnitPlayer.State.RETREAT);
        WeaponKit.Attack();
        // No step has run since the attack, so the copy must be refilled during the broadcast
        // itself.
        Assert.Equal(full, splash.listCannonBallCopy.Count);
        for (var i = 0; i < 300 && splash.listCannonBallCopy.Count == full; i++)
        {
            host.Step(WeaponKit.Frame);
        }

        // Exactly one ball is gone at the first change; if the old and the new volley both fired
        // in that step, the count would be lower.
        Assert.Equal(full - 1, splash.listCannonBallCopy.Count);
    }

    [Fact]
    public void A_missing_shot_template_costs_the_ball_not_the_volley()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        WeaponKit.ClearBoard();
        WeaponKit.Put(2, 8, 100000);
        var missile = WeaponKit.Weapon<KvUnitHomingMissile>(launcher);
        // No shot template exists for level 40. The volley must still use up that ball along with
        // the others, which the empty copy at the end confirms.
        KvInven.Static!.GetCannonFromSlot(missile.cannonSlot)!.listSecondaryWeaponAmmo[0].level = 40;
        WeaponKit.Attack();
        host.Run(4f);

        Assert.Equal(KvUnitSecondaryWeapon.State.IDLE, missile.GetState());
        Assert.Empty(missile.listCannonBallCopy);
    }

    [Fact]
    public void With_every_kind_firing_the_turn_ends_and_every_shot_is_back_in_the_pool()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        // Listens before the launch so that no state change of the turn is missed.
        var ear = LauncherEar.Listen();
        LauncherKit.Harden(100000);
        LauncherKit.Fire(host, launcher, new Vector3(0.3f, 0f, 1f));
        // A set, because the same shot stays listed for many frames. A pooled object that is used
        // again also counts once, so the total is a lower bound on the shots fired.
        var fired = new HashSet<GameObject>();
        // Allows 2400 steps, 40 s of battle, for the turn to reach STAGE_END.
        for (var i = 0; i < 60 * 40 && !ear.states.Contains(KvUnitPlayer.State.STAGE_END); i++)
        {
            host.Step(WeaponKit.Frame);
            foreach (var w in launcher.listSecondaryWeapon)
            {
                fired.UnionWith(w.listShot);
            }
        }

        Assert.Contains(KvUnitPlayer.State.STAGE_END, ear.states);
        Assert.True(fired.Count >= 12, "lasers, missiles and bombs were in flight: " + fired.Count);
        Assert.All(launcher.listSecondaryWeapon, w => Assert.Empty(w.listShot));
        Assert.Equal(0, WeaponKit.ShotsOut<KvUnitShot>());
    }
}
