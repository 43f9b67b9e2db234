using System.Globalization;
using Engine.UI;

namespace Game;

/// <summary>The game master's number writing and digit pops.</summary>
public partial class KvGameMaster
{
    public const string DigitEffectYellow = "DIGIT_EFFECT_YELLOW";
    public const string DigitEffectYellowNormal = "DIGIT_EFFECT_YELLOW_NORMAL";
    public const string DigitEffectRed = "DIGIT_EFFECT_RED";

    [StaticCache("fixed unit table")]
    private static readonly (float Unit, string Suffix)[] DigitUnits =
    [
        (1_000f, "K"), (1_000_000f, "M"), (1_000_000_000f, "B"), (1_000_000_000_000f, "T"),
    ];

    /// <summary>
    /// A value abbreviated with K, M, B or T and one decimal; negative values and those below 1000 in
    /// plain digits. The unit is chosen after rounding, so 999,999 reads "1.0M", never "1000.0K".
    /// </summary>
    public static string DigitWithScaling(long value)
    {
        var c = CultureInfo.InvariantCulture;
        if (value < 1000L)
        {
            return value.ToString(c);
        }

        for (var i = 0; i < DigitUnits.Length; i++)
        {
            var (unit, suffix) = DigitUnits[i];
            var scaled = value / unit;

            // One decimal rounds 999.95 up to 1000.0: that belongs to the next unit.
            if (scaled < 999.95f || i == DigitUnits.Length - 1)
            {
                return scaled.ToString("F1", c) + suffix;
            }
        }

        return value.ToString(c);
    }

    /// <summary>Writes the abbreviated value into the text; nothing without a text.</summary>
    public static void SetDigitWithScaling(long value, Text? text)
    {
        if (text is not null)
        {
            text.text = DigitWithScaling(value);
        }
    }

    /// <summary>The abbreviated value as a string.</summary>
    public static void SetDigitWithScaling(long value, out string text) => text = DigitWithScaling(value);
}
