using System.Numerics;

namespace Game;

/// <summary>
/// The arithmetic of the secondary weapons and their shots, apart from any scene: ballistic launch,
/// the lasers' columns, the splash bomb's pick and the shot template names.
/// </summary>
public static class KvWeaponRules
{
    /// <summary>Player's shots: they meet the blocks and the floor only.</summary>
    public const int PlayerShotLayer = 21;

    /// <summary>The mobs' shots: they meet the launcher's body only.</summary>
    public const int MobShotLayer = 22;

    public const string CannonBallPrefix = "CANNON_BALL_";
    public const string SplashBombShotPrefix = "S_BOMB_SHOT_";
    public const string HomingMissileShotPrefix = "H_MISSILE_SHOT_";
    public const string LaserShotPrefix = "LASER_SHOT_";

    private const float DegToRad = 0.017453292f;

    [StaticCache("template names made from a fixed prefix and a level; the same in every run")]
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, int), string> Names = new();

    /// <summary>Pool template of a shot: the prefix and the level as at least two digits (7 gives 07, 12 gives 12).</summary>
    public static string ShotTemplate(string prefix, int level) =>
        Names.GetOrAdd((prefix, level), static k => k.Item1 + k.Item2.ToString("D2", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The launch velocity that carries a body from <paramref name="from"/> onto <paramref name="target"/>
    /// at the elevation <paramref name="angle"/> (degrees) under <paramref name="gravity"/>. Where the
    /// formula breaks down (the angle 0 or 90 degrees, or a target too high for the angle) it launches as
    /// for the same distance on level ground at 45 degrees or the given angle; a target straight below is dropped.
    /// </summary>
    public static Vector3 BallisticVelocity(Vector3 from, Vector3 target, float angle, Vector3 gravity)
    {
        var d = target - from;
        var h = d.Y;
        d.Y = 0f;
        var dist = d.Length();
        var g = gravity.Length();
        if (dist < 1e-4f || !float.IsFinite(dist) || g <= 0f)
        {
            return Vector3.Zero;
        }

        var a = angle * DegToRad;
        var tan = MathF.Tan(a);
        var sin2 = MathF.Sin(2f * a);
        var level = false;
        if (!float.IsFinite(tan) || tan <= 1e-4f || sin2 <= 1e-4f)
        {
            // A flat or vertical angle has no arc onto the point; 45 degrees always has one.
            tan = 1f;
            sin2 = 1f;
            level = true;
        }

        var reach = dist + (h / tan);
        if (level || !(reach > 0f) || !float.IsFinite(reach))
        {
            reach = dist;
        }

        var dir = new Vector3(d.X, dist * tan, d.Z);
        var speed = MathF.Sqrt(reach * g / sin2);
        var v = Vector3.Normalize(dir) * speed;
        return float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;
    }

    /// <summary>
    /// The column a laser fires down, or -1 when it stays idle. One laser, or a board with one column
    /// holding blocks, takes the best column; two lasers take the two best columns in column order; three
    /// or more take the columns holding blocks by count (ties to the lower column), as many as there are
    /// lasers, in column order, each the one at its <paramref name="pairId"/>, the rest the best column.
    /// </summary>
    public static int LaserColumn(IReadOnlyList<int> counts, int pairId, int pairCount)
    {
        ArgumentNullException.ThrowIfNull(counts);
        var best = FirstMax(counts, -1, -1);
        if (best < 0 || counts[best] <= 0)
        {
            return -1;
        }

        var second = FirstMax(counts, best, -1);
        if (pairCount <= 1 || second < 0 || counts[second] <= 0)
        {
            return best;
        }

        Span<int> chosen = stackalloc int[counts.Count];
        chosen[0] = best;
        chosen[1] = second;
        var taken = 2;
        var limit = Math.Min(Math.Max(pairCount, 2), counts.Count);
        while (taken < limit)
        {
            var next = FirstMaxExcept(counts, chosen[..taken]);
            if (next < 0 || counts[next] <= 0)
            {
                break;
            }

            chosen[taken++] = next;
        }

        var picks = chosen[..taken];
        picks.Sort();
        return pairId >= 0 && pairId < taken ? picks[pairId] : best;
    }

    /// <summary>The strongest of the candidates in scan order; a tie switches when the draw is 51 or more.</summary>
    public static bool SplashReplaces(int candidateHealth, int currentHealth, int draw) =>
        candidateHealth > currentHealth || (candidateHealth == currentHealth && draw > 50);

    /// <summary>Sum of the damage of the balls, each from its own slot's ball table at its level.</summary>
    public static int BallDamageSum(IReadOnlyList<KvInven.SecondaryWeaponAmmo>? balls)
    {
        if (balls is null || KvData.Static is not { } data)
        {
            return 0;
        }

        var table = data.GetSecondWeapon();
        var sum = 0;
        // By index: a foreach over the list interface would box its enumerator on every counter write.
        for (var i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            if (table.GetWeaponType(ball.slot) is int type && data.GetSecondWeaponShot(type) is { } shots && shots.Contains(ball.level))
            {
                sum += Math.Max(0, shots.GetDamage(ball.level));
            }
        }

        return sum;
    }

    private static int FirstMax(IReadOnlyList<int> counts, int skipA, int skipB)
    {
        var best = -1;
        for (var i = 0; i < counts.Count; i++)
        {
            if (i != skipA && i != skipB && (best < 0 || counts[i] > counts[best]))
            {
                best = i;
            }
        }

        return best;
    }

    private static int FirstMaxExcept(IReadOnlyList<int> counts, ReadOnlySpan<int> skip)
    {
        var best = -1;
        for (var i = 0; i < counts.Count; i++)
        {
            if (!skip.Contains(i) && (best < 0 || counts[i] > counts[best]))
            {
                best = i;
            }
        }

        return best;
    }
}
