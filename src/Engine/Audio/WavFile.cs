/*
 * Builds the whole file in memory, a 44-byte header followed by the samples, then writes it in one
 * call that replaces any file already at the path.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Writes mono samples as a 16-bit PCM WAV file.</summary>
public static class WavFile
{
    /// <summary>Writes the samples (-1..1, clamped) at a rate to a path.</summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int rate)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // The RIFF size excludes the 8 bytes of its own tag and size field, hence 44 - 8 + data.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], rate);
        // Bytes per second at two bytes per mono sample: 44100 gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps the product within -32767..32767, so the cast cannot overflow;
            // 2.0 is stored as 32767.
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + (i * 2))..], (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        }

        File.WriteAllBytes(path, bytes);
    }
}
