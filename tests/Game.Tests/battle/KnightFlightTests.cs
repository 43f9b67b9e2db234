/*
 * Checks how a fired knight moves between launch and landing: keeping its speed, turning, being
 * held by a redirector, being recalled and being reported as grounded. Most tests take a knight
 * from Flying, which fires it and waits for FIRE, then disturb it through Redirect, Retreat or its
 * body's velocity. They step the host at KnightKit.Step, 0.02 seconds, and compare velocity,
 * facing and state. GroundedProbe passes the grounded event on to the last test.
 */
using System.Numerics;
using Engine;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>
/// xunit runs the classes of one collection one after another, which these need because the current
/// host and the event listeners are shared static state.
/// </summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KnightFlightTests : GameStaticsTest
{
    /// <summary>
    /// Flying writes this into the knight, so expected speeds are multiples of it, such as 1.25 ×
    /// 40 = 50 after a redirector.
    /// </summary>
    private const float Speed = 40f;

    public KnightFlightTests() => KnightKit.Battle(host);

    /// <summary>
    /// The direction may have any length except zero, which can't be normalized. The second
    /// argument of Fire is the share added on top of fireSpeed, so 0 launches at exactly 40. Two
    /// steps bring the knight into FIRE.
    /// </summary>
    private KvUnitMyBase Flying(Vector3 way, Vector3 at = default)
    {
        var knight = KnightKit.Knight(position: at);
        knight.fireSpeed = Speed;
        knight.Fire(Vector3.Normalize(way), 0f);
        KnightKit.Steps(host, 2);
        Assert.Equal(KvUnitMyBase.State.FIRE, knight.GetState());
        return knight;
    }

    [Fact]
    public void A_stopped_knight_gets_its_last_velocity_back()
    {
        var knight = Flying(Vector3.UnitX);
        var before = KnightKit.Velocity(knight);
        // Zeroing the body from outside mimics a physics stop. The comparison below is exact, so
        // the flight must restore the velocity it remembered and not one near it.
        knight.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;

        KnightKit.Steps(host, 1);

        Assert.Equal(before, KnightKit.Velocity(knight));
    }

    [Fact]
    public void A_knight_slower_than_its_steering_speed_is_kept_near_fire_speed_along_its_facing()
    {
        var knight = Flying(Vector3.UnitZ);
        // IncreaseSpeed takes a factor, so 0 asks for no speed. After 300 steps, or 6 seconds, the
        // knight must still move at 18 to 30 units a second.
        knight.IncreaseSpeed(0f);

        KnightKit.Steps(host, 300);

        var v = KnightKit.Velocity(knight);
        Assert.InRange(v.Length(), 0.45f * Speed, 0.75f * Speed);
        Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void The_flight_turns_the_knight_to_face_its_motion()
    {
        var knight = Flying(Vector3.UnitZ);
        var way = Vector3.Normalize(new Vector3(-1f, 0f, 1f));
        // Only the motion is turned by 45 degrees, not the knight, so the facing has to catch up
        // by itself within 0.6 seconds.
        knight.GetComponent<Rigidbody>()!.velocity = way * Speed;

        KnightKit.Steps(host, 30);

        Assert.True(Vector3.Dot(knight.transform.forward, way) > 0.999f);
    }

    [Fact]
    public void A_redirector_holds_the_knight_still_for_a_quarter_second_facing_the_new_way_then_sends_it_faster()
    {
        var knight = Flying(Vector3.UnitZ);
        var hold = new Vector3(0f, 0f, 10f);
        knight.Redirect(Vector3.UnitX, hold);
        Assert.Equal(KvUnitMyBase.State.REDIRECT, knight.GetState());

        // Counts the steps the knight stands still. The loop condition lets the first pass run
        // whatever the velocity is, the step on which it moves again isn't counted, and 40 steps
        // (0.8 seconds) is the limit.
        var heldSteps = 0;
        while (KnightKit.Velocity(knight) == Vector3.Zero || heldSteps == 0)
        {
            Assert.True(heldSteps < 40, "never released");
            KnightKit.Steps(host, 1);
            if (KnightKit.Velocity(knight) != Vector3.Zero)
            {
                break;
            }

            Assert.Equal(hold, knight.transform.position);
            heldSteps++;
        }

        // Between 0.25 and 0.31 seconds means 13 to 15 held steps of 0.02.
        Assert.InRange(heldSteps * KnightKit.Step, 0.25f, 0.25f + (3 * KnightKit.Step));
        Assert.Equal(KvUnitMyBase.State.FIRE, knight.GetState());
        Assert.Equal(Vector3.UnitX * Speed * 1.25f, KnightKit.Velocity(knight));
        Assert.True(Vector3.Dot(knight.transform.forward, Vector3.UnitX) > 0.99f);

        // The speed settles back toward the steering speed.
        KnightKit.Steps(host, 250);
        // After 5 more seconds the speed must have dropped from 50 to between 40 and 40.4.
        Assert.InRange(KnightKit.Velocity(knight).Length(), Speed, Speed * 1.01f);
    }

    [Fact]
    public void A_redirect_outside_flight_is_ignored()
    {
        var knight = KnightKit.Knight();
        knight.Redirect(Vector3.UnitX, Vector3.One);
        Assert.Equal(KvUnitMyBase.State.READY, knight.GetState());

        var recalled = Flying(Vector3.UnitZ);
        recalled.Retreat(new Vector3(0f, 0f, -50f));
        recalled.Redirect(Vector3.UnitX, Vector3.One);
        Assert.Equal(KvUnitMyBase.State.RETREAT, recalled.GetState());
        // The state alone wouldn't show whether the refused call had stored its point, so the
        // field is checked as well.
        Assert.Equal(Vector3.Zero, recalled.positionRedirect);
    }

    [Fact]
    public void A_recall_turns_at_most_ten_radians_a_second_at_one_and_a_half_times_a_sped_up_speed()
    {
        var knight = Flying(Vector3.UnitZ);
        knight.IncreaseSpeed(3f);
        // Above the knight so the way home has a height the turn must leave out.
        knight.Retreat(new Vector3(0f, 30f, -600f));
        // One step puts the recall velocity in place before the first heading is taken as
        // reference.
        KnightKit.Steps(host, 1);

        var previous = Vector3.Normalize(KnightKit.Velocity(knight));
        // Sums the heading changes from the second recall step on. The step before may already
        // have turned up to 0.2 rad, hence the lower bound of π − 0.2 at the end; the upper bound
        // of π + 0.5 rules out an extra circle.
        var turned = 0f;
        for (var i = 0; i < 25; i++)
        {
            KnightKit.Steps(host, 1);
            var v = KnightKit.Velocity(knight);
            var now = Vector3.Normalize(v);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN, so it is clamped.
            var step = MathF.Acos(Math.Clamp(Vector3.Dot(previous, now), -1f, 1f));
            Assert.True(step <= (10f * KnightKit.Step) + 1e-3f, $"turned {step} rad in one step");
            Assert.Equal(1.5f * 3f * Speed, v.Length(), 2);
            Assert.Equal(0f, v.Y, 4);
            turned += step;
            previous = now;
        }

        Assert.Equal(KvUnitMyBase.State.RETREAT, knight.GetState());
        var home = new Vector3(0f, 30f, -600f) - knight.transform.position;
        home.Y = 0f;
        Assert.True(Vector3.Dot(previous, Vector3.Normalize(home)) > 0.999f, $"heads home level {previous} {home} {knight.transform.position}");
        // A half turn at 0.2 rad a step takes no fewer than 16 steps.
        Assert.InRange(turned, MathF.PI - 0.2f, MathF.PI + 0.5f);
    }

    [Fact]
    public void A_recalled_knight_is_dimmed_until_it_is_taken_again()
    {
        var knight = Flying(Vector3.UnitZ);
        var body = knight.skMeshBody!.material;
        knight.Retreat(Vector3.Zero);
        Assert.Equal(KvUnitMyBase.RecalledTint, body.color);

        // Switching the object off and on is what happens when it goes back to the pool and is
        // taken again. Tint, state and layer must all be restored by that alone.
        knight.gameObject.SetActive(false);
        knight.gameObject.SetActive(true);
        Assert.Equal(Engine.Graphics.Color.white, body.color);
        Assert.Equal(KvUnitMyBase.State.READY, knight.GetState());
        Assert.Equal(KvBattleLayers.Unit, knight.gameObject.layer);
    }

    [Fact]
    public void A_knight_recalled_on_a_redirector_leaves_with_the_release_velocity_then_turns_home()
    {
        var knight = Flying(Vector3.UnitZ);
        knight.Redirect(Vector3.UnitX, new Vector3(0f, 0f, 5f));
        // Three steps are 0.06 seconds, well inside the quarter-second hold, so the recall arrives
        // while the knight still stands on the redirector.
        KnightKit.Steps(host, 3);

        knight.Retreat(new Vector3(0f, 0f, -100f));
        KnightKit.Steps(host, 1);
        Assert.Equal(Vector3.UnitX * Speed * 1.25f, KnightKit.Velocity(knight));

        KnightKit.Steps(host, 30);
        Assert.True(Vector3.Dot(Vector3.Normalize(KnightKit.Velocity(knight)), -Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void Touching_the_ground_line_reports_the_knight_down_and_a_lost_knight_is_down_too()
    {
        var reports = new List<KvUnitMyBase>();
        var listener = new GameObject("launcher").AddComponent<GroundedProbe>();
        listener.onGrounded = reports.Add;
        // The box is created on Default and then moved to the ground line's layer by number. Its
        // near face is at z = −9, which a knight covering 0.8 units a step reaches within the 20
        // steps below.
        KnightKit.Box("Default", new Vector3(0f, 0f, -10f), new Vector3(40f, 4f, 2f)).layer = KvBattleLayers.GroundLine;
        var knight = Flying(-Vector3.UnitZ);

        KnightKit.Steps(host, 20);

        Assert.Contains(knight, reports);
        Assert.Equal(KvUnitMyBase.State.READY, knight.GetState());

        reports.Clear();
        // Starts far out to the side, where no ground line is touched, so a report can only come
        // from the knight being lost.
        var lost = Flying(Vector3.UnitX, new Vector3(250f, 0f, 0f));
        KnightKit.Steps(host, 20);
        // The same knight may be reported more than once, but no other may appear. Its state stays
        // FIRE, unlike that of the knight that touched the line.
        Assert.Equal(lost, Assert.Single(reports.Distinct()));
        Assert.Equal(KvUnitMyBase.State.FIRE, lost.GetState());
    }
}

/// <summary>Stands in for the launcher's grounded handler.</summary>
public sealed class GroundedProbe : Behaviour
{
    public Action<KvUnitMyBase>? onGrounded;

    /// <summary>
    /// Registers on waking, before a test can set onGrounded; reports arriving until then are
    /// dropped by the null check.
    /// </summary>
    protected override void Awake() => JxEventListener.AddListener(KvUnitMyBase.EventGrounded, this);

    public void EVENT_UNIT_GROUNDED(KvUnitMyBase knight) => onGrounded?.Invoke(knight);
}
