namespace Game;

/// <summary>"Data/bullet": the bullets, keyed by bullet id.</summary>
public class KvCSVParserBullet : KvCSVParserShopItem
{
    /// <summary>This id never counts as the strongest bullet on sale.</summary>
    public const int NeverStrongestId = 99999;

    public void Load() => Load("Data/bullet", 0, false);

    public int GetPower(int inID) => GetDataInt(inID, "Power");

    /// <summary>Price type; the shop reads it but does not act on it (guarded).</summary>
    public int GetPriceType(int inID) => this.GuardedInt(inID, "Price_Type");

    /// <summary>The strongest shown bullet the ship level may buy; the earlier row wins a tie; 0 when none has power.</summary>
    public int GetMaxPowrBulletID(int shipLevel)
    {
        var bestPower = 0;
        var result = 0;
        foreach (var key in listKeys)
        {
            if (key == NeverStrongestId || GetDataInt(key, "req_level") > shipLevel || GetDisplayLevel(key) < 1)
            {
                continue;
            }

            var power = GetPower(key);
            if (power > bestPower)
            {
                bestPower = power;
                result = key;
            }
        }

        return result;
    }
}
