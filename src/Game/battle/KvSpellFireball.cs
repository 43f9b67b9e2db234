/*
 * Runs one fireball cast as a coroutine: effects from the object pool, a pause, damage to the
 * column's blocks, a hold, then the effects go back to the pool. StartSpell(int) stores the column
 * and enters the state chain of KvSpell, which reaches ACTIVE_STATE.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The fireball: eleven fire effects down one column, then every distinct block of the column is destroyed.</summary>
public class KvSpellFireball : KvSpell
{
    public const string FireEffect = "CFXM_Spell_Fire";

    public const int FireballDamage = 999_999_999;

    /// <summary>Seconds between the last fire effect and the first hit.</summary>
    public float delayDamage = 1f;

    public int attackTileX = 1;

    private readonly List<GameObject> fires = [];

    private readonly List<KvUnitBlock> targets = [];

    public KvSpellFireball() => typeSpell = Type.FIREBALL;

    public void StartSpell(int tileX)
    {
        attackTileX = tileX;
        StartSpell();
    }

    protected override IEnumerator ACTIVE_STATE()
    {
        onActive = true;
        // Copied because StartSpell(int) overwrites the field even when a running cast makes the
        // base ignore the start.
        var c = attackTileX;
        fires.Clear();
        PlaySound(SOUND_FX.SPELL_FIRE);
        var leftTop = Board?.leftTop is { } lt && lt ? lt.position : Vector3.Zero;
        for (var r = 10; r >= 0; r--)
        {
            // Without a pooled effect the step is skipped but its 0.1 seconds still pass, so the
            // timing holds.
            if (JxObjectPool.Static?.Take(FireEffect) is { } fire)
            {
                fire.transform.position = new Vector3(leftTop.X + 2f + (4f * c), leftTop.Y + 0.5f, leftTop.Z + 2f - (4f * r));
                fire.SetActive(true);
                fires.Add(fire);
            }

            yield return new WaitForSeconds(0.1f);
        }

        yield return new WaitForSeconds(delayDamage);

        targets.Clear();
        // The list is complete before any damage falls. A block found in several cells enters
        // once, so it is hit once.
        for (var r = 9; r >= 0; r--)
        {
            if (Board?.GetMonster(c, r) is { } block && !targets.Contains(block))
            {
                targets.Add(block);
            }
        }

        foreach (var block in targets)
        {
            // A block may be destroyed while earlier ones are being hit.
            if (block)
            {
                block.Damage(FireballDamage, KvUnitBlock.DamagedBy.FIREBALL);
            }

            yield return new WaitForSeconds(0.1f);
        }

        targets.Clear();
        // Also returns when Cancel has changed the state, so the effects below go back to the pool
        // either way.
        yield return Hold();

        foreach (var fire in fires)
        {
            JxObjectPool.Static?.Return(fire);
        }

        fires.Clear();
        NextState();
    }
}
