namespace Game;

/// <summary>The stage's gold reference, which the game shows and its server caps stage reports by: one rule for both.</summary>
public static class KvStageGold
{
    /// <summary>Gold a kill is worth when the tuning says nothing else.</summary>
    public const int DefaultBaseKillPoint = 10;

    /// <summary>The gold reference from a wave's summed least block counts (the game server computes it the same way).</summary>
    public static int MinGoldOf(int sumOfLeastCounts, int waveNo, int baseKillPoint)
    {
        var scaled = unchecked(sumOfLeastCounts * waveNo);
        return (int)MathF.Round(scaled * (float)baseKillPoint, MidpointRounding.ToEven);
    }
}
