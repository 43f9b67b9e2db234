using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;

namespace Game;

/// <summary>
/// Base of every battle unit: a state machine over the unit's own state enum, with hit points, a
/// table id and three components of its object cached once.
/// </summary>
/// <remarks>
/// Units come from the object pool again and again, so the enable hook defines how a unit looks
/// each time it is handed out: no routine of its own running and the hit points of its last
/// <see cref="InitHealth"/>.
/// </remarks>
public class KvUnit<T> : JxState<T>
    where T : struct, Enum
{
    protected int unitId;
    protected int health;
    protected Transform? transformCache;
    protected Rigidbody? rigidBodyCache;
    protected Animator? animatorCache;
    protected int healthBackup;

    /// <summary>Runs once when the object is created; overrides call the base first.</summary>
    protected override void Awake()
    {
        transformCache = transform;
        rigidBodyCache = GetComponent<Rigidbody>();
        animatorCache = GetComponentInChildren<Animator>(true);
        // Hit points set on a scene object or template become what it gets back on each enable.
        healthBackup = health;
    }

    /// <summary>Runs each time the object is enabled, also when the pool hands it out again.</summary>
    protected override void OnEnable()
    {
        // Routines other objects run for this unit live on those objects and are left alone.
        StopAllCoroutines();
        health = healthBackup;
    }

    /// <summary>Sets the hit points and what the unit gets back on its next enables.</summary>
    public void InitHealth(int inValue)
    {
        healthBackup = inValue;
        health = inValue;
    }

    public int GetHealth() => health;

    public int GetId() => unitId;

    public void SetId(int inId) => unitId = inId;

    /// <summary>Moves the unit to the world point under a design-screen point, keeping its own z; nothing without a main camera.</summary>
    public void SetPosition(Vector3 screen)
    {
        if (Camera.main is not { } camera)
        {
            return;
        }

        var world = JxUtil.GetWorldFromScreen(screen, camera);
        transform.position = new Vector3(world.X, world.Y, transform.position.Z);
    }

    /// <summary>The design-screen point of the unit's position; zero without a main camera.</summary>
    public Vector3 GetPosition() => Camera.main is { } camera ? JxUtil.GetScreenFromWorld(transform.position, camera) : Vector3.Zero;
}
