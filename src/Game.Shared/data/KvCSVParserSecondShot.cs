namespace Game;

/// <summary>One cannon-ball line (weapon type 0 laser, 1 homing missile, 2 splash bomb), keyed by ball level from 0.</summary>
public class KvCSVParserSecondShot : JxCSVLoader
{
    [StaticCache("fixed table paths")]
    private static readonly string[] Files = ["Data/secondweapon_laser", "Data/secondweapon_horming", "Data/secondweapon_splashbomb"];

    /// <summary>Loads the table of weapon type <paramref name="id"/>; any other id loads nothing.</summary>
    public void Load(int id)
    {
        if (id >= 0 && id < Files.Length)
        {
            Load(Files[id], 0, false);
        }
    }

    public string? GetIcon(int inID) => GetDataStr(inID, "icon");

    /// <summary>Price of the upgrade to this level.</summary>
    public int GetUpgradePrice(int inID) => GetDataInt(inID, "upgrade_price");

    /// <summary>Damage of one shot at this level.</summary>
    public int GetDamage(int inID) => GetDataInt(inID, "atk_dmg");
}
