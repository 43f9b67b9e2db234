namespace VastelGuard;

/// <summary>The guard's own WELL512a generator: one shared state for the whole program, main thread only.</summary>
public static class WellRng
{
    public const int WELLRNG512_TB_NUM = 16;

    // Any fixed words that are not all zero; every construction only moves the index within this one sequence.
    [Game.StaticCache("fixed seed words; the running state is copied from them")]
    private static readonly uint[] SeedTable =
    [
        0x6A09E667, 0xBB67AE85, 0x3C6EF372, 0xA54FF53A, 0x510E527F, 0x9B05688C, 0x1F83D9AB, 0x5BE0CD19,
        0xCBBB9D5D, 0x629A292A, 0x9159015A, 0x152FECD8, 0x67332667, 0x8EB44A87, 0xDB0C2E0D, 0x47B5481D,
    ];

    private static readonly uint[] _state = (uint[])SeedTable.Clone();
    private static uint _index;

    // A seeded source always answers the same for the same seed, so the last answer is kept.
    private static int lastSeed;
    private static int lastSeedIndex = -1;

    /// <summary>Re-draws the index from a fresh general-purpose source seeded with the millisecond clock.</summary>
    public static void WELLINIT()
    {
        int seed = unchecked((int)Engine.Clock.TickCount64);
        if (lastSeedIndex < 0 || seed != lastSeed)
        {
            lastSeed = seed;
            lastSeedIndex = new Random(seed).Next(0, WELLRNG512_TB_NUM);
        }

        _index = (uint)lastSeedIndex;
    }

    /// <summary>The next 32-bit number of the WELL512a sequence (the newly written state word).</summary>
    public static uint WELLRNG512()
    {
        uint a = _state[_index];
        uint c = _state[(_index + 13) & 15];
        uint b = a ^ c ^ (a << 16) ^ (c << 15);
        c = _state[(_index + 9) & 15];
        c ^= c >> 11;
        a = _state[_index] = b ^ c;
        uint d = a ^ ((a << 5) & 0xDA442D24u);
        _index = (_index + 15) & 15;
        a = _state[_index];
        _state[_index] = a ^ b ^ d ^ (a << 2) ^ (b << 18) ^ (c << 28);
        return _state[_index];
    }

    internal static uint CurrentIndex => _index;

    [Game.ResetsStatics(nameof(_state), nameof(_index), nameof(lastSeed), nameof(lastSeedIndex))]
    internal static void ResetStatics()
    {
        SeedTable.CopyTo(_state, 0);
        _index = 0;
        lastSeed = 0;
        lastSeedIndex = -1;
    }
}
