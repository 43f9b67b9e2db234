/*
 * Builds the volley that ATTACK_STATE fires and works out its buffs. BuildVolley fills listUnitAll
 * in firing order; the knights are looked up in the data tables by kind and come from the object
 * pool through MakeKnight. A knight that cannot be made is null and is left out, so the volley
 * just gets shorter. The buff passes then run over the finished list, and FireDelay reads the
 * speed sum they leave, so it has to be called after BuildVolley.
 */
using System.Numerics;
using Engine;

namespace Game;

public partial class KvUnitPlayer
{
    /// <summary>A ship knight: its template and power from the ship and weapon-power tables; none when the pool lacks it.</summary>
    public KvUnitMyBase? AddUnitFromShip(int shipLevel, int weaponPwrLevel)
    {
        var data = KvData.Static;
        var name = data?.GetWeaponPower().GetPrefab(weaponPwrLevel);
        // The two table powers are added, and a missing table counts as 0. Without data the name
        // is null too, so MakeKnight returns no knight.
        var power = (data?.GetPlayerShip().GetWeaponPower(shipLevel) ?? 0) + (data?.GetWeaponPower().GetPower(weaponPwrLevel) ?? 0);
        return MakeKnight(name, false, false, 0, 0, power, 0);
    }

    /// <summary>A knight of the ammo table at the player's level of that ammo.</summary>
    public KvUnitMyBase? AddUnitFromTable(int ammoId, int weaponId, bool special) =>
        AmmoKnight(ammoId, weaponId, KvInven.Static?.GetWeaponLevel(ammoId) ?? 0, special, false);

    /// <summary>A friend's knight at the friend's level; the head marker sits on it.</summary>
    public KvUnitMyBase? AddFriendUnit(int ammoId, int weaponId, int level, bool special)
    {
        var knight = AmmoKnight(ammoId, weaponId, level, special, true);
        if (knight is null)
        {
            return null;
        }

        // There is one marker: it is taken from the pool the first time, kept in the field, and
        // moved when another friend's knight is made.
        if (!m_objHeadCanvas)
        {
            m_objHeadCanvas = JxObjectPool.Static?.Take(HeadMarkerTemplate);
        }

        if (m_objHeadCanvas)
        {
            m_objHeadCanvas!.transform.SetParent(knight.transform, false);
            m_objHeadCanvas.transform.localPosition = new Vector3(0f, 1f, 0f);
            m_objHeadCanvas.SetActive(true);
        }

        return knight;
    }

    private KvUnitMyBase? AmmoKnight(int ammoId, int weaponId, int level, bool special, bool borrowed)
    {
        // Without the ammo table the name is null, and MakeKnight answers with null.
        var ammo = KvData.Static?.GetAmmo();
        return MakeKnight(ammo?.GetPrefab(ammoId), special, borrowed, ammoId, weaponId, ammo?.GetPower(ammoId, level) ?? 0, ammo?.GetColorID(ammoId) ?? 0);
    }

    private static KvUnitMyBase? MakeKnight(string? name, bool special, bool borrowed, int tableId, int weaponId, int power, int colorId)
    {
        if (string.IsNullOrEmpty(name) || JxObjectPool.Static?.Take(name) is not { } go)
        {
            return null;
        }

        // A pooled object without the knight component is given back before leaving, or the pool
        // would lose it.
        if (go.GetComponent<KvUnitMyBase>() is not { } knight)
        {
            JxObjectPool.Static.Return(go);
            return null;
        }

        knight.special = special;
        knight.IsBorrowed = borrowed;
        // The attack buff is applied before InitUnit receives the power, and fractions are
        // dropped: 15 at a buff of 1.5 is 22.5 and becomes 22.
        if (BuffSystemMgr.Static is { } buff)
        {
            power = (int)MathF.Floor(buff.AttackBuff * power);
        }

        knight.InitUnit(tableId, weaponId, power, colorId);
        return knight;
    }

    /// <summary>
    /// Fills the volley in firing order: the borrowed hero, the sorted inventory records with the
    /// borrowed knight before the first ordinary record (none joins when there is no ordinary record),
    /// the ship's own knights; then the buffs.
    /// </summary>
    public void BuildVolley()
    {
        // Only empties the list; it does not give knights back to the pool. IDLE_STATE calls
        // ReleaseVolley earlier in the turn for that.
        listUnitAll.Clear();
        var inven = KvInven.Static;
        var ammo = KvData.Static?.GetAmmo();
        var challenge = IsChallenge;
        // A copy, so sorting leaves the inventory's own collection alone; without an inventory it
        // is empty.
        var records = new List<KvInven.Unit>(inven?.listWeapon.Values ?? (IEnumerable<KvInven.Unit>)[]);
        try
        {
            // Heroes (special) come first, then lower skill types, then lower power. In challenge
            // mode the power order is turned round: of 10 and 20, the 20 flies first. List.Sort is
            // not stable, so equal records may come out in either order.
            records.Sort((a, b) =>
            {
                if (a.special != b.special)
                {
                    return a.special ? -1 : 1;
                }

                var skill = (ammo?.GetSkillType(a.tableID) ?? 0).CompareTo(ammo?.GetSkillType(b.tableID) ?? 0);
                if (skill != 0)
                {
                    return skill;
                }

                var power = (ammo?.GetPower(a.tableID) ?? 0).CompareTo(ammo?.GetPower(b.tableID) ?? 0);
                return challenge ? -power : power;
            });
        }
        catch (InvalidOperationException e)
        {
            // List.Sort wraps an exception from the comparison in InvalidOperationException. The
            // volley is then built from the records in whatever order the sort left them.
            Debug.LogError("KvUnitPlayer.BuildVolley - sort failed - " + e.Message);
        }

        // The cap limits inventory knights only; the friend's knight and the ship's knights are
        // not counted against it.
        var cap = challenge ? KvGameMaster.Static?.quickModeMaxKnight ?? 0 : int.MaxValue;
        var friend = inven?.GetSocialFriend();
        var friendIsHero = friend is not null && friend.item_type == (int)RwSocket.ItemType.SPECIAL;
        if (friendIsHero)
        {
            // For a hero the portrait serves as ammo id and weapon id alike, while AddFriendKnight
            // looks the ammo id up in the weapon table.
            Add(AddFriendUnit(friend!.portrait, friend.portrait, friend.level, true));
        }

        var friendKnightPending = friend is not null && !friendIsHero;
        var counted = 0;
        foreach (var unit in records)
        {
            // Heroes are sorted to the front, so the first ordinary record marks the place. The
            // test stands before the exclude check, so even a record that is itself skipped lets
            // the friend's knight in.
            if (friendKnightPending && !unit.special)
            {
                friendKnightPending = false;
                AddFriendKnight(friend!);
            }

            if (unit.exclude || !unit.condition)
            {
                continue;
            }

            // With a cap of 8 and 6 already counted, a record of 5 adds 2. The count rises even
            // when the pool had no knight to give.
            for (var i = 0; i < unit.qty && counted < cap; i++, counted++)
            {
                Add(AddUnitFromTable(unit.ammo, unit.tableID, unit.special));
            }
        }

        if (inven is not null && KvData.Static is { } data)
        {
            var level = Math.Max(1, inven.shipLevel);
            // Negative table counts are taken as 0 before haveBullet is added.
            var ships = Math.Max(0, data.GetPlayerShip().GetWeaponCount(level)) + Math.Max(0, data.GetWeaponCount().GetCount(inven.weaponCountLevel)) + inven.haveBullet;
            for (var i = 0; i < ships; i++)
            {
                Add(AddUnitFromShip(level, inven.weaponPowerLevel));
            }
        }

        // The fortress goes first because it removes knights: skills of absorbed knights then no
        // longer count toward the speed and critical sums.
        ApplyBuffFortress();
        ApplyBuffSpeedup();
        ApplyBuffCritical();
    }

    private void AddFriendKnight(RwSocket.SocialFriend friend) =>
        Add(AddFriendUnit(KvData.Static?.GetWeapon().GetAmmoID(friend.portrait) ?? -1, friend.portrait, friend.level, false));

    private void Add(KvUnitMyBase? knight)
    {
        if (knight is not null)
        {
            listUnitAll.Add(knight);
        }
    }

    /// <summary>Each fortress knight absorbs up to n ordinary knights (at least one) and takes their damage, raised by p percent.</summary>
    public void ApplyBuffFortress()
    {
        // FindAll returns a separate list, so knights can be removed from listUnitAll inside the
        // loop.
        var fortresses = listUnitAll.FindAll(static k => k.HaveSkill(KvUnitMyBase.SkillType.BUFF_FORTRESS));
        foreach (var fortress in fortresses)
        {
            // A fortress knight taken in by an earlier one is gone.
            if (!listUnitAll.Contains(fortress))
            {
                continue;
            }

            var n = fortress.GetSkillValue_1(KvUnitMyBase.SkillType.BUFF_FORTRESS);
            var p = fortress.GetSkillValue_2(KvUnitMyBase.SkillType.BUFF_FORTRESS);
            // Starts with the fortress's own damage, so the percentage raises that as well; a long
            // keeps the additions from overflowing an int.
            long sum = fortress.baseDamage;
            var absorbed = 0;
            // The first knight is taken whatever n is, so n = 0 absorbs one and n = 3 up to three.
            // The index moves only past knights that stay, since RemoveAt shifts the next one into
            // place.
            for (var i = 0; i < listUnitAll.Count && (absorbed == 0 || absorbed < n);)
            {
                var k = listUnitAll[i];
                // Heroes, borrowed knights and the fortress itself are never absorbed.
                if (k.special || k.IsBorrowed || k == fortress)
                {
                    i++;
                    continue;
                }

                sum += k.baseDamage;
                absorbed++;
                listUnitAll.RemoveAt(i);
                JxObjectPool.Static?.Return(k.gameObject);
            }

            // A sum of 100 at 50 percent gives 150.5, which rounds to the even 150; a sum of 101
            // gives 152.
            fortress.baseDamage = FortressDamage(sum, p);
        }
    }

    /// <summary>0.5 + (1 + p / 100) × sum, rounded half to even.</summary>
    public static int FortressDamage(long sum, int percent) =>
        (int)MathF.Round(0.5f + ((1f + (percent * 0.01f)) * sum), MidpointRounding.ToEven);

    /// <summary>
    /// Adds up the speed skills of the volley from zero: the first value shortens the firing delay,
    /// the second goes to each knight as it is fired. A value of 20 adds 0.2.
    /// </summary>
    public void ApplyBuffSpeedup()
    {
        fireSpeedupSum = 0f;
        moveSpeedupSum = 0f;
        foreach (var k in listUnitAll)
        {
            if (!k.HaveSkill(KvUnitMyBase.SkillType.BUFF_SPEED))
            {
                continue;
            }

            var v1 = k.GetSkillValue_1(KvUnitMyBase.SkillType.BUFF_SPEED);
            var v2 = k.GetSkillValue_2(KvUnitMyBase.SkillType.BUFF_SPEED);
            // int.MaxValue is treated as no value and adds nothing; the same holds for the second
            // value below.
            if (v1 != int.MaxValue)
            {
                fireSpeedupSum += v1 * 0.01f;
            }

            if (v2 != int.MaxValue)
            {
                moveSpeedupSum += v2 * 0.01f;
            }
        }

        // Multiplies the current speed, so it relies on ATTACK_STATE setting the animator back to
        // 1 after each volley.
        if (fireSpeedupSum > 0f && animControl is not null)
        {
            animControl.speed *= 1f + fireSpeedupSum;
        }
    }

    /// <summary>
    /// Needs two passes: the first gives each knight the base values and sums the skills, the
    /// second hands out the totals, so a buff late in the list also reaches the knights before it.
    /// </summary>
    public void ApplyBuffCritical()
    {
        var chance = Config.criticalDamageBasePercent;
        var baseChance = chance;
        var damage = 1f;
        foreach (var k in listUnitAll)
        {
            k.buffCriticalChance = baseChance;
            k.buffCriticalDamage = 1f;
            if (k.HaveSkill(KvUnitMyBase.SkillType.BUFF_CRITICAL))
            {
                chance += 0.01f * k.GetSkillValue_1(KvUnitMyBase.SkillType.BUFF_CRITICAL);
            }

            if (k.HaveSkill(KvUnitMyBase.SkillType.BUFF_CRITICAL_DAMAGE))
            {
                // A skill value of 50 raises the damage factor from 1 to 1.5; several such knights
                // add up rather than multiply.
                damage += 0.01f * k.GetSkillValue_1(KvUnitMyBase.SkillType.BUFF_CRITICAL_DAMAGE);
            }
        }

        foreach (var k in listUnitAll)
        {
            // Ordinary knights and fortress knights get the totals; other heroes keep the base
            // chance and a factor of 1.
            if (!k.special || k.HaveSkill(KvUnitMyBase.SkillType.BUFF_FORTRESS))
            {
                k.buffCriticalChance = chance;
                k.buffCriticalDamage = damage;
            }
        }
    }

    /// <summary>The time between two knights of the volley, shortened by the speed buff and held within the configured limits.</summary>
    public float FireDelay()
    {
        var c = Config;
        // With a default of 0.1, a minimum of 0.04 and a sum of 0.3 the delay is 0.07; a sum of
        // 0.8 would give 0.02 and is held at 0.04. Math.Clamp throws if the minimum is above the
        // default.
        return Math.Clamp(c.fireDelayDefault * (1f - fireSpeedupSum), c.fireDelayMin, c.fireDelayDefault);
    }
}
