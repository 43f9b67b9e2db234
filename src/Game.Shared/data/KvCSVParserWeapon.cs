namespace Game;

/// <summary>"Data/weapon": the knights, keyed by knight id.</summary>
public class KvCSVParserWeapon : KvCSVParserShopItem
{
    public void Load() => Load("Data/weapon", 0, false);

    /// <summary>First wave of the knight's use window.</summary>
    public int GetMinStage(int inID) => this.GuardedInt(inID, "Using_stage_min");

    /// <summary>Last wave of the knight's use window.</summary>
    public int GetMaxStage(int inID) => this.GuardedInt(inID, "Using_stage_max");

    /// <summary>The bullet id (a row of "Data/bullet" and "Data/special") the knight fires.</summary>
    public int GetAmmoID(int inID) => this.GuardedInt(inID, "use_armo_index");

    /// <summary>Most bullets the knight holds.</summary>
    public int GetMaxAmmo(int inID) => this.GuardedInt(inID, "max_armo");

    /// <summary>Knights shown that unlock at exactly this ship level, in file order.</summary>
    public List<int> GetUnlockList(int level) => UnlockListAt(level);
}
