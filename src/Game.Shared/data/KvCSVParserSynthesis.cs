namespace Game;

/// <summary>"Data/synthesis": bullet synthesis, keyed by the bullet id that is upgraded.</summary>
public class KvCSVParserSynthesis : JxCSVLoader
{
    public void Load() => Load("Data/synthesis", 0, false);

    /// <summary>Bullets of the source kind used up.</summary>
    public int GetNeedQty(int inID) => this.GuardedInt(inID, "need_qty");

    /// <summary>Bullets of the result kind produced.</summary>
    public int GetResultQty(int inID) => this.GuardedInt(inID, "result_qty");

    /// <summary>Bullet id produced.</summary>
    public int GetResultBullet(int inID) => this.GuardedInt(inID, "result");

    public int GetPriceGold(int inID) => this.GuardedInt(inID, "price_gold");

    public int GetPriceGem(int inID) => this.GuardedInt(inID, "price_gem");
}
