using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>A text in a box: font by name, size in design units (the line height), colour, alignment, wrapping at the box's width.</summary>
public sealed class Text : Graphic
{
    private readonly List<string> lines = [];
    private readonly List<float> widths = [];
    private readonly List<ColorRun> runs = [];
    private string content = "";
    private string plain = "";
    private string? wrappedFor;
    private float wrappedWidth = -1f;
    private float wrappedSize = -1f;
    private FontHandle wrappedFont;
    private string? displayCheckedFor;
    private string? drawnFontName;
    private bool display;
    private bool glyphsRequested;
    private string? fittedFor;
    private Vector2 fittedBox;
    private int fittedBase;
    private FontHandle fittedFont;
    private float fittedSize;
    private bool brokeWord;

    /// <summary>Font file or family name; null uses the backend's default font.</summary>
    public string? fontName;

    /// <summary>Line height in local units.</summary>
    public int fontSize = 28;

    /// <summary>Where the text sits in its box.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Break lines at the box's width (else lines run past it).</summary>
    public bool wrap = true;

    /// <summary>Line spacing as a multiple of the line height.</summary>
    public float lineSpacing = 1f;

    /// <summary>
    /// The smallest share of <see cref="fontSize"/> a text shrinks to so that it fits its box: a longer
    /// translation (German, French) first shrinks, then wraps as the box allows.
    /// </summary>
    public const float MinFitScale = 0.6f;

    /// <summary>Below this line height (design units; 14 px in a 540 x 960 window) a text no longer reads on a phone: fitting never goes under it.</summary>
    public const float LegibleSize = 19f;

    /// <summary>Line height the text was drawn at by the last draw, in local units: <see cref="fontSize"/> or less when it was shrunk to fit.</summary>
    public float drawnSize { get; private set; }

    /// <summary>True when at the last draw the text did not fit its box even at its smallest size.</summary>
    public bool overflows { get; private set; }

    /// <summary>Width of the widest line at the last draw, in local units.</summary>
    public float drawnWidth { get; private set; }

    /// <summary>Texts never take touches unless asked (a label over a button leaves the touch to the button).</summary>
    public Text() => raycastTarget = false;

    /// <summary>The text shown; '\n' breaks a line.</summary>
    public string text
    {
        get => content;
        set
        {
            value ??= "";
            if (value != content)
            {
                content = value;
                plain = ColorTags.Parse(value, runs);
                glyphsRequested = false;
            }
        }
    }

    /// <summary>The text as drawn: <c>&lt;color=#rrggbb&gt;</c> tags taken out.</summary>
    public string plainText => plain;

    /// <summary>The font the text was last drawn with: its own, or the UI's display font for titles, buttons and numbers.</summary>
    public string? drawnFont => drawnFontName ?? fontName;

    /// <summary>Number of lines at the last draw.</summary>
    public int lineCount => lines.Count;

    /// <summary>Height the text took at the last draw, in design units.</summary>
    public float preferredHeight { get; private set; }

    /// <summary>
    /// Width of the text's longest line without wrapping, in local units, measured now with the font
    /// the host's UI draws it in (so a box can be sized to its text before the first draw).
    /// </summary>
    public float preferredWidth => UISystem.For(gameObject.Host).MeasureLongestLine(fontName, plain, fontSize);

    protected internal override void Draw(UIDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var c = context.Final(this, color);
        if (plain.Length == 0 || c.a <= 0f)
        {
            return;
        }

        var b = context.Backend;
        drawnFontName = fontName ?? (context.DisplayFont is { } display && UsesDisplayFont() ? display : null);
        var font = context.Font(drawnFontName);
        if (!glyphsRequested)
        {
            b.RequestGlyphs(plain);
            glyphsRequested = true;
        }

        // Lines are broken in local units, so a text that is only being scaled (a pulse) keeps its lines.
        var rect = context.Rect;
        var scale = context.Scale > 0f ? context.Scale : 1f;
        var fitted = Fit(b, font, context.LocalSize);
        var size = fitted * scale;

        var lineHeight = size * lineSpacing;
        var total = (lineHeight * (lines.Count - 1)) + size;
        preferredHeight = total;
        var row = (int)alignment / 3;
        var col = (int)alignment % 3;
        var y = row switch
        {
            0 => rect.y,
            1 => rect.y + ((rect.height - total) * 0.5f),
            _ => rect.yMax - total,
        };
        var cursor = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var w = widths[i] * scale;
            var x = col switch
            {
                0 => rect.x,
                1 => rect.x + ((rect.width - w) * 0.5f),
                _ => rect.xMax - w,
            };
            if (lines[i].Length > 0 && runs.Count == 0)
            {
                b.DrawText(font, lines[i], new Vector2(x, y), size, c);
            }
            else if (lines[i].Length > 0)
            {
                cursor = DrawColoured(b, font, lines[i], cursor, new Vector2(x, y), size, c);
            }

            y += lineHeight;
        }
    }

    // A line in pieces of one colour each; a tag's alpha multiplies the text's own. Returns where the line ended in the plain text.
    // Titles, buttons and numbers in Latin letters take the display font; other scripts keep their faces.
    private bool UsesDisplayFont()
    {
        if (!ReferenceEquals(displayCheckedFor, plain))
        {
            displayCheckedFor = plain;
            var latin = plain.All(ch => ch < 0x0250);
            var numbers = plain.All(ch => char.IsDigit(ch) || " ,.:%+-/()xX".Contains(ch));
            display = latin && (numbers || fontSize >= 40 || GetComponentInParent<Selectable>() is not null);
        }

        return display;
    }

    private int DrawColoured(IRenderBackend b, FontHandle font, string line, int cursor, Vector2 at, float size, Color c)
    {
        var start = plain.IndexOf(line, cursor, StringComparison.Ordinal);
        if (start < 0)
        {
            b.DrawText(font, line, at, size, c);
            return cursor;
        }

        var end = start + line.Length;
        var pos = start;
        while (pos < end)
        {
            var (colour, until) = ColorTags.At(runs, pos, end);
            var piece = plain[pos..until];
            var pieceColour = colour is { } tag ? new Color(tag.r, tag.g, tag.b, tag.a * c.a) : c;
            b.DrawText(font, piece, at, size, pieceColour);
            at.X += b.MeasureText(font, piece, size).X;
            pos = until;
        }

        return end;
    }

    // One rule for every label: the set size when the text fits its box, else the largest size down to
    // the floor at which its lines are no wider than the box, past one line stand no taller than it, and
    // no word is cut; when every size cuts a word, the largest that fits with the cut. Remembered until
    // the text, box, size or font changes.
    private float Fit(IRenderBackend b, FontHandle font, Vector2 box)
    {
        var width = wrap ? box.X : float.PositiveInfinity;
        if (ReferenceEquals(fittedFor, content) && fittedBox == box && fittedBase == fontSize && fittedFont == font)
        {
            Wrap(b, font, fittedSize, width);
            return fittedSize;
        }

        var floor = MathF.Min(fontSize, MathF.Max(fontSize * MinFitScale, LegibleSize));
        var size = Shrink(b, font, box, width, floor, wholeWords: true, out var fits);
        if (!fits)
        {
            size = Shrink(b, font, box, width, floor, wholeWords: false, out fits);
        }

        Wrap(b, font, size, width);

        fittedFor = content;
        fittedBox = box;
        fittedBase = fontSize;
        fittedFont = font;
        fittedSize = size;
        drawnSize = size;
        overflows = !fits;
        drawnWidth = widths.Count == 0 ? 0f : widths.Max();
        return size;
    }

    private float Shrink(IRenderBackend b, FontHandle font, Vector2 box, float width, float floor, bool wholeWords, out bool fits)
    {
        var size = (float)fontSize;
        while (true)
        {
            Wrap(b, font, size, width);
            fits = Fits(box, size) && !(wholeWords && brokeWord);
            if (fits || size <= floor)
            {
                return size;
            }

            size = MathF.Max(floor, MathF.Floor(size * 0.92f));
        }
    }

    // A box of no size (a digit placed by its anchor) takes its text as it comes.
    private bool Fits(Vector2 box, float size)
    {
        if (box.X <= 1f || box.Y <= 1f)
        {
            return true;
        }

        const float Slack = 0.5f;
        var tall = (size * lineSpacing * (lines.Count - 1)) + size;
        // A loop, not a query: a changing label is fitted every frame and must not allocate.
        foreach (var w in widths)
        {
            if (w > box.X + Slack)
            {
                return false;
            }
        }

        return lines.Count <= 1 || tall <= box.Y + Slack;
    }

    private void Wrap(IRenderBackend b, FontHandle font, float size, float width)
    {
        if (ReferenceEquals(wrappedFor, content) && wrappedWidth == width && wrappedSize == size && wrappedFont == font)
        {
            return;
        }

        wrappedFor = content;
        wrappedWidth = width;
        wrappedSize = size;
        wrappedFont = font;
        lines.Clear();
        widths.Clear();
        brokeWord = false;
        // A one-line text (a damage digit, a counter) is wrapped without splitting it first.
        if (plain.IndexOf('\n', StringComparison.Ordinal) < 0)
        {
            WrapParagraph(b, font, size, width, plain.TrimEnd('\r'));
            return;
        }

        foreach (var paragraph in plain.Split('\n'))
        {
            WrapParagraph(b, font, size, width, paragraph.TrimEnd('\r'));
        }
    }

    private void WrapParagraph(IRenderBackend b, FontHandle font, float size, float width, string paragraph)
    {
        var start = 0;
        while (true)
        {
            var rest = paragraph.AsSpan(start);
            var whole = start == 0 ? paragraph : rest.ToString();
            var full = b.MeasureText(font, whole, size).X;
            if (full <= width || rest.Length <= 1)
            {
                Add(whole, full);
                return;
            }

            // Longest prefix that fits, broken after a space when there is one, else between characters
            // (texts without spaces, such as Korean or Japanese, break anywhere); a prefix that ends
            // where a word ends is already a whole line.
            var fit = 1;
            for (var n = 2; n <= rest.Length; n++)
            {
                if (b.MeasureText(font, rest[..n].ToString(), size).X > width)
                {
                    break;
                }

                fit = n;
            }

            var cut = fit;
            var space = rest[..fit].LastIndexOf(' ');
            if (space > 0 && fit < rest.Length && rest[fit] != ' ')
            {
                cut = space + 1;
            }

            // A cut between two letters of a spaced script cuts a word (CJK lines break anywhere).
            brokeWord |= cut < rest.Length && IsWordLetter(rest[cut - 1]) && IsWordLetter(rest[cut]);
            var line = rest[..cut].ToString().TrimEnd(' ');
            Add(line, b.MeasureText(font, line, size).X);
            start += cut;
            while (start < paragraph.Length && paragraph[start] == ' ')
            {
                start++;
            }

            if (start >= paragraph.Length)
            {
                return;
            }
        }
    }

    private static bool IsWordLetter(char c) => c < '\u2E80' && char.IsLetterOrDigit(c);

    private void Add(string line, float width)
    {
        lines.Add(line);
        widths.Add(width);
    }

    /// <summary>The wrapped line at an index from the last draw.</summary>
    public string GetLine(int index) => lines[index];
}
