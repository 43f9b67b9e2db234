namespace Game;

/// <summary>
/// Base of the tables whose rows the shop lists (knights, heroes, bullets): the server's display list
/// overrides a row's "display" value.
/// </summary>
public abstract class KvCSVParserShopItem : JxCSVLoader
{
    /// <summary>Where the server's display list is read from; the table hub points it at its live list.</summary>
    public Func<IReadOnlyList<KnightDisplayStatusFromWeb>?> displayStatusSource { get; set; } = static () => null;

    /// <summary>The first server entry for the id, or null.</summary>
    protected KnightDisplayStatusFromWeb? FindServerStatus(int inID)
    {
        var list = displayStatusSource();
        if (list is null)
        {
            return null;
        }

        foreach (var entry in list)
        {
            if (entry is not null && entry.m_iKnightID == inID)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>The display level: the server entry's when there is one, else the table's "display"; above 0 means shown.</summary>
    public int GetDisplayLevel(int inID)
    {
        var tableValue = GetDataInt(inID, "display");
        var entry = FindServerStatus(inID);
        return entry is null ? tableValue : entry.GetDisplayLevel();
    }

    /// <summary>The "req_level" of the row (guarded).</summary>
    public int GetReqLevelBuy(int inID) => this.GuardedInt(inID, "req_level");

    /// <summary>Ship level from which the gold price applies; below it the gem price applies (guarded).</summary>
    public int GetReqLevelGoldBuy(int inID) => this.GuardedInt(inID, "req_level2");

    public int GetPriceGold(int inID) => this.GuardedInt(inID, "Price_Gold");

    public int GetPriceGem(int inID) => this.GuardedInt(inID, "Price_Gem");

    /// <summary>String id of the name (guarded).</summary>
    public int GetName(int inID) => this.GuardedInt(inID, "name");

    public string? GetIcon(int inID) => GetDataStr(inID, "icon");

    /// <summary>The shown rows, in file order, that unlock exactly at this ship level.</summary>
    protected List<int> UnlockListAt(int level)
    {
        var list = new List<int>();
        foreach (var key in listKeys)
        {
            if (GetDataInt(key, "req_level") == level && GetDisplayLevel(key) > 0)
            {
                list.Add(key);
            }
        }

        return list;
    }
}
