/*
 * Decodes a PNG by hand into the four-bytes-per-pixel array a WindowShot holds. Read walks the
 * chunks once, taking the size and pixel format from IHDR and gathering the IDAT data, then
 * inflates that data whole and undoes the row filters, with Paeth as the predictor for filter 4.
 * Each row needs the restored row above it, so rows must be decoded from the top down.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tests.Shared;

/// <summary>Reads the pixels of an 8-bit RGB or RGBA PNG without interlacing (what the window's screenshots write).</summary>
public static class PngPixels
{
    /// <summary>The picture as rows of RGBA bytes.</summary>
    public static WindowShot Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int width = 0, height = 0, channels = 0;
        using var packed = new MemoryStream();
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0 || data[9] is not (2 or 6))
                {
                    throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA pictures without interlacing are read");
                }

                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                packed.Write(data);
            }

            // Length, type and checksum take 4 bytes each around the data: IHDR's 13 bytes move at
            // from 8 to 33.
            at += 12 + length;
        }

        packed.Position = 0;
        using var zlib = new ZLibStream(packed, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        zlib.ReadExactly(raw);
        var rgba = new byte[width * height * 4];
        var prev = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes, already restored; outside the picture they
                // count as 0.
                int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The addition wraps at 256, as PNG filters need: 200 + 100 gives 44. The average
                // is formed in int, so its own sum does not wrap.
                row[i] += filter switch
                {
                    1 => (byte)a,
                    2 => (byte)b,
                    3 => (byte)((a + b) / 2),
                    4 => (byte)Paeth(a, b, c),
                    _ => 0,
                };
            }

            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = row[x * channels];
                rgba[o + 1] = row[x * channels + 1];
                rgba[o + 2] = row[x * channels + 2];
                rgba[o + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }

            (prev, row) = (row, prev);
        }

        return new WindowShot(width, height, rgba);
    }

    /// <summary>
    /// Ties go to a, then b. With a = 10, b = 20, c = 12, p is 18 and b is nearest.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
