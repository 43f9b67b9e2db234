namespace GameServer.Live;

/// <summary>
/// Seeded bot players that fill the friend and rank lists of a small server: the same bots every run.
/// Some carry the ids of the Facebook stand-in's friends ("fb-friend-1" ...), so a friends file that
/// names those ids finds players.
/// </summary>
public sealed class BotPlayers
{
    /// <summary>Bots' account numbers start here, far above any real account's.</summary>
    public const long FirstIdx = 3_000_000_000;

    private static readonly string[] Names = ["ARIN", "BORAM", "CHAE", "DASOM", "EUNBI", "GAON", "HANA", "IRIS", "JIHO", "KYRA", "LUMI", "MIRU", "NARI", "ODIN", "PERI", "ROAN", "SORA", "TAEO", "UNA", "YURI"];
    private static readonly int[] Heroes = [0, 10001, 10002, 10003];
    private static readonly int[] Knights = [1, 2, 3, 4];

    public BotPlayers(int count)
    {
        var random = new Random(20261227);
        All = [.. Enumerable.Range(0, Math.Max(0, count)).Select(i => new Bot(
            FirstIdx + i,
            Names[i % Names.Length] + (i >= Names.Length ? (i / Names.Length).ToString(System.Globalization.CultureInfo.InvariantCulture) : ""),
            Heroes[random.Next(Heroes.Length)],
            Knights[random.Next(Knights.Length)],
            random.Next(5, 80),
            (uint)random.Next(1_000, 200_000),
            i % 4 == 0 ? "fb-friend-" + ((i / 4) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : null))];
    }

    public IReadOnlyList<Bot> All { get; }

    public bool Exists(long accountIdx) => accountIdx >= FirstIdx && accountIdx < FirstIdx + All.Count;

    public Bot? Find(long accountIdx) => Exists(accountIdx) ? All[(int)(accountIdx - FirstIdx)] : null;

    public sealed record Bot(long AccountIdx, string Name, int Portrait, int Knight, int Level, uint SeasonScore, string? FacebookId);
}
