using Engine;

namespace Game;

/// <summary>"Data/secondweapon": the cannon slots, keyed by slot, with their weapon type and turret template.</summary>
public class KvCSVParserSecondWeapon : JxCSVLoader
{
    /// <summary>The weapon types, which are also the indexes of the cannon-ball tables.</summary>
    public const int TypeCount = 3;

    private readonly HashSet<int> reportedSlots = [];

    public void Load() => Load("Data/secondweapon", 0, false);

    /// <summary>
    /// The slot's weapon type (0 laser, 1 homing missile, 2 splash bomb), or null, with one logged line per slot,
    /// when the table has no valid type for it: there is then no cannon-ball table to read.
    /// </summary>
    public int? GetWeaponType(int inID)
    {
        var type = GetDataInt(inID, "type");
        if (type >= 0 && type < TypeCount && GetDataStr(inID, "type") is { Length: > 0 })
        {
            return type;
        }

        if (reportedSlots.Add(inID))
        {
            Debug.LogError(Contains(inID)
                ? $"KvCSVParserSecondWeapon: slot {inID} has no valid type (reads {type}); its cannon balls do no damage"
                : $"KvCSVParserSecondWeapon: Data/secondweapon has no slot {inID}; its cannon balls do no damage");
        }

        return null;
    }

    /// <summary>Template name of the slot's turret.</summary>
    public string? GetPrefab(int inID) => GetDataStr(inID, "prefab");

    /// <summary>
    /// Damage of one ball of the slot at its level, read from the cannon-ball table of the slot's type;
    /// 0 when the slot has no type or that table has no row for the level.
    /// </summary>
    public int GetBallDamage(int slot, int level, IReadOnlyList<KvCSVParserSecondShot?> shotTables)
    {
        ArgumentNullException.ThrowIfNull(shotTables);
        if (GetWeaponType(slot) is not int type || type >= shotTables.Count || shotTables[type] is not { } table)
        {
            return 0;
        }

        if (!table.Contains(level))
        {
            Debug.LogError($"KvCSVParserSecondWeapon: the cannon-ball table of type {type} has no level {level}; the ball of slot {slot} does no damage");
            return 0;
        }

        return Math.Max(0, table.GetDamage(level));
    }
}
