using System.Text;

namespace Engine.Raylib.Text;

/// <summary>
/// Turns logical-order text with Arabic into what a glyph-by-codepoint renderer can draw: letters in
/// their joined presentation forms and each line laid out right to left (Latin and digit runs keep
/// their order). raylib draws codepoints one by one and does neither.
/// </summary>
internal static class ArabicShaper
{
    // Isolated presentation form of U+0621..U+064A (0 = no form); dual-joining letters have 4 forms
    // (isolated, final, initial, medial), right-joining ones 2 (isolated, final).
    private static readonly ushort[] Isolated =
    [
        0xFE80, 0xFE81, 0xFE83, 0xFE85, 0xFE87, 0xFE89, 0xFE8D, 0xFE8F, 0xFE93, 0xFE95, 0xFE99, 0xFE9D, 0xFEA1, 0xFEA5,
        0xFEA9, 0xFEAB, 0xFEAD, 0xFEAF, 0xFEB1, 0xFEB5, 0xFEB9, 0xFEBD, 0xFEC1, 0xFEC5, 0xFEC9, 0xFECD,
        0, 0, 0, 0, 0, 0, // 063B..0640 (0640 tatweel handled apart)
        0xFED1, 0xFED5, 0xFED9, 0xFEDD, 0xFEE1, 0xFEE5, 0xFEE9, 0xFEED, 0xFEEF, 0xFEF1,
    ];

    private enum Joining
    {
        None,
        Right,
        Dual,
        Transparent,
    }

    /// <summary>True when the text has a character that needs this shaping.</summary>
    public static bool NeedsShaping(string text)
    {
        foreach (var ch in text)
        {
            if (ch is >= '\u0600' and <= '\u06FF')
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The text shaped and reordered for drawing, line by line.</summary>
    public static string Shape(string text)
    {
        if (!NeedsShaping(text))
        {
            return text;
        }

        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = Reorder(JoinForms(lines[i]));
        }

        return string.Join('\n', lines);
    }

    /// <summary>Replaces Arabic letters with their contextual forms and lam-alef ligatures (logical order kept).</summary>
    public static string JoinForms(string line)
    {
        var sb = new StringBuilder(line.Length);
        for (var i = 0; i < line.Length; i++)
        {
            var ch = line[i];
            var joining = JoiningOf(ch);
            if (joining is Joining.None or Joining.Transparent || ch == '\u0640')
            {
                sb.Append(ch);
                continue;
            }

            var prev = Neighbour(line, i, -1);
            var joinsPrev = prev >= 0 && JoiningOf(line[prev]) == Joining.Dual;
            var next = Neighbour(line, i, 1);

            // Lam followed by alef becomes one ligature, isolated or final.
            if (ch == '\u0644' && next >= 0 && LamAlef(line[next]) is var lig and > 0)
            {
                sb.Append((char)(lig + (joinsPrev ? 1 : 0)));
                // Marks between lam and alef are kept; the alef itself is consumed.
                for (var k = i + 1; k < next; k++)
                {
                    sb.Append(line[k]);
                }

                i = next;
                continue;
            }

            var joinsNext = joining == Joining.Dual && next >= 0 && JoiningOf(line[next]) is Joining.Dual or Joining.Right;
            var iso = Isolated[ch - 0x0621];
            int form = joining == Joining.Dual
                ? (joinsPrev, joinsNext) switch
                {
                    (true, true) => 3,
                    (true, false) => 1,
                    (false, true) => 2,
                    _ => 0,
                }
                : joinsPrev ? 1 : 0;
            sb.Append((char)(iso + form));
        }

        return sb.ToString();
    }

    /// <summary>
    /// Visual order of one line: its direction is that of its first strong character; right-to-left
    /// runs are reversed, and in a right-to-left line the runs are laid out from the right.
    /// </summary>
    public static string Reorder(string line)
    {
        // Direction per character: +1 left-to-right (Latin letters, digits), -1 right-to-left, 0 neutral.
        var dir = new int[line.Length];
        var paragraph = 0;
        for (var i = 0; i < line.Length; i++)
        {
            var ch = line[i];
            dir[i] = IsRtl(ch) ? -1 : char.IsLetterOrDigit(ch) ? 1 : 0;
            if (paragraph == 0)
            {
                paragraph = dir[i];
            }
        }

        if (paragraph == 0)
        {
            return line;
        }

        // A neutral between two characters of one direction takes it; any other takes the line's.
        for (var i = 0; i < line.Length; i++)
        {
            if (dir[i] != 0)
            {
                continue;
            }

            var before = 0;
            for (var k = i - 1; k >= 0 && before == 0; k--)
            {
                before = dir[k];
            }

            var after = 0;
            for (var k = i + 1; k < line.Length && after == 0; k++)
            {
                after = dir[k];
            }

            dir[i] = before != 0 && before == after ? before : paragraph;
        }

        var runs = new List<string>();
        var start = 0;
        for (var i = 1; i <= line.Length; i++)
        {
            if (i == line.Length || Math.Sign(dir[i]) != Math.Sign(dir[start]))
            {
                var run = line[start..i];
                runs.Add(dir[start] < 0 ? ReverseMirrored(run) : run);
                start = i;
            }
        }

        if (paragraph < 0)
        {
            runs.Reverse();
        }

        return string.Concat(runs);
    }

    private static string ReverseMirrored(string run)
    {
        var chars = run.ToCharArray();
        Array.Reverse(chars);
        for (var i = 0; i < chars.Length; i++)
        {
            chars[i] = chars[i] switch
            {
                '(' => ')',
                ')' => '(',
                '[' => ']',
                ']' => '[',
                '<' => '>',
                '>' => '<',
                '{' => '}',
                '}' => '{',
                _ => chars[i],
            };
        }

        return new string(chars);
    }

    private static bool IsRtl(char ch) => ch is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    private static int LamAlef(char ch) => ch switch
    {
        '\u0622' => 0xFEF5,
        '\u0623' => 0xFEF7,
        '\u0625' => 0xFEF9,
        '\u0627' => 0xFEFB,
        _ => 0,
    };

    private static int Neighbour(string line, int i, int step)
    {
        for (var k = i + step; k >= 0 && k < line.Length; k += step)
        {
            if (JoiningOf(line[k]) != Joining.Transparent)
            {
                return k;
            }
        }

        return -1;
    }

    private static Joining JoiningOf(char ch)
    {
        if (ch is >= '\u064B' and <= '\u065F' or '\u0670')
        {
            return Joining.Transparent;
        }

        if (ch == '\u0640')
        {
            return Joining.Dual;
        }

        if (ch is < '\u0621' or > '\u064A' || Isolated[ch - 0x0621] == 0)
        {
            return Joining.None;
        }

        return ch switch
        {
            '\u0621' => Joining.None,
            '\u0622' or '\u0623' or '\u0624' or '\u0625' or '\u0627' or '\u0629' or '\u062F' or '\u0630' or '\u0631' or '\u0632' or '\u0648' or '\u0649' => Joining.Right,
            _ => Joining.Dual,
        };
    }
}
