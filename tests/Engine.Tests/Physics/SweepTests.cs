/*
 * Tests the physics world directly, without host or game objects, on spheres swept fast against
 * boxes and against each other. A test builds a world, adds a body and a sphere shape tied to it,
 * steps by 0.02 s and checks the shape's centre and the body's velocity. Build supplies the small
 * named box layouts, and Arena a seeded closed room of many spheres, which RunArena reduces to one
 * hash for comparing whole runs. Gravity is off except in the rolling test, so any change of speed
 * comes from contacts.
 */
using System.Numerics;
using Tests.Shared;

namespace Engine.Tests.Simulation;

/// <summary>Fast spheres against boxes: no tunnelling, the expected reflection, the speed kept.</summary>
[Tier(TestTier.Pure)]
public class SweepTests
{
    private const float Radius = 0.5f;

    /// <summary>
    /// Expected directions are normalised before the comparison, so just their ratio counts. In the
    /// slanted seam shot the sphere needs 10 units along z to touch the face at z = -1.5, which
    /// takes 0.025 s, and 300 x 0.025 = 7.5 brings it to x = 0, right on the seam.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> Shots => new()
    {
        // layout, start x, start z, velocity x, velocity z, expected direction x, expected direction z
        { "single", 0f, -8f, 0f, 500f, 0f, -1f },
        { "single", -8f, -8f, 350f, 350f, -1f, -1f },
        { "single", 0.9f, -8f, 0f, 500f, 0f, -1f },
        { "thin", 0f, -8f, 0f, 500f, 0f, -1f },
        { "thin", -6f, -6f, 300f, 300f, 1f, -1f },
        { "seam", 0f, -8f, 0f, 500f, 0f, -1f },
        { "seam", -7.5f, -11.5f, 300f, 400f, 3f, -4f },
        { "seam", 7.5f, -11.5f, -300f, 400f, -3f, -4f },
        { "corner", -4f, -4f, 400f, 400f, -1f, -1f },
        { "corner", -2f, -6f, 250f, 450f, -250f, -450f },
        { "along", -20f, -1.5f, 500f, 0f, 1f, 0f },
        { "along", -20f, -1.4995f, 500f, 0f, 1f, 0f },
        { "along", -20f, -2.5f, 500f, 20f, 500f, -20f },
        { "along", -20f, -1.6f, 60f, 1f, 60f, -1f },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void Fast_sphere_bounces_without_tunnelling_and_keeps_its_speed(string layout, float x, float z, float vx, float vz, float ex, float ez)
    {
        var world = new PhysicsWorld { Gravity = Vector3.Zero };
        var boxes = Build(world, layout);
        var body = world.AddBody(new PhysicsBody { Position = new Vector3(x, 0f, z), Velocity = new Vector3(vx, 0f, vz), UseGravity = false });
        var sphere = world.AddSphere(body.Position, Radius, body);
        sphere.Bounciness = 1f;
        var speed = body.Velocity.Length();
        var bounced = false;

        for (var step = 0; step < 40; step++)
        {
            world.Step(0.02f);
            foreach (var box in boxes)
            {
                // The centre must stay a radius away from every box after each step, less 0.01 of
                // tolerance. A sphere that passed right through a box would satisfy this, and is
                // caught by the direction check at the end.
                Assert.True(box.Distance(sphere.Center, out _) >= Radius - 0.01f, $"{layout}: step {step} sphere at {sphere.Center} inside box at {box.Center}");
            }

            bounced |= world.Events.Exists(e => e.Type == PhysicsEventType.CollisionEnter);
            // Stops once the velocity points against the shot, before further strikes can change
            // it. In the corner shot of (250, 450) the first strike gives (-250, 450), whose
            // product with the start is still positive, so the loop would go on until z has turned
            // too. Sliding shots keep moving forward and run all the steps.
            if (bounced && Vector3.Dot(body.Velocity, new Vector3(vx, 0f, vz)) < 0f && layout != "along")
            {
                break;
            }
        }

        var expected = Vector3.Normalize(new Vector3(ex, 0f, ez));
        var actual = Vector3.Normalize(body.Velocity);
        Assert.True(Vector3.Dot(expected, actual) > 0.9999f, $"{layout}: expected direction {expected}, got {actual}");
        // The tolerance grows with the speed: 0.005 at 500 units a second.
        Assert.Equal(speed, body.Velocity.Length(), speed * 1e-5f);
        Assert.Equal(0f, body.Velocity.Y);
    }

    /// <summary>
    /// With the box's face at x = 1, a start at 1.3 overlaps by 0.2 with the centre outside, while
    /// 0.9, 0.8 and 0.5 put the centre inside. Velocities lead along the face, into the shape and
    /// out of it.
    /// </summary>
    public static TheoryData<string, float, float, float> Overlapping => new()
    {
        // obstacle, start x, velocity x, velocity z (box: half extents 1 x 2 x 10; sphere: radius 2; both at the origin)
        { "box", 1.3f, 0f, 10f },
        { "box", 0.9f, 0f, 10f },
        { "box", 0.5f, 0f, -10f },
        { "box", 1.3f, -10f, 0f },
        { "box", 0.8f, 10f, 0f },
        { "sphere", 1f, 0f, 10f },
        { "sphere", 2.2f, -10f, 0f },
        { "same centre", 0f, 0f, 10f },
    };

    [Theory]
    [MemberData(nameof(Overlapping))]
    public void Sphere_placed_overlapping_a_shape_comes_out_whichever_way_it_moves(string obstacle, float x, float vx, float vz)
    {
        var world = new PhysicsWorld { Gravity = Vector3.Zero };
        var shape = obstacle == "box" ? world.AddBox(Vector3.Zero, new Vector3(1f, 2f, 10f)) : world.AddSphere(Vector3.Zero, obstacle == "sphere" ? 2f : Radius);
        var body = world.AddBody(new PhysicsBody { Position = new Vector3(x, 0f, 0f), Velocity = new Vector3(vx, 0f, vz), UseGravity = false });
        var sphere = world.AddSphere(body.Position, Radius, body);
        sphere.Bounciness = 1f;

        // A single step has to be enough to bring the sphere out.
        world.Step(0.02f);

        if (obstacle == "same centre")
        {
            // No side to leave by: it is not thrown off its plane but flies on.
            Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0.2f), sphere.Center) < 1e-5f, $"sphere at {sphere.Center}");
        }
        else
        {
            Assert.True(shape.Distance(sphere.Center, out _) >= Radius - 0.01f, $"sphere left at {sphere.Center}");
        }

        // Being pushed out must not add or take speed, in whichever direction the sphere was
        // moving.
        Assert.Equal(10f, body.Velocity.Length(), 1e-4f);
    }

    [Fact]
    public void Bounce_below_one_loses_speed_and_never_gains()
    {
        var world = new PhysicsWorld { Gravity = Vector3.Zero };
        // Build sets every box to 1, so the lower value has to be set afterwards. The sphere keeps
        // its default bounciness, and the result must be 100 x 0.5 = 50 backwards.
        Build(world, "single")[0].Bounciness = 0.5f;
        var body = world.AddBody(new PhysicsBody { Position = new Vector3(0f, 0f, -8f), Velocity = new Vector3(0f, 0f, 100f), UseGravity = false });
        world.AddSphere(body.Position, Radius, body);

        for (var i = 0; i < 20; i++)
        {
            world.Step(0.02f);
        }

        Assert.Equal(new Vector3(0f, 0f, -50f), body.Velocity);
    }

    [Fact]
    public void Sphere_on_a_floor_of_boxes_under_gravity_rests_and_rolls_over_the_seams()
    {
        var world = new PhysicsWorld();
        for (var i = -5; i <= 5; i++)
        {
            // Eleven boxes 2 wide stand flush from x = -11 to 11 with their tops at y = 0. Rolling
            // from x = -8 at 5 units a second for 2 seconds, the sphere crosses the five seams
            // from -7 to 1.
            world.AddBox(new Vector3(i * 2f, -1f, 0f), new Vector3(1f, 1f, 1f));
        }

        var body = world.AddBody(new PhysicsBody { Position = new Vector3(-8f, 0.5f, 0f), Velocity = new Vector3(5f, 0f, 0f) });
        var sphere = world.AddSphere(body.Position, Radius, body);

        for (var i = 0; i < 100; i++)
        {
            world.Step(0.02f);
            Assert.True(sphere.Center.Y > Radius - 0.02f, $"step {i}: sank to {sphere.Center.Y}");
        }

        // A sphere that caught on the edge of a box at a seam would lose forward speed, so x must
        // stay at 5.
        Assert.Equal(5f, body.Velocity.X, 1e-4f);
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.5f, $"vertical speed {body.Velocity.Y}");
    }

    [Fact]
    public void Equal_spheres_head_on_exchange_velocities()
    {
        var world = new PhysicsWorld { Gravity = Vector3.Zero };
        // The gap between the surfaces is 6 - 1 = 5 and closes at 60 units a second, so the
        // spheres meet in the fifth of ten steps.
        var a = world.AddBody(new PhysicsBody { Position = new Vector3(-3f, 0f, 0f), Velocity = new Vector3(50f, 0f, 0f), UseGravity = false });
        var b = world.AddBody(new PhysicsBody { Position = new Vector3(3f, 0f, 0f), Velocity = new Vector3(-10f, 0f, 0f), UseGravity = false });
        world.AddSphere(a.Position, Radius, a).Bounciness = 1f;
        world.AddSphere(b.Position, Radius, b).Bounciness = 1f;

        for (var i = 0; i < 10; i++)
        {
            world.Step(0.02f);
        }

        Assert.Equal(-10f, a.Velocity.X, 1e-3f);
        Assert.Equal(50f, b.Velocity.X, 1e-3f);
    }

    [Fact]
    public void Same_inputs_give_the_same_trajectories_bit_for_bit()
    {
        Assert.Equal(RunArena(7), RunArena(7));
        // A different seed must give a different hash; otherwise the equality above would prove
        // nothing.
        Assert.NotEqual(RunArena(7), RunArena(8));
    }

    [Fact]
    public void Arena_of_fast_spheres_loses_none_and_gains_no_energy()
    {
        var world = Arena(3, out var spheres);
        // The sum of squared speeds stands for the energy, since no sphere is given a mass of its
        // own. It is taken before the first step and compared without tolerance.
        var energy = spheres.Sum(s => s.Body!.Velocity.LengthSquared());
        for (var i = 0; i < 300; i++)
        {
            world.Step(0.02f);
        }

        for (var i = 0; i < spheres.Count; i++)
        {
            var c = spheres[i].Center;
            // The limits are the inner faces of the four walls: x = -12 and 12, z = 0 and 30.
            Assert.True(MathF.Abs(c.X) < 12f && c.Z > 0f && c.Z < 30f, $"sphere {i} escaped to {c}");
        }

        Assert.True(spheres.Sum(s => s.Body!.Velocity.LengthSquared()) <= energy, $"the spheres gained energy: {spheres.Sum(s => s.Body!.Velocity.LengthSquared()) / energy}");
    }

    private static ulong RunArena(int seed)
    {
        var world = Arena(seed, out var spheres);
        for (var i = 0; i < 200; i++)
        {
            world.Step(0.02f);
        }

        var h = 14695981039346656037UL;
        foreach (var s in spheres)
        {
            var p = s.Body!.Position;
            var v = s.Body.Velocity;
            foreach (var f in new[] { p.X, p.Y, p.Z, v.X, v.Y, v.Z })
            {
                // Mixes in the raw bits, not the rounded value, so a difference in the last bit of
                // one number changes the result. The order of spheres and fields matters too.
                h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        }

        return h;
    }

    // A closed room of walls with a 3 x 4 grid of blocks and 40 fast spheres that also strike each other.
    private static PhysicsWorld Arena(int seed, out List<PhysicsShape> spheres)
    {
        var world = new PhysicsWorld { Gravity = Vector3.Zero };
        world.AddBox(new Vector3(-12.5f, 0f, 15f), new Vector3(0.5f, 2f, 16f)).Bounciness = 1f;
        world.AddBox(new Vector3(12.5f, 0f, 15f), new Vector3(0.5f, 2f, 16f)).Bounciness = 1f;
        world.AddBox(new Vector3(0f, 0f, -0.5f), new Vector3(12f, 2f, 0.5f)).Bounciness = 1f;
        world.AddBox(new Vector3(0f, 0f, 30.5f), new Vector3(12f, 2f, 0.5f)).Bounciness = 1f;
        for (var col = 0; col < 3; col++)
        {
            for (var row = 0; row < 4; row++)
            {
                // The blocks begin at z = 14 because the spheres start between z = 1 and 9, so
                // none starts inside a block.
                world.AddBox(new Vector3(-8f + (col * 8f), 0f, 14f + (row * 4f)), new Vector3(1.9f, 2f, 1.9f), col * 0.3f).Bounciness = 1f;
            }
        }

        // Each sphere draws its angle, speed, x and z in that order from the one generator. Adding
        // or reordering a draw changes the arena for every seed.
        var rand = new Random(seed);
        spheres = new List<PhysicsShape>();
        for (var i = 0; i < 40; i++)
        {
            var a = rand.NextDouble() * Math.Tau;
            // Gives speeds from 50 up to 500, or 1 to 10 units a step.
            var speed = 50f + (450f * (float)rand.NextDouble());
            var body = world.AddBody(new PhysicsBody
            {
                Position = new Vector3(-10f + (20f * (float)rand.NextDouble()), 0f, 1f + (8f * (float)rand.NextDouble())),
                Velocity = new Vector3(speed * (float)Math.Cos(a), 0f, speed * (float)Math.Sin(a)),
                UseGravity = false,
            });
            var s = world.AddSphere(body.Position, 0.4f, body);
            s.Bounciness = 1f;
            spheres.Add(s);
        }

        return world;
    }

    private static List<PhysicsShape> Build(PhysicsWorld world, string layout)
    {
        var list = new List<PhysicsShape>();
        // Takes half extents, unlike the size of a BoxCollider. The order of adding is kept, so
        // the first box of a layout is the first in the returned list.
        void Add(float x, float z, float hx, float hz) => list.Add(world.AddBox(new Vector3(x, 0f, z), new Vector3(hx, 2f, hz)));
        switch (layout)
        {
            case "single":
                Add(0f, 0f, 1f, 1f);
                break;
            case "thin":
                Add(0f, 0f, 3f, 0.05f);
                break;
            case "seam":
                // Two flush boxes meeting at x = 0; the sphere meets their common front face at the seam.
                Add(-1f, 0f, 1f, 1f);
                Add(1f, 0f, 1f, 1f);
                break;
            case "corner":
                // The two boxes overlap and leave an inner corner at x = 1, z = 1, where a sphere
                // of radius 0.5 touches both with its centre at (0.5, 0.5).
                Add(0f, 2f, 4f, 1f);
                Add(2f, 0f, 1f, 4f);
                break;
            case "along":
                for (var i = -10; i <= 10; i++)
                {
                    // Lays 21 flush boxes from x = -21 to 21 with the near face at z = -1, so a
                    // sphere sliding along it has its centre at z = -1.5 and passes a seam every 2
                    // units.
                    Add(i * 2f, 0f, 1f, 1f);
                }

                break;
            default:
                throw new ArgumentException(layout);
        }

        foreach (var b in list)
        {
            b.Bounciness = 1f;
        }

        return list;
    }
}
