/*
 * Handles the battle events that reach the launcher, above all the return of the volley.
 * EVENT_UNIT_GROUNDED collects knights in arrived, and CheckAllBack compares that set with
 * listUnitFired and listUnitClone; once volleyOut is set and the counts match, it chooses the next
 * state and has ReleaseVolley hand the knights to the pool. The spell and retreat handlers set
 * flags, freeze the knights in those same two lists or ask for the RETREAT state. The others
 * trigger an animation, switch shadows, start a clone routine or send a reward box through the
 * game master.
 */
using System.Numerics;
using RwSocket;

namespace Game;

public partial class KvUnitPlayer
{
    /// <summary>
    /// The names come from nameof, so renaming a handler also changes the event name listed here.
    /// </summary>
    [StaticCache("fixed event names")]
    private static readonly string[] HandledEvents =
    [
        nameof(EVENT_UNIT_GROUNDED), nameof(EVENT_PRINCESS_SKILL), nameof(EVENT_PRINCESS_DAMAGE),
        nameof(EVENT_MONSTER_APPROACH_WARNING), nameof(EVENT_SPAWN_KNIGHT_IN_FIELD), nameof(EVENT_UNIT_RETREAT),
        nameof(EVENT_ENABLE_RT_SHADOW), nameof(EVENT_CLONE_KNIGHT),
    ];

    [StaticCache("fixed event arguments, made once so a raise allocates nothing")]

    private static readonly object?[] ArgsIdleAnimation = ["idle"];

    // The knights of this volley that are back; each counts once, however often it is reported.
    private readonly HashSet<KvUnitMyBase> arrived = [];

    // The firing loop has ended: until then the volley is not complete, however many are back.
    private bool volleyOut;

    /// <summary>A knight is down: counted once if it is of this volley, otherwise given back to the pool; always switched off.</summary>
    public void EVENT_UNIT_GROUNDED(KvUnitMyBase knight)
    {
        if (!knight)
        {
            return;
        }

        // Membership decides who returns the knight: one of the volley is only switched off here
        // and waits for ReleaseVolley, while a knight in neither list goes to the pool at once.
        if (listUnitFired.Contains(knight) || listUnitClone.Contains(knight))
        {
            if (arrived.Add(knight))
            {
                // Only the first knight back sets the position; later ones find the count above 0.
                if (arrivedCount == 0)
                {
                    firstArrivedPosition = knight.transform.position;
                }

                arrivedCount++;
            }
        }
        else
        {
            JxObjectPool.Static?.Return(knight.gameObject);
            if (listUnitField.Remove(knight))
            {
                RequestConfirm_BulletRescue(knight.tableId);
            }
        }

        if (knight.gameObject.activeSelf)
        {
            knight.gameObject.SetActive(false);
        }

        CheckAllBack();
    }

    /// <summary>Once the volley is out and every fired knight and clone is back, the turn ends.</summary>
    private void CheckAllBack()
    {
        // With 10 knights fired and 2 clones, 12 must be in arrived. A clone added to
        // listUnitClone raises the target, and unitArriveAll keeps the end of the turn from
        // running twice.
        if (unitArriveAll || !volleyOut || arrived.Count < listUnitFired.Count + listUnitClone.Count)
        {
            return;
        }

        // Set before the broadcast and the state change, so a call that comes back here during
        // either returns at once.
        unitArriveAll = true;
        JxEventListener.Broadcast(GameEvents.EVENT_UI_KNIGHT_ANIMATION, ArgsIdleAnimation);
        SetNextState(IsChallenge ? State.IDLE : State.STAGE_END);
        // The lists and arrived are kept, so a late report from one of these knights still counts
        // as the volley's and does not return it to the pool a second time.
        ReleaseVolley(false);
    }

    /// <summary>Every knight and clone of the turn goes back to the pool; with <paramref name="forget"/> the lists are emptied too.</summary>
    private void ReleaseVolley(bool forget = true)
    {
        // Stopped before the knights are handed back, so no clone routine goes on working with a
        // knight that is already in the pool.
        foreach (var routine in cloneRoutines)
        {
            StopCoroutine(routine);
        }

        cloneRoutines.Clear();
        var pool = JxObjectPool.Static;
        ReturnAll(pool, listUnitAll);
        ReturnAll(pool, listUnitFired);
        ReturnAll(pool, listUnitClone);
        if (forget)
        {
            listUnitAll.Clear();
            listUnitFired.Clear();
            listUnitClone.Clear();
            arrived.Clear();
        }
    }

    private static void ReturnAll(JxObjectPool? pool, List<KvUnitMyBase> knights)
    {
        foreach (var k in knights)
        {
            if (!k)
            {
                continue;
            }

            if (k.gameObject.activeSelf)
            {
                k.gameObject.SetActive(false);
            }

            pool?.Return(k.gameObject);
        }
    }

    /// <summary>The rescue request for a knight that joined in the field; nothing fills that list, so it is never sent.</summary>
    private void RequestConfirm_BulletRescue(int tableId)
    {
        var list = new List<UserItem> { new(ItemType.BULLET_ID, tableId, 0, 1, 0, 0, 0) };
        // Without an inventory the request carries the BULLET_ID item alone; otherwise whatever
        // CreateItem yields for the auto-equip item follows it.
        if (KvInven.Static is { } inven)
        {
            list.AddRange(inven.CreateItem(new UserItem(ItemType.BULLET_AUTO_EQUIP, tableId, 0, 1, 0, 0, 0)));
        }

        serverConfirm.RequestServerConfirm(ItemActionType.BULLET_RESCUE, list);
    }

    public void EVENT_PRINCESS_SKILL(bool on, KvSpell.Type spell)
    {
        // Switching off ignores which spell ended: both flags are cleared and the knights are
        // freed, even if none was frozen.
        if (!on)
        {
            onSkillThunder = false;
            onSkillSpearTrap = false;
            Freeze(false);
            return;
        }

        if (spell == KvSpell.Type.METHO)
        {
            onSkillThunder = true;
            // The flag is set in any state, but the recall is asked for only in ATTACK or WAIT.
            // EVENT_UNIT_RETREAT also accepts STAGE_END.
            if (m_State is State.ATTACK or State.WAIT)
            {
                SetNextState(State.RETREAT);
            }
        }
        else if (spell == KvSpell.Type.SPEAR_TRAP)
        {
            onSkillSpearTrap = true;
            Freeze(true);
        }
    }

    /// <summary>
    /// Makes the bodies of the listed knights and clones kinematic, or frees them. It acts once on
    /// the current lists, so a knight added afterwards is not touched by this call.
    /// </summary>
    private void Freeze(bool on)
    {
        foreach (var k in listUnitFired)
        {
            if (k)
            {
                k.SetPause(on);
            }
        }

        foreach (var k in listUnitClone)
        {
            if (k)
            {
                k.SetPause(on);
            }
        }
    }

    public void EVENT_PRINCESS_DAMAGE() => SetTrigger("damage");

    public void EVENT_MONSTER_APPROACH_WARNING(bool on)
    {
        if (on)
        {
            SetTrigger("alert");
        }
    }

    /// <summary>A broken jail's reward box flies toward the launcher; a bullet box only while the bullets are not full.</summary>
    public void EVENT_SPAWN_KNIGHT_IN_FIELD(Vector3 position, ItemType item)
    {
        if (KvGameMaster.Static is not { } master)
        {
            return;
        }

        const KvUnitBlock.Type normal = KvUnitBlock.Type.NORMAL;
        switch (item)
        {
            case ItemType.GOLD:
                master.FlyGoldBox(normal, position, true, true);
                break;
            case ItemType.GEM:
                master.FlyGemBox(normal, position, true, true);
                break;
            case ItemType.BULLET:
                if (BulletsFull())
                {
                    master.FlyGoldBox(normal, position, true, true);
                }
                else
                {
                    master.FlyBulletBox(normal, position, true, true);
                }

                break;
            case ItemType.PARTS:
                master.FlyPartsBox(normal, position, true, true);
                break;
            case ItemType.STRONG_WEAPON:
                master.FlyWeaponBox(normal, position, true, true);
                break;
        }
    }

    private static bool BulletsFull()
    {
        if (KvInven.Static is not { } inven)
        {
            return false;
        }

        // A ship level below 1 is read as level 1. Without table data the limit is int.MaxValue,
        // so the bullets do not count as full; with a limit of 50, holding exactly 50 does.
        var max = KvData.Static?.GetPlayerShip().GetMaxBulletCount(Math.Max(1, inven.shipLevel)) ?? int.MaxValue;
        return inven.haveBullet >= max;
    }

    public void EVENT_UNIT_RETREAT()
    {
        if (m_State is State.ATTACK or State.WAIT or State.STAGE_END)
        {
            SetNextState(State.RETREAT);
        }
    }

    public void EVENT_ENABLE_RT_SHADOW(bool on)
    {
        if (KvLightControl.Static is { } light && light)
        {
            SetShadows(on);
        }
    }

    public void EVENT_CLONE_KNIGHT(KvUnitMyBase knight)
    {
        if (knight)
        {
            // The handle is kept so that ReleaseVolley can stop the routine if the turn ends
            // first; finished routines stay in the list until then.
            cloneRoutines.Add(StartCoroutine(CoroutineClone(knight)));
        }
    }
}
