using Game;

namespace GameServer;

/// <summary>The game's tables the server checks uploads and confirmations against, read from the shipped files.</summary>
public sealed class ServerTables
{
    private static readonly string[] UpgradeTables = ["main_weapon_power_upgrade", "main_weapon_count_upgrade", "skill_1_upgrade", "skill_2_upgrade", "skill_3_upgrade"];

    private readonly Dictionary<int, int> waveRewards;
    private readonly int[] upgradeLastLevels;

    private ServerTables(KvCSVParserBullet bullets, KvCSVParserWeapon weapons, JxCSVLoader ships, Dictionary<int, int> waveRewards, int[] upgradeLastLevels)
    {
        Bullets = bullets;
        Weapons = weapons;
        Ships = ships;
        this.waveRewards = waveRewards;
        this.upgradeLastLevels = upgradeLastLevels;
    }

    public KvCSVParserBullet Bullets { get; }

    public KvCSVParserWeapon Weapons { get; }

    public JxCSVLoader Ships { get; }

    /// <summary>Reads the tables from the folder of the game's "Data" files.</summary>
    public static ServerTables Load(string folder)
    {
        var bullets = new KvCSVParserBullet();
        bullets.LoadFromText("bullet", Read(folder, "bullet"), 0, false);
        var weapons = new KvCSVParserWeapon();
        weapons.LoadFromText("weapon", Read(folder, "weapon"), 0, false);
        var ships = new JxCSVLoader();
        ships.LoadFromText("player_ship", Read(folder, "player_ship"), 0, false);
        var stages = new JxCSVLoader();
        stages.LoadFromText("stage", Read(folder, "stage"), 0, false);
        if (File.Exists(Path.Combine(folder, "stage1k.csv")))
        {
            stages.LoadFromText("stage1k", Read(folder, "stage1k"), 0, true);
        }

        // A wave's reward is the "reward" of its first stage, as the game reads it.
        var rewards = new Dictionary<int, int>();
        foreach (var stage in stages.GetKeys().Order())
        {
            rewards.TryAdd(stages.GetDataInt(stage, "wave"), stages.GetDataInt(stage, "reward"));
        }

        var lastLevels = UpgradeTables.Select(name =>
        {
            var table = new JxCSVLoader();
            table.LoadFromText(name, Read(folder, name), 0, false);
            return table.GetLast();
        }).ToArray();
        return new ServerTables(bullets, weapons, ships, rewards, lastLevels);
    }

    /// <summary>The gem reward of clearing a wave before events and buffs; 1 when the table has none, as in the game.</summary>
    public int WaveReward(int wave) => waveRewards.TryGetValue(wave, out var r) && r >= 0 ? r : 1;

    /// <summary>The largest wave reward of waves 1 to <paramref name="wave"/>: a cleared wave may be one played again.</summary>
    public int BestWaveRewardUpTo(int wave)
    {
        var best = 1;
        foreach (var (w, r) in waveRewards)
        {
            if (w >= 1 && w <= wave && r > best)
            {
                best = r;
            }
        }

        return best;
    }

    /// <summary>The main weapon's bullet maximum at a ship level; 0 when the table lacks the level.</summary>
    public int MaxBullets(int shipLevel) => Math.Max(0, Ships.GetDataInt(shipLevel, "max_bullet_count"));

    /// <summary>The last level of an upgrade row (1 weapon power to 5 third skill).</summary>
    public int UpgradeLastLevel(int row) => row is >= 1 and <= 5 ? upgradeLastLevels[row - 1] : 0;

    private static string Read(string folder, string name)
    {
        var path = Path.Combine(folder, name + ".csv");
        return File.Exists(path) ? File.ReadAllText(path) : throw new FileNotFoundException($"the server needs the game's table {name}.csv in {folder}", path);
    }
}
