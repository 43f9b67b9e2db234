using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Tweens;

namespace Game;

/// <summary>
/// One spell kind on the game master's object: READY, then ACTIVE (the kind's own sequence), END and
/// DEACTIVE. A spell that is on ignores a new start until DEACTIVE has run.
/// </summary>
public partial class KvSpell : JxState<KvSpell.State>
{
    public enum State
    {
        READY = 0,
        ACTIVE = 1,
        END = 2,
        DEACTIVE = 3,
    }

    public const string LayerLevel = "level";
    public const string LayerGround = "ground";

    public Type typeSpell = Type.END;

    /// <summary>Game seconds the meteor and the fireball hold their effect after the damage.</summary>
    public float duration = 2f;

    public bool onActive;

    protected KvEnemyForce? enemyForce;

    protected override void Awake() => enemyForce = GetComponent<KvEnemyForce>();

    protected override void OnDestroy() => JxEventListener.RemoveListener(this);

    public virtual void StartSpell()
    {
        if (onActive)
        {
            return;
        }

        StopAllCoroutines();
        Goto(State.READY);
    }

    /// <summary>Records DEACTIVE; the timed holds see it at their next step.</summary>
    public void Cancel() => SetNextState(State.DEACTIVE);

    /// <summary>A table's amount: at least 1, so a missing row or cell (-1) still hits.</summary>
    public static int Amount(int tableValue) => Math.Max(1, tableValue);

    protected KvEnemyForce? Board => enemyForce ? enemyForce : KvGameMaster.Static?.enemyForce;

    protected virtual IEnumerator READY_STATE()
    {
        Goto(State.ACTIVE);
        yield return null;
    }

    protected virtual IEnumerator ACTIVE_STATE()
    {
        onActive = true;
        Goto(State.END);
        yield break;
    }

    protected virtual IEnumerator END_STATE()
    {
        Goto(State.DEACTIVE);
        yield return null;
    }

    protected IEnumerator DEACTIVE_STATE()
    {
        onActive = false;
        yield return null;
    }

    /// <summary>Waits while ACTIVE until more than <see cref="duration"/> game seconds have passed, then records END.</summary>
    protected IEnumerator Hold()
    {
        var sum = 0f;
        while (m_State == State.ACTIVE)
        {
            if (sum > duration)
            {
                SetNextState(State.END);
                yield break;
            }

            sum += Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>A random point inside the unit sphere, from the host's seeded random.</summary>
    protected static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    protected static void PlaySound(SOUND_FX fx) => JxEventListener.Broadcast(GameEvents.EVENT_PLAY_SOUND_FX, fx);

    protected static void SetOrbit(bool on)
    {
        if (Camera.main?.GetComponent<OrbitCamera>() is { } orbit)
        {
            orbit.enabled = on;
        }
    }

    protected static void ShakeMainCamera(float amount, float seconds)
    {
        if (Camera.main is { } cam)
        {
            Tween.ShakeRotation(cam.gameObject, new Vector3(amount), seconds);
        }
    }

    /// <summary>Adds or removes layers from what the main camera draws.</summary>
    public static void SetMainCameraLayers(bool show, params string[] layers)
    {
        if (Camera.main is not { } cam)
        {
            return;
        }

        foreach (var name in layers)
        {
            var layer = LayerMask.NameToLayer(name);
            if (layer < 0)
            {
                continue;
            }

            cam.cullingMask = show ? cam.cullingMask | (1 << layer) : cam.cullingMask & ~(1 << layer);
        }
    }
}
