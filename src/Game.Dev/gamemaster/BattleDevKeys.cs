using Engine;
using Engine.Input;

namespace Game;

/// <summary>
/// Development keys of the battle, put beside the game master in the development configuration only, until the
/// skill buttons exist: M the meteor, T the spear trap and F the fireball down the launcher's column, H heal,
/// G strong, B defeats the boss, N ends the player's turn, U adds five of the first bullet.
/// </summary>
public sealed class BattleDevKeys : Behaviour
{
    private KvGameMaster? owner;

    protected override void Awake() => owner = GetComponent<KvGameMaster>();

    protected override void Update()
    {
        if (owner is not { } master || !master || master.m_State != KvGameMaster.State.ON_GAME)
        {
            return;
        }

        if (master.spellManager is { } spells && spells)
        {
            SpellKeys(master, spells);
        }

        if (Input.GetKeyDown(KeyCode.B) && master.enemyForce && master.enemyForce!.unitBoss is { } boss && boss)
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

    private static void SpellKeys(KvGameMaster master, KvSpellManager spells)
    {
        if (Input.GetKeyDown(KeyCode.M) && master.enemyForce && master.enemyForce!.IsThereAnyMonster() && spells.CanSpell(KvSpell.Type.METHO))
        {
            spells.Spell_Thunder();
        }

        if (Input.GetKeyDown(KeyCode.T))
        {
            JxEventListener.Broadcast(GameEvents.EVENT_RECENT_SPEAR_POSITION_X, master.LauncherColumn());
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
            spells.Spell_Fireball(master.LauncherColumn());
        }
    }
}
