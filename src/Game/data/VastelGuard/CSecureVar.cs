using System.Runtime.CompilerServices;

namespace VastelGuard;

/// <summary>A guarded value: one bool or integer kept as five masked words in a moving cell of its grid.</summary>
public sealed class CSecureVar<T> : CSecureVarBase
    where T : unmanaged
{
    // Five masks whose OR covers every bit, so ORing the five masked words gives the pattern back.
    [Game.StaticCache("fixed mask words")]
    private static readonly ulong[] MaskTable =
    [
        0x9249_2492_4924_9249,
        0x2492_4924_9249_2492,
        0x4924_9249_2492_4924,
        0xF0F0_0F0F_A5A5_5A5A,
        0x0FF0_F00F_3C3C_C3C3,
    ];

    private MaskWords _aw64ChunkAndBit;

    public CSecureVar()
    {
        for (int i = 0; i < WordCount; i++)
        {
            _aw64ChunkAndBit[i] = MaskTable[i];
        }
    }

    public CSecureVar(T value)
        : this()
    {
        Set(value);
    }

    /// <summary>Stores the value in a fresh cell; false (and nothing stored) for a type wider than 8 bytes.</summary>
    public bool Set(T value)
    {
        if (Unsafe.SizeOf<T>() > 8)
        {
            return false;
        }

        ulong pattern = ToPattern(value);
        GetStrgIndexToSave(out int row, out int column, out int oldColumn);
        if (oldColumn >= 0)
        {
            Deactivate(row, oldColumn);
        }

        Span<ulong> words = stackalloc ulong[WordCount];
        for (int i = 0; i < WordCount; i++)
        {
            words[i] = pattern & _aw64ChunkAndBit[i];
        }

        StoreActive(row, column, words);
        return true;
    }

    /// <summary>The value of the last <see cref="Set"/>, or the zero value before the first.</summary>
    public T Get() => FromPattern(ReadActivePattern());

    public override string ToString() => Get().ToString() ?? string.Empty;

    private static ulong ToPattern(T value)
    {
        if (typeof(T) == typeof(bool))
        {
            return Unsafe.As<T, bool>(ref value) ? 1UL : 0UL;
        }

        if (typeof(T) == typeof(int))
        {
            return (uint)Unsafe.As<T, int>(ref value);
        }

        if (typeof(T) == typeof(uint))
        {
            return Unsafe.As<T, uint>(ref value);
        }

        if (typeof(T) == typeof(long))
        {
            return (ulong)Unsafe.As<T, long>(ref value);
        }

        if (typeof(T) == typeof(char) || typeof(T) == typeof(short) || typeof(T) == typeof(ushort))
        {
            return Unsafe.As<T, ushort>(ref value);
        }

        if (typeof(T) == typeof(sbyte))
        {
            return (ushort)(short)Unsafe.As<T, sbyte>(ref value);
        }

        if (typeof(T) == typeof(byte))
        {
            return Unsafe.As<T, byte>(ref value);
        }

        if (typeof(T) == typeof(float))
        {
            return BitConverter.SingleToUInt32Bits(Unsafe.As<T, float>(ref value));
        }

        if (typeof(T) == typeof(double))
        {
            return BitConverter.DoubleToUInt64Bits(Unsafe.As<T, double>(ref value));
        }

        // Any other kind of at most 8 bytes (an enum, ulong): its bytes, zero-extended.
        ulong pattern = 0;
        Unsafe.WriteUnaligned(ref Unsafe.As<ulong, byte>(ref pattern), value);
        return pattern;
    }

    private static T FromPattern(ulong pattern)
    {
        if (Unsafe.SizeOf<T>() > 8)
        {
            return default;
        }

        if (typeof(T) == typeof(bool))
        {
            bool b = (uint)pattern != 0;
            return Unsafe.As<bool, T>(ref b);
        }

        if (typeof(T) == typeof(float))
        {
            float f = BitConverter.UInt32BitsToSingle((uint)pattern);
            return Unsafe.As<float, T>(ref f);
        }

        // The pattern's low bytes, little-endian, read as the kind.
        return Unsafe.ReadUnaligned<T>(ref Unsafe.As<ulong, byte>(ref pattern));
    }

    [InlineArray(WordCount)]
    private struct MaskWords
    {
        private ulong _word;
    }
}
