using System.Collections;
using Engine;
using Engine.Animation;

namespace Game;

/// <summary>A pet of the player's side: it picks a block on the board and strikes it during the launcher's volleys.</summary>
public class KvUnitPetBase : KvUnit<KvUnitPetBase.State>
{
    public enum State
    {
        IDLE = 0,
        SEARCH = 1,
        SKILL = 2,
        END = 3,
    }

    public Transform? targetTransform;
    public KvUnitBlock? targetBlock;
    public Animator? animControl;

    /// <summary>Damage of one strike.</summary>
    public int attackDamage = 1;

    /// <summary>Seconds of real time from the start of one strike to the start of the next.</summary>
    public float attackSpeed = 2f;

    public KvEnemyForce? enemyForce;

    protected override void Awake()
    {
        base.Awake();
        animControl = GetComponentInChildren<Animator>(true);
    }

    // A scene without a game master keeps the board it was given.
    protected override void Start()
    {
        if (KvGameMaster.Static?.enemyForce is { } board && board)
        {
            enemyForce = board;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Goto(State.IDLE);
    }

    protected IEnumerator IDLE_STATE()
    {
        while (m_State == State.IDLE)
        {
            yield return null;
        }

        NextState();
    }

    /// <summary>Whether the target still stands: a block back in the pool is inactive.</summary>
    protected bool IsTargetActive() => targetBlock && targetBlock!.gameObject.activeInHierarchy;
}
