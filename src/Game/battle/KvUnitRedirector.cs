using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Game;

/// <summary>A redirector: knights in flight that pass through it are turned along its facing; at the rampart it flies off.</summary>
public class KvUnitRedirector : KvUnitBlock
{
    /// <summary>Minimum real seconds between two hit effects of this block.</summary>
    public const float constCollideSkipTime = 0.1f;

    public bool spawnKnight = true;
    public int rewardKnightId = -1;
    public Quaternion localRotation = Quaternion.Identity;

    private TweenScale? passPulse;

    protected override void Awake()
    {
        base.Awake();
        localRotation = transform.localRotation;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        transform.localRotation = localRotation;
        spawnKnight = true;
    }

    /// <summary>Turns a knight in flight along the redirector's facing; a returning one only makes it pulse.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (other.attachedRigidbody is not { } body || body.GetComponent<KvUnitMyBase>() is not { } knight)
        {
            return;
        }

        var at = transform.position;
        knight.Redirect(transform.forward, new Vector3(at.X, body.position.Y, at.Z));
        PulsePass();
        var now = Time.realtimeSinceStartup;
        if (now - prevCollideTime > constCollideSkipTime)
        {
            PlayOnce("CFXM_Hit_NormalMob", knight.transform.position, 0.5f);
            prevCollideTime = now;
        }
    }

    // Struck to 0 by cell damage, it leaves the board quietly: no kill, no nice message.
    protected IEnumerator DEAD_STATE()
    {
        BroadcastMobDeathSound();
        RaiseRemoveEnemy(niceMessage: false);
        while (m_State == State.DEAD)
        {
            yield return null;
        }

        NextState();
    }

    protected IEnumerator CRASH_WALL_STATE() => FlyOff(withSound: false);

    /// <summary>Pulses the graphics as a knight passes.</summary>
    protected void PulsePass()
    {
        if (!graphicRoot)
        {
            return;
        }

        if (!passPulse)
        {
            passPulse = graphicRoot!.GetComponent<TweenScale>() ?? graphicRoot.AddComponent<TweenScale>();
        }

        passPulse!.from = scaleBackupGraphic * 0.925f;
        passPulse.to = scaleBackupGraphic;
        passPulse.duration = 0.1f;
        passPulse.method = UITweener.Method.BounceOut;
        passPulse.style = UITweener.Style.Once;
        passPulse.Play(true);
        passPulse.ResetToBeginning();
        passPulse.PlayForward();
    }
}
