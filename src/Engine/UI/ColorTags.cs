using System.Globalization;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>A stretch of a text's plain characters drawn in a tag's colour.</summary>
internal readonly record struct ColorRun(int Start, int End, Color Color);

/// <summary>
/// The colour tags of texts: <c>&lt;color=#rrggbb&gt;...&lt;/color&gt;</c> (also #rrggbbaa), nested. A tag that
/// does not parse stays in the text as written, so a stray "&lt;" is never lost.
/// </summary>
internal static class ColorTags
{
    private const string Open = "<color=#";
    private const string Close = "</color>";

    /// <summary>The text without its tags; the coloured stretches go into <paramref name="runs"/> (innermost tag wins).</summary>
    public static string Parse(string text, List<ColorRun> runs)
    {
        runs.Clear();
        if (text.IndexOf(Open, StringComparison.OrdinalIgnoreCase) < 0)
        {
            return text;
        }

        var plain = new System.Text.StringBuilder(text.Length);
        var open = new Stack<(int Start, Color Color)>();
        var i = 0;
        while (i < text.Length)
        {
            if (TryOpen(text, i, out var colour, out var length))
            {
                if (open.Count > 0)
                {
                    Cut(runs, open, plain.Length);
                }

                open.Push((plain.Length, colour));
                i += length;
            }
            else if (open.Count > 0 && string.Compare(text, i, Close, 0, Close.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                Cut(runs, open, plain.Length);
                open.Pop();
                if (open.Count > 0)
                {
                    var outer = open.Pop();
                    open.Push((plain.Length, outer.Color));
                }

                i += Close.Length;
            }
            else
            {
                plain.Append(text[i]);
                i++;
            }
        }

        // An unclosed tag colours to the end.
        while (open.Count > 0)
        {
            Cut(runs, open, plain.Length);
            open.Pop();
        }

        return plain.ToString();
    }

    /// <summary>The colour at a plain index (null: the text's own) and where that colour stops, before <paramref name="end"/>.</summary>
    public static (Color? Colour, int Until) At(List<ColorRun> runs, int pos, int end)
    {
        var until = end;
        foreach (var run in runs)
        {
            if (run.Start <= pos && pos < run.End)
            {
                return (run.Color, Math.Min(run.End, end));
            }

            if (run.Start > pos)
            {
                until = Math.Min(until, run.Start);
            }
        }

        return (null, until);
    }

    // Closes the innermost open stretch at the plain index it reached.
    private static void Cut(List<ColorRun> runs, Stack<(int Start, Color Color)> open, int at)
    {
        var (start, colour) = open.Peek();
        if (at > start)
        {
            runs.Add(new ColorRun(start, at, colour));
        }
    }

    private static bool TryOpen(string text, int i, out Color colour, out int length)
    {
        colour = default;
        length = 0;
        if (string.Compare(text, i, Open, 0, Open.Length, StringComparison.OrdinalIgnoreCase) != 0)
        {
            return false;
        }

        var hexStart = i + Open.Length;
        var close = text.IndexOf('>', hexStart);
        var digits = close - hexStart;
        if (close < 0 || (digits != 6 && digits != 8)
            || !uint.TryParse(text.AsSpan(hexStart, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (digits == 6)
        {
            v = (v << 8) | 0xFF;
        }

        colour = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        length = close + 1 - i;
        return true;
    }
}
