/*
 * Reads a picture's size from a PNG's leading bytes and writes RGBA pixels out as a complete PNG.
 * TryReadSize looks only at fixed offsets and checks no checksum. Encode writes the signature,
 * then hands header, compressed rows and end marker to WriteChunk in the order the format
 * requires. WriteChunk frames each one with its length and a CRC, using a table built on first use
 * and then shared.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Graphics;

/// <summary>PNG pictures without a decoder: the size from the header chunk, and plain RGBA pictures written out.</summary>
public static class Png
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> HeaderChunk => "IHDR"u8;

    private static readonly Lazy<uint[]> CrcTable = new(BuildCrcTable);

    /// <summary>The picture's width and height; false for bytes that do not start as a PNG with a sized header.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> encoded, out int width, out int height)
    {
        width = 0;
        height = 0;
        // The 24 bytes are signature 0-7, chunk length 8-11, type 12-15, width 16-19 and height
        // 20-23; testing the length first keeps the slices in range.
        if (encoded.Length < 24 || !encoded[..8].SequenceEqual(Signature) || !encoded.Slice(12, 4).SequenceEqual(HeaderChunk))
        {
            return false;
        }

        var w = BinaryPrimitives.ReadInt32BigEndian(encoded.Slice(16, 4));
        var h = BinaryPrimitives.ReadInt32BigEndian(encoded.Slice(20, 4));
        // Sizes are read as signed, so a stored value with its top bit set turns negative and is
        // refused like zero.
        if (w <= 0 || h <= 0)
        {
            return false;
        }

        (width, height) = (w, h);
        return true;
    }

    /// <summary>A PNG of RGBA bytes (width x height x 4, rows top to bottom), unfiltered.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"{width} x {height} needs {width * height * 4} bytes", nameof(rgba));
        }

        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        // Eight bits per channel, then colour type 6 (RGBA); the last three bytes stay zero:
        // standard compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR"u8, header);

        using var packed = new MemoryStream();
        // The inner using must close before packed is read, since disposing writes the final
        // compressed data; leaveOpen keeps packed usable afterwards.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Each row starts with its filter type, 0 for none, so a 2 x 2 picture compresses
                // 2 x (1 + 8) = 18 bytes.
                zlib.WriteByte(0);
                zlib.Write(rgba.Slice(y * width * 4, width * 4));
            }
        }

        WriteChunk(output, "IDAT"u8, packed.ToArray());
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The CRC covers type and data but not the length; the inner call's running value seeds
        // the outer one, and inversion happens only at the start and end.
        var crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        var table = CrcTable.Value;
        foreach (var b in bytes)
        {
            crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
