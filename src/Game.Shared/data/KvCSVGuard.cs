using System.Globalization;
using Engine;

namespace Game;

/// <summary>Reads shared by the balance parsers: the guarded int read and the balance rounding.</summary>
internal static class KvCSVGuard
{
    /// <summary>A cell read that survives any error: the id alone goes to the error log and the answer is -1.</summary>
    public static int GuardedInt(this JxCSVLoader table, int id, string column)
    {
        try
        {
            return table.GetDataInt(id, column);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError(id.ToString(CultureInfo.InvariantCulture));
            return -1;
        }
    }

    /// <summary>Nearest integer, halves to the even one, of a single-precision balance value.</summary>
    public static int RoundToEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>value + round(value x percent x 0.01) in single precision; <paramref name="bias"/> is added before rounding.</summary>
    public static int AddPercent(int value, int percent, float bias = 0f)
    {
        // the product is formed in single precision first, then scaled, as the balance sheets were computed
        float product = value * (float)percent;
        float scaled = product * 0.01f;
        return value + RoundToEven(bias + scaled);
    }
}
