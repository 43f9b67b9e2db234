using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A homing missile: flies straight for a second, then steers ever harder toward its block; it picks a
/// new block when its own dies and bursts in the air when none is left or after 5 s.
/// </summary>
public class KvUnitHomingMissileShot : KvUnitShot
{
    public KvUnitBlock? targetObject;
    public float angleSpeed = 10f;
    public float movementSpeed = 20f;

    // The flight's aim point and steering, kept from one physics step to the next.
    private Vector3 aim;
    private Vector3 turn;
    private float sinceSteer;
    private float interval;

    public void Fire(GameObject? inSourceObject, KvUnitBlock? inTargetObject, int inDamage, bool inFriendly = true)
    {
        targetObject = inTargetObject;
        Launch(inSourceObject, 0f, inDamage, inFriendly);
    }

    protected override void FLY_STATE(bool entering)
    {
        if (entering)
        {
            BeginFlight();
            return;
        }

        var dt = Time.fixedDeltaTime;
        sinceSteer += dt;
        flightTime += dt;
        if (targetObject is not { } target || !target || !target.gameObject.activeInHierarchy || target.GetState() == KvUnitBlock.State.DEAD)
        {
            targetObject = KvUnitCannon.IsLive(Board?.SearchMissileTarget());
            if (targetObject is null)
            {
                SetNextState(State.EXPLODE);
                NextState();
                return;
            }

            aim = targetObject.transform.position;
        }

        if (sinceSteer > interval)
        {
            var to = aim - transform.position;
            var d = to.LengthSquared() > 1e-8f ? Vector3.Normalize(to) : Forward();
            turn = Vector3.Cross(Forward(), d) * (angleSpeed + flightTime);
            sinceSteer = 0f;
            interval *= 0.5f;
        }

        // The steering turns the missile itself, so it keeps flying along its nose.
        var rate = turn.Length();
        if (rate > 1e-6f)
        {
            var step = Quaternion.CreateFromAxisAngle(turn / rate, Math.Min(rate, 15f) * dt);
            transform.rotation = Quaternion.Normalize(step * transform.rotation);
        }

        if (rigidCache is { } b)
        {
            b.velocity = Forward() * movementSpeed;
        }

        if (flightTime > FlightLimit)
        {
            SetNextState(State.EXPLODE);
            NextState();
        }
    }

    // Heads for the target with a salvo's spread and flies straight for its first second.
    private void BeginFlight()
    {
        aim = targetObject is { } t && t ? t.transform.position : transform.position + Vector3.UnitZ;
        var spread = new Vector3(GameRandom.Range(-20f, 20f), 0f, 0f);
        var heading = aim + spread - transform.position;
        if (heading.LengthSquared() > 1e-8f)
        {
            transform.rotation = EngineMath.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
        }

        if (rigidCache is { } body)
        {
            body.isKinematic = false;
            body.useGravity = false;
            body.angularVelocity = Vector3.Zero;
            body.velocity = Forward() * movementSpeed;
        }

        sinceSteer = 0f;
        interval = 1f;
        flightTime = 0f;
        turn = Vector3.Zero;
    }

    private Vector3 Forward() => Vector3.Transform(Vector3.UnitZ, transform.rotation);

    public override void OnTriggerEnter(Collider other)
    {
        if (m_State == State.FLY && other is not null && ActiveBlock(other) is { } block)
        {
            block.Damage(attackDamage, KvUnitBlock.DamagedBy.MISSILE);
            block.DisplayDamageDigit(attackDamage, 0.5f);
            SetNextState(State.EXPLODE);
        }
    }
}
