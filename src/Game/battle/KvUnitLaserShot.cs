using Engine;

namespace Game;

/// <summary>
/// A laser shot: stands over its weapon, strikes the whole column after <see cref="damageDelay"/> and is
/// gone <see cref="deathDelay"/> later; a block it touches on the way takes its damage once more.
/// </summary>
public class KvUnitLaserShot : KvUnitShot
{
    public float damageDelay = 1f;
    public float deathDelay = 1f;
    public int targetTileX;

    /// <summary>The visible beam, shown from the strike until the shot is gone.</summary>
    public GameObject? beam;

    private bool struck;

    public void Fire(GameObject? inSourceObject, int inTargetTileX, int inDamage, bool inFriendly = true)
    {
        targetTileX = inTargetTileX;
        Launch(inSourceObject, 0f, inDamage, inFriendly);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        beam?.SetActive(false);
    }

    protected override bool FliesByPhysics => false;

    // Two timed waits: the strike after damageDelay, the end deathDelay later.
    protected override void FLY_STATE(bool entering)
    {
        if (entering)
        {
            struck = false;
            WaitSeconds(damageDelay);
        }
        else if (!struck)
        {
            struck = true;
            Board?.DamageByLaser(attackDamage, targetTileX);
            beam?.SetActive(true);
            WaitSeconds(deathDelay);
        }
        else
        {
            SetNextState(State.DEATH);
            NextState();
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        // The timed flight goes on: the column strike still follows.
        if (m_State == State.FLY && other is not null && ActiveBlock(other) is { } block)
        {
            block.Damage(attackDamage, KvUnitBlock.DamagedBy.NORMAL);
            block.DisplayDamageDigit(attackDamage, 0.5f);
        }
    }
}
