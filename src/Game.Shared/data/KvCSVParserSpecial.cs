namespace Game;

/// <summary>"Data/special" read for the shop and the displays: heroes keyed by hero id (which is also their bullet id).</summary>
public class KvCSVParserSpecial : KvCSVParserShopItem
{
    public void Load() => Load("Data/special", 0, false);

    /// <summary>Price type; the shop reads it but does not act on it (guarded).</summary>
    public int GetPriceType(int inID) => this.GuardedInt(inID, "Price_Type");

    /// <summary>String id of the first skill's text (guarded).</summary>
    public int GetSkillDesc(int inID) => this.GuardedInt(inID, "skill_text");

    /// <summary>String id of the second skill's text (guarded).</summary>
    public int GetSkillDesc2(int inID) => this.GuardedInt(inID, "skill_text2");

    /// <summary>Row of "Data/upgrade" that holds the hero's upgrade percents.</summary>
    public int GetUpgradeID(int inID) => GetDataInt(inID, "Upgrade");

    /// <summary>The "new" mark: the server entry's flag when there is one, else the table's.</summary>
    public bool IsNewArrive(int inID)
    {
        var entry = FindServerStatus(inID);
        return entry is null ? GetDataInt(inID, "new") == 1 : entry.m_iNew == 1;
    }

    /// <summary>Whether the hero is shown and unlocks at exactly this ship level.</summary>
    public bool IsNewUnlocked(int inID, int level) => GetDisplayLevel(inID) > 0 && GetDataInt(inID, "req_level") == level;

    /// <summary>Shown heroes that unlock at exactly this ship level, in file order.</summary>
    public List<int> GetUnlockList(int level) => UnlockListAt(level);

    /// <summary>A tenth of the gold price, halves to even, held between 1 and the largest int.</summary>
    public int GetSellPriceGold(int inID)
    {
        float price = GetDataInt(inID, "Price_Gold") * 0.1f;
        var rounded = MathF.Round(price, MidpointRounding.ToEven);
        // compared as float before the cast, so no price can wrap around
        if (rounded < 1f)
        {
            return 1;
        }

        return rounded >= int.MaxValue ? int.MaxValue : (int)rounded;
    }
}
