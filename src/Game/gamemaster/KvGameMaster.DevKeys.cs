using Engine.Input;

namespace Game;

/// <summary>
/// Development keys of the battle, on only in the development configuration until the skill buttons
/// exist: M the meteor, T the spear trap and F the fireball down the launcher's column, H heal, G strong,
/// B defeats the boss, N ends the player's turn, U adds five of the first bullet.
/// </summary>
public partial class KvGameMaster
{
    /// <summary>Whether the development keys act (the play scene sets it in the development configuration).</summary>
    public bool developmentKeys;

    private void DevelopmentKeys()
    {
        if (m_State != State.ON_GAME)
        {
            return;
        }

        if (spellManager is { } spells && spells)
        {
            SpellKeys(spells);
        }

        if (Input.GetKeyDown(KeyCode.B) && enemyForce && enemyForce!.unitBoss is { } boss && boss)
        {
            boss.Damage(int.MaxValue, KvUnitBlock.DamagedBy.NORMAL);
        }

        if (Input.GetKeyDown(KeyCode.N))
        {
            JxEventListener.Broadcast(GameEvents.EVENT_ATTACK_STATE_END);
        }

        if (Input.GetKeyDown(KeyCode.U) && KvData.Static?.GetBullet().GetKeys() is { Count: > 0 } keys && KvInven.Static is { } inven)
        {
            inven.AddBullet(keys[0], 5);
            JxEventListener.Broadcast(nameof(KvUIBulletPannel.UPDATE_UI_BULLET_PANNEL));
        }
    }

    private void SpellKeys(KvSpellManager spells)
    {
        if (Input.GetKeyDown(KeyCode.M) && enemyForce && enemyForce!.IsThereAnyMonster() && spells.CanSpell(KvSpell.Type.METHO))
        {
            spells.Spell_Thunder();
        }

        if (Input.GetKeyDown(KeyCode.T))
        {
            JxEventListener.Broadcast(GameEvents.EVENT_RECENT_SPEAR_POSITION_X, LauncherColumn());
            if (spells.CanSpell(KvSpell.Type.SPEAR_TRAP))
            {
                spells.Spell_SpearTrap();
            }
        }

        if (Input.GetKeyDown(KeyCode.H) && spells.CanSpell(KvSpell.Type.HEAL))
        {
            spells.Spell_Heal();
        }

        if (Input.GetKeyDown(KeyCode.G))
        {
            spells.Spell_Strong();
        }

        if (Input.GetKeyDown(KeyCode.F))
        {
            spells.Spell_Fireball(LauncherColumn());
        }
    }

    /// <summary>The board column under the launcher (the spawn point while there is none).</summary>
    public int LauncherColumn()
    {
        var x = playerScript ? playerScript!.transform.position.X : spawnPoint ? spawnPoint!.position.X : 0f;
        var left = enemyForce && enemyForce!.leftTop ? enemyForce.leftTop!.position.X : BattleScene.LeftTop.X;
        return Math.Clamp((int)MathF.Floor((x - left) * 0.25f), 0, KvEnemyForce.constTileNumberWidth - 1);
    }
}
