/*
 * Unpacks a WOFF 1 container and lays its tables out again as a plain sfnt file. ToTrueType first
 * walks the directory and collects each table's tag, checksum and unpacked bytes, and only then
 * sorts them and writes the output, because the header and the offsets depend on the whole set. It
 * keeps no state between calls, and a directory entry that points outside the input ends the call
 * with InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Art;

/// <summary>Turns a WOFF web font back into the TrueType (or OpenType) file it wraps: its tables are zlib-compressed.</summary>
public static class WoffFont
{
    /// <summary>The sfnt bytes of a WOFF file; throws InvalidDataException when it is no WOFF 1 file.</summary>
    public static byte[] ToTrueType(ReadOnlySpan<byte> woff)
    {
        // The length is tested first, so that the fixed 44-byte header can be read below without
        // running off the span.
        if (woff.Length < 44 || BinaryPrimitives.ReadUInt32BigEndian(woff) != 0x774F4646)
        {
            throw new InvalidDataException("not a WOFF font (no wOFF signature)");
        }

        var flavor = BinaryPrimitives.ReadUInt32BigEndian(woff[4..]);
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(woff[12..]);
        // Directory entries take 20 bytes each after the header, so 10 tables need at least 244
        // bytes.
        if (44 + (numTables * 20) > woff.Length)
        {
            throw new InvalidDataException("WOFF table directory runs past the file's end");
        }

        var tables = new List<(uint Tag, uint Checksum, byte[] Data)>(numTables);
        for (var i = 0; i < numTables; i++)
        {
            var d = woff[(44 + (i * 20))..];
            var tag = BinaryPrimitives.ReadUInt32BigEndian(d);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d[4..]);
            var compLength = (int)BinaryPrimitives.ReadUInt32BigEndian(d[8..]);
            var origLength = (int)BinaryPrimitives.ReadUInt32BigEndian(d[12..]);
            var checksum = BinaryPrimitives.ReadUInt32BigEndian(d[16..]);
            // In C#'s default unchecked context a field of 2^31 or more turns negative in the cast
            // and is caught here; the sum is done in long so that two large values can't wrap
            // round.
            if (offset < 0 || compLength < 0 || origLength < 0 || (long)offset + compLength > woff.Length)
            {
                throw new InvalidDataException($"WOFF table {i} lies past the file's end");
            }

            var stored = woff.Slice(offset, compLength);
            byte[] data;
            // A table is compressed only if that made it shorter; equal lengths mean the bytes are
            // stored as they are.
            if (compLength < origLength)
            {
                data = new byte[origLength];
                using var z = new ZLibStream(new MemoryStream(stored.ToArray()), CompressionMode.Decompress);
                // Throws EndOfStreamException if the stream unpacks to fewer bytes than the
                // directory promised.
                z.ReadExactly(data);
            }
            else
            {
                data = stored.ToArray();
            }

            tables.Add((tag, checksum, data));
        }

        // The sfnt header and its table records, then the tables, each on a 4-byte boundary, sorted by tag.
        tables.Sort((a, b) => a.Tag.CompareTo(b.Tag));
        // For 10 tables this gives 3, then a search range of 8 * 16 = 128 and a range shift of 160
        // - 128 = 32. Max keeps an empty directory away from Log2(0).
        var entrySelector = (ushort)Math.Floor(Math.Log2(Math.Max(1, (int)numTables)));
        var searchRange = (ushort)((1 << entrySelector) * 16);
        var headerLength = 12 + (16 * numTables);
        // Rounds each length up to a multiple of 4, so 13 takes 16; the new array's zeros serve as
        // padding.
        var total = headerLength + tables.Sum(t => (t.Data.Length + 3) & ~3);
        var sfnt = new byte[total];
        var s = sfnt.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(s, flavor);
        BinaryPrimitives.WriteUInt16BigEndian(s[4..], numTables);
        BinaryPrimitives.WriteUInt16BigEndian(s[6..], searchRange);
        BinaryPrimitives.WriteUInt16BigEndian(s[8..], entrySelector);
        BinaryPrimitives.WriteUInt16BigEndian(s[10..], (ushort)((numTables * 16) - searchRange));
        var at = headerLength;
        for (var i = 0; i < tables.Count; i++)
        {
            var record = s[(12 + (i * 16))..];
            BinaryPrimitives.WriteUInt32BigEndian(record, tables[i].Tag);
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], tables[i].Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            // The record holds the unpadded length, while the write position advances by the
            // padded one.
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)tables[i].Data.Length);
            tables[i].Data.CopyTo(s[at..]);
            at += (tables[i].Data.Length + 3) & ~3;
        }

        return sfnt;
    }
}
