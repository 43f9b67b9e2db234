using System.Numerics;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The weapons' arithmetic: laser columns, the splash bomb's pick, shot names and the ballistic launch.</summary>
[Tier(TestTier.Pure)]
public sealed class KvWeaponRulesTests
{
    public static TheoryData<int[], int, int, int> LaserCases => new()
    {
        // Two lasers take the two best columns in column order.
        { [0, 3, 0, 5, 0, 1], 0, 2, 1 },
        { [0, 3, 0, 5, 0, 1], 1, 2, 3 },
        // One column holding blocks: both take it.
        { [0, 0, 4, 0, 0, 0], 0, 2, 2 },
        { [0, 0, 4, 0, 0, 0], 1, 2, 2 },
        // One laser, a tie: the lower column.
        { [2, 2, 0, 0, 0, 0], 0, 1, 0 },
        // Three lasers each take one of the three best columns, in column order.
        { [1, 4, 0, 2, 3, 0], 0, 3, 1 },
        { [1, 4, 0, 2, 3, 0], 1, 3, 3 },
        { [1, 4, 0, 2, 3, 0], 2, 3, 4 },
        // Three lasers, two columns holding blocks: the third takes the best.
        { [0, 5, 0, 0, 2, 0], 0, 3, 1 },
        { [0, 5, 0, 0, 2, 0], 1, 3, 4 },
        { [0, 5, 0, 0, 2, 0], 2, 3, 1 },
        // Ties among the rest go to the lower column.
        { [2, 2, 2, 2, 0, 0], 2, 3, 2 },
        // Nothing on the board: idle.
        { [0, 0, 0, 0, 0, 0], 0, 1, -1 },
        { [0, 0, 0, 0, 0, 0], 1, 2, -1 },
    };

    [Theory]
    [MemberData(nameof(LaserCases))]
    public void A_laser_takes_its_column(int[] counts, int pairId, int pairCount, int expected) =>
        Assert.Equal(expected, KvWeaponRules.LaserColumn(counts, pairId, pairCount));

    [Theory]
    [InlineData(50, 10, 0, true)]
    [InlineData(10, 50, 99, false)]
    [InlineData(20, 20, 50, false)]
    [InlineData(20, 20, 51, true)]
    [InlineData(20, 20, 99, true)]
    public void The_splash_bomb_prefers_more_health_and_switches_a_tie_on_a_high_draw(int candidate, int current, int draw, bool replaces) =>
        Assert.Equal(replaces, KvWeaponRules.SplashReplaces(candidate, current, draw));

    [Theory]
    [InlineData("H_MISSILE_SHOT_", 7, "H_MISSILE_SHOT_07")]
    [InlineData("H_MISSILE_SHOT_", 12, "H_MISSILE_SHOT_12")]
    [InlineData("CANNON_BALL_", 0, "CANNON_BALL_00")]
    public void A_shot_template_carries_the_level_in_two_digits_at_least(string prefix, int level, string expected)
    {
        Assert.Equal(expected, KvWeaponRules.ShotTemplate(prefix, level));
        Assert.Same(KvWeaponRules.ShotTemplate(prefix, level), KvWeaponRules.ShotTemplate(prefix, level));
    }

    public static TheoryData<Vector3, float> Degenerate => new()
    {
        { new Vector3(10f, 40f, 0f), 60f },   // far too high for the angle: dist + h / tan a < 0
        { new Vector3(10f, 0f, 0f), 0f },
        { new Vector3(10f, 0f, 0f), 90f },
        { new Vector3(0f, -5f, 0f), 60f },    // straight below
        { new Vector3(0f, 0f, 0f), 60f },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void A_degenerate_launch_gives_a_finite_velocity(Vector3 target, float angle)
    {
        var v = KvWeaponRules.BallisticVelocity(Vector3.Zero, target, angle, new Vector3(0f, -9.81f, 0f));
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), v.ToString());
        if (target.X != 0f)
        {
            Assert.True(v.X > 0f, "it still goes toward the target");
        }
    }

    [Fact]
    public void A_level_launch_at_60_degrees_lands_on_the_target_in_closed_form()
    {
        var g = new Vector3(0f, -9.81f, 0f);
        var v = KvWeaponRules.BallisticVelocity(new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 23f), 60f, g);
        Assert.Equal(60f, MathF.Atan2(v.Y, v.Z) * 180f / MathF.PI, 2);
        var flight = 2f * v.Y / 9.81f;
        Assert.Equal(20f, v.Z * flight, 2);
    }
}
