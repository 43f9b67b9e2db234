using Engine;
using Game;

namespace GameServer;

/// <summary>The game's tables the server checks uploads and confirmations against, read from the shipped files.</summary>
public sealed class ServerTables
{
    private static readonly string[] UpgradeTables = ["main_weapon_power_upgrade", "main_weapon_count_upgrade", "skill_1_upgrade", "skill_2_upgrade", "skill_3_upgrade"];

    private readonly Dictionary<int, int> waveRewards;
    private readonly int[] upgradeLastLevels;

    private readonly Dictionary<int, int> leastCounts;
    private readonly JxCSVLoader missions;

    private ServerTables(KvCSVParserBullet bullets, KvCSVParserWeapon weapons, JxCSVLoader ships, Dictionary<int, int> waveRewards, int[] upgradeLastLevels,
        Dictionary<int, int> leastCounts, JxCSVLoader missions)
    {
        this.leastCounts = leastCounts;
        this.missions = missions;
        Bullets = bullets;
        Weapons = weapons;
        Ships = ships;
        this.waveRewards = waveRewards;
        this.upgradeLastLevels = upgradeLastLevels;
    }

    public KvCSVParserBullet Bullets { get; }

    public KvCSVParserWeapon Weapons { get; }

    public JxCSVLoader Ships { get; }

    /// <summary>The game's own table readers, for prices and level limits.</summary>
    public KvCSVParserSpecial Specials { get; private init; } = new();

    public KvCSVParserSynthesis Synthesis { get; private init; } = new();

    public KvCSVParserPlayerShip Ship { get; private init; } = new();

    public KvCSVParserWeaponPower WeaponPower { get; private init; } = new();

    public KvCSVParserWeaponCount WeaponCount { get; private init; } = new();

    public KvCSVParserUpgrade HeroUpgrades { get; private init; } = new();

    /// <summary>The grade table: the gold of the next grade ("Gold"), keyed by the grade.</summary>
    public KvCSVParserGrade Grades { get; private init; } = new();

    /// <summary>The cannon table ("Bullet", "Gem" by cannon level), the cannon slots' kinds and each kind's ball table (laser, homing missile, splash bomb).</summary>
    public KvCSVParserCannon Cannons { get; private init; } = new();

    public KvCSVParserSecondWeapon CannonSlots { get; private init; } = new();

    public IReadOnlyList<KvCSVParserSecondShot> Balls { get; private init; } = [];

    /// <summary>The game's tuning defaults (shops, the challenge's paid tries), as the game ships them.</summary>
    public KvConfig Config { get; } = new();

    private Dictionary<int, int> jumpGold = [];
    private Dictionary<int, int> stageRows = [];
    private Dictionary<int, (int Gold, int Gem)> bossRewards = [];

    /// <summary>The stage rows of a wave (0 for a wave the table lacks).</summary>
    public int StageRows(int wave) => stageRows.GetValueOrDefault(wave);

    /// <summary>The gold and gems the bosses of a wave give when defeated.</summary>
    public (int Gold, int Gem) BossReward(int wave) => bossRewards.GetValueOrDefault(wave);

    /// <summary>The gold a continue costs in a wave: its first stage's "jump_gold"; -1 for a wave without stages.</summary>
    public int ContinueGold(int wave) => jumpGold.TryGetValue(wave, out var g) ? g : -1;

    /// <summary>The three skill lines (thunder, spear trap, heal), keyed by level.</summary>
    public IReadOnlyList<KvCSVParserSkill> Skills { get; private init; } = [];

    /// <summary>Reads the tables from the folder of the game's "Data" files.</summary>
    public static ServerTables Load(string folder)
    {
        var told = new HashSet<string>(StringComparer.Ordinal);
        var bullets = new KvCSVParserBullet();
        Fill(bullets, folder, "bullet", told);
        var weapons = new KvCSVParserWeapon();
        Fill(weapons, folder, "weapon", told);
        // One reader of the ship table serves both its plain reads and the game's getters: each fault is told once.
        var shipTable = new KvCSVParserPlayerShip();
        Fill(shipTable, folder, "player_ship", told);
        JxCSVLoader ships = shipTable;
        var stages = new JxCSVLoader();
        Fill(stages, folder, "stage", told);
        if (File.Exists(Path.Combine(folder, "stage1k.csv")))
        {
            Fill(stages, folder, "stage1k", told, add: true);
        }

        // A wave's reward is the "reward" of its first stage, as the game reads it.
        var rewards = new Dictionary<int, int>();
        var least = new Dictionary<int, int>();
        var jumpGold = new Dictionary<int, int>();
        var rows = new Dictionary<int, int>();
        foreach (var stage in stages.GetKeys().Order())
        {
            var wave = stages.GetDataInt(stage, "wave");
            rows[wave] = rows.GetValueOrDefault(wave) + 1;
            rewards.TryAdd(wave, stages.GetDataInt(stage, "reward"));
            jumpGold.TryAdd(wave, stages.GetDataInt(stage, "jump_gold"));
            least[wave] = least.GetValueOrDefault(wave) + Math.Max(0, stages.GetDataInt(stage, "normal_mob_min"));
        }

        // A boss stands on its stage's row: its reward counts in that stage's wave.
        var bosses = new JxCSVLoader();
        bosses.LoadFromText("boss", Read(folder, "boss"), 0, false);
        var bossRewards = new Dictionary<int, (int Gold, int Gem)>();
        foreach (var boss in bosses.GetKeys())
        {
            var stage = bosses.GetDataInt(boss, "stage");
            if (stages.Contains(stage))
            {
                var wave = stages.GetDataInt(stage, "wave");
                var (gold, gem) = bossRewards.GetValueOrDefault(wave);
                bossRewards[wave] = (gold + Math.Max(0, bosses.GetDataInt(boss, "reward_gold")), gem + Math.Max(0, bosses.GetDataInt(boss, "reward_gem")));
            }
        }

        var grades = new KvCSVParserGrade();
        Fill(grades, folder, "grade", told);
        var upgrades = new KvCSVParserUpgrade();
        Fill(upgrades, folder, "upgrade", told);
        var specials = new KvCSVParserSpecial();
        Fill(specials, folder, "special", told);
        var synthesis = new KvCSVParserSynthesis();
        Fill(synthesis, folder, "synthesis", told);
        var power = new KvCSVParserWeaponPower();
        Fill(power, folder, "main_weapon_power_upgrade", told);
        var count = new KvCSVParserWeaponCount();
        Fill(count, folder, "main_weapon_count_upgrade", told);
        var skills = new KvCSVParserSkill[3];
        for (var i = 0; i < skills.Length; i++)
        {
            skills[i] = new KvCSVParserSkill();
            Fill(skills[i], folder, UpgradeTables[2 + i], told);
        }

        var cannons = new KvCSVParserCannon();
        Fill(cannons, folder, "cannon", told);
        var cannonSlots = new KvCSVParserSecondWeapon();
        Fill(cannonSlots, folder, "secondweapon", told);
        var balls = new[] { "secondweapon_laser", "secondweapon_horming", "secondweapon_splashbomb" }.Select(name =>
        {
            var table = new KvCSVParserSecondShot();
            Fill(table, folder, name, told);
            return table;
        }).ToArray();

        var missions = new JxCSVLoader();
        Fill(missions, folder, "dailymission", told);

        // The upgrade lines' last levels, from the readers already loaded (power, count, the three skills).
        var lastLevels = new JxCSVLoader[] { power, count }.Concat(skills).Select(t => t.GetLast()).ToArray();
        return new ServerTables(bullets, weapons, ships, rewards, lastLevels, least, missions)
        {
            Specials = specials,
            Synthesis = synthesis,
            Ship = shipTable,
            WeaponPower = power,
            WeaponCount = count,
            Skills = skills,
            HeroUpgrades = upgrades,
            Grades = grades,
            jumpGold = jumpGold,
            stageRows = rows,
            bossRewards = bossRewards,
            Cannons = cannons,
            CannonSlots = cannonSlots,
            Balls = balls,
        };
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

    /// <summary>The gold reference of a wave as the game computes it (waves below 1 count as 1; 0 for a wave without stages).</summary>
    public int GoldReference(int wave)
    {
        wave = Math.Max(1, wave);
        return leastCounts.TryGetValue(wave, out var sum) ? KvStageGold.MinGoldOf(sum, wave, KvStageGold.DefaultBaseKillPoint) : 0;
    }

    /// <summary>A daily mission's goal (row 10001 + index); at least 1.</summary>
    public int MissionGoal(int index) => Math.Max(1, missions.GetDataInt(KvCSVParserDailyMission.FirstMissionId + index, "required_count"));

    /// <summary>A daily mission's reward currency as the table names it ("gem" or "gold").</summary>
    public string MissionRewardType(int index) => missions.GetDataStr(KvCSVParserDailyMission.FirstMissionId + index, "reward_type") ?? "";

    /// <summary>The main weapon's bullet maximum at a ship level; 0 when the table lacks the level.</summary>
    public int MaxBullets(int shipLevel) => Math.Max(0, Ships.GetDataInt(shipLevel, "max_bullet_count"));

    /// <summary>The last level of an upgrade row (1 weapon power to 5 third skill).</summary>
    public int UpgradeLastLevel(int row) => row is >= 1 and <= 5 ? upgradeLastLevels[row - 1] : 0;

    // Reads one table as the game names it ("Data/bullet.csv"), says once what is wrong with its file, and refuses a
    // table with no usable rows as it refuses a missing one: every table read here decides what the server accepts.
    private static void Fill(JxCSVLoader table, string folder, string name, HashSet<string> told, bool add = false)
    {
        var before = table.GetValues().Count;
        table.LoadFromText("Data/" + name, Read(folder, name), 0, add);
        foreach (var (file, problem) in table.FileProblems)
        {
            if (told.Add(file))
            {
                Debug.LogError($"Table {file}: {problem}");
            }
        }

        if (!add && table.GetValues().Count == before)
        {
            var why = table.FileProblems.Count > 0 ? table.FileProblems[^1].Problem : "no rows";
            throw new InvalidDataException($"the server needs rows in the game's table {name}.csv in {folder}: it has {why}");
        }
    }

    private static string Read(string folder, string name)
    {
        var path = Path.Combine(folder, name + ".csv");
        return File.Exists(path) ? File.ReadAllText(path) : throw new FileNotFoundException($"the server needs the game's table {name}.csv in {folder}", path);
    }
}
