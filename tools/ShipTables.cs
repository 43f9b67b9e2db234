// Writes Data/player_ship.csv and Data/level.csv: 75 ship levels, so the last challenge tier (ship level 75) opens.
// Run from the repository root: dotnet run tools/ShipTables.cs
using System.Globalization;
using System.Text;

const int Levels = 75;

// The upgrade lines' last levels (main_weapon_power_upgrade, main_weapon_count_upgrade, skill_N_upgrade): a ship
// level's caps never name a row those tables lack.
const int LastPowerLevel = 60;
const int LastCountLevel = 15;
const int LastSkillLevel = 10;
const int MostLives = 5;

var inv = CultureInfo.InvariantCulture;
var ship = new StringBuilder(
    "id,model_prefab,name_string,large_icon,small_icon,req_upgrade_value,req_upgrade_gold,req_upgrade_gem,hp,life," +
    "base_main_weapon_atk_power,base_main_weapon_count,add_main_weapon_atk_upgrade_lv_limit,add_main_weapon_count_upgrade_lv_limit,skill_max_lv_limit,max_bullet_count\n");
var level = new StringBuilder("id,Knight_Max,exp,skill_1_Power,skill_2_Power,HP,ad_reward\n");
for (var l = 1; l <= Levels; l++)
{
    // Five launcher models, six levels each; the fifth stays from level 25 on.
    var model = Math.Min(5, ((l - 1) / 6) + 1);
    var parts = l == 1 ? 0 : 5 * l * l;
    var hp = 100 + (30 * (l - 1));
    ship.Append(string.Create(inv,
        $"{l},PLAYER_SHIP_{model:D2},{23000 + model},ship_large_{model:D2},ship_small_{model:D2},{parts},{parts * 100},{(l == 1 ? 0 : 20 * l)},{hp}," +
        $"{Math.Min(MostLives, 3 + ((l - 1) / 10))},{(l + 1) / 2},{5 + (l / 3)},{Math.Min(LastPowerLevel, 2 * l)},{Math.Min(LastCountLevel, l / 2)}," +
        $"{Math.Min(LastSkillLevel, 1 + (l / 3))},{10 + (2 * l)}\n"));
    level.Append(string.Create(inv, $"{l},{l + 5},{120 * l * l},{30 + (20 * l)},{50 + (25 * l)},{hp},{100 + (50 * l)}\n"));
}

File.WriteAllText("Data/player_ship.csv", ship.ToString());
File.WriteAllText("Data/level.csv", level.ToString());
Console.WriteLine($"{Levels} ship levels");
