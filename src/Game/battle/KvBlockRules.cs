using System.Globalization;
using RwSocket;

namespace Game;

/// <summary>
/// The arithmetic of a block's hits, countdown and rewards, kept apart from the component so each
/// rule is checked on plain numbers.
/// </summary>
public static class KvBlockRules
{
    /// <summary>Marks and pop-ups never go beyond this world depth, so the far rows keep them in view.</summary>
    public const float MarkMaxZ = 32.5f;

    /// <summary>World units of one tile along each axis.</summary>
    public const float TileSize = 4f;

    /// <summary>Number texts kept once made; blocks, digits and pop-ups show the same few values again and again.</summary>
    private const int CachedNumbers = 1 << 16;

    [StaticCache("the texts of small numbers, made on first use")]
    private static readonly string?[] NumberTexts = new string?[CachedNumbers];

    /// <summary>Half the block's size in world units minus the shielded edge band.</summary>
    public static float ShieldHalfExtent(int sizeInTiles, float shieldSideRatio) =>
        (2f * sizeInTiles) - (shieldSideRatio * 4f * sizeInTiles);

    /// <summary>Whether a hit at the local point lies on one of the shielded sides.</summary>
    public static bool IsOnShieldedEdge(IReadOnlyList<KvUnitBlock.ShieldDirection> shields, float localX, float localZ, float halfX, float halfZ)
    {
        for (var i = 0; i < shields.Count; i++)
        {
            var hit = shields[i] switch
            {
                KvUnitBlock.ShieldDirection.FRONT => localZ < -halfZ,
                KvUnitBlock.ShieldDirection.BACK => localZ > halfZ,
                KvUnitBlock.ShieldDirection.RIGHT => localX > halfX,
                KvUnitBlock.ShieldDirection.LEFT => localX < -halfX,
                _ => false,
            };
            if (hit)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The volley's critical chance in whole percent, halves to the even one.</summary>
    public static int CriticalChancePercent(float buffCriticalChance) =>
        (int)MathF.Round(buffCriticalChance * 100f, MidpointRounding.ToEven);

    /// <summary>The damage of a volley critical: factor × (e × damage × 0.01), to the nearest integer.</summary>
    public static int CriticalDamage(int damage, float buffCriticalDamage, int e) =>
        (int)MathF.Round(buffCriticalDamage * (e * damage * 0.01f), MidpointRounding.ToEven);

    /// <summary>A percent draw: a uniform integer of [0, 2147483647) modulo 100.</summary>
    public static int DrawPercent() => Engine.GameRandom.Range(0, int.MaxValue) % 100;

    /// <summary>The damage the transfer carries on to the next block.</summary>
    public static int NextTransferDamage(int carried, float factor) => (int)MathF.Ceiling(factor * carried);

    /// <summary>
    /// The cell step of a transfer: straight on along the dominant axis of the knight's approach
    /// (rows grow toward -z, so a knight below the block walks the rows upward).
    /// </summary>
    public static (int stepX, int stepZ) TransferStep(float dx, float dz)
    {
        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? -1 : 1;
        return MathF.Abs(dx) > MathF.Abs(dz) ? (stepX, 0) : (0, stepZ);
    }

    /// <summary>The countdown text for the counter's value before the move: "3", "2", "1", then "@" on the attack.</summary>
    public static string CountdownText(int readValue) => readValue == 3 ? "@" : NumberText(3 - readValue);

    /// <summary>The decimal text of a number, made once for the common range.</summary>
    public static string NumberText(int value)
    {
        if ((uint)value < CachedNumbers)
        {
            return NumberTexts[value] ??= value.ToString(CultureInfo.InvariantCulture);
        }

        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The jail's reward for a draw in [0, 10000), with the gold share divided by the box buff and its loss shared by the four others.</summary>
    public static ItemType PickReward(int r, float boxBuff, float goldPercent, float bulletPercent, float gemPercent, float partsPercent, float strongPercent, ItemType fallback)
    {
        var gold = goldPercent / boxBuff;
        var share = (goldPercent - gold) / 4f;
        var g = (int)(gold * 100f);
        var b = g + (int)((bulletPercent + share) * 100f);
        var m = b + (int)((gemPercent + share) * 100f);
        var p = m + (int)((partsPercent + share) * 100f);
        var s = p + (int)((strongPercent + share) * 100f);
        return r < g ? ItemType.GOLD
            : r < b ? ItemType.BULLET
            : r < m ? ItemType.GEM
            : r < p ? ItemType.PARTS
            : r < s ? ItemType.STRONG_WEAPON
            : fallback;
    }

    /// <summary>Clamps a world point's depth so a mark or pop-up stays in view.</summary>
    public static System.Numerics.Vector3 LimitDepth(System.Numerics.Vector3 p) =>
        p.Z > MarkMaxZ ? p with { Z = MarkMaxZ } : p;
}
