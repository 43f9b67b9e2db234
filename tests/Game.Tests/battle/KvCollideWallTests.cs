/*
 * Drives a ball into a side wall and checks how KvCollideWall alters the depth speed of the
 * rebound. Below a limit, a nonzero z speed gains one unit in its own direction; at zero or at the
 * limit it is left alone. A broadcast event switches to the higher limit, so the wall's place on
 * the bus is tested too.
 */
using System.Numerics;
using Engine;
using Tests.Shared;

namespace Game.Tests.Battle;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvCollideWallTests : GameStaticsTest
{
    public KvCollideWallTests() => KnightKit.Battle(host);

    [Theory]
    [InlineData(2f, false, 3f)]
    [InlineData(-1f, false, -2f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 0f)]
    [InlineData(0.01f, false, 1.01f)]
    [InlineData(3.25f, false, 3.25f)]
    [InlineData(-3.24f, false, -4.24f)]
    [InlineData(5f, false, 5f)]
    [InlineData(5f, true, 6f)]
    [InlineData(9.75f, true, 9.75f)]
    public void A_hit_with_little_depth_speed_gains_one_unit_of_it_and_none_stays_none(float vz, bool speedup, float expected)
    {
        var wall = KnightKit.Box("wall", new Vector3(-5f, 0f, 0f), new Vector3(2f, 10f, 200f), "side wall").AddComponent<KvCollideWall>();
        JxEventListener.Broadcast(KvCollideWall.EventSpeedup, speedup);
        Assert.Equal(speedup, wall.speedup);

        var ball = new GameObject("ball") { layer = KvBattleLayers.Unit };
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        ball.AddComponent<SphereCollider>().sharedMaterial = new PhysicMaterial { bounciness = 1f };
        // With no gravity and full bounciness the hit only turns x from -30 to 30, so a change in
        // z comes from the wall component.
        body.velocity = new Vector3(-30f, 0f, vz);

        KnightKit.Steps(host, 10);

        Assert.Equal(30f, body.velocity.X, 3);
        Assert.Equal(expected, body.velocity.Z, 4);
    }

    [Fact]
    public void The_speed_up_threshold_follows_the_configured_ratio_and_the_wall_leaves_the_bus_when_destroyed()
    {
        new GameObject("config").AddComponent<KvConfig>().speedIncreaseRatio = 2f;
        var wall = KnightKit.Box("wall", Vector3.Zero, Vector3.One).AddComponent<KvCollideWall>();
        // The plain limit does not depend on the ratio; the raised one is 3.25 * 2 = 6.5.
        Assert.Equal(3.25f, wall.checkValue);
        Assert.Equal(6.5f, wall.checkValueSpeedup);

        EngineObject.Destroy(wall.gameObject);
        // The step lets the destruction take effect before the broadcast. The flag then stays
        // false only if the wall no longer listens.
        host.Step(KnightKit.Step);
        JxEventListener.Broadcast(KvCollideWall.EventSpeedup, true);
        Assert.False(wall.speedup);
    }
}
