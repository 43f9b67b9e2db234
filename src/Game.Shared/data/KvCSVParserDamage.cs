using Engine;

namespace Game;

/// <summary>"Data/damage": rampart damage by wave, of attack shots and of crashes into the wall.</summary>
public class KvCSVParserDamage : JxCSVLoader
{
    private readonly HashSet<(int wave, string column)> reported = [];

    public void Load() => Load("Data/damage", 0, false);

    public int GetNormalDamage(int inID) => Damage(inID, "normal_damage");

    public int GetMiniDamage(int inID) => Damage(inID, "mini_damage");

    public int GetBossDamage(int inID) => Damage(inID, "boss_damage");

    public int GetWallNormalDamage(int inID) => Damage(inID, "wall_normal_damage");

    public int GetWallMiniDamage(int inID) => Damage(inID, "wall_mini_damage");

    public int GetWallBossDamage(int inID) => Damage(inID, "wall_boss_damage");

    // A wave the table lacks reads the nearest row below it (so past the end, the last row); never -1,
    // which as damage would heal the rampart.
    private int Damage(int wave, string column)
    {
        var row = wave;
        if (!Contains(wave))
        {
            var nearest = NearestRow(wave);
            // one line per missing wave, whichever column asks first
            Report(wave, string.Empty, nearest is int r
                ? $"KvCSVParserDamage: Data/damage has no wave {wave}; the damage of wave {r} is used"
                : $"KvCSVParserDamage: Data/damage is empty; the damage of wave {wave} is 0");
            if (nearest is null)
            {
                return 0;
            }

            row = nearest.Value;
        }

        var value = this.GuardedInt(row, column);
        if (value >= 0)
        {
            return value;
        }

        Report(wave, column, $"KvCSVParserDamage: wave {row} reads {value} for {column}; 0 is used");
        return 0;
    }

    private int? NearestRow(int wave)
    {
        int? below = null;
        int? first = null;
        foreach (var key in dicValues.Keys)
        {
            first ??= key;
            if (key > wave)
            {
                break;
            }

            below = key;
        }

        return below ?? first;
    }

    private void Report(int wave, string column, string message)
    {
        if (reported.Add((wave, column)))
        {
            Debug.LogError(message);
        }
    }
}
