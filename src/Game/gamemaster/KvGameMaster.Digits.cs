using System.Globalization;
using Engine.UI;

namespace Game;

/// <summary>The game master's number writing and digit pops.</summary>
public partial class KvGameMaster
{
    public const string DigitEffectYellow = "DIGIT_EFFECT_YELLOW";
    public const string DigitEffectYellowNormal = "DIGIT_EFFECT_YELLOW_NORMAL";
    public const string DigitEffectRed = "DIGIT_EFFECT_RED";

    /// <summary>A value abbreviated with K, M, B or T and one decimal; negative values and those below 1000 in plain digits.</summary>
    public static string DigitWithScaling(long value)
    {
        var c = CultureInfo.InvariantCulture;
        return value switch
        {
            < 1000L => value.ToString(c),
            < 1_000_000L => (value / 1000f).ToString("F1", c) + "K",
            < 1_000_000_000L => (value / 1_000_000f).ToString("F1", c) + "M",
            < 1_000_000_000_000L => (value / 1_000_000_000f).ToString("F1", c) + "B",
            _ => (value / 1_000_000_000_000f).ToString("F1", c) + "T",
        };
    }

    /// <summary>Writes the abbreviated value into the text; nothing without a text.</summary>
    public static void SetDigitWithScaling(long value, Text? text)
    {
        if (text is not null)
        {
            text.text = DigitWithScaling(value);
        }
    }
}
