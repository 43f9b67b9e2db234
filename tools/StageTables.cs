// Writes Data/stage.csv, Data/stage1k.csv and Data/boss.csv: 200 waves of rising difficulty.
// Run from the repository root: dotnet run tools/StageTables.cs
using System.Globalization;
using System.Text;

const int Waves = 200;
// The columns must keep the order of the row string built in the loop.
const string Header =
    "Stage,theme,stage_type,formation,mob,normal_mob_min,normal_mob_max,normal_hp,boss,boss_level,boss_mini,boss_mini_level," +
    "add_Knights_Prefab,add_Knights_spwan,add_Knights_Type,add_knight_hp,jump_gold,wave,atk_limit,Move_Duration,Boss_Image,reward,bomb_mob,bomb_prefab";

// Keeps the tables independent of the machine's culture: some write another minus sign, and
// boss_mini_level can be -1.
var inv = CultureInfo.InvariantCulture;
var first = new StringBuilder(Header + "\n");
// Takes the rows from stage 1000 on. The split ignores waves: wave 152 covers stages 992 to 1000,
// so only its last row lands here.
var rest = new StringBuilder(Header + "\n");
var boss = new StringBuilder("id,stage,hp,reward_gold,reward_gem,summon_turn,summon_min,summon_max,summon_hp_min,summon_hp_max,summon_prefab_01,summon_prefab_02,summon_prefab_03,boss_prefab,boss_image\n");
var stage = 0;
for (var w = 1; w <= Waves; w++)
{
    var bossWave = w % 10 == 0;
    var bonusWave = w % 10 == 7;
    // Ordinary waves gain a stage every 25 waves, from 5 up to 9 from wave 101 on.
    var length = bossWave ? 4 : bonusWave ? 3 : w == 1 ? 4 : 5 + Math.Min(4, (w - 1) / 25);
    var type = bossWave ? 2 : bonusWave ? 1 : 0;
    var band = Math.Min(9, (w - 1) / 20);
    var atkLimit = bonusWave || w <= 2 ? 0 : w <= 20 ? 1 : w <= 60 ? 2 : w <= 120 ? 3 : 4;
    var bombs = bossWave || bonusWave || w < 4 ? 0 : w < 30 ? 1 : w < 100 ? 2 : 3;
    for (var j = 0; j < length; j++)
    {
        stage++;
        var isFirst = j == 0;
        // Never the same row as a stage boss: this needs an even wave, that one a wave ending in
        // 5.
        var redirector = !bossWave && !bonusWave && w >= 12 && w % 4 == 0 && j == 2;
        var stageBoss = !bossWave && !bonusWave && w % 10 == 5 && j == length - 1;
        int mob, min, max, hp;
        if (bonusWave)
        {
            (mob, min, max, hp) = (1011, 2, 4, Math.Max(1, stage / 2));
        }
        else if (redirector)
        {
            (mob, min, max, hp) = (1013, 1, 2, 0);
        }
        else
        {
            // Neighbouring rows alternate between two mobs, 1001 and 1002 in waves 1 to 20; from
            // wave 181 the cap holds both at 1010.
            mob = 1001 + Math.Min(9, band + (j % 2));
            min = stageBoss ? 1 : w < 30 ? 1 : 2;
            max = stageBoss ? 2 : w < 30 ? 3 : 4;
            hp = 0;
        }

        var bossId = stageBoss ? 3001 + (w / 10 % 10) : 0;
        var bossLevel = stageBoss ? stage * 6 : 0;
        // The same picture as the boss wave that closes these ten: waves 15 and 20 both give
        // boss_alert_02.
        var bossImage = stageBoss ? $"boss_alert_{w / 10 % 10 + 1:D2}" : "";
        var mini = !bonusWave && !redirector && w >= 3 && j % 2 == 1;
        var miniId = mini ? 2001 + Math.Min(4, (w - 1) / 40) : 0;
        var miniLevel = mini ? stage * 3 : -1;
        var jail = bonusWave || redirector ? 0 : w == 1 ? 25 : bossWave ? 10 : 15;
        // The cap matters in late boss waves: wave 160 would get 5 but has only 4 stages.
        var formation = isFirst ? (bonusWave ? length : Math.Min(length, 2 + (w - 1) / 50)) : 0;
        // The boss wave is tested before w % 5, because its number is a multiple of 5 too.
        var reward = !isFirst ? 0 : bossWave ? 5 : bonusWave ? 2 : w % 5 == 0 ? 3 : 1;
        var row = string.Create(inv,
            $"{stage},{(w - 1) / 20 % 5},{type},{formation},{mob},{min},{max},{hp},{bossId},{bossLevel},{miniId},{miniLevel}," +
            $"KNIGHT_JAIL,{jail},10,{Math.Max(1, stage / 2)},{100 + (stage * 20)},{w},{atkLimit},0.5,{bossImage}," +
            $"{reward},{(isFirst ? bombs : 0)},{(isFirst && bombs > 0 ? "MOB_BOMB" : "")}\n");
        (stage < 1000 ? first : rest).Append(row);
    }

    if (bossWave)
    {
        var n = w / 10;
        var late = w > 100;
        var summons = new[] { "SUMMON_IMP", "SUMMON_SPIDER", "SUMMON_WISP" };
        // stage still holds the wave's last number here: wave 10 ends at stage 46, so its boss
        // gets 1380 hp and its summons 46 to 92.
        boss.Append(string.Create(inv,
            $"{n},{w},{stage * 30},{50 * w},{5 + (w / 20)},{(late ? 3 : 2)},{(late ? 2 : 1)},{(late ? 4 : 3)},{stage},{stage * 2}," +
            $"{summons[n % 3]},{summons[(n + 1) % 3]},{summons[(n + 2) % 3]},BOSS_{BossName((n - 1) % 10)},boss_alert_{(n - 1) % 10 + 1:D2}\n"));
    }
}

File.WriteAllText("Data/stage.csv", first.ToString());
File.WriteAllText("Data/stage1k.csv", rest.ToString());
File.WriteAllText("Data/boss.csv", boss.ToString());
Console.WriteLine($"{stage} stages in {Waves} waves");

// Ten names serve twenty boss waves, so wave 110 starts again at SLIME_KING; i must be 0 to 9.
static string BossName(int i) => new[]
{
    "SLIME_KING", "GOBLIN_CHIEF", "BONE_LORD", "ORC_WARLORD", "STONE_TITAN", "SHADOW", "TROLL_KING", "DRAGON", "DEMON_LORD", "DARK_KING",
}[i];
