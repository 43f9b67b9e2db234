/*
 * Fires single projectiles in a stepped battle and checks what they damage, how long they fly and
 * whether they end up inactive or off their turret's list. A test starts the battle through
 * LauncherKit, takes a shot from the pool with Shot, calls the shot's own Fire and then advances
 * the host by frames or seconds. Where the exact contact matters, the test passes a block's
 * collider to OnTriggerEnter itself, so the result does not hang on the flight path. Damage is
 * read back from the health of blocks placed with known hit points, or from the inventory's HP for
 * the launcher.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>Shots in flight in the development battle: what they strike, when, and that they go back to the pool.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class WeaponShotTests : GameStaticsTest
{
    /// <summary>
    /// Hands back an active shot that has not been fired: the caller must still call Fire. The
    /// position is set before SetActive, so code that runs on activation already finds the shot in
    /// place. A template the pool cannot supply fails here, on the first use of the null object.
    /// </summary>
    private static T Shot<T>(string template, Vector3 at)
        where T : KvUnitShot
    {
        var go = WeaponKit.Pool.Take(template)!;
        go.transform.position = at;
        go.SetActive(true);
        return go.GetComponent<T>()!;
    }

    [Fact]
    public void A_ballistic_ball_lands_on_a_level_target_in_our_physics()
    {
        LauncherKit.Battle(host, GameMode.NORMAL);
        WeaponKit.ClearBoard();
        var target = new GameObject("target");
        target.transform.position = new Vector3(6f, 0f, 24f);
        var ball = Shot<KvUnitCannonBall>("CANNON_BALL_00", new Vector3(-4f, 0.5f, 0f));
        ball.Fire(null, target, 60f, 1, true);
        var lowest = float.MaxValue;
        // The && binds tighter than the ||, so the first two steps run whatever the state is;
        // after that the loop goes on only while the ball flies, up to 600 steps or 10 s.
        for (var i = 0; i < 600 && ball.GetState() == KvUnitShot.State.FLY || i < 2; i++)
        {
            host.Step(WeaponKit.Frame);
            if (ball.GetState() == KvUnitShot.State.FLY)
            {
                // Only positions in flight count, so wherever the ball is put after landing cannot
                // improve the result. Height is left out: the distance is measured on the ground
                // plane from the target at (6, 24).
                var p = ball.transform.position;
                lowest = Math.Min(lowest, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(6f, 24f)));
            }
        }

        // A ball never seen in flight leaves the start value of float.MaxValue and fails this
        // range too.
        Assert.InRange(lowest, 0f, 1.2f);
        Assert.Equal(0, WeaponKit.ShotsOut<KvUnitShot>());
    }

    [Fact]
    public void A_friendly_ball_passes_an_inactive_block_and_strikes_an_active_one()
    {
        LauncherKit.Battle(host, GameMode.NORMAL);
        WeaponKit.ClearBoard();
        var gone = WeaponKit.Put(2, 8, 50);
        var ball = Shot<KvUnitCannonBall>("CANNON_BALL_00", gone.transform.position + new Vector3(0f, 1f, 0f));
        // Deactivated only after its position has served to place the ball, so the contact below
        // is with a block that is present but switched off.
        gone.gameObject.SetActive(false);
        ball.Fire(null, gone.gameObject, 60f, 5, true);
        host.Frames(2);
        ball.OnTriggerEnter(gone.GetComponentInChildren<Collider>()!);
        Assert.Equal(KvUnitShot.State.FLY, ball.GetState());

        var live = WeaponKit.Put(3, 8, 50);
        ball.OnTriggerEnter(live.GetComponentInChildren<Collider>()!);
        // The fourth argument of Fire is the damage: 50 - 5 = 45. The inactive block before it did
        // not use the ball up.
        Assert.Equal(45, live.GetHealth());
        host.Frames(2);
        Assert.False(ball.gameObject.activeSelf);
    }

    [Fact]
    public void A_splash_bomb_bursts_on_its_first_contact_but_damages_the_aimed_tile()
    {
        LauncherKit.Battle(host, GameMode.NORMAL);
        WeaponKit.ClearBoard();
        var aimed = WeaponKit.Put(4, 2, 100);
        var beside = WeaponKit.Put(4, 3, 100);
        var inTheWay = WeaponKit.Put(1, 8, 100);
        var bomb = Shot<KvUnitSplashBombShot>("S_BOMB_SHOT_00", inTheWay.transform.position + new Vector3(0f, 2f, 0f));
        // The bomb is aimed at a position and at tile (4, 2), not at a block object, which is why
        // a contact elsewhere can still damage that tile.
        bomb.Fire(null, aimed.transform.position, 4, 2, 60f, 20, true);
        host.Frames(2);
        bomb.OnTriggerEnter(inTheWay.GetComponentInChildren<Collider>()!);
        // The second contact checks that the burst happens once; a repeated burst would leave the
        // aimed block at 60 instead of 80.
        bomb.OnTriggerEnter(inTheWay.GetComponentInChildren<Collider>()!);
        host.Frames(3);

        // With 20 damage the aimed tile loses all 20, its neighbour one row on loses half, 10, and
        // the block that was touched loses nothing because it stands outside the splash.
        Assert.Equal(100, inTheWay.GetHealth());
        Assert.Equal(80, aimed.GetHealth());
        Assert.Equal(90, beside.GetHealth());
        Assert.False(bomb.gameObject.activeSelf);
    }

    [Fact]
    public void A_missile_whose_target_died_retargets_and_bursts_when_none_is_left()
    {
        LauncherKit.Battle(host, GameMode.NORMAL);
        WeaponKit.ClearBoard();
        var first = WeaponKit.Put(0, 5, 100);
        var second = WeaponKit.Put(5, 7, 100);
        var missile = Shot<KvUnitHomingMissileShot>("H_MISSILE_SHOT_00", new Vector3(0f, 5f, -6f));
        missile.Fire(null, first, 10);
        host.Frames(3);
        first.SetNextState(KvUnitBlock.State.DEAD);
        host.Frames(2);
        Assert.Same(second, missile.targetObject);

        // Switched off rather than set to DEAD, so the missile must also reject an inactive block
        // when it checks its target.
        second.gameObject.SetActive(false);
        host.Frames(3);
        Assert.False(missile.gameObject.activeSelf);
    }

    [Fact]
    public void A_missile_with_a_target_out_of_reach_bursts_after_5_s()
    {
        LauncherKit.Battle(host, GameMode.NORMAL);
        WeaponKit.ClearBoard();
        var far = WeaponKit.Put(0, 0, 100);
        var missile = Shot<KvUnitHomingMissileShot>("H_MISSILE_SHOT_00", new Vector3(0f, 60f, -6f));
        // Nearly no speed from a height of 60 keeps the missile from touching anything, so only
        // its time limit can end the flight. The checks at 4.8 s and 5.2 s bracket the 5 s.
        missile.movementSpeed = 0.01f;
        missile.Fire(null, far, 10);
        host.Run(4.8f);
        Assert.Equal(KvUnitShot.State.FLY, missile.GetState());
        host.Run(0.4f);
        Assert.False(missile.gameObject.activeSelf);
        Assert.Equal(100, far.GetHealth());
    }

    [Fact]
    public void Laser_shots_strike_their_column_at_1_s_are_gone_at_2_s_and_a_touched_block_is_hit_once_more()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        WeaponKit.ClearBoard();
        var top = WeaponKit.Put(3, 9, 100);
        var deep = WeaponKit.Put(3, 1, 100);
        var laser = WeaponKit.Weapon<KvUnitLaser>(launcher);
        var a = Shot<KvUnitLaserShot>("LASER_SHOT_00", new Vector3(0f, 5f, 0f));
        a.Fire(laser.gameObject, 3, 10);
        host.Run(0.5f);
        var b = Shot<KvUnitLaserShot>("LASER_SHOT_00", new Vector3(0f, 5f, 0f));
        b.Fire(laser.gameObject, 3, 10);
        // The touch itself costs 10 at once, 100 to 90, ahead of the strike on the whole column.
        a.OnTriggerEnter(top.GetComponentInChildren<Collider>()!);
        Assert.Equal(90, top.GetHealth());
        Assert.Equal(2, laser.listShot.Count);

        // Now 0.95 s after the first shot was fired, just before its strike. At 1.2 s that strike
        // has taken 10 from both blocks: 90 to 80 for the touched one, 100 to 90 for the deep one.
        host.Run(0.45f);
        Assert.Equal(100, deep.GetHealth());
        host.Run(0.25f);
        Assert.Equal(80, top.GetHealth());
        Assert.Equal(90, deep.GetHealth());
        // At 1.7 s the second shot, fired at 0.5 s, has struck as well, so the deep block falls
        // from 90 to 80 while the first beam is still showing.
        host.Run(0.5f);
        Assert.Equal(80, deep.GetHealth());
        Assert.True(a.beam!.activeSelf);

        // At 2.1 s the first shot is past its 2 s and only the second remains listed; at 2.7 s the
        // second, due at 2.5 s, has gone too.
        host.Run(0.4f);
        Assert.False(a.gameObject.activeSelf);
        Assert.Equal([b.gameObject], laser.listShot);
        host.Run(0.6f);
        Assert.Empty(laser.listShot);
    }

    [Fact]
    public void A_shot_whose_turret_went_back_to_the_pool_still_leaves_its_list()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        var laser = WeaponKit.Weapon<KvUnitLaser>(launcher);
        var shot = Shot<KvUnitLaserShot>("LASER_SHOT_00", new Vector3(0f, 5f, 0f));
        shot.Fire(laser.gameObject, 0, 1);
        // Deactivates the turret while its shot is still in flight, so the shot has to take itself
        // off the list of an inactive owner when its 2 s are over.
        launcher.ClearCannon();
        Assert.False(laser.gameObject.activeSelf);
        host.Run(2.2f);

        Assert.Empty(laser.listShot);
        Assert.False(shot.gameObject.activeSelf);
    }

    [Fact]
    public void A_mobs_shot_reaching_the_launcher_hurts_the_rampart_once_and_shakes_the_camera()
    {
        var launcher = LauncherKit.Battle(host, GameMode.NORMAL);
        var log = BlockEventLog.Listen();
        var hp = KvInven.Static!.haveHP;
        var camera = Camera.main!.transform;
        var rest = camera.rotation;
        var ball = Shot<KvUnitCannonBall>("SHOT_STONE", new Vector3(4f, 5f, 20f));
        ball.Fire(null, launcher.gameObject, 60f, 3, false);
        var shaken = false;
        // Stops on the frame the shot goes inactive, so the shake is sampled at a known delay
        // after the hit; 400 frames is the limit if it never arrives.
        for (var i = 0; i < 400 && ball.gameObject.activeSelf; i++)
        {
            host.Step(WeaponKit.Frame);
        }

        // Ten frames after the hit the camera must be off its rest rotation, and 1.2 s later
        // exactly back on it.
        host.Frames(10);
        shaken = camera.rotation != rest;
        host.Run(1.2f);

        Assert.Single(log.lines, l => l.StartsWith("SET_DAMAGE", StringComparison.Ordinal));
        Assert.True(shaken);
        Assert.Equal(rest, camera.rotation);
        Assert.Equal(hp - 3, KvInven.Static.haveHP);
    }
}
