using Engine;

namespace Game;

/// <summary>The board's arithmetic and random choices, kept apart from the component so each rule is checked on plain values.</summary>
public static class KvBoardRules
{
    /// <summary>Tiles around a bomb's anchor that its blast reaches, in the order they are hit.</summary>
    [StaticCache("fixed board offsets")]
    public static readonly (int dx, int dz)[] BombBlast =
        [(1, 1), (1, -1), (1, 0), (0, 1), (0, -1), (-1, 1), (-1, -1), (-1, 0)];

    /// <summary>The four neighbours a splash reaches with half its damage, in the order they are hit.</summary>
    [StaticCache("fixed board offsets")]
    public static readonly (int dx, int dz)[] SplashNeighbours = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <summary>The challenge-mode mob-move interval of the next turn.</summary>
    public static float NextQuickModeInterval(float current, float decreaseRatio, float minimum)
    {
        var next = current * decreaseRatio;
        return next < minimum ? minimum : next;
    }

    /// <summary>Whether the next mob of a row may still become a mini boss.</summary>
    public static bool MayBeMiniBoss(int miniBossesInRow, int normalMax, int bossMiniLevel)
    {
        if (bossMiniLevel < 0)
        {
            return false;
        }

        // Rows of four or six keep one plain mob at least.
        return !(miniBossesInRow == 3 && normalMax == 4) && !(miniBossesInRow == 5 && normalMax == 6);
    }

    /// <summary>Hit points in challenge mode: r × (tier start + value × skip), truncated; r is drawn from [1, 1.5].</summary>
    public static int AdjustLevelInChallengeMode(int value, int quickModeStartStage, int quickModeSkipStage, float r) =>
        (int)(r * (quickModeStartStage + (value * (float)quickModeSkipStage)));

    /// <summary>Distinct stages of a wave that carry a bomb: min(length, count) draws from the stages not yet drawn.</summary>
    public static List<int> PickBombStages(int firstStage, int waveLength, int bombCount)
    {
        var candidates = new List<int>(Math.Max(waveLength, 0));
        for (var i = 0; i < waveLength; i++)
        {
            candidates.Add(firstStage + i);
        }

        var picked = new List<int>();
        var n = Math.Min(waveLength, bombCount);
        for (var i = 0; i < n; i++)
        {
            var at = GameRandom.Range(0, candidates.Count);
            picked.Add(candidates[at]);
            candidates.RemoveAt(at);
        }

        return picked;
    }

    /// <summary>
    /// Puts the list in random order by sorting on a fresh 128-bit random key per entry, drawn from the
    /// host's seeded random so a seeded run repeats.
    /// </summary>
    public static void ShuffleByRandomKeys<T>(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count < 2)
        {
            return;
        }

        var keyed = new (UInt128 key, T item)[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            keyed[i] = (RandomKey(), list[i]);
        }

        Array.Sort(keyed, static (a, b) => a.key.CompareTo(b.key));
        for (var i = 0; i < keyed.Length; i++)
        {
            list[i] = keyed[i].item;
        }
    }

    /// <summary>Whether the mob-move timer counts this frame.</summary>
    public static bool TimerCounts(GameMode mode, KvUnitPlayer.State launcher, KvEnemyForce.State board) =>
        mode != GameMode.NORMAL
        || (launcher <= KvUnitPlayer.State.AIM_LOCK && board is KvEnemyForce.State.ATTACK or KvEnemyForce.State.B_ATTACK);

    /// <summary>
    /// One frame of the mob-move timer over its count <paramref name="accum"/>: the time left to show,
    /// or -1 once the count has passed the interval (the turn then ends).
    /// </summary>
    public static float TimerStep(ref float accum, bool counting, bool paused, float interval, float duration, float dt)
    {
        if (!counting)
        {
            accum = 0f;
            return duration;
        }

        if (accum > interval)
        {
            return -1f;
        }

        if (!paused)
        {
            accum += dt;
        }

        return Math.Max(duration - accum, 0f);
    }

    private static UInt128 RandomKey()
    {
        static ulong Word() => (ulong)(uint)GameRandom.Range(int.MinValue, int.MaxValue);
        var high = (Word() << 32) | Word();
        var low = (Word() << 32) | Word();
        return new UInt128(high, low);
    }
}
