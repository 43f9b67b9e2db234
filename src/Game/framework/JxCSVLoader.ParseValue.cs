using System.Globalization;

namespace Game;

public partial class JxCSVLoader
{
    /// <summary>One cell: the index of its text in the process-wide pool, where each distinct text is parsed once.</summary>
    public readonly struct ParseValue
    {
        /// <summary>Position of the cell's text in the pool.</summary>
        public readonly int index;

        // Tables load on the main thread in the game, but tests load in parallel: writers take the gate,
        // readers see an array that only ever grows by copy, so an index already handed out stays valid.
        internal static readonly Lock Gate = new();
        private static readonly Dictionary<string, int> dicParseIndex = new(StringComparer.Ordinal);
        private static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> spanLookup =
            dicParseIndex.GetAlternateLookup<ReadOnlySpan<char>>();

        private static ParseData[] listParseData = new ParseData[1024];
        private static int nextIndex;

        private ParseValue(int index) => this.index = index;

        /// <summary>Interns a cell text as it stands (no trimming).</summary>
        public ParseValue(string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            lock (Gate)
            {
                index = Intern(text.AsSpan());
            }
        }

        /// <summary>The index the next new text receives.</summary>
        public static int nextParseIndex => Volatile.Read(ref nextIndex);

        /// <summary>The pool entry of this cell.</summary>
        public ParseData data => GetData(index);

        /// <summary>The pool entry at an index.</summary>
        public static ParseData GetData(int index) => Volatile.Read(ref listParseData)[index];

        /// <summary>Makes a row cell: leading and trailing quotes go, then every backslash; the gate is held.</summary>
        internal static ParseValue InternCell(ReadOnlySpan<char> field, int guess = -1, int guess2 = -1)
        {
            var text = field.Trim(TRIM_CHARS);
            if (text.IndexOf('\\') < 0)
            {
                if (guess >= 0 && text.SequenceEqual(listParseData[guess].sValue))
                {
                    return new ParseValue(guess);
                }

                if (guess2 >= 0 && text.SequenceEqual(listParseData[guess2].sValue))
                {
                    return new ParseValue(guess2);
                }

                return new ParseValue(Intern(text));
            }

            Span<char> buffer = text.Length <= 256 ? stackalloc char[text.Length] : new char[text.Length];
            var n = 0;
            foreach (var c in text)
            {
                if (c != '\\')
                {
                    buffer[n++] = c;
                }
            }

            return new ParseValue(Intern(buffer[..n]));
        }

        private static int Intern(ReadOnlySpan<char> text)
        {
            if (spanLookup.TryGetValue(text, out var found))
            {
                return found;
            }

            var s = text.ToString();
            var i = nextIndex;
            if (i == listParseData.Length)
            {
                var grown = new ParseData[i * 2];
                Array.Copy(listParseData, grown, i);
                Volatile.Write(ref listParseData, grown);
            }

            listParseData[i] = new ParseData(s);
            dicParseIndex.Add(s, i);
            Volatile.Write(ref nextIndex, i + 1);
            return i;
        }

        /// <summary>A pooled text with its three numeric readings, each 0 when the text is not such a number.</summary>
        public readonly struct ParseData
        {
            public readonly string sValue;
            public readonly int iValue;
            public readonly long lValue;
            public readonly float fValue;

            internal ParseData(string text)
            {
                sValue = text;
                var span = text.AsSpan();
                iValue = int.TryParse(span, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;
                lValue = long.TryParse(span, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0L;
                // "NaN", "Infinity" and overflow parse in .NET but are not numbers a table can mean.
                fValue = float.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : 0f;
            }
        }
    }
}
