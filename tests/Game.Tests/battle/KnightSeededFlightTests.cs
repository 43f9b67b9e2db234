/*
 * Stress-tests knight flight with fixed seeds, so a failure repeats on the next run. The first
 * test fires 100 knights at each of 100 random block layouts and measures after every step how
 * deep each active knight sits in a block or beyond a wall. The second launches knights almost
 * level in rows without blocks and waits until the arena has recorded all of them as grounded.
 * Both use one Arena for the walls, blocks and grounded list, and step the host at KnightKit.Step.
 */
using System.Numerics;
using Engine;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>Many seeded flights through a walled board: knights never pass through walls or blocks, and never bounce sideways for ever.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KnightSeededFlightTests : GameStaticsTest
{
    // Sphere and box may overlap by the physics' resting slop, never by more.
    private const float Tolerance = 0.02f;

    private readonly Arena arena;

    public KnightSeededFlightTests()
    {
        // Battle comes first, so the host is current and the collision matrix is set when the
        // arena is built.
        KnightKit.Battle(host);
        arena = new Arena();
    }

    /// <summary>
    /// Every third knight, starting with the first, is a hero: 34 of 100.
    /// </summary>
    private KvUnitMyBase[] Knights(int count) =>
        [.. Enumerable.Range(0, count).Select(i => KnightKit.Knight(i % 3 == 0 ? "HERO_01" : "KNIGHT_02"))];

    /// <summary>
    /// Switching the knight off and on returns it to READY, so the same one can be fired again in
    /// each layout. Degrees count from +Z towards +X, so 90 would be straight along +X. Fire wants
    /// the share above fireSpeed: three times that speed is passed as 2.
    /// </summary>
    private static void Launch(KvUnitMyBase knight, Vector3 at, float degrees, float speed)
    {
        knight.gameObject.SetActive(false);
        knight.transform.position = at;
        knight.gameObject.SetActive(true);
        var rad = degrees * MathF.PI / 180f;
        knight.Fire(new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)), (speed / knight.fireSpeed) - 1f);
    }

    [Fact]
    public void Ten_thousand_seeded_shots_at_every_speed_never_end_a_step_inside_a_block_or_beyond_a_wall()
    {
        GameRandom.InitState(2611);
        var rng = new Random(26);
        const int Layouts = 100;
        const int PerLayout = 100;
        const int Steps = 75;
        float[] speeds = [KvKnightTemplates.FireSpeed, KvKnightTemplates.FireSpeed * 3f, 500f];
        var knights = Knights(PerLayout);
        var radius = 1f;
        var bounced = 0;
        for (var layout = 0; layout < Layouts; layout++)
        {
            // From a scattered board to a full one; flush full tiles and narrower blocks with gaps.
            arena.ClearBlocks();
            // Runs from 0.2 in the first layout to 1 in the last, where NextDouble, always below
            // 1, fills all 60 cells.
            var density = 0.2 + (0.8 * layout / (Layouts - 1));
            var size = layout % 2 == 0 ? Arena.Tile : 3.5f;
            for (var column = 0; column < 6; column++)
            {
                for (var row = 0; row < 10; row++)
                {
                    if (rng.NextDouble() < density)
                    {
                        // Size alternates with each layout and the kinematic flag every two, so
                        // four layouts in a row cover the four pairings. Speeds cycle by three, so
                        // twelve layouts cover each pairing at each speed.
                        arena.Block(column, row, size, kinematic: layout % 4 < 2);
                    }
                }
            }

            var speed = speeds[layout % speeds.Length];
            // Sent before the launches, so the walls already know whether these shots are sped up.
            JxEventListener.Broadcast(KvCollideWall.EventSpeedup, speed > KvKnightTemplates.FireSpeed);
            for (var i = 0; i < PerLayout; i++)
            {
                var x = (float)((rng.NextDouble() * 20.0) - 10.0);
                // Aims stay within 82.5 degrees either side of straight up the board, and the
                // start lies within 10 units of the middle.
                var angle = (float)((rng.NextDouble() * 165.0) - 82.5);
                Launch(knights[i], new Vector3(x, 0f, Arena.LauncherZ), angle, speed);
            }

            // 75 steps are 1.5 seconds of flight for each layout.
            for (var step = 0; step < Steps; step++)
            {
                host.Step(KnightKit.Step);
                foreach (var k in knights)
                {
                    if (!k.gameObject.activeSelf)
                    {
                        continue;
                    }

                    var p = k.transform.position;
                    var inBlock = arena.DeepestInBlock(p, radius);
                    var beyond = Arena.BeyondWalls(p, radius);
                    Assert.True(inBlock <= Tolerance && beyond <= Tolerance,
                        $"layout {layout}, step {step}, speed {speed}: knight at {p} is {inBlock} inside a block and {beyond} beyond a wall");
                    if (KnightKit.Velocity(k).Z < 0f)
                    {
                        // Counts steps, not knights: one knight coming down for 20 steps adds 20.
                        // The total must pass 10,000, more than one for each shot on average.
                        bounced++;
                    }
                }
            }
        }

        // The flights did meet the board and come back, not just fly off.
        Assert.True(bounced > Layouts * PerLayout, $"only {bounced} knight-steps came back down");
        Assert.NotEmpty(arena.Grounded);
    }

    [Fact]
    public void Knights_fired_a_hair_off_level_or_at_the_guide_limit_in_an_empty_row_come_down_within_thirty_seconds()
    {
        GameRandom.InitState(2612);
        // A hair off level either way, and the guide's widest aim, each way, from every row; exactly
        // level stays level at the walls and is left to the turn's time limit.
        Vector3[] ways =
        [
            new(1f, 0f, 0.01f / 40f), new(-1f, 0f, -0.01f / 40f), new(1f, 0f, -0.01f / 40f),
            Aim(82.5f), Aim(-82.5f), Aim(97.5f), Aim(-97.5f),
        ];
        var knights = new List<KvUnitMyBase>();
        for (var row = 0; row < 10; row++)
        {
            foreach (var way in ways)
            {
                // Ten rows with seven directions make 70 knights, each starting 1.5 units to the
                // side of the centre of column 2.
                var knight = KnightKit.Knight("KNIGHT_03", Arena.CellCenter(2, row) + new Vector3(1.5f, 0f, 0f));
                knight.Fire(Vector3.Normalize(way), 0f);
                knights.Add(knight);
            }
        }

        const int StepsPerSecond = 50;
        // Ends early once all knights are grounded, and at 30 × 50 = 1500 steps at the latest.
        for (var step = 1; step <= 30 * StepsPerSecond && arena.Grounded.Count < knights.Count; step++)
        {
            // Six seconds in, the walls are told of the speedup and the knights still flying go on
            // at three times the speed, so both paces are covered in one run.
            if (step == 6 * StepsPerSecond)
            {
                JxEventListener.Broadcast(KvCollideWall.EventSpeedup, true);
                knights.ForEach(k => k.IncreaseSpeed(3f));
            }

            host.Step(KnightKit.Step);
        }

        var stuck = knights.Where(k => k.gameObject.activeSelf).Select(k => $"{k.transform.position} v {KnightKit.Velocity(k)}");
        // Compares counts, so it relies on each knight entering the grounded list once. The
        // message gives position and velocity of those still active.
        Assert.True(arena.Grounded.Count == knights.Count, "still bouncing: " + string.Join("; ", stuck));
    }

    /// <summary>
    /// Same angle convention as Launch: 82.5 points almost along +X and slightly up the board, 97.5
    /// slightly down it, and negative angles mirror both.
    /// </summary>
    private static Vector3 Aim(float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
    }
}
