/*
 * Drives bodies and colliders on game objects through a headless host, and checks what their
 * scripts are told, where the bodies end up and what the static physics queries find. A test that
 * needs a scene makes its own host, places objects with the Ball, BallOnGround and Box helpers,
 * adds a Recorder where the order of reports matters, then steps the host and compares the log or
 * the final state. Query tests make their host current and ask without stepping it. Layer names
 * are shared by the tests: the static constructor registers them, and the layer tests rely on
 * exactly that set.
 */
using System.Numerics;
using Engine.Tests.Core;
using Tests.Shared;

namespace Engine.Tests.Simulation;

/// <summary>Bodies, colliders, callbacks and queries as the game's components see them, stepped in a headless host.</summary>
[Tier(TestTier.Host)]
public class PhysicsComponentTests
{
    /// <summary>
    /// Seconds per step, so 50 steps make one second. Step counts and expected places below follow
    /// from it: 10 units a second over 5 steps is 1 unit.
    /// </summary>
    private const float Step = 0.02f;

    // The tests' own layers: the engine names only its built-in ones.
    static PhysicsComponentTests()
    {
        // SetName accepts a repeat of the same pair but throws when a number or a name is already
        // taken, so both must stay unique here. Layer 13 must stay unnamed, because two tests
        // expect an empty name for it.
        foreach (var (layer, name) in new[] { (8, "ground_touch"), (9, "unit"), (10, "enemy"), (11, "wall"), (12, "wall_far"), (15, "ground") })
        {
            LayerMask.SetName(layer, name);
        }
    }

    /// <summary>
    /// Turns callbacks into one ordered list, so a test can check sequence and count together.
    /// Trigger stays are not recorded, so remaining inside a trigger adds nothing between its enter
    /// and exit entries.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Log { get; } = [];

        public Action<Collision>? OnEnter { get; set; }

        public Vector3 LastNormal { get; private set; }

        public Vector3 LastRelative { get; private set; }

        /// <summary>
        /// The normal and relative velocity are stored before OnEnter runs, so a handler that
        /// changes the body's velocity cannot alter what the test later reads as the state at
        /// impact.
        /// </summary>
        public override void OnCollisionEnter(Collision collision)
        {
            Log.Add("enter " + collision.gameObject.name);
            LastNormal = collision.GetContact(0).normal;
            LastRelative = collision.relativeVelocity;
            OnEnter?.Invoke(collision);
        }

        public override void OnCollisionStay(Collision collision) => Log.Add("stay " + collision.gameObject.name);

        public override void OnCollisionExit(Collision collision) => Log.Add("exit " + collision.gameObject.name);

        public override void OnTriggerEnter(Collider other) => Log.Add("trigger enter " + other.name);

        public override void OnTriggerExit(Collider other) => Log.Add("trigger exit " + other.name);
    }

    /// <summary>
    /// With gravity off and bounciness 1 by default, a ball flies straight at constant speed until
    /// it strikes something, which lets tests predict its place as speed times time.
    /// </summary>
    private static Rigidbody Ball(EngineHost host, string name, Vector3 at, Vector3 velocity, float radius = 0.5f, float bounce = 1f)
    {
        var go = new GameObject(host, name);
        go.transform.position = at;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.material.bounciness = bounce;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = velocity;
        return rb;
    }

    // A ball at rest on a wide floor under gravity, with a recorder of its reports.
    private static Rigidbody BallOnGround(EngineHost host, out Recorder log)
    {
        // The floor is 2 thick and centred at y = -1, so its top is at y = 0 and a ball of radius
        // 0.5 centred at 0.5 touches it from the start. Bounciness 0 keeps the ball from hopping,
        // which would split the contact into several.
        var ball = Ball(host, "ball", new Vector3(0f, 0.5f, 0f), Vector3.Zero, bounce: 0f);
        ball.useGravity = true;
        log = ball.gameObject.AddComponent<Recorder>();
        Box(host, "ground", new Vector3(0f, -1f, 0f), new Vector3(10f, 2f, 10f));
        return ball;
    }

    private static BoxCollider Box(EngineHost host, string name, Vector3 at, Vector3 size, string layer = "Default", bool trigger = false)
    {
        // NameToLayer gives -1 for an unknown name and Math.Max turns that into 0, so a misspelt
        // layer puts the box on Default without any error.
        var go = new GameObject(host, name) { layer = Math.Max(0, LayerMask.NameToLayer(layer)) };
        go.transform.position = at;
        var b = go.AddComponent<BoxCollider>();
        // The size is the full edge length, not the half extent: a depth of 2 centred at z = 1
        // spans z = 0 to 2.
        b.size = size;
        b.isTrigger = trigger;
        return b;
    }

    [Fact]
    public void Contact_reports_enter_then_stay_on_both_parties_and_a_handler_may_change_the_velocity()
    {
        using var t = new TestHost();
        var host = t.Host;
        // The wall's near face is at z = 0, so the ball touches it with its centre at z = -0.5,
        // after 2.5 units or 0.125 s. That falls in the seventh of the ten steps and leaves time
        // for the exit report.
        var ball = Ball(host, "ball", new Vector3(0f, 0f, -3f), new Vector3(1f, 0f, 20f));
        var ballLog = ball.gameObject.AddComponent<Recorder>();
        var wall = Box(host, "wall", new Vector3(0f, 0f, 1f), new Vector3(10f, 2f, 2f));
        var wallLog = wall.gameObject.AddComponent<Recorder>();

        // The wall nudges what strikes it along x, as a side wall keeps knights from bouncing level for ever.
        wallLog.OnEnter = c => c.rigidbody!.velocity += new Vector3(5f, 0f, 0f);
        host.StepFrames(10, Step);

        // Just the first two entries are fixed, since the number of stays before the exit is not
        // what is tested here. The last entry must be the exit.
        Assert.Equal(["enter wall", "stay wall"], ballLog.Log.Take(2));
        Assert.Equal(["enter ball", "stay ball"], wallLog.Log.Take(2));
        Assert.Equal("exit wall", ballLog.Log[^1]);
        Assert.DoesNotContain(ballLog.Log, l => l.StartsWith("enter", StringComparison.Ordinal) && l != "enter wall");
        // The bounce turns z from 20 to -20 and the handler's 5 is added to x, 1 + 5 = 6. Any
        // other result would mean that the handler's change was lost or overwritten by the bounce.
        Assert.Equal(new Vector3(6f, 0f, -20f), ball.velocity);
        // Each party gets the normal pointing from the other towards itself, so the two are
        // opposite.
        Assert.Equal(-Vector3.UnitZ, ballLog.LastNormal);
        Assert.Equal(Vector3.UnitZ, wallLog.LastNormal);
        // The relative velocity is the other party's minus one's own, taken before the bounce: 0 -
        // (1, 0, 20) for the ball, and the reverse for the wall.
        Assert.Equal(new Vector3(-1f, 0f, -20f), ballLog.LastRelative);
        Assert.Equal(new Vector3(1f, 0f, 20f), wallLog.LastRelative);
        Assert.True(ball.transform.position.Z < -0.5f);
    }

    [Fact]
    public void Resting_contact_reports_stay_every_step_until_the_body_leaves()
    {
        using var t = new TestHost();
        var host = t.Host;
        var ball = BallOnGround(host, out var log);

        host.StepFrames(5, Step);
        // The step that reports the enter also reports a stay, so five steps give one enter and
        // five stays.
        Assert.Equal(["enter ground", "stay ground", "stay ground", "stay ground", "stay ground", "stay ground"], log.Log);
        Assert.Equal(0.5f, ball.transform.position.Y, 1e-3f);

        // Gravity goes off so that the upward velocity is not eaten away; two steps at 5 units a
        // second lift the ball by 0.2, enough to end the contact.
        ball.useGravity = false;
        ball.velocity = new Vector3(0f, 5f, 0f);
        host.StepFrames(2, Step);
        Assert.Equal("exit ground", log.Log[^1]);
    }

    /// <summary>
    /// The expected count is the path length less the first 0.75, divided by 1.5, rounded down,
    /// plus one. At speed 500 for 50 steps the path is 500, and 499.25 / 1.5 = 332.8 gives 333; at
    /// speed 2 for 100 steps it is 4, and 3.25 / 1.5 = 2.17 gives 3.
    /// </summary>
    [Theory]
    [InlineData(500f, 50, 333)] // several strikes of each wall within one step
    [InlineData(120f, 50, 80)]  // strikes of the same wall in consecutive steps
    [InlineData(2f, 100, 3)]
    public void Every_strike_of_a_sphere_in_a_pocket_is_its_own_contact(float speed, int steps, int strikes)
    {
        using var t = new TestHost();
        var host = t.Host;

        // Walls' inner faces at x = -1 and 1; the ball of radius 0.25 crosses 1.5 between strikes, starting halfway.
        var ball = Ball(host, "ball", Vector3.Zero, new Vector3(speed, 0f, 0f), radius: 0.25f);
        var log = ball.gameObject.AddComponent<Recorder>();
        Box(host, "left", new Vector3(-1.5f, 0f, 0f), new Vector3(1f, 4f, 4f));
        Box(host, "right", new Vector3(1.5f, 0f, 0f), new Vector3(1f, 4f, 4f));
        host.StepFrames(steps, Step);

        // Stays are dropped because their number depends on how strikes fall within steps, while
        // enters and exits must match the strikes themselves.
        var reports = log.Log.Where(l => !l.StartsWith("stay", StringComparison.Ordinal)).ToList();
        Assert.Equal(strikes, reports.Count(l => l.StartsWith("enter", StringComparison.Ordinal)));
        // The centre can reach 1 - 0.25 = 0.75 on either side; the extra 0.01 is tolerance.
        Assert.InRange(ball.transform.position.X, -0.76f, 0.76f);
        foreach (var wall in new[] { "left", "right" })
        {
            // Each contact with a wall ends before its next one begins.
            var own = reports.Where(l => l.EndsWith(wall, StringComparison.Ordinal)).ToList();
            // For one wall the reports must alternate, enters at even places and exits at odd
            // ones. The list may end on an enter if the last contact is still open.
            Assert.All(own.Where((_, i) => i % 2 == 0), l => Assert.Equal("enter " + wall, l));
            Assert.All(own.Where((_, i) => i % 2 == 1), l => Assert.Equal("exit " + wall, l));
        }
    }

    /// <summary>
    /// At 1.5 units a second for 2 seconds the ball slides 3 units, still on the floor, which
    /// reaches 5 from its centre. A faster slide or more steps could carry it over the edge and add
    /// an exit.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void A_sphere_resting_or_sliding_on_the_ground_keeps_one_contact(float slide)
    {
        using var t = new TestHost();
        var host = t.Host;
        var ball = BallOnGround(host, out var log);
        ball.velocity = new Vector3(slide, 0f, 0f);
        host.StepFrames(100, Step);

        Assert.Equal(["enter ground"], log.Log.Where(l => !l.StartsWith("stay", StringComparison.Ordinal)));
        // One enter plus a stay for each of the 100 steps: a contact that flickered would change
        // the count.
        Assert.Equal(101, log.Log.Count);
    }

    [Fact]
    public void Trigger_reports_enter_and_exit_on_both_sides_and_stops_nothing_even_when_passed_within_one_step()
    {
        using var t = new TestHost();
        var host = t.Host;
        // At 500 units a second the shot moves 10 units a step, from z = -6 to z = 4 in the first,
        // so at no step's end does it overlap the gate, which is 0.1 thick. The reports must
        // therefore come from the path swept, not from the places where steps end.
        var shot = Ball(host, "shot", new Vector3(0f, 0f, -6f), new Vector3(0f, 0f, 500f), radius: 0.2f);
        var shotLog = shot.gameObject.AddComponent<Recorder>();
        var gate = Box(host, "gate", new Vector3(0f, 0f, 0f), new Vector3(4f, 2f, 0.1f), trigger: true);
        var gateLog = gate.gameObject.AddComponent<Recorder>();

        host.StepFrames(3, Step);

        Assert.Equal(["trigger enter gate", "trigger exit gate"], shotLog.Log);
        Assert.Equal(["trigger enter shot", "trigger exit shot"], gateLog.Log);
        Assert.Equal(new Vector3(0f, 0f, 500f), shot.velocity);
        Assert.True(shot.transform.position.Z > 20f);
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other()
    {
        using var t = new TestHost();
        var host = t.Host;
        var unit = LayerMask.NameToLayer("unit");
        var wallLayer = LayerMask.NameToLayer("wall");
        // The pair is set as unit and wall but read back below as wall and unit, so the setting
        // has to hold in either order.
        Physics.IgnoreLayerCollision(unit, wallLayer);
        var ball = Ball(host, "ball", new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 50f));
        // The layer is changed after the collider and body were added but before the first step,
        // and must still count. Otherwise the ball would strike the wall after 2 of the 10 units
        // it flies.
        ball.gameObject.layer = unit;
        Box(host, "wall", Vector3.Zero, new Vector3(4f, 2f, 1f), "wall");

        host.StepFrames(10, Step);

        Assert.True(Physics.GetIgnoreLayerCollision(wallLayer, unit));
        Assert.Equal(new Vector3(0f, 0f, 50f), ball.velocity);
    }

    [Fact]
    public void Kinematic_sleep_release_and_spin_limit()
    {
        using var t = new TestHost();
        var host = t.Host;
        var block = Ball(host, "block", Vector3.Zero, new Vector3(0f, 0f, 3f));
        block.isKinematic = true;
        host.StepFrames(5, Step);
        // The velocity of 3 was given before the body became kinematic, yet it must neither move
        // the body nor be reported afterwards.
        Assert.Equal(Vector3.Zero, block.transform.position);
        Assert.Equal(Vector3.Zero, block.velocity);

        // Released as a freed block flies off: gravity on, thrown up and spun beyond its limit.
        block.isKinematic = false;
        block.useGravity = true;
        block.velocity = new Vector3(0f, 60f, 60f);
        block.maxAngularVelocity = 100f;
        block.angularVelocity = new Vector3(0f, 300f, 0f);
        host.StepFrames(1, Step);
        Assert.Equal(100f, block.angularVelocity.Length(), 1e-3f);
        // One step at 60 units a second gives 1.2 along z, and gravity must already have taken
        // something from the upward speed.
        Assert.True(block.transform.position.Z > 1f && block.velocity.Y < 60f);

        block.Sleep();
        var held = block.transform.position;
        // Setting a velocity does not wake a sleeping body: it stays in place for three steps and
        // moves again after WakeUp.
        block.velocity = new Vector3(0f, 0f, 10f);
        host.StepFrames(3, Step);
        Assert.True(block.IsSleeping());
        Assert.Equal(held, block.transform.position);
        block.WakeUp();
        host.StepFrames(1, Step);
        Assert.True(block.transform.position.Z > held.Z);
    }

    /// <summary>
    /// A body that stayed put reports nothing new on waking, while one that was moved away reports
    /// both exits, the trigger's first.
    /// </summary>
    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "trigger exit zone", "exit ground" })]
    public void A_sleeping_body_keeps_what_it_touches_until_it_wakes(bool movedWhileAsleep, string[] afterWaking)
    {
        using var t = new TestHost();
        var host = t.Host;
        var ball = BallOnGround(host, out var log);
        Box(host, "zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        host.StepFrames(2, Step);

        // A knight jumping over a block sleeps while it is carried to the landing point.
        ball.Sleep();
        host.StepFrames(5, Step);
        if (movedWhileAsleep)
        {
            // This is far outside both the zone, which reaches 2 from the origin, and the floor,
            // which reaches 5, so both contacts must end.
            ball.transform.position = new Vector3(30f, 5f, 0f);
        }

        host.StepFrames(1, Step);
        // The stays match the two steps before the sleep. The six steps asleep add nothing, even
        // the one after the move, so the exits have to wait for the waking.
        Assert.Equal(["trigger enter zone", "enter ground", "stay ground", "stay ground"], log.Log);
        ball.WakeUp();
        host.StepFrames(2, Step);

        Assert.Equal(afterWaking, log.Log.Skip(4).Where(l => !l.StartsWith("stay", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The block is tried as a bare collider and as a kinematic body. Asking for the closest point
    /// between the move and the step must not use up the notice that the block has moved, or the
    /// step would still see it at x = 20.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_block_moved_by_its_transform_stops_the_next_step_even_when_asked_for_its_closest_point(bool kinematicBody, bool askedBetween)
    {
        using var t = new TestHost();
        var host = t.Host;
        var ball = Ball(host, "ball", new Vector3(0f, 0f, -5f), Vector3.Zero);
        var block = Box(host, "block", new Vector3(20f, 0f, 0f), new Vector3(2f, 2f, 2f));
        if (kinematicBody)
        {
            block.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        }

        // These steps let the world take in the block at its old place, so that the later move is
        // a real change and not a first placement.
        host.StepFrames(2, Step);
        block.transform.position = Vector3.Zero;
        if (askedBetween)
        {
            // The answer must already reflect the new place, before any step: the near face of the
            // moved block is at z = -1.
            Assert.Equal(new Vector3(0f, 0f, -1f), block.ClosestPoint(new Vector3(0f, 0f, -5f)));
        }

        ball.velocity = new Vector3(0f, 0f, 100f);
        host.StepFrames(5, Step);

        // The ball should turn back with its centre at z = -1.5, after 3.5 of its 10 units. Had it
        // missed the block it would end at z = 5.
        Assert.True(ball.transform.position.Z < -1.4f, $"ball at {ball.transform.position}");
        Assert.Equal(new Vector3(0f, 0f, -100f), ball.velocity);
    }

    [Fact]
    public void A_body_put_away_asleep_comes_back_awake()
    {
        using var t = new TestHost();
        var host = t.Host;
        var knight = Ball(host, "knight", Vector3.Zero, new Vector3(0f, 0f, 10f));

        // Grounded by force while it slept over a jump: back to the pool, then fired again next turn.
        knight.Sleep();
        host.StepFrames(1, Step);
        knight.gameObject.SetActive(false);
        host.StepFrames(1, Step);
        knight.gameObject.SetActive(true);
        // The velocity is given after the object is active again. Five steps at 10 units a second
        // then give exactly the 1 unit expected below, which also shows that the body had not
        // moved before.
        knight.velocity = new Vector3(0f, 0f, 10f);
        host.StepFrames(5, Step);

        Assert.False(knight.IsSleeping());
        Assert.Equal(1f, knight.transform.position.Z, 1e-4f);
    }

    [Fact]
    public void Frozen_rotation_keeps_the_body_upright()
    {
        using var t = new TestHost();
        var host = t.Host;
        var rb = Ball(host, "ball", Vector3.Zero, Vector3.Zero);
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        rb.angularVelocity = new Vector3(3f, 3f, 3f);
        host.StepFrames(5, Step);
        Assert.Equal(Quaternion.Identity, rb.transform.rotation);
    }

    /// <summary>
    /// Along +z from the origin the near faces are at 2 for the trigger, 4 for the block and 9 for
    /// the wall. A sphere of radius 1 stops one unit earlier, at 3 and 8. Where no collider is
    /// expected the distance is not checked.
    /// </summary>
    public static TheoryData<string, string[], bool, float, string?> Rays => new()
    {
        // query, mask layers, hit triggers, expected distance, expected collider
        { "ray", ["wall"], false, 9f, "wall" },
        { "ray", ["enemy"], false, 4f, "block" },
        { "ray", ["enemy"], true, 2f, "trigger" },
        { "ray", ["unit"], false, 0f, null },
        { "ray", ["enemy", "wall"], false, 4f, "block" },
        { "sphere", ["wall", "wall_far", "enemy"], false, 3f, "block" },
        { "sphere", ["wall"], false, 8f, "wall" },
        { "line-short", ["enemy"], false, 0f, null },
        { "line-long", ["enemy"], false, 4f, "block" },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Casts_find_the_first_collider_on_the_masked_layers(string query, string[] layers, bool triggers, float distance, string? expected)
    {
        using var t = new TestHost();
        var host = t.Host;
        host.MakeCurrent();
        Box(host, "trigger", new Vector3(0f, 0f, 3f), new Vector3(4f, 2f, 2f), "enemy", trigger: true);
        Box(host, "block", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f), "enemy");
        Box(host, "wall", new Vector3(0f, 0f, 10f), new Vector3(20f, 2f, 2f), "wall");
        var mask = LayerMask.GetMask(layers);
        // UseGlobal must pass over triggers here: the same ray on the enemy layer gives the block
        // at 4 with it and the trigger at 2 with Collide.
        var q = triggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.UseGlobal;
        var origin = Vector3.Zero;
        var dir = Vector3.UnitZ;
        RaycastHit hit;
        var found = query switch
        {
            "ray" => Physics.Raycast(new Ray(origin, dir), out hit, 100f, mask, q),
            "sphere" => Physics.SphereCast(origin, 1f, dir, out hit, 20f, mask, q),
            "line-short" => Physics.Linecast(origin, new Vector3(0f, 0f, 3.9f), out hit, mask, q),
            _ => Physics.Linecast(origin, new Vector3(0f, 0f, 4.1f), out hit, mask, q),
        };

        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.collider!.name);
            Assert.Equal(distance, hit.distance, 1e-4f);
            Assert.Equal(-Vector3.UnitZ, hit.normal);
            // A sphere's distance is how far its centre travels, while the hit point lies on the
            // surface struck, one radius further on: 3 + 1 = 4 for the block.
            Assert.Equal(distance + (query == "sphere" ? 1f : 0f), hit.point.Z, 1e-4f);
            Assert.Same(hit.collider.transform, hit.transform);
        }
    }

    [Fact]
    public void Overlap_sphere_finds_the_colliders_it_meets_on_the_mask()
    {
        using var t = new TestHost();
        var host = t.Host;
        host.MakeCurrent();
        // The box spans x = 1.5 to 2.5, so a sphere of radius 1.6 reaches its face but not its
        // centre. A test of centres alone would miss it.
        Box(host, "near", new Vector3(2f, 0f, 0f), Vector3.One, "enemy");
        Box(host, "far", new Vector3(8f, 0f, 0f), Vector3.One, "enemy");
        Box(host, "other", new Vector3(-2f, 0f, 0f), Vector3.One, "wall");
        Box(host, "zone", Vector3.Zero, Vector3.One, "enemy", trigger: true);

        Assert.Equal(["near"], Physics.OverlapSphere(Vector3.Zero, 1.6f, LayerMask.GetMask("enemy")).Select(c => c.name));
        // The names are sorted so that the test does not depend on the order in which the query
        // returns them.
        Assert.Equal(["near", "other", "zone"], Physics.OverlapSphere(Vector3.Zero, 1.6f, Physics.AllLayers, QueryTriggerInteraction.Collide).Select(c => c.name).Order());
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(8, LayerMask.NameToLayer("ground_touch"));
        Assert.Equal(-1, LayerMask.NameToLayer("no such layer"));
        Assert.Equal("wall_far", LayerMask.LayerToName(12));
        // An unknown name adds no bit to the mask and raises no error, so the result is just the
        // three known layers.
        Assert.Equal((1 << 11) | (1 << 12) | (1 << 10), LayerMask.GetMask("wall", "wall_far", "enemy", "missing"));
        Assert.Equal("", LayerMask.LayerToName(13));
    }

    [Fact]
    public void A_layer_keeps_its_one_name_and_a_name_its_one_layer()
    {
        // Giving a layer the name it already has is allowed, which lets the same registration run
        // again.
        LayerMask.SetName(12, "wall_far");

        Assert.Throws<InvalidOperationException>(() => LayerMask.SetName(12, "other"));
        Assert.Throws<InvalidOperationException>(() => LayerMask.SetName(13, "wall"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetName(32, "x"));
        // The refused calls must leave the table as it was.
        Assert.Equal("wall_far", LayerMask.LayerToName(12));
        Assert.Equal("", LayerMask.LayerToName(13));
    }

    [Fact]
    public void Copies_of_a_template_move_on_their_own()
    {
        using var t = new TestHost();
        var host = t.Host;
        host.MakeCurrent();
        var template = Ball(host, "knight", Vector3.Zero, new Vector3(0f, 0f, 5f));
        var copy = EngineObject.Instantiate(template.gameObject);
        copy.transform.position = new Vector3(10f, 0f, 0f);
        copy.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, -5f);

        host.StepFrames(10, Step);

        Assert.Equal(1f, template.transform.position.Z, 1e-4f);
        Assert.Equal(new Vector3(10f, 0f, -1f), copy.transform.position);
        // Goes from the copy's collider to the body it is attached to and back to that body's
        // collider. This would be the template's if the copied collider still pointed at the
        // template's body.
        Assert.NotSame(template.GetComponent<SphereCollider>(), copy.GetComponent<SphereCollider>()!.attachedRigidbody?.GetComponent<SphereCollider>());
    }

    [Fact]
    public void Demo_board_keeps_every_sphere_inside_for_a_minute_of_play()
    {
        using var t = new TestHost();
        var monitor = Engine.Demo.PhysicsDemoScene.Build(t.Host, seed: 3);

        for (var i = 0; i < 3000; i++)
        {
            t.Host.Step(Step);
            // Checked after each of the 3000 steps, 60 seconds of play, so a failure shows the
            // step at which a sphere got out.
            Assert.Equal(0, monitor.escaped);
        }

        // Guards against a board that passes because hardly anything moves or collides.
        Assert.True(monitor.contacts > 100, $"only {monitor.contacts} contacts");
    }

    [Fact]
    public void Ray_from_the_camera_through_a_screen_point_finds_the_ground_under_it()
    {
        using var t = new TestHost();
        var host = t.Host;
        host.MakeCurrent();
        var camGo = new GameObject(host, "camera");
        camGo.transform.rotation = EngineMath.FromEuler(60f, 0f, 0f);
        camGo.transform.position = new Vector3(0f, 40f, -20f);
        var cam = camGo.AddComponent<Engine.Graphics.Camera>();
        Box(host, "ground", new Vector3(0f, -0.5f, 20f), new Vector3(60f, 1f, 60f), "ground_touch");
        Box(host, "block", new Vector3(-6f, 1f, 20f), new Vector3(4f, 2f, 4f), "enemy");
        // The ground's top is at y = -0.5 + 0.5 = 0, so the target lies on its surface. Projecting
        // it to the screen and casting back must return the same point, which ties the two camera
        // conversions together.
        var target = new Vector3(5f, 0f, 12f);
        var screen = cam.WorldToScreenPoint(target);

        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit, float.PositiveInfinity, LayerMask.GetMask("ground_touch")));
        Assert.Equal("ground", hit.collider!.name);
        Assert.True(Vector3.Distance(target, hit.point) < 1e-2f, $"hit at {hit.point}");
        Assert.Equal(Vector3.UnitY, hit.normal);
    }
}
