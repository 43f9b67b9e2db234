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
        [StaticCache("an append-only intern pool: a text always has the same cell, whatever run parsed it first")]
        private static ParseData[] listParseData = new ParseData[1024];
        [StaticCache("an append-only intern pool: a text always has the same cell, whatever run parsed it first")]
        private static int nextIndex;

        // The text-to-index map, open addressed: a slot holds a pool index + 1 (0 is free) and is never
        // more than half full; textHashes[i] is the hash of entry i's text. Both are used under the gate.
        [StaticCache("an append-only intern pool: a text always has the same cell, whatever run parsed it first")]
        private static int[] slots = new int[2048];
        [StaticCache("an append-only intern pool: a text always has the same cell, whatever run parsed it first")]
        private static int[] textHashes = new int[1024];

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

        /// <summary>Makes a row cell from a field with no quote and no backslash; the gate is held.</summary>
        internal static ParseValue InternPlain(ReadOnlySpan<char> field, int guess, int guess2)
        {
            var pool = listParseData;
            if (guess >= 0 && field.SequenceEqual(pool[guess].sValue))
            {
                return new ParseValue(guess);
            }

            if (guess2 >= 0 && field.SequenceEqual(pool[guess2].sValue))
            {
                return new ParseValue(guess2);
            }

            return new ParseValue(Intern(field));
        }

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
            var hash = string.GetHashCode(text);
            var mask = slots.Length - 1;
            var slot = hash & mask;
            while (slots[slot] is var entry and not 0)
            {
                if (textHashes[entry - 1] == hash && text.SequenceEqual(listParseData[entry - 1].sValue))
                {
                    return entry - 1;
                }

                slot = (slot + 1) & mask;
            }

            var i = nextIndex;
            if (i == listParseData.Length)
            {
                var grown = new ParseData[i * 2];
                Array.Copy(listParseData, grown, i);
                Volatile.Write(ref listParseData, grown);
                Array.Resize(ref textHashes, i * 2);
            }

            listParseData[i] = new ParseData(text.ToString());
            textHashes[i] = hash;
            slots[slot] = i + 1;
            Volatile.Write(ref nextIndex, i + 1);
            if (2 * (i + 1) > slots.Length)
            {
                Rehash(slots.Length * 2);
            }

            return i;
        }

        private static void Rehash(int size)
        {
            var grown = new int[size];
            var mask = size - 1;
            for (var i = 0; i < nextIndex; i++)
            {
                var slot = textHashes[i] & mask;
                while (grown[slot] != 0)
                {
                    slot = (slot + 1) & mask;
                }

                grown[slot] = i + 1;
            }

            slots = grown;
        }

        /// <summary>A pooled text with its three numeric readings, each 0 when the text is not such a number.</summary>
        public readonly struct ParseData
        {
            /// <summary>Bits of <see cref="numbers"/>: the text reads as a 32-bit, a 64-bit, a float number.</summary>
            public const byte IsInt = 1, IsLong = 2, IsFloat = 4;

            public readonly string sValue;
            public readonly int iValue;
            public readonly long lValue;
            public readonly float fValue;

            /// <summary>Which readings the text is a number of (<see cref="IsInt"/>, <see cref="IsLong"/>, <see cref="IsFloat"/>).</summary>
            public readonly byte numbers;

            internal ParseData(string text)
            {
                sValue = text;
                var span = text.AsSpan();
                if (int.TryParse(span, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i != 0)
                {
                    // The same text read as long and as float gives the same number (rounded to nearest
                    // like the float reader); only a zero may be "-0", which reads as a negative float zero.
                    iValue = i;
                    lValue = i;
                    fValue = i;
                    numbers = IsInt | IsLong | IsFloat;
                    return;
                }

                var isInt = int.TryParse(span, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
                iValue = i;
                var isLong = long.TryParse(span, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l);
                lValue = isLong ? l : 0L;
                // "NaN", "Infinity" and overflow parse in .NET but are not numbers a table can mean.
                var isFloat = float.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f);
                fValue = isFloat ? f : 0f;
                numbers = (byte)((isInt ? IsInt : 0) | (isLong ? IsLong : 0) | (isFloat ? IsFloat : 0));
            }
        }
    }
}
