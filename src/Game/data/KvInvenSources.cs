namespace Game;

/// <summary>
/// What the inventory reads outside itself: the balance tables (under the table hub's names), the kill-point
/// base and the run's mode (read live from the tuning values and the game master), the hero sale and the
/// daily-mission reset. The owners of the tables, the sale and the reset fill them in.
/// </summary>
public sealed class KvInvenSources
{
    private const int DefaultBaseKillPoint = 10;

    public KvCSVParserLevel? dataLevelTable;
    public KvCSVParserBullet? dataBulletTable;
    public KvCSVParserWeapon? dataWeaponTable;
    public KvCSVParserSpecial? dataSpecialTable;
    public KvCSVParserAmmo? dataAmmoTable;
    public KvCSVParserUpgrade? dataUpgradeTable;
    public KvCSVParserWeaponPower? dataWeaponPowerTable;
    public KvCSVParserWeaponCount? dataWeaponCountTable;
    public KvCSVParserPlayerShip? dataPlayerShipTable;
    public KvCSVParserSecondWeapon? dataSecondWeaponTable;
    public KvCSVParserSkill?[] dataWeaponSkillTables = new KvCSVParserSkill?[3];
    public KvCSVParserSecondShot?[] dataSecondShotTables = new KvCSVParserSecondShot?[3];

    /// <summary>Kill and gold-box points per wave: the live tuning value, its default 10 while there is none.</summary>
    public int baseKillPoint => KvConfig.Static?.baseKillPoint ?? DefaultBaseKillPoint;

    /// <summary>The wave that holds a stage number.</summary>
    public Func<int, int>? waveFromStage;

    /// <summary>Whether the current run is in challenge mode.</summary>
    public Func<bool>? isChallengeMode = static () => KvGameMaster.gameMode == GameMode.CHALLENGE;

    /// <summary>Percent off the hero price while the hero sale runs; null while it does not.</summary>
    public Func<int?>? heroSaleRate;

    /// <summary>Stores today's day key and zeroes the stored daily-mission values.</summary>
    public Action? initializeDailyMissionStatus;

    public KvCSVParserSkill? GetSkill(int type) => type is >= 0 and <= 2 ? dataWeaponSkillTables[type] : null;

    public KvCSVParserSecondShot? GetSecondWeaponShot(int type) => type is >= 0 and <= 2 ? dataSecondShotTables[type] : null;

    public int GetWaveFromStage(int stageNo) => waveFromStage?.Invoke(stageNo) ?? -1;
}
