/*
 * Drives a knight through its waiting, firing, redirected and retreating states, one coroutine per
 * state. Each loops until m_State no longer names it, which it notices only after its next wait,
 * and then calls NextState to hand over. The moving states act once per physics step and steer by
 * setting the velocity, with lastVelocity kept to restart a body that has stopped. Firing also
 * runs a side timer that ends the forward phase of the jump-over skill.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

public partial class KvUnitMyBase
{
    /// <summary>Farther than this from the world origin (squared) a knight counts as lost, and so as down.</summary>
    public const float LostDistanceSquared = 256f * 256f;

    /// <summary>How long a redirector holds a knight, in physics time.</summary>
    public const float RedirectHoldSeconds = 0.25f;

    /// <summary>A recalled knight's fastest turn, radians per second.</summary>
    public const float RetreatTurnRadiansPerSecond = 10f;

    private IEnumerator READY_STATE()
    {
        while (m_State == State.READY)
        {
            yield return null;
        }

        NextState();
    }

    private IEnumerator FIRE_STATE()
    {
        SetTriggerOnAnimator("run");
        if (HaveSkill(SkillType.JUMP_OVER))
        {
            jumpOverTimer = StartCoroutine(JumpOverTimeCheck());
        }

        // Cleared so that a velocity from an earlier state is not restored; until the knight
        // moves, only PushWhenSlow can start it.
        lastVelocity = Vector3.Zero;
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            if (m_State != State.FIRE)
            {
                break;
            }

            var dt = Time.fixedDeltaTime;
            if (!isPause)
            {
                HoldSpeed(dt);
                PushWhenSlow(dt);
            }

            // Checked even while paused, and broadcast again on each step until the state changes.
            if (transform.position.LengthSquared() > LostDistanceSquared)
            {
                JxEventListener.Broadcast(EventGrounded, this);
            }
        }

        // A timer left running would clear isForwardJumpOver after firing has ended. Null means
        // there was none or it has already finished.
        if (jumpOverTimer is not null)
        {
            StopCoroutine(jumpOverTimer);
            jumpOverTimer = null;
        }

        NextState();
    }

    private IEnumerator REDIRECT_STATE()
    {
        transform.position = positionRedirect;
        // Stopped at once, so the step before the first hold does not carry it off the redirector.
        SetVelocity(Vector3.Zero);
        var held = 0f;
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            if (m_State != State.REDIRECT)
            {
                break;
            }

            var dt = Time.fixedDeltaTime;
            if (body is not null)
            {
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }

            if (!isPause)
            {
                TurnToward(directionRedirect, 20f * dt);
            }

            // Tested before this step is added: with 0.02 s steps, held reaches 0.26 after 13
            // steps and the 14th passes the test. Time counts during a pause too; only the turning
            // stops.
            if (held > RedirectHoldSeconds)
            {
                SetNextState(State.FIRE);
            }

            held += dt;
        }

        // The hold zeroed the velocity on each step, so the launch speed has to be set here, after
        // the loop. It applies whichever state ended the hold.
        SetVelocity(directionRedirect * fireSpeed * 1.25f);
        NextState();
    }

    private IEnumerator RETREAT_STATE()
    {
        lastVelocity = Vector3.Zero;
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            if (m_State != State.RETREAT)
            {
                break;
            }

            if (isPause)
            {
                continue;
            }

            var dt = Time.fixedDeltaTime;
            var v = Velocity;
            if (v != Vector3.Zero)
            {
                lastVelocity = v;
                var d = Vector3.Normalize(v);
                TurnToward(d, 25f * dt);
                var t = Vector3.Normalize(retreatTarget - transform.position);
                t.Y = 0f;
                // With the knight exactly on its target, Normalize yields NaN; with the target
                // straight above or below, flattening leaves zero. Neither gives a heading, so the
                // velocity stays as it is.
                if (t != Vector3.Zero && !float.IsNaN(t.X))
                {
                    var turned = Vector3.Normalize(RotateTowards(d, t, RetreatTurnRadiansPerSecond * dt));
                    SetVelocity(turned * speedCurrent * 1.5f);
                }
            }
            else
            {
                SetVelocity(lastVelocity);
            }

            PushWhenSlow(dt);
        }

        NextState();
    }

    // Keeps the speed at speedCurrent without changing the way; a stopped body gets its last velocity back.
    private void HoldSpeed(float dt)
    {
        var v = Velocity;
        if (v == Vector3.Zero)
        {
            SetVelocity(lastVelocity);
            return;
        }

        lastVelocity = v;
        var d = Vector3.Normalize(v);
        TurnToward(d, 25f * dt);
        // Closes the fraction dt of the gap per step: at speed 10 with speedCurrent 20 and dt
        // 0.02, the new speed is 10.2.
        SetVelocity(v + (((d * speedCurrent) - v) * Math.Clamp(dt, 0f, 1f)));
    }

    // A knight slower than fireSpeed / sqrt 2 is pushed along its facing toward fireSpeed.
    private void PushWhenSlow(float dt)
    {
        var v = Velocity;
        if (v.LengthSquared() < 0.5f * fireSpeed * fireSpeed)
        {
            // Uses the facing rather than the velocity, so even a knight at rest gets a direction
            // to move in.
            SetVelocity(v + (((transform.forward * fireSpeed) - v) * Math.Clamp(dt, 0f, 1f)));
        }
    }

    private void TurnToward(Vector3 direction, float factor)
    {
        if (direction == Vector3.Zero)
        {
            return;
        }

        var target = EngineMath.LookRotation(direction, Vector3.UnitY);
        // The factor is the share of the remaining turn: 25 * 0.02 turns halfway, and 1 or more
        // snaps to the target.
        var rotation = Quaternion.Slerp(transform.rotation, target, Math.Clamp(factor, 0f, 1f));
        if (body is not null)
        {
            body.rotation = rotation;
        }
        else
        {
            transform.rotation = rotation;
        }
    }

    /// <summary>Turns a unit direction toward another by at most the angle, in radians.</summary>
    public static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        // Rounding can carry the dot product just past 1, where Acos would return NaN.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        // Returning the goal itself prevents overshoot, and also covers nearly equal directions,
        // whose cross product gives no usable axis.
        if (angle <= maxRadians || angle < 1e-6f)
        {
            return b;
        }

        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite ways: any axis across them turns as well as another; the vertical keeps it level.
            axis = MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        }

        return Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians));
    }

    private IEnumerator JumpOverTimeCheck()
    {
        var activeTime = GetSkillValue_2(SkillType.JUMP_OVER);
        var elapsed = 0f;
        while (elapsed < activeTime)
        {
            yield return null;
            elapsed += Time.deltaTime;
        }

        // From here on TryJumpOver passes false to the landing search. Clearing the handle tells
        // FIRE_STATE there is nothing left to stop.
        isForwardJumpOver = false;
        jumpOverTimer = null;
    }
}
